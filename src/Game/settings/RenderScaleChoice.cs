namespace DeadshotOps.Game;

/// <summary>
/// Picks the render scale on the first start, from how long the first level's frames take on this machine: the
/// share of the window's width and height at which the 3-D picture should still keep 60 frames a second, assuming
/// (as on a software rasterizer) most of a frame is pixel work that shrinks with the square of the scale.
/// </summary>
public sealed class RenderScaleChoice
{
    /// <summary>Frames at the start of a level that are left out: uploads and first-time work make them slow.</summary>
    public const int SkipFrames = 90;

    /// <summary>Frames whose middle time decides.</summary>
    public const int SampleFrames = 120;

    /// <summary>A frame this long, or shorter, is fast enough for the full picture (60 fps with a little room, so vsync at 60 Hz counts as fast).</summary>
    public const float TargetMs = 17.5f;

    /// <summary>The part of a frame that does not shrink with the picture.</summary>
    public const float FixedShare = 0.2f;

    private readonly float[] samples = new float[SampleFrames];
    private int seen;
    private int count;

    /// <summary>Frames counted so far, the skipped ones included.</summary>
    public int Seen => seen;

    /// <summary>Takes one frame's real time in seconds; returns the chosen percentage once enough frames are in, otherwise null.</summary>
    public int? Add(float seconds, float targetMs = TargetMs)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return null;
        if (++seen <= SkipFrames || count >= SampleFrames) return null;
        samples[count++] = seconds * 1000f;
        if (count < SampleFrames) return null;
        Array.Sort(samples);
        MedianMs = samples[SampleFrames / 2];
        return Choose(MedianMs, targetMs);
    }

    /// <summary>The middle frame time of the sample, once taken.</summary>
    public float MedianMs { get; private set; }

    /// <summary>
    /// The render scale, in percent and in steps of 10 from 50 to 100, that brings a frame of
    /// <paramref name="frameMs"/> at the full picture down to <paramref name="targetMs"/>.
    /// </summary>
    public static int Choose(float frameMs, float targetMs = TargetMs)
    {
        if (!float.IsFinite(frameMs) || frameMs <= targetMs) return 100;
        var pixelMs = frameMs * (1f - FixedShare);
        var room = targetMs - frameMs * FixedShare;
        if (room <= 0f) return 50;
        var scale = MathF.Sqrt(room / pixelMs);
        return Math.Clamp((int)MathF.Floor(scale * 10f + 1e-4f) * 10, 50, 100);
    }

    /// <summary>The frame time to aim for under a frame cap: a capped frame is not a slow one.</summary>
    public static float TargetFor(int frameCap) => frameCap > 0 ? MathF.Max(TargetMs, 1050f / frameCap) : TargetMs;
}
