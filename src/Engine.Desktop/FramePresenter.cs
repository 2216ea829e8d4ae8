using System.Runtime.InteropServices;
using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace DeadshotOps.Engine.Desktop;

/// <summary>What the presenter drives in the window: its event poll, the draw batch, the hand-off to the rasterizer and the buffer swap.</summary>
public interface IPresentTarget
{
    /// <summary>True when a finished picture can be handed to the rasterizer without waiting for it.</summary>
    bool CanHandOff { get; }

    /// <summary>What draws the pictures, for the log ("" when unknown).</summary>
    string Renderer { get; }

    /// <summary>Takes the window's events (keys, mouse, close, resize): the one poll of a frame.</summary>
    void PollEvents();

    /// <summary>Sends the draws still batched on our side to GL.</summary>
    void SubmitBatch();

    /// <summary>Starts the rasterizer on everything sent so far and returns without waiting for it.</summary>
    void HandOff();

    /// <summary>Waits until the rasterizer has finished everything handed to it.</summary>
    void WaitForRaster();

    /// <summary>Shows the finished picture (waits for the rasterizer first if it has not finished).</summary>
    void Swap();

    /// <summary>Sleeps the main thread.</summary>
    void Wait(double seconds);
}

/// <summary>
/// The end of a window frame. Where the picture can be handed to the rasterizer without waiting (software GL draws
/// a frame's pixels on its own threads), a frame's drawing ends with that hand-off, and the picture is shown only
/// just before the next frame's drawing starts: the next frame's event poll and world update run on the main thread
/// while the rasterizer's threads still fill the last picture, instead of one after the other.
/// A frame is then: <see cref="BeginFrame"/> (frame cap, poll) → input and update → <see cref="BeforeDrawing"/> (show
/// the last picture) → drawing → <see cref="AfterDrawing"/> (hand-off). Elsewhere <see cref="AfterDrawing"/> ends the
/// frame as raylib's own frame end does (swap, frame cap, poll) and <see cref="BeginFrame"/> does nothing. Either way
/// a frame polls once, before its input is read, and the frame cap is kept here, never by raylib as well. (raylib's
/// frame end is not used: besides the swap and the poll it writes a screenshot of its own into the working folder
/// whenever F12 goes down, which is the game's screenshot key.)
/// <para>
/// Input stays nearly as fresh as it was: polled right after the hand-off, the update would finish long before the
/// rasterizer and its input would wait out the rest of the picture. So the poll waits until about an update's time
/// before the rasterizer is expected to finish: each frame notes how long the rasterizer still ran once the update
/// was done, and the next frame's poll moves later by half of what went over a small margin; a frame whose
/// rasterizer was already done cuts the wait by a fifth (halving it would leave the next few frames' input waiting).
/// The update then ends about as the picture does, and what was polled is drawn at once.
/// </para>
/// </summary>
public sealed class FramePresenter
{
    /// <summary>How long the rasterizer may still run once the update is done: a safety margin against a slower picture.</summary>
    public const double MarginSeconds = 0.0008;

    /// <summary>The latest a poll is put off after the hand-off.</summary>
    public const double MaxPollDelaySeconds = 0.05;

    private readonly IPresentTarget target;
    private readonly double tick = 1.0 / Stopwatch.Frequency;
    private bool pending, noted;
    private int frameCap;
    private long frameStart;
    private long handedOffAt, polledAt, pendingPolledAt;
    private double pollDelay;

    public FramePresenter(IPresentTarget target)
    {
        this.target = target;
        Pipelined = target.CanHandOff;
    }

    /// <summary>True when pictures are shown a frame late, behind the next frame's update.</summary>
    public bool Pipelined { get; }

    /// <summary>True while a drawn picture waits to be shown.</summary>
    public bool HasPendingPicture => pending;

    /// <summary>Pictures shown so far.</summary>
    public long Presented { get; private set; }

    /// <summary>How long, in seconds, the next poll waits after the last hand-off.</summary>
    public double PollDelay => pollDelay;

    /// <summary>Seconds from each frame's poll to its picture on screen, all frames together (over <see cref="LatencyFrames"/>).</summary>
    public double LatencySeconds { get; private set; }

    /// <summary>Frames counted in <see cref="LatencySeconds"/>.</summary>
    public long LatencyFrames { get; private set; }

    /// <summary>Seconds the main thread waited for the rasterizer before showing a picture, all frames together.</summary>
    public double RasterWaitSeconds { get; private set; }

    /// <summary>Seconds the swaps of pipelined frames took (the picture's copy to the window, once the rasterizer is done), all together.</summary>
    public double SwapSeconds { get; private set; }

    /// <summary>Frames per second the loop is held to; 0 runs free (or at the display's rate with vsync).</summary>
    public int FrameCap
    {
        get => frameCap;
        set => frameCap = Math.Max(0, value);
    }

