using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>
/// The window frame's order without a window: a world stepped with a renderer that ends its frames through a
/// <see cref="FramePresenter"/> over a stand-in window that writes down each call, and a stand-in keyboard fed only
/// by the window's event poll, as raylib's is.
/// </summary>
public sealed class FramePresenterTests
{
    /// <summary>A window that writes down what it is asked to do; its one key is fed by events polled from a queue.</summary>
    private sealed class FakeWindow : IPresentTarget
    {
        private readonly List<string> log;
        private readonly Queue<bool> events = new();
        private bool held, previous;

        public FakeWindow(List<string> log, bool canHandOff)
        {
            this.log = log;
            CanHandOff = canHandOff;
        }

        public bool CanHandOff { get; }
        public string Renderer => "a stand-in";

        /// <summary>True when the last poll saw the key go down (raylib's IsKeyPressed: held now, not at the poll before).</summary>
        public bool Pressed => held && !previous;
        public bool Released => !held && previous;
        public bool Held => held;

        /// <summary>The player presses (true) or lets go of (false) the key: waits in the queue for the next poll.</summary>
        public void Event(bool down) => events.Enqueue(down);

        public void PollEvents()
        {
            log.Add("poll");
            Poll();
        }

        private void Poll()
        {
            previous = held;
            while (events.Count > 0) held = events.Dequeue();
        }

        public void SubmitBatch() => log.Add("batch");
        public void HandOff() => log.Add("hand-off");
        public void WaitForRaster() => log.Add("raster");
        public void Swap() => log.Add("swap");

        public void Wait(double seconds) => log.Add("wait");
    }

    /// <summary>Reads the fake window's key as the desktop input source reads raylib's.</summary>
    private sealed class FakeKeyboard : IInputSource
    {
        private readonly FakeWindow window;
        private readonly List<string> log;

        public FakeKeyboard(FakeWindow window, List<string> log)
        {
            this.window = window;
            this.log = log;
        }

        public void Sample(InputSample sample)
        {
            log.Add("input");
            if (window.Held || window.Pressed || window.Released) sample.SetKey(KeyCode.Space, window.Held, window.Pressed, window.Released);
        }
    }

    /// <summary>Draws through the presenter as the window's renderer does: show the last picture, draw, hand this one off.</summary>
    private sealed class PresentingRenderer : IRenderer
    {
        private readonly List<string> log;

        public PresentingRenderer(FramePresenter presenter, List<string> log)
        {
            Presenter = presenter;
            this.log = log;
        }

        public FramePresenter Presenter { get; }

        /// <summary>The next frame fails before its drawing begins (as a renderer error would).</summary>
        public bool failNext;

        public void BeginFrame() => Presenter.BeginFrame();

        public void Render(World world)
        {
            try
            {
                if (failNext)
                {
                    failNext = false;
                    throw new InvalidOperationException("the frame could not be drawn");
                }
                Presenter.BeforeDrawing();
                log.Add("draw");
                world.RunOnGUI();
            }
            finally { Presenter.AfterDrawing(); }
        }
    }

    private sealed class Updater : Behaviour
    {
        public List<string> log = null!;
        public int presses, releases, heldFrames;

        protected override void Update()
        {
            log.Add("update");
            if (Input.GetKeyDown(KeyCode.Space)) presses++;
            if (Input.GetKeyUp(KeyCode.Space)) releases++;
            if (Input.GetKey(KeyCode.Space)) heldFrames++;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld tw = new();
        public readonly List<string> log = new();
        public readonly FakeWindow window;
        public readonly FramePresenter presenter;
        public readonly Updater updater;
        public readonly PresentingRenderer renderer;

        public Rig(bool pipelined)
        {
            window = new FakeWindow(log, pipelined);
            presenter = new FramePresenter(window);
            tw.World.Renderer = renderer = new PresentingRenderer(presenter, log);
            tw.Input.Source = new FakeKeyboard(window, log);
            updater = new GameObject("updater").AddComponent<Updater>();
            updater.log = log;
            // Start runs on the first frame: step it once and forget what it wrote
            tw.Step();
            presenter.ShowPending();
            log.Clear();
        }

        public string Frames(int n)
        {
            log.Clear();
            tw.Step(n);
            return string.Join(" ", log);
        }

        public void Dispose() => tw.Dispose();
    }

