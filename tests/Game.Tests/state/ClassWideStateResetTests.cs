using System.Reflection;
using System.Runtime.CompilerServices;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class ClassWideStateResetTests
{
    [Fact]
    public void A_new_world_resets_every_marked_field_of_the_game()
    {
        // every field marked in the game, found the slow way, one type at a time; the ones kept per thread only,
        // so tests running beside this one never see the values it sets
        var fields = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.IsDefined(typeof(ResetOnNewWorldAttribute)) && f.IsDefined(typeof(ThreadStaticAttribute)) && !f.IsInitOnly && !f.IsLiteral)
            .ToArray();
        Assert.Contains(fields, f => f.DeclaringType == typeof(GameManager) && f.Name == nameof(GameManager.instance));

        var set = new List<FieldInfo>();
        using (new TestWorld())
        {
            foreach (var f in fields)
            {
                if (Something(f.FieldType) is not { } value) continue;
                f.SetValue(null, value);
                set.Add(f);
            }
        }
        Assert.True(set.Count > fields.Length / 2, set.Count + " of " + fields.Length + " fields could be given a value");
        using var next = new TestWorld();
        foreach (var f in set)
        {
            var expected = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
            Assert.True(Equals(expected, f.GetValue(null)), f.DeclaringType!.Name + "." + f.Name + " kept its value into a new world");
        }
    }

    // a value other than the type's default, where one can be made without running any of the game's code
    private static object? Something(Type t)
    {
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "left over";
        if (t.IsEnum) return Enum.ToObject(t, 1);
        if (t.IsPrimitive) return Convert.ChangeType(1, t);
        if (t.IsValueType || t.IsAbstract || t.IsInterface || t.IsArray || t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t)) return null;
        return RuntimeHelpers.GetUninitializedObject(t);
    }
}
