namespace DeadshotOps.Engine;

/// <summary>
/// How a tween runs. <c>new TweenOptions()</c> starts from the package defaults (<see cref="Tween.DefaultTime"/>,
/// <see cref="Tween.DefaultEase"/>, no delay, no loop, world space); <c>default(TweenOptions)</c> has a time of 0,
/// which jumps to the end on the first frame.
/// </summary>
public struct TweenOptions
{
    public TweenOptions() { }

    /// <summary>Seconds of game time (or real time with <see cref="ignoreTimeScale"/>) from start to end.</summary>
    public float time = Tween.DefaultTime;

    /// <summary>Seconds to wait before starting; the starting values are taken when the wait ends.</summary>
    public float delay;

    public EaseType easeType = Tween.DefaultEase;

    public LoopType loopType = LoopType.none;

    /// <summary>Moves and rotations in the parent's space instead of the world's (scales are always local).</summary>
    public bool isLocal;

    public bool ignoreTimeScale;

    /// <summary>For <see cref="Tween.Stop(GameObject, string)"/>.</summary>
    public string? name;

    /// <summary>Called when the tween ends (a looping tween: at the end of every cycle).</summary>
    public Action? onComplete;

    /// <summary>A method sent by name to <see cref="onCompleteTarget"/> (default: the tweened object) when the tween ends.</summary>
    public string? onCompleteMethod;

    public GameObject? onCompleteTarget;

    /// <summary>Argument for <see cref="onCompleteMethod"/>.</summary>
    public object? onCompleteParams;

    /// <summary>A path move starts at the object's current position (true) or jumps to the first point (false).</summary>
    public bool moveToPath = true;
}

/// <summary>
/// Tween settings by name, for calls written as name/value pairs:
/// <c>TweenArgs.Hash("x", 1f, "z", 1f, "time", 0.1f, "easetype", "easeOutExpo", "oncomplete", "ChangeBackSize", "oncompletetarget", go)</c>.
/// <para>Names (any case): "x", "y", "z" (one axis of the target, amount or shake; the others are kept), "position",
/// "rotation", "scale", "amount" (a whole vector), "time", "delay", "easetype" (name or <see cref="EaseType"/>),
/// "looptype" ("none", "loop", "pingPong"), "islocal", "ignoretimescale", "name", "oncomplete" (method name or
/// <see cref="Action"/>), "oncompletetarget", "oncompleteparams", "path" (points or transforms), "movetopath".
/// A name the package does not know, or a value of the wrong kind, is ignored with one warning per world.</para>
/// <para>The pairs are read once when the args are made, so an args object can be kept and reused without cost.</para>
/// </summary>
public sealed class TweenArgs
{
    internal TweenOptions options = new();
    internal float? x, y, z;
    internal Vector3? vector;
    internal Vector3[]? path;
    internal Transform[]? pathTransforms;

    public TweenOptions Options => options;

    public static TweenArgs Hash(params object?[] pairs)
    {
        var args = new TweenArgs();
        if (pairs == null) return args;
        if (pairs.Length % 2 != 0) TweenSystem.Warn("tween-odd", "Tween arguments come in name/value pairs; the last name has no value and is ignored.");
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (pairs[i] is string key) args.Set(key, pairs[i + 1]);
            else TweenSystem.Warn("tween-key", "Tween argument names must be text; got " + (pairs[i]?.GetType().Name ?? "null") + ".");
        }
        return args;
    }

    /// <summary>Sets one named argument; returns this for chaining.</summary>
    public TweenArgs Set(string key, object? value)
    {
        switch (key?.ToLowerInvariant())
        {
            case "x": x = Number(key, value) ?? x; break;
            case "y": y = Number(key, value) ?? y; break;
            case "z": z = Number(key, value) ?? z; break;
            case "position":
            case "rotation":
            case "scale":
            case "amount":
                if (value is Vector3 v) vector = v;
                else if (value is Transform t) vector = key.Equals("rotation", StringComparison.OrdinalIgnoreCase) ? t.eulerAngles
                    : key.Equals("scale", StringComparison.OrdinalIgnoreCase) ? t.localScale : t.position;
                else WrongKind(key, value, "a Vector3");
                break;
            case "time": options.time = Math.Max(0f, Number(key, value) ?? options.time); break;
            case "delay": options.delay = Math.Max(0f, Number(key, value) ?? options.delay); break;
            case "easetype":
                if (value is EaseType e) options.easeType = e;
                else if (value is string es && Easing.TryParse(es, out var parsed)) options.easeType = parsed;
                else WrongKind(key, value, "an ease name");
                break;
            case "looptype":
                if (value is LoopType l) options.loopType = l;
                else if (value is string ls && Enum.TryParse(ls, true, out LoopType lp) && Enum.IsDefined(lp)) options.loopType = lp;
                else WrongKind(key, value, "\"none\", \"loop\" or \"pingPong\"");
                break;
            case "islocal": options.isLocal = Flag(key, value) ?? options.isLocal; break;
            case "ignoretimescale": options.ignoreTimeScale = Flag(key, value) ?? options.ignoreTimeScale; break;
            case "movetopath": options.moveToPath = Flag(key, value) ?? options.moveToPath; break;
            case "name":
                if (value is string n) options.name = n;
                else WrongKind(key, value, "text");
                break;
            case "oncomplete":
                if (value is string m) options.onCompleteMethod = m;
                else if (value is Action a) options.onComplete = a;
                else WrongKind(key, value, "a method name or an Action");
                break;
            case "oncompletetarget":
                if (value is GameObject go) options.onCompleteTarget = go;
                else if (value is Component c) options.onCompleteTarget = c.gameObject;
                else WrongKind(key, value, "a GameObject");
                break;
            case "oncompleteparams": options.onCompleteParams = value; break;
            case "path":
                switch (value)
                {
                    case Vector3[] pts: path = pts; pathTransforms = null; break;
                    case Transform[] ts: pathTransforms = ts; path = null; break;
                    case IEnumerable<Vector3> seq: path = seq.ToArray(); pathTransforms = null; break;
                    case IEnumerable<Transform> tseq: pathTransforms = tseq.ToArray(); path = null; break;
                    default: WrongKind(key, value, "points or transforms"); break;
                }
                break;
            default:
                TweenSystem.Warn("tween-arg:" + key, "Tween argument '" + key + "' is not one the tweens know; it is ignored.");
                break;
        }
        return this;
    }

    private static float? Number(string key, object? value)
    {
        switch (value)
        {
            case float f when float.IsFinite(f): return f;
            case double d when double.IsFinite(d): return (float)d;
            case int i: return i;
            case long l: return l;
            case short s: return s;
            case byte b: return b;
            default:
                WrongKind(key, value, "a number");
                return null;
        }
    }

    private static bool? Flag(string key, object? value)
    {
        if (value is bool b) return b;
        WrongKind(key, value, "true or false");
        return null;
    }

    private static void WrongKind(string key, object? value, string wanted) =>
        TweenSystem.Warn("tween-kind:" + key, "Tween argument '" + key + "' wants " + wanted + ", got " +
                                              (value is null ? "nothing" : value.GetType().Name + " " + value) + "; it is ignored.");
}
