using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace DeadshotOps.Game;

/// <summary>
/// The player side's calls into components other subsystems own (enemy body parts and brains, the ad manager),
/// matched by class name so either side can be built and tested alone. Look-ups are resolved once per type and
/// cached as delegates, so a hit costs a short scan of the object's components and no allocation.
/// </summary>
internal static class PlayerLinks
{
    private static readonly ConcurrentDictionary<Type, Action<Component, float>?> damageCalls = new();
    private static readonly ConcurrentDictionary<string, Func<object?>?> liveInstances = new();
    private static readonly ConcurrentDictionary<Type, Action<object>?> parameterless = new();
    [ThreadStatic] private static List<Component>? scratch;

    /// <summary>The first component on <paramref name="go"/> whose class is named <paramref name="typeName"/>.</summary>
    public static Component? FindByName(GameObject go, string typeName)
    {
        var list = scratch ??= new List<Component>(8);
        go.GetComponents(list);
        Component? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetType().Name == typeName)
            {
                found = list[i];
                break;
            }
        }
        list.Clear();
        return found;
    }

    /// <summary>Depth-first, this object first, like GetComponentInChildren (inactive children skipped).</summary>
    public static Component? FindInChildrenByName(GameObject go, string typeName)
    {
        if (!go.activeInHierarchy) return null;
        var own = FindByName(go, typeName);
        if (own != null) return own;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindInChildrenByName(t.GetChild(i).gameObject, typeName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Calls <c>Damage(float)</c> on the object's body part (a class named BodyPartsDamage), if it has one.</summary>
    public static bool DamageBodyPart(GameObject go, float amount)
    {
        var part = FindByName(go, "BodyPartsDamage");
        if (part == null) return false;
        var call = damageCalls.GetOrAdd(part.GetType(), static t => BuildFloatCall(t, "Damage"));
        call?.Invoke(part, amount);
        return call != null;
    }

    /// <summary>Asks the ad manager for an interstitial when there is one; skipped otherwise.</summary>
    public static void ShowInterstitial()
    {
        var ads = Live("AdsManager", "Instance");
        if (ads == null) return;
        var call = parameterless.GetOrAdd(ads.GetType(), static t => BuildCall(t, "ShowInterstialAds"));
        call?.Invoke(ads);
    }

    private static object? Live(string typeName, string member)
    {
        var getter = liveInstances.GetOrAdd(typeName + "." + member, static key =>
        {
            var dot = key.IndexOf('.');
            var type = typeof(PlayerLinks).Assembly.GetType("DeadshotOps.Game." + key[..dot]);
            if (type == null) return null;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
            var name = key[(dot + 1)..];
            var f = type.GetField(name, flags);
            if (f != null) return () => f.GetValue(null);
            var p = type.GetProperty(name, flags);
            return p != null ? () => p.GetValue(null) : null;
        });
        var value = getter?.Invoke();
        return value is EngineObject eo && !eo ? null : value;
    }

    private static Action<Component, float>? BuildFloatCall(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(float) });
        if (m == null) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        return Expression.Lambda<Action<Component, float>>(Expression.Call(Expression.Convert(c, type), m, v), c, v).Compile();
    }

    private static Action<object>? BuildCall(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) return null;
        return o => m.Invoke(o, null);
    }
}
