using System.Reflection;

namespace DeadshotOps.Engine;

/// <summary>Sets every <see cref="ResetOnNewWorldAttribute"/> field back to its default; the fields are found once per assembly.</summary>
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
                if (Scanned.Add(asm) && References(asm)) Scan(asm);
            }
            foreach (var f in Fields)
            {
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
    }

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

    private static void Scan(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(ResetOnNewWorldAttribute)) && !f.IsInitOnly && !f.IsLiteral) Fields.Add(f);
            }
        }
    }
}
