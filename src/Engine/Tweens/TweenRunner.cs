namespace DeadshotOps.Engine;

public enum TweenKind
{
    MoveTo, MoveBy, MovePath,
    RotateTo, RotateBy,
    ScaleTo, ScaleBy,
    ShakePosition, ShakeRotation, ShakeScale,
}

/// <summary>
/// One running tween: a component on the tweened object, removed when the tween ends or is stopped. It advances in
/// its Update from the frame after it starts, so a tween of time T started at game time t ends at t + T (rounded up to
/// whole frames) and is reached at its end value exactly. It pauses while its object is hidden.
/// <para>Made by the <see cref="Tween"/> calls; a new tween on the position, rotation or scale of an object replaces the
/// one already running on the same property (a replaced shake first returns to its rest value, so
/// shaking again every frame never drifts).</para>
/// </summary>
public sealed class TweenRunner : Behaviour
{
    internal enum Channel { Position, Rotation, Scale }

    private const float EndSlack = 1e-5f;

    private TweenKind tweenKind;
    private TweenOptions opts;
    private float? px, py, pz;
    private Vector3? vector;
    private Vector3[]? rawPath;
    private Transform[]? rawPathTransforms;

    private Vector3 from, to, amount, rest;
    private Quaternion restRotation;
    private CatmullRomPath? curve;
    private float elapsed;
    private float delayLeft;
    private bool reverse;
    private bool begun;
    private bool finished;
    private int startFrame;
    private Vector3 lastEuler;
    private Vector3? carriedEuler;

    public TweenKind kind => tweenKind;

    public string? tweenName => opts.name;

    /// <summary>Moving (started, not yet ended).</summary>
    public bool isRunning => begun && !finished;

    /// <summary>Still waiting out its delay.</summary>
    public bool isDelayed => !begun && !finished;

    /// <summary>Linear progress 0..1 of the current cycle.</summary>
    public float percentage => opts.time > 0f ? Mathf.Clamp01(elapsed / opts.time) : finished ? 1f : 0f;

    internal bool IsDone => finished;

    internal Channel channel => ChannelOf(tweenKind);

    internal static Channel ChannelOf(TweenKind k) => k switch
    {
        TweenKind.MoveTo or TweenKind.MoveBy or TweenKind.MovePath or TweenKind.ShakePosition => Channel.Position,
        TweenKind.RotateTo or TweenKind.RotateBy or TweenKind.ShakeRotation => Channel.Rotation,
        _ => Channel.Scale,
    };

    private bool IsShake => tweenKind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    internal void Setup(TweenKind k, in TweenOptions options, Vector3? value, float? x, float? y, float? z,
        Vector3[]? path, Transform[]? pathTransforms)
    {
        tweenKind = k;
        opts = options;
        if (!float.IsFinite(opts.time) || opts.time < 0f) opts.time = 0f;
        if (!float.IsFinite(opts.delay) || opts.delay < 0f) opts.delay = 0f;
        vector = value;
        px = x;
        py = y;
        pz = z;
        rawPath = path;
        rawPathTransforms = pathTransforms;
        curve = null;
        elapsed = 0f;
        reverse = false;
        finished = false;
        begun = false;
        delayLeft = opts.delay;
    }

    /// <summary>Takes the starting values now.</summary>
    internal void Begin()
    {
        begun = true;
        startFrame = gameObject.World.Time.frameCount;
        var t = transform;
        var local = opts.isLocal;
        switch (tweenKind)
        {
            case TweenKind.MoveTo:
                from = local ? t.localPosition : t.position;
                to = Fill(vector ?? from);
                break;
            case TweenKind.MoveBy:
                from = local ? t.localPosition : t.position;
                to = from + Fill(vector ?? Vector3.Zero);
                break;
            case TweenKind.MovePath:
                from = local ? t.localPosition : t.position;
                curve = BuildPath(from, local);
                to = curve[curve.PointCount - 1];
                break;
            case TweenKind.RotateTo:
                BeginRotateTo(local ? t.localRotation : t.rotation, carriedEuler);
                carriedEuler = null;
                break;
            case TweenKind.RotateBy:
            case TweenKind.ShakeRotation:
                restRotation = t.localRotation;
                amount = Fill(vector ?? Vector3.Zero);
                break;
            case TweenKind.ScaleTo:
                from = t.localScale;
                to = Fill(vector ?? from);
                break;
            case TweenKind.ScaleBy:
                from = t.localScale;
                to = from * Fill(vector ?? Vector3.One);
                break;
            case TweenKind.ShakePosition:
                rest = local ? t.localPosition : t.position;
                amount = Fill(vector ?? Vector3.Zero);
                break;
            case TweenKind.ShakeScale:
                rest = t.localScale;
                amount = Fill(vector ?? Vector3.Zero);
                break;
        }
    }

