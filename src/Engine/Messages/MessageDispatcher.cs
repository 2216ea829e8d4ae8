using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace DeadshotOps.Engine;

/// <summary>
/// Named messages: a call by method name to every component of an object that has such a method,
/// public or not, taking no argument or one. Handlers are compiled once per (type, name, argument type)
/// into typed delegates, so a send allocates nothing.
/// </summary>
internal static class MessageDispatcher
{
    private readonly record struct Key(Type Component, string Name, Type? Arg);

    private static readonly ConcurrentDictionary<Key, Delegate?> Handlers = new();

    public static void Send(GameObject target, string name)
    {
        if (target.IsDestroyed) return;
        var n = target.ComponentCount;
        for (var i = 0; i < n && i < target.ComponentCount; i++)
        {
            var c = target.ComponentAt(i);
            if (c.IsDestroyed) continue;
            var h = Get(c.GetType(), name, null);
            if (h == null) continue;
            try { ((Action<Component>)h)(c); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void Send<TArg>(GameObject target, string name, TArg value)
    {
        if (target.IsDestroyed) return;
        var n = target.ComponentCount;
        for (var i = 0; i < n && i < target.ComponentCount; i++)
        {
            var c = target.ComponentAt(i);
            if (c.IsDestroyed) continue;
            var h = Get(c.GetType(), name, typeof(TArg));
            if (h == null) continue;
            try
            {
                if (h is Action<Component, TArg> typed) typed(c, value);
                else ((Action<Component>)h)(c);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Resolves (and caches) the handler now, so the first send of it in play finds it ready.</summary>
    public static void Prepare(Type componentType, string name, Type? arg) => Get(componentType, name, arg);

    /// <summary>The zero-argument handler, for delayed calls by name.</summary>
    public static Action<Component>? GetParameterless(Type componentType, string name) =>
        Get(componentType, name, null) as Action<Component>;

    private static Delegate? Get(Type type, string name, Type? arg)
    {
        var key = new Key(type, name, arg);
        if (Handlers.TryGetValue(key, out var h)) return h;
        return Handlers.GetOrAdd(key, static k => Build(k.Component, k.Name, k.Arg));
    }

    private static Delegate? Build(Type type, string name, Type? arg)
    {
        MethodInfo? withArg = null, without = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) without ??= m;
                else if (ps.Length == 1 && arg != null && withArg == null && Accepts(ps[0].ParameterType, arg)) withArg = m;
            }
        }

        var c = Expression.Parameter(typeof(Component), "c");
        if (withArg != null)
        {
            // a void method taking exactly the sent type binds directly too (a hit's "Damage" with its float)
            if (withArg.ReturnType == typeof(void) && !withArg.DeclaringType!.IsValueType && withArg.GetParameters()[0].ParameterType == arg)
                return (Delegate)BindWithArg.MakeGenericMethod(withArg.DeclaringType, arg!).Invoke(null, new object[] { withArg })!;
            var a = Expression.Parameter(arg!, "a");
            var p = withArg.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(c, withArg.DeclaringType!), withArg, Convert(a, p));
            var delegateType = typeof(Action<,>).MakeGenericType(typeof(Component), arg!);
            return Expression.Lambda(delegateType, call, c, a).Compile();
        }
        if (without != null)
        {
            // the common case, a void method without arguments, binds directly: compiling an expression costs about a
            // millisecond each, and the first one in a process tens of milliseconds (a level's first shot stalled on it)
            if (without.ReturnType == typeof(void) && !without.DeclaringType!.IsValueType)
                return (Action<Component>)BindVoid.MakeGenericMethod(without.DeclaringType).Invoke(null, new object[] { without })!;
            var call = Expression.Call(Expression.Convert(c, without.DeclaringType!), without);
            return Expression.Lambda<Action<Component>>(call, c).Compile();
        }
        return null;
    }

    private static readonly MethodInfo BindVoid =
        typeof(MessageDispatcher).GetMethod(nameof(BindVoidOn), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> BindVoidOn<T>(MethodInfo method) where T : class
    {
        var open = method.CreateDelegate<Action<T>>();
        return c => open((T)(object)c);
    }

    private static readonly MethodInfo BindWithArg =
        typeof(MessageDispatcher).GetMethod(nameof(BindWithArgOn), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component, TArg> BindWithArgOn<T, TArg>(MethodInfo method) where T : class
    {
        var open = method.CreateDelegate<Action<T, TArg>>();
        return (c, a) => open((T)(object)c, a);
    }

    private static bool Accepts(Type parameter, Type arg) =>
        parameter.IsAssignableFrom(arg) || (IsNumeric(parameter) && IsNumeric(arg));

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    private static Expression Convert(Expression value, Type to) => value.Type == to ? value : Expression.Convert(value, to);
}
