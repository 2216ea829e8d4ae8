using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace DeadshotOps.Engine;

/// <summary>
/// Sets every <see cref="ResetOnNewWorldAttribute"/> field back to its default; the fields are found once per assembly.
/// They are found in the assembly's metadata, without loading its types: loading every type of the game to look at
/// its fields cost the first world of a run 50 to 100 ms. An assembly whose file cannot be read is scanned through
/// reflection instead.
/// </summary>
internal static class StaticStateReset
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly List<FieldInfo> Fields = new();

    public static void ResetAll()
    {
        lock (Gate)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (Scanned.Add(asm) && References(asm)) Fields.AddRange(FieldsOf(asm));
            }
            foreach (var f in Fields)
            {
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
    }

    /// <summary>The fields of <paramref name="asm"/> a new world resets.</summary>
    internal static List<FieldInfo> FieldsOf(Assembly asm) => FromMetadata(asm) ?? FromReflection(asm);

    private static bool References(Assembly asm)
    {
        if (asm == typeof(World).Assembly) return true;
        if (asm.IsDynamic) return false;
        var engine = typeof(World).Assembly.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == engine) return true;
        }
        return false;
    }

    // a field of a generic class has one value per type argument and none that can be set here
    private static bool Resettable(FieldInfo f) =>
        f.IsStatic && !f.IsInitOnly && !f.IsLiteral && f.DeclaringType is { ContainsGenericParameters: false };

    /// <summary>Through the attribute table of the assembly's file; null when the file cannot be read.</summary>
    internal static List<FieldInfo>? FromMetadata(Assembly asm)
    {
        string location;
        try { location = asm.Location; }
        catch (NotSupportedException) { return null; }
        if (string.IsNullOrEmpty(location) || !File.Exists(location)) return null;
        try
        {
            using var stream = File.OpenRead(location);
            using var pe = new PEReader(stream);
            var md = pe.GetMetadataReader();
            var found = new List<FieldInfo>();
            foreach (var handle in md.CustomAttributes)
            {
                var attribute = md.GetCustomAttribute(handle);
                if (attribute.Parent.Kind != HandleKind.FieldDefinition || !IsResetAttribute(asm, md, attribute.Constructor)) continue;
                var field = asm.ManifestModule.ResolveField(MetadataTokens.GetToken(attribute.Parent));
                if (field != null && Resettable(field)) found.Add(field);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsResetAttribute(Assembly asm, MetadataReader md, EntityHandle constructor)
    {
        var want = typeof(ResetOnNewWorldAttribute);
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition:
                {
                    // the engine's own fields: the attribute is defined right here
                    var type = md.GetTypeDefinition(md.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                    return asm == want.Assembly
                        && md.StringComparer.Equals(type.Name, want.Name) && md.StringComparer.Equals(type.Namespace, want.Namespace!);
                }
            case HandleKind.MemberReference:
                {
                    var member = md.GetMemberReference((MemberReferenceHandle)constructor);
                    if (member.Parent.Kind != HandleKind.TypeReference) return false;
                    var type = md.GetTypeReference((TypeReferenceHandle)member.Parent);
                    if (!md.StringComparer.Equals(type.Name, want.Name) || !md.StringComparer.Equals(type.Namespace, want.Namespace!)) return false;
                    // the same name from another assembly is another attribute
                    return type.ResolutionScope.Kind == HandleKind.AssemblyReference
                        && md.StringComparer.Equals(md.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name, want.Assembly.GetName().Name!);
                }
            default:
                return false;
        }
    }

    /// <summary>Every static field of every type, looked at one by one (loads every type of the assembly).</summary>
    internal static List<FieldInfo> FromReflection(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var found = new List<FieldInfo>();
        foreach (var t in types)
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(ResetOnNewWorldAttribute)) && Resettable(f)) found.Add(f);
            }
        }
        return found;
    }
}