    private Vector3 Fill(Vector3 v) => new(px ?? v.X, py ?? v.Y, pz ?? v.Z);

    private CatmullRomPath BuildPath(Vector3 current, bool local)
    {
        var count = rawPath?.Length ?? rawPathTransforms?.Length ?? 0;
        var points = new List<Vector3>(count + 1);
        if (opts.moveToPath || count == 0) points.Add(current);
        if (rawPath != null) points.AddRange(rawPath);
        else if (rawPathTransforms != null)
        {
            foreach (var pt in rawPathTransforms)
            {
                if (pt != null) points.Add(local ? pt.localPosition : pt.position);
            }
        }
        return new CatmullRomPath(points);
    }

    // A rotation has two Euler triples, (x, y, z) and (180 - x, y + 180, z + 180). Axes left out of a rotate-to keep
    // their value, so which triple counts as "current" matters: x = 180 reads back as (0, 180, 180), and keeping that
    // y and z would undo the turn. A rotation being re-aimed continues from its own angles; otherwise take the triple
    // whose named axes are nearest the target and whose unnamed axes are nearest zero.
    private void BeginRotateTo(Quaternion current, Vector3? carried)
    {
        // the carried angles only count if nothing else has turned the object meanwhile
        if (carried is { } c && Mathf.Angle(Mathf.FromEuler(c), current) < 0.5f) from = c;
        else
        {
            var a = Mathf.ToEuler(current);
            var b = new Vector3(180f - a.X, a.Y + 180f, a.Z + 180f);
            from = Cost(b) < Cost(a) - 1e-3f ? b : a;
        }
        var goal = new Vector3(px ?? (vector?.X ?? from.X), py ?? (vector?.Y ?? from.Y), pz ?? (vector?.Z ?? from.Z));
        to = new Vector3(from.X + Mathf.DeltaAngle(from.X, goal.X), from.Y + Mathf.DeltaAngle(from.Y, goal.Y),
            from.Z + Mathf.DeltaAngle(from.Z, goal.Z));
        lastEuler = from;
    }

    private float Cost(Vector3 e)
    {
        var all = vector.HasValue;
        var v = vector ?? Vector3.Zero;
        return AxisCost(e.X, px ?? (all ? v.X : null)) + AxisCost(e.Y, py ?? (all ? v.Y : null)) +
               AxisCost(e.Z, pz ?? (all ? v.Z : null));
    }

    private static float AxisCost(float angle, float? target) => MathF.Abs(Mathf.DeltaAngle(angle, target ?? 0f));

    // ---- the frame ----

    protected internal override void Update()
    {
        if (finished) return;
        var time = gameObject.World.Time;
        var dt = opts.ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        if (!begun)
        {
            delayLeft -= dt;
            if (delayLeft > EndSlack) return;
            var spill = MathF.Max(0f, -delayLeft);
            delayLeft = 0f;
            Tween.Claim(this);
            if (finished) return;
            Advance(spill);
            return;
        }
        if (time.frameCount == startFrame) return;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        elapsed += dt;
        var duration = opts.time;
        // frame times summed in floats land a hair short of round figures
        if (duration <= 0f || (opts.loopType == LoopType.none && elapsed >= duration - EndSlack))
        {
            Complete();
            return;
        }
        if (elapsed >= duration - EndSlack)
        {
            // a looping tween: land on the cycle's end, report it, carry on
            elapsed = MathF.Max(0f, elapsed - duration);
            if (elapsed >= duration) elapsed %= duration;
            Apply(reverse ? 0f : 1f, 1f);
            if (opts.loopType == LoopType.pingPong) reverse = !reverse;
            if (IsShake) RestoreRest();
            Notify();
            if (finished) return;
        }
        var p = elapsed / duration;
        if (reverse) p = 1f - p;
        Apply(IsShake ? p : Easing.Evaluate(opts.easeType, p), p);
    }