    /// <summary>First thing in a frame, before its input is read: the frame cap's wait, then the poll.</summary>
    public void BeginFrame()
    {
        if (!Pipelined) return;
        KeepFrameCap();
        if (pending && pollDelay > 0)
        {
            var left = pollDelay - (Stopwatch.GetTimestamp() - handedOffAt) * tick;
            if (left > 0) target.Wait(left);
        }
        target.PollEvents();
        polledAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Just before a frame's drawing starts: shows the last frame's picture.</summary>
    public void BeforeDrawing()
    {
        if (!pending) return;
        var t0 = Stopwatch.GetTimestamp();
        target.WaitForRaster();
        var waited = (Stopwatch.GetTimestamp() - t0) * tick;
        RasterWaitSeconds += waited;
        pollDelay = NextPollDelay(pollDelay, waited);
        ShowPending();
    }

    /// <summary>
    /// The next poll's wait after the hand-off, from this one's and how long the rasterizer then still ran once the
    /// update was done: later by half of what went over the margin, or, when it was done already, a fifth sooner.
    /// </summary>
    public static double NextPollDelay(double delay, double rasterWaited)
    {
        if (!double.IsFinite(delay)) delay = 0;
        if (!double.IsFinite(rasterWaited)) rasterWaited = 0;
        var next = rasterWaited > MarginSeconds * 0.25 ? delay + (rasterWaited - MarginSeconds) * 0.5 : delay * 0.8;
        return Math.Clamp(next, 0, MaxPollDelaySeconds);
    }

    /// <summary>When a frame's drawing is done (or given up): hands the picture to the rasterizer, or ends the frame the classic way.</summary>
    public void AfterDrawing()
    {
        if (!noted)
        {
            // logged from the first frame, where the world drawing it takes the line
            noted = true;
            Debug.Log("Frames are drawn by " + (target.Renderer.Length > 0 ? target.Renderer : "an unnamed GL renderer") + (Pipelined
                ? ": each picture is handed to it at the frame's end and shown just before the next frame draws."
                : ": each picture is shown at the end of its frame."));
        }
        if (!Pipelined)
        {
            target.SubmitBatch();
            target.Swap();
            var shown = Stopwatch.GetTimestamp();
            if (polledAt != 0) CountLatency(shown - polledAt);
            Presented++;
            KeepFrameCap();
            // the poll for the next frame's input
            target.PollEvents();
            polledAt = Stopwatch.GetTimestamp();
            return;
        }
        // a frame that stopped before its drawing began (an error in the renderer) drew nothing: the last picture,
        // still waiting, is the one to show
        if (pending) return;
        target.SubmitBatch();
        target.HandOff();
        handedOffAt = Stopwatch.GetTimestamp();
        pendingPolledAt = polledAt;
        pending = true;
    }

    /// <summary>Shows the picture still waiting, if any: when the loop stops drawing (the end of a run, a pause, the window closing).</summary>
    public void ShowPending()
    {
        if (!pending) return;
        pending = false;
        var t0 = Stopwatch.GetTimestamp();
        target.Swap();
        var t1 = Stopwatch.GetTimestamp();
        SwapSeconds += (t1 - t0) * tick;
        Presented++;
        if (pendingPolledAt != 0) CountLatency(t1 - pendingPolledAt);
    }

    // holds the loop to the cap, start to start; a picture still waiting goes up before the wait, not a frame late after it
    private void KeepFrameCap()
    {
        if (frameCap <= 0) return;
        var wait = (frameStart + Stopwatch.Frequency / frameCap - Stopwatch.GetTimestamp()) * tick;
        if (frameStart != 0 && wait > 0)
        {
            ShowPending();
            target.Wait(wait);
        }
        frameStart = Stopwatch.GetTimestamp();
    }

    private void CountLatency(long ticks)
    {
        LatencySeconds += ticks * tick;
        LatencyFrames++;
    }
}

/// <summary>
/// raylib's window as an <see cref="IPresentTarget"/>. The hand-off is GL's glFlush, found in the system's GL
/// library (a GL 1.0 entry point every GL library exports); where it cannot be found, frames end the classic way.
/// Only a software rasterizer hands off: a graphics card's driver already queues frames on its own, and waiting for
/// the card before each swap (as the late present does) would only stop it working ahead; a card's vsync would also
/// hold the early-polled input a whole refresh longer.
/// </summary>
public sealed unsafe class RaylibPresentTarget : IPresentTarget
{
    private readonly delegate* unmanaged<void> glFlush;
    private readonly delegate* unmanaged<void> glFinish;

    /// <summary>Looks the GL entry points up; the window's GL context must be current (the window open).</summary>
    public RaylibPresentTarget()
    {
        if (!Find("glFlush", out glFlush) || !Find("glFinish", out glFinish))
        {
            glFlush = null;
            Debug.Log("The GL library's glFlush or glFinish was not found: each frame waits for its picture before the next one starts.");
            return;
        }
        Renderer = RendererName();
        if (!IsSoftwareRasterizer(Renderer)) glFlush = null;
    }

    /// <summary>What GL calls the rasterizer drawing the window ("llvmpipe (LLVM ...)"), or "" when it does not say.</summary>
    public string Renderer { get; } = "";

    /// <summary>True for the rasterizers that draw on the processor's threads.</summary>
    public static bool IsSoftwareRasterizer(string? renderer) =>
        !string.IsNullOrEmpty(renderer) && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    private static string RendererName()
    {
        const uint GlRenderer = 0x1F01;
        foreach (var file in GlLibraryNames())
        {
            if (!NativeLibrary.TryLoad(file, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var f) || f == IntPtr.Zero) continue;
            var text = ((delegate* unmanaged<uint, byte*>)f)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        return "";
    }

    public bool CanHandOff => glFlush != null;

    public void WaitForRaster() => glFinish();

    public void PollEvents() => Raylib.PollInputEvents();

    public void SubmitBatch() => Rlgl.DrawRenderBatchActive();

    public void HandOff() => glFlush();

    public void Swap() => Raylib.SwapScreenBuffer();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);

    /// <summary>The GL libraries that hold glFlush, in the order they are tried.</summary>
    internal static string[] GlLibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }

    private static bool Find(string name, out delegate* unmanaged<void> function)
    {
        foreach (var file in GlLibraryNames())
        {
            if (!NativeLibrary.TryLoad(file, out var lib)) continue;
            // the library stays loaded: the window's GL context lives in it for the whole run
            if (NativeLibrary.TryGetExport(lib, name, out var f) && f != IntPtr.Zero)
            {
                function = (delegate* unmanaged<void>)f;
                return true;
            }
        }
        function = null;
        return false;
    }
}