    [Theory]
    [InlineData(true,
        "poll input update draw batch hand-off " +
        "poll input update raster swap draw batch hand-off " +
        "poll input update raster swap draw batch hand-off")]
    // the classic frame end polls after the swap: the next frame's input reads that poll
    [InlineData(false,
        "input update draw batch swap poll " +
        "input update draw batch swap poll " +
        "input update draw batch swap poll")]
    public void Each_frame_polls_once_before_its_input_and_shows_each_picture_once(bool pipelined, string order)
    {
        using var rig = new Rig(pipelined);
        Assert.Equal(pipelined, rig.presenter.Pipelined);
        var shownBefore = rig.presenter.Presented;

        Assert.Equal(order, rig.Frames(3));

        // the last picture is shown when the loop stops drawing, and only once
        rig.log.Clear();
        rig.presenter.ShowPending();
        rig.presenter.ShowPending();
        Assert.Equal(pipelined ? "swap" : "", string.Join(" ", rig.log));
        Assert.False(rig.presenter.HasPendingPicture);
        Assert.Equal(3, rig.presenter.Presented - shownBefore);
    }

    [Fact]
    public void A_frame_that_fails_before_it_draws_leaves_the_last_picture_to_go_up_once()
    {
        using var rig = new Rig(pipelined: true);
        rig.Frames(1);
        rig.renderer.failNext = true;

        // nothing drawn and nothing handed off; the picture before it still waits and goes up with the next frame
        Assert.Equal("poll input update", rig.Frames(1));
        Assert.True(rig.presenter.HasPendingPicture);
        Assert.Equal("poll input update raster swap draw batch hand-off", rig.Frames(1));
    }

    [Theory]
    [InlineData(true, 1)]   // polled at the start of the frame the press came before
    [InlineData(false, 2)]  // polled at the end of the next frame, seen by the one after
    public void A_key_press_is_seen_once_and_its_release_once_whichever_way_frames_end(bool pipelined, int firstFrameSeen)
    {
        using var rig = new Rig(pipelined);
        var seenAt = -1;
        rig.window.Event(true);
        for (var frame = 1; frame <= 6; frame++)
        {
            if (frame == 4) rig.window.Event(false);
            rig.tw.Step();
            if (seenAt < 0 && rig.updater.presses > 0) seenAt = frame;
        }

        Assert.Equal(1, rig.updater.presses);
        Assert.Equal(1, rig.updater.releases);
        Assert.Equal(firstFrameSeen, seenAt);
        // held from the press to the release, however the frames end
        Assert.Equal(3, rig.updater.heldFrames);
    }

    [Theory]
    // frames here take no time, so the cap waits each frame: the last picture goes up first, then the wait, then the poll
    [InlineData(true, "swap wait poll input update draw batch hand-off")]
    [InlineData(false, "input update draw batch swap wait poll")]
    public void A_frame_cap_waits_once_a_frame_after_the_picture_went_up_and_before_the_poll(bool pipelined, string frame)
    {
        using var rig = new Rig(pipelined);
        rig.presenter.FrameCap = 10;
        rig.Frames(1);

        Assert.Equal(frame + " " + frame, rig.Frames(2));

        rig.presenter.FrameCap = 0;
        Assert.DoesNotContain("wait", rig.Frames(2));
    }

    [Fact]
    public void The_poll_moves_later_until_the_update_ends_about_as_the_rasterizer_does()
    {
        // a picture the rasterizer takes 5 ms over, an update of 0.6 ms: the poll waits ~3.6 ms after the hand-off
        const double raster = 0.005, update = 0.0006;
        var delay = 0.0;
        var waited = 0.0;
        for (var frame = 0; frame < 40; frame++)
        {
            waited = Math.Max(0, raster - update - delay);
            delay = FramePresenter.NextPollDelay(delay, waited);
        }
        Assert.InRange(waited, FramePresenter.MarginSeconds * 0.5, FramePresenter.MarginSeconds * 1.5);

        // a rasterizer that got faster (already done when the update ended): the wait comes down again, step by step
        var before = delay;
        delay = FramePresenter.NextPollDelay(delay, 0);
        Assert.InRange(delay, before * 0.5, before * 0.95);

        // never negative, never beyond the cap, whatever is measured
        Assert.Equal(0, FramePresenter.NextPollDelay(0, 0));
        Assert.Equal(FramePresenter.MaxPollDelaySeconds, FramePresenter.NextPollDelay(FramePresenter.MaxPollDelaySeconds, 10));
        Assert.Equal(0, FramePresenter.NextPollDelay(double.NaN, double.NaN));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasterizer_shows_its_pictures_late(string? renderer, bool software)
    {
        Assert.Equal(software, RaylibPresentTarget.IsSoftwareRasterizer(renderer));
    }
}