    private void Apply(float e, float linear)
    {
        var t = transform;
        var local = opts.isLocal;
        switch (tweenKind)
        {
            case TweenKind.MoveTo:
            case TweenKind.MoveBy:
                SetPosition(t, Vector3.Lerp(from, to, e), local);
                break;
            case TweenKind.MovePath:
                SetPosition(t, curve!.Evaluate(e), local);
                break;
            case TweenKind.RotateTo:
                {
                    var euler = Vector3.Lerp(from, to, e);
                    lastEuler = euler;
                    var q = Mathf.FromEuler(euler);
                    if (local) t.localRotation = q;
                    else t.rotation = q;
                    break;
                }
            case TweenKind.RotateBy:
                t.localRotation = Quaternion.Normalize(restRotation * Mathf.FromEuler(amount * e));
                break;
            case TweenKind.ScaleTo:
            case TweenKind.ScaleBy:
                t.localScale = Vector3.Lerp(from, to, e);
                break;
            case TweenKind.ShakePosition:
                SetPosition(t, rest + Jitter(1f - linear), local);
                break;
            case TweenKind.ShakeRotation:
                t.localRotation = Quaternion.Normalize(restRotation * Mathf.FromEuler(Jitter(1f - linear)));
                break;
            case TweenKind.ShakeScale:
                t.localScale = rest + Jitter(1f - linear);
                break;
        }
    }

    private static void SetPosition(Transform t, Vector3 p, bool local)
    {
        if (local) t.localPosition = p;
        else t.position = p;
    }

    // a random offset within ±amount, shrinking as the shake runs out
    private Vector3 Jitter(float strength)
    {
        var r = gameObject.World.Random;
        var a = amount * strength;
        return new Vector3(
            a.X == 0f ? 0f : r.Range(-a.X, a.X),
            a.Y == 0f ? 0f : r.Range(-a.Y, a.Y),
            a.Z == 0f ? 0f : r.Range(-a.Z, a.Z));
    }

    private void RestoreRest()
    {
        var t = transform;
        switch (tweenKind)
        {
            case TweenKind.ShakePosition: SetPosition(t, rest, opts.isLocal); break;
            case TweenKind.ShakeRotation: t.localRotation = restRotation; break;
            case TweenKind.ShakeScale: t.localScale = rest; break;
        }
    }

    private void Complete()
    {
        if (IsShake) RestoreRest();
        else Apply(1f, 1f);
        finished = true;
        gameObject.World.Destroy(this, 0f);
        Notify();
    }

    private void Notify()
    {
        try { opts.onComplete?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        var method = opts.onCompleteMethod;
        if (string.IsNullOrEmpty(method)) return;
        var target = opts.onCompleteTarget ?? gameObject;
        if (target == null) return;
        switch (opts.onCompleteParams)
        {
            case null: target.SendMessage(method); break;
            case int i: target.SendMessage(method, i); break;
            case float f: target.SendMessage(method, f); break;
            case bool b: target.SendMessage(method, b); break;
            case string s: target.SendMessage(method, s); break;
            case Vector3 v: target.SendMessage(method, v); break;
            case GameObject go: target.SendMessage(method, go); break;
            case var other: target.SendMessage(method, other); break;
        }
    }

    /// <summary>Ends the tween where it is (a shake goes back to its rest value); no completion call.</summary>
    public void Stop()
    {
        if (finished) return;
        if (begun && IsShake) RestoreRest();
        finished = true;
        gameObject.World.Destroy(this, 0f);
    }

    /// <summary>Takes over a running tween's component for a new tween, so a tween restarted every frame costs nothing.</summary>
    internal void ReuseFor(TweenKind k, in TweenOptions options, Vector3? value, float? x, float? y, float? z,
        Vector3[]? path, Transform[]? pathTransforms)
    {
        // a replaced shake first returns to rest, so shaking again every frame never drifts
        if (begun && IsShake) RestoreRest();
        Vector3? carry = begun && tweenKind == TweenKind.RotateTo && k == TweenKind.RotateTo && opts.isLocal == options.isLocal
            ? lastEuler : null;
        Setup(k, options, value, x, y, z, path, pathTransforms);
        carriedEuler = carry;
        Begin();
    }
}
