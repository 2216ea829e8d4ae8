/*
 * Checks when coroutines and delayed calls run, what stops them and how their failures are
 * reported. Each test puts a Host on a new object, starts routines or Invoke calls on it, steps
 * the world by frames or seconds, and compares counters or logged frame numbers. The frame time is
 * fixed at 0.02 s, so the expected counts follow from arithmetic: one second is 50 frames.
 * Routines are mostly local functions that capture the test's variables, which is how their
 * progress becomes visible.
 */
using System.Collections;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld tw = new(frameTime: 0.02f);

    public void Dispose() => tw.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public int calls;
        public void Tick() => calls++;
        private void Secret() => log.Add("secret");
    }

    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Writes the frame number before and after a single wait, so a test can tell in which frame
    /// the wait ended. The first entry is written during StartCoroutine itself.
    /// </summary>
    private IEnumerator Waits(Host h, YieldInstruction wait, string tag)
    {
        h.log.Add(tag + ":start@" + tw.World.Time.frameCount);
        yield return wait;
        h.log.Add(tag + ":end@" + tw.World.Time.frameCount);
    }

    /// <summary>
    /// At scale 0.6 a frame adds 0.02 * 0.6 = 0.012 s of game time, and 1 / 0.012 = 83.3, so the
    /// wait ends in frame 84.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]     // 1 s of game time at 50 frames per second
    [InlineData(0.6f, 84)]   // slowed: 1 s of game time takes 1/0.6 s
    public void WaitForSeconds_runs_on_game_time(float scale, int expectedFrames)
    {
        var h = NewHost();
        tw.World.Time.timeScale = scale;
        // Stays -1 if the routine never resumes, which no expected count can match.
        var finishedAt = -1;
        h.StartCoroutine(Run());
        tw.Step(200);
        Assert.Equal(expectedFrames, finishedAt);

        IEnumerator Run()
        {
            yield return new WaitForSeconds(1f);
            finishedAt = tw.World.Time.frameCount;
        }
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_and_delayed_calls_but_not_real_time_waits()
    {
        var h = NewHost();
        var gameDone = false;
        var realDone = false;
        var frames = 0;
        h.StartCoroutine(Game());
        h.StartCoroutine(Real());
        h.StartCoroutine(Frames());
        h.Invoke("Tick", 0.5f);
        tw.World.Time.timeScale = 0f;
        // Two seconds are 100 frames: enough for the one-second real-time wait, while game time
        // adds nothing to the other wait or to the delayed call.
        tw.StepSeconds(2f);
        Assert.False(gameDone);
        Assert.True(realDone);
        Assert.Equal(0, h.calls);
        Assert.True(frames >= 99, "yield null keeps running while paused");
        tw.World.Time.timeScale = 1f;
        // The paused waits were kept and not dropped: 1.1 s of game time is enough for both the
        // full 1 s wait and the 0.5 s call.
        tw.StepSeconds(1.1f);
        Assert.True(gameDone);
        Assert.Equal(1, h.calls);

        IEnumerator Game() { yield return new WaitForSeconds(1f); gameDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = true; }
        IEnumerator Frames() { while (true) { frames++; yield return null; } }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        var h = NewHost();
        var steps = new List<int>();
        h.StartCoroutine(Run());
        // Checked before any step: StartCoroutine itself runs the body up to the first yield, in
        // frame 0.
        Assert.Equal(new[] { 0 }, steps);
        tw.Step(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps);

        IEnumerator Run()
        {
            while (true)
            {
                steps.Add(tw.World.Time.frameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void Nested_enumerators_and_routine_handles_are_awaited()
    {
        var h = NewHost();
        var order = new List<string>();
        h.StartCoroutine(Outer());
        tw.StepSeconds(1f);
        Assert.Equal(new[] { "outer", "inner", "inner done", "other done", "outer done" }, order);

        IEnumerator Outer()
        {
            order.Add("outer");
            // Yielding a bare enumerator runs it to its end before Outer goes on. Other is started
            // only after that, so the two 0.1 s waits follow one another and the order of entries
            // is fixed.
            yield return Inner();
            yield return h.StartCoroutine(Other());
            order.Add("outer done");
        }
        IEnumerator Inner()
        {
            order.Add("inner");
            yield return new WaitForSeconds(0.1f);
            order.Add("inner done");
        }
        IEnumerator Other()
        {
            yield return new WaitForSeconds(0.1f);
            order.Add("other done");
        }
    }

    [Fact]
    public void WaitUntil_end_of_frame_and_fixed_update_resume_at_their_points()
    {
        var h = NewHost();
        var flag = false;
        h.StartCoroutine(Waits(h, new WaitUntil(() => flag), "until"));
        h.StartCoroutine(Waits(h, new WaitForEndOfFrame(), "eof"));
        h.StartCoroutine(Waits(h, new WaitForFixedUpdate(), "fixed"));
        tw.Step(3);
        // Both waits started in frame 0 end within frame 1, whereas the condition is still false
        // after three frames.
        Assert.Contains("eof:end@1", h.log);
        Assert.Contains("fixed:end@1", h.log);
        Assert.DoesNotContain(h.log, l => l.StartsWith("until:end", StringComparison.Ordinal));
        flag = true;
        tw.Step();
        // The flag was set between frames 3 and 4, so frame 4 is the first that can see it.
        Assert.Contains("until:end@4", h.log);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_component_does_not()
    {
        var h = NewHost();
        var ticks = 0;
        h.StartCoroutine(Count());
        h.enabled = false;
        tw.Step(5);
        // One tick at the start plus five frames makes 6, so disabling the component cost none.
        Assert.Equal(6, ticks);
        h.gameObject.SetActive(false);
        // Switching the object on again does not bring the routine back: the count stays at 6 for
        // five more frames.
        h.gameObject.SetActive(true);
        tw.Step(5);
        Assert.Equal(6, ticks);

        IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_routines()
    {
        var h = NewHost();
        var a = 0;
        var b = 0;
        var handle = h.StartCoroutine(Loop(() => a++));
        var enumerator = Loop(() => b++);
        h.StartCoroutine(enumerator);
        tw.Step();
        // A routine can be stopped by the handle that StartCoroutine returned or by the enumerator
        // passed in. Each loop has ticked twice by now, once at the start and once in the single
        // step.
        h.StopCoroutine(handle);
        h.StopCoroutine(enumerator);
        tw.Step(3);
        Assert.Equal((2, 2), (a, b));
        // This loop ticks once while starting, taking a from 2 to 3, and is stopped before a frame
        // can add more.
        h.StartCoroutine(Loop(() => a++));
        h.StopAllCoroutines();
        tw.Step(3);
        Assert.Equal(3, a);
        Assert.True(handle!.finished);

        static IEnumerator Loop(Action tick) { while (true) { tick(); yield return null; } }
    }

    [Fact]
    public void Routines_end_with_their_object_and_cannot_start_on_an_inactive_one()
    {
        var h = NewHost();
        var ticks = 0;
        h.StartCoroutine(Count());
        Component.Destroy(h.gameObject);
        tw.Step(3);
        Assert.Equal(2, ticks);   // it still runs in the frame of the Destroy call

        var off = NewHost();
        off.gameObject.SetActive(false);
        // A refused start gives null and a warning instead of an exception, so callers that keep
        // the handle must allow for null.
        Assert.Null(off.StartCoroutine(Count()));
        Assert.True(tw.Logged("inactive", LogLevel.Warning));

        IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        var h = NewHost();
        var co = h.StartCoroutine(Bad());
        // The exception comes when the routine resumes after its first yield. It must not escape
        // from Step, or the test would fail here.
        tw.Step(2);
        Assert.True(co!.finished);
        Assert.True(tw.Logged("routine broke", LogLevel.Error));

        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Fact]
    public void Invoke_calls_by_name_after_the_delay_on_game_time_and_private_methods_work()
    {
        var h = NewHost();
        h.Invoke("Tick", 1f);
        h.Invoke("Secret", 0f);
        Assert.True(h.IsInvoking("Tick"));
        // 0.98 s is 49 frames, one short of the delay, and the next step completes the second.
        tw.StepSeconds(0.98f);
        Assert.Equal(0, h.calls);
        tw.Step();
        Assert.Equal(1, h.calls);
        Assert.False(h.IsInvoking("Tick"));
        Assert.Equal(new[] { "secret" }, h.log);
    }

    [Fact]
    public void InvokeRepeating_repeats_until_cancelled_and_survives_disabling()
    {
        var h = NewHost();
        h.InvokeRepeating("Tick", 0.5f, 0.25f);
        h.enabled = false;
        // The extra 0.01 s keeps the call at 1.0 s from being missed through rounding, and the
        // next one is not due until 1.25 s.
        tw.StepSeconds(1.01f);
        Assert.Equal(3, h.calls);    // at 0.5, 0.75, 1.0
        h.CancelInvoke("Tick");
        Assert.False(h.IsInvoking());
        tw.StepSeconds(1f);
        Assert.Equal(3, h.calls);
    }

    [Fact]
    public void Invoke_of_a_missing_method_logs_an_error_instead_of_throwing()
    {
        var h = NewHost();
        h.Invoke("NoSuchMethod", 0.1f);
        // Ten frames are 0.2 s, past the 0.1 s delay, so the test holds whether the name is looked
        // up at the call or when the delay ends.
        tw.Step(10);
        Assert.True(tw.Logged("NoSuchMethod", LogLevel.Error));
        Assert.False(h.IsInvoking());
    }
}
