namespace DeadshotOps.Engine;

/// <summary>
/// The game's small tween package: moves (to a point, by an offset, along a smooth path through points), rotations
/// (to Euler angles, by degrees about the object's own axes), scales (to a size, by a factor) and shakes of position,
/// rotation or scale, with easing and completion callbacks, on game time (a time scale of 0.6 makes them take
/// 1 / 0.6 as long; 0 holds them).
/// <para>Each call adds a <see cref="TweenRunner"/> to the object, removed when the tween ends. Defaults: 1 s
/// (<see cref="DefaultTime"/>), <see cref="EaseType.easeOutExpo"/> (<see cref="DefaultEase"/>), world space. Shakes ignore
/// easing: they jitter within ±amount, dying away linearly, and end on the value they started from.</para>
/// <para>Three forms per tween: a quick typed call (value, time, easing, callback), a typed call with
/// <see cref="TweenOptions"/>, and named arguments (<see cref="TweenArgs.Hash"/>). In the named form an axis left out
/// ("x" and "z" given, no "y") keeps its current value.</para>
/// <para>Completion by name sends the method to <see cref="TweenOptions.onCompleteTarget"/> (default: the tweened object)
/// as a named message: every component there with that method gets it, and nothing happens when none has it.</para>
/// </summary>
public static class Tween
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.easeOutExpo;

    private static TweenOptions Quick(float time, EaseType ease, Action? onComplete) =>
        new() { time = time, easeType = ease, onComplete = onComplete };

    // ---- moves ----

    public static TweenRunner? MoveTo(GameObject target, Vector3 position, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.MoveTo, Quick(time, easeType, onComplete), position);

    public static TweenRunner? MoveTo(GameObject target, Vector3 position, in TweenOptions options) =>
        Start(target, TweenKind.MoveTo, options, position);

    /// <summary>With a "path" argument this is a path move.</summary>
    public static TweenRunner? MoveTo(GameObject target, TweenArgs args) =>
        args.path != null || args.pathTransforms != null ? StartPath(target, args.options, args.path, args.pathTransforms)
            : Start(target, TweenKind.MoveTo, args);

    public static TweenRunner? MoveBy(GameObject target, Vector3 offset, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.MoveBy, Quick(time, easeType, onComplete), offset);

    public static TweenRunner? MoveBy(GameObject target, Vector3 offset, in TweenOptions options) =>
        Start(target, TweenKind.MoveBy, options, offset);

    public static TweenRunner? MoveBy(GameObject target, TweenArgs args) => Start(target, TweenKind.MoveBy, args);

    /// <summary>
    /// Along a Catmull-Rom curve through every point, from the current position (unless
    /// <see cref="TweenOptions.moveToPath"/> is off, which starts at the first point), at an even pace shaped by the easing.
    /// </summary>
    public static TweenRunner? MovePath(GameObject target, Vector3[] path, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => StartPath(target, Quick(time, easeType, onComplete), path, null);

    public static TweenRunner? MovePath(GameObject target, Vector3[] path, in TweenOptions options) =>
        StartPath(target, options, path, null);

    public static TweenRunner? MovePath(GameObject target, Transform[] path, in TweenOptions options) =>
        StartPath(target, options, null, path);

    // ---- rotations ----

    /// <summary>To Euler angles in degrees, each axis the short way round.</summary>
    public static TweenRunner? RotateTo(GameObject target, Vector3 eulerDegrees, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.RotateTo, Quick(time, easeType, onComplete), eulerDegrees);

    public static TweenRunner? RotateTo(GameObject target, Vector3 eulerDegrees, in TweenOptions options) =>
        Start(target, TweenKind.RotateTo, options, eulerDegrees);

    public static TweenRunner? RotateTo(GameObject target, TweenArgs args) => Start(target, TweenKind.RotateTo, args);

    /// <summary>By degrees about the object's own axes (360 on y is one full turn).</summary>
    public static TweenRunner? RotateBy(GameObject target, Vector3 degrees, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.RotateBy, Quick(time, easeType, onComplete), degrees);

    public static TweenRunner? RotateBy(GameObject target, Vector3 degrees, in TweenOptions options) =>
        Start(target, TweenKind.RotateBy, options, degrees);

    public static TweenRunner? RotateBy(GameObject target, TweenArgs args) => Start(target, TweenKind.RotateBy, args);

    // ---- scales ----

    public static TweenRunner? ScaleTo(GameObject target, Vector3 scale, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.ScaleTo, Quick(time, easeType, onComplete), scale);

    public static TweenRunner? ScaleTo(GameObject target, Vector3 scale, in TweenOptions options) =>
        Start(target, TweenKind.ScaleTo, options, scale);

    public static TweenRunner? ScaleTo(GameObject target, TweenArgs args) => Start(target, TweenKind.ScaleTo, args);

    /// <summary>By a factor per axis (2 doubles it).</summary>
    public static TweenRunner? ScaleBy(GameObject target, Vector3 factor, float time, EaseType easeType = DefaultEase,
        Action? onComplete = null) => Start(target, TweenKind.ScaleBy, Quick(time, easeType, onComplete), factor);

    public static TweenRunner? ScaleBy(GameObject target, Vector3 factor, in TweenOptions options) =>
        Start(target, TweenKind.ScaleBy, options, factor);

    public static TweenRunner? ScaleBy(GameObject target, TweenArgs args) => Start(target, TweenKind.ScaleBy, args);

    // ---- shakes ----

    public static TweenRunner? ShakePosition(GameObject target, Vector3 amount, float time, Action? onComplete = null) =>
        Start(target, TweenKind.ShakePosition, Quick(time, EaseType.linear, onComplete), amount);

    public static TweenRunner? ShakePosition(GameObject target, Vector3 amount, in TweenOptions options) =>
        Start(target, TweenKind.ShakePosition, options, amount);

    public static TweenRunner? ShakePosition(GameObject target, TweenArgs args) => Start(target, TweenKind.ShakePosition, args);

    /// <summary>Jitters the rotation by up to ±amount degrees about the object's own axes.</summary>
    public static TweenRunner? ShakeRotation(GameObject target, Vector3 amount, float time, Action? onComplete = null) =>
        Start(target, TweenKind.ShakeRotation, Quick(time, EaseType.linear, onComplete), amount);

    public static TweenRunner? ShakeRotation(GameObject target, Vector3 amount, in TweenOptions options) =>
        Start(target, TweenKind.ShakeRotation, options, amount);

    public static TweenRunner? ShakeRotation(GameObject target, TweenArgs args) => Start(target, TweenKind.ShakeRotation, args);

    public static TweenRunner? ShakeScale(GameObject target, Vector3 amount, float time, Action? onComplete = null) =>
        Start(target, TweenKind.ShakeScale, Quick(time, EaseType.linear, onComplete), amount);

    public static TweenRunner? ShakeScale(GameObject target, Vector3 amount, in TweenOptions options) =>
        Start(target, TweenKind.ShakeScale, options, amount);

    public static TweenRunner? ShakeScale(GameObject target, TweenArgs args) => Start(target, TweenKind.ShakeScale, args);

    // ---- stopping ----

    /// <summary>Ends every tween on the object where it stands (shakes return to rest); no completion calls.</summary>
    public static void Stop(GameObject target)
    {
        if (target is null || target.IsDestroyed) return;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is TweenRunner r && !r.IsDestroyed) r.Stop();
        }
    }

    /// <summary>Ends the tweens on the object that were given this <see cref="TweenOptions.name"/>.</summary>
    public static void Stop(GameObject target, string name)
    {
        if (target is null || target.IsDestroyed) return;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is TweenRunner r && !r.IsDestroyed && r.tweenName == name) r.Stop();
        }
    }

    /// <summary>Tweens on the object that are running or waiting out a delay.</summary>
    public static int Count(GameObject target)
    {
        if (target is null || target.IsDestroyed) return 0;
        var n = 0;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is TweenRunner r && !r.IsDestroyed && !r.IsDone) n++;
        }
        return n;
    }

    // ---- starting ----

    private static TweenRunner? Start(GameObject target, TweenKind kind, TweenArgs args) =>
        args == null ? Missing(kind, "arguments")
            : Start(target, kind, args.options, args.vector, args.x, args.y, args.z, null, null);

    private static TweenRunner? StartPath(GameObject target, in TweenOptions options, Vector3[]? path, Transform[]? transforms)
    {
        if ((path == null || path.Length == 0) && (transforms == null || transforms.Length == 0))
            return Missing(TweenKind.MovePath, "path points");
        return Start(target, TweenKind.MovePath, options, null, null, null, null, path, transforms);
    }

    private static TweenRunner? Start(GameObject target, TweenKind kind, in TweenOptions options, Vector3 value) =>
        Start(target, kind, options, value, null, null, null, null, null);

    private static TweenRunner? Start(GameObject target, TweenKind kind, in TweenOptions options, Vector3? value,
        float? x, float? y, float? z, Vector3[]? path, Transform[]? transforms)
    {
        if (target is null || target.IsDestroyed) return Missing(kind, "object to tween");
        if (value is { } v && !(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)))
        {
            Debug.LogWarning("Tween." + kind + " on '" + target.name + "': value " + v + " is not a number; not started.");
            return null;
        }
        if (!(options.delay > 0f))
        {
            var running = FindRunning(target, TweenRunner.ChannelOf(kind), null);
            if (running != null)
            {
                running.ReuseFor(kind, options, value, x, y, z, path, transforms);
                return running;
            }
        }
        var r = target.AddComponent<TweenRunner>();
        r.Setup(kind, options, value, x, y, z, path, transforms);
        if (!(options.delay > 0f)) r.Begin();
        return r;
    }

    private static TweenRunner? Missing(TweenKind kind, string what)
    {
        Debug.LogWarning("Tween." + kind + ": no " + what + "; not started.");
        return null;
    }

    /// <summary>A delayed tween starting now: it takes over its property from whatever tween runs there.</summary>
    internal static void Claim(TweenRunner starting)
    {
        var running = FindRunning(starting.gameObject, starting.channel, starting);
        running?.Stop();
        starting.Begin();
    }

    private static TweenRunner? FindRunning(GameObject go, TweenRunner.Channel channel, TweenRunner? except)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is TweenRunner r && !ReferenceEquals(r, except) && !r.IsDestroyed && r.isRunning &&
                r.channel == channel) return r;
        }
        return null;
    }
}
