namespace DeadshotOps.Engine;

/// <summary>The world's clocks. Game time is kept in doubles so long sessions and waits do not drift.</summary>
public sealed class TimeState
{
    /// <summary>The longest frame the game simulates; a longer stall is cut down to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float scale = 1f;

    internal double timeD;
    internal double unscaledTimeD;
    internal double levelStartTime;
    internal bool inFixedStep;
    internal double fixedAccumulator;

    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled frame time (the fixed step inside FixedUpdate).</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedUnscaledDeltaTime => fixedDeltaTime;
    public float time => (float)timeD;
    public float unscaledTime => (float)unscaledTimeD;
    public float realtimeSinceStartup => (float)unscaledTimeD;
    public double realtimeSinceStartupAsDouble => unscaledTimeD;
    public float timeSinceLevelLoad => (float)(timeD - levelStartTime);
    public int frameCount { get; private set; }

    /// <summary>Catch-up steps allowed in one frame; a slow frame drops the rest instead of spiralling.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;

    private float frameDelta;

    /// <summary>The clocks between two frames; a replay starts its level on the clocks it was recorded on.</summary>
    public readonly record struct Clocks(double Time, double Unscaled, double FixedAccumulator, int FrameCount, float Scale, float FixedDelta);

    public Clocks Snapshot() => new(timeD, unscaledTimeD, fixedAccumulator, frameCount, scale, fixedDeltaTime);

    /// <summary>The real time this frame was stepped with, before the cut to <see cref="MaximumDeltaTime"/>: the real
    /// clock gains all of it, so a recording keeps this, not the cut frame time.</summary>
    public float FrameRealDelta { get; private set; }

    /// <summary>The clocks as the running frame found them, before it advanced them: where a level loaded inside it starts.</summary>
    public Clocks FrameStartClocks { get; private set; }

    public void Restore(Clocks c)
    {
        timeD = c.Time;
        unscaledTimeD = c.Unscaled;
        fixedAccumulator = c.FixedAccumulator;
        frameCount = c.FrameCount;
        timeScale = c.Scale;
        if (c.FixedDelta > 0f) fixedDeltaTime = c.FixedDelta;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameStartClocks = Snapshot();
        FrameRealDelta = realDelta;
        frameCount++;
        unscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        unscaledTimeD += realDelta;
        frameDelta = unscaledDeltaTime * scale;
        timeD += frameDelta;
    }

    internal void MarkLevelLoaded() => levelStartTime = timeD;
}

/// <summary>The clocks of the current world.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = value;
    }
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static float timeSinceLevelLoad => S.timeSinceLevelLoad;
    public static int frameCount => S.frameCount;
}
