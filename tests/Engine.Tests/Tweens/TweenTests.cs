/*
 * Checks tweens, easing curves and the path curve, mostly by stepping a small world and reading an
 * object's transform. A typical test makes an object, starts a tween on it, steps a counted number
 * of frames and compares position, rotation or scale. The counts come from the durations: at 0.02
 * s a frame, 0.2 s is 10 frames and 1 s is 50, so another frame length would upset them. The
 * easing functions and the path curve are also called directly, without frames.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so the world, its clock and its time scale are
/// not shared between cases, and Dispose ends the world after each one.
/// </summary>
public sealed class TweenTests : IDisposable
{
    private readonly TestWorld tw = new(); // 0.02 s frames

    public void Dispose() => tw.Dispose();

    private GameObject Thing(string name = "thing") => tw.Build(() => new GameObject(name));

    /// <summary>Counts the completion messages it receives.</summary>
    private sealed class Listener : Behaviour
    {
        public int calls;
        public int lastArg;
        /// <summary>
        /// Tweens reach these two methods through the strings "ChangeBackSize" and "Arrived", so
        /// the compiler will not catch a rename that misses the strings.
        /// </summary>
        public void ChangeBackSize() => calls++;
        public void Arrived(int code) => lastArg = code;
    }

    /// <summary>
    /// Measures the length of the difference, so errors on the three axes count together against
    /// one limit. The slack absorbs the rounding of summed frame times; tests that need an exact
    /// landing use Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Frames are the duration divided by 0.02 s times the time scale, rounded up: 0.3 s at scale
    /// 0.6 is 0.3 / 0.012 = 25. The tween must still be short of its target one frame earlier,
    /// which pins the end to a single frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(0.6f, 1f, 84)] // 1 / 0.6 s = 83.3 frames
    [InlineData(1f, 0.3f, 15)]
    [InlineData(0.6f, 0.3f, 25)]
    public void A_move_ends_on_its_target_after_its_time_on_game_time(float timeScale, float seconds, int frames)
    {
        var go = Thing();
        tw.World.Time.timeScale = timeScale;
        Tween.MoveTo(go, new Vector3(4, 0, 0), seconds, EaseType.linear);
        tw.Step(frames - 1);
        Assert.True(go.transform.position.X < 4f);
        Assert.Equal(1, Tween.Count(go));
        tw.Step();
        Assert.Equal(new Vector3(4, 0, 0), go.transform.position);
        Assert.Equal(0, Tween.Count(go));
        Assert.Null(go.GetComponent<TweenRunner>()); // removed at the end of that frame
    }

    /// <summary>
    /// Frame 25 is 0.5 s of the 1 s move, so y is half of 2. The 100 frames at scale 0 add no game
    /// time, so the position must not change.
    /// </summary>
    [Fact]
    public void Linear_moves_halfway_at_half_time_and_a_zero_time_scale_holds_it()
    {
        var go = Thing();
        Tween.MoveTo(go, new Vector3(0, 2, 0), 1f, EaseType.linear);
        tw.Step(25);
        Near(new Vector3(0, 1, 0), go.transform.position);
        tw.World.Time.timeScale = 0f;
        tw.Step(100);
        Near(new Vector3(0, 1, 0), go.transform.position);
    }

    /// <summary>
    /// Only x is named, and neither time nor ease, so the result rests on Tween.DefaultEase and a
    /// default of one second. More than 7 of the 10 units must be covered in the first 0.2 s; a
    /// linear move would have covered 2.
    /// </summary>
    [Fact]
    public void The_default_ease_front_loads_the_motion()
    {
        var go = Thing();
        Tween.MoveTo(go, TweenArgs.Hash("x", 10f)); // default time and easing
        tw.Step(10); // a fifth of the default second
        Assert.Equal(10f * Easing.Evaluate(Tween.DefaultEase, 0.2f), go.transform.position.X, 3);
        Assert.True(go.transform.position.X > 7f);
        tw.Step(40);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void A_path_passes_through_every_point_and_ends_on_the_last()
    {
        // The object starts away from the first point, so the curve has to lead from its own
        // position into the path.
        var points = new[] { new Vector3(-0.335f, 0.267f, 0.999f), new Vector3(0.184f, 0.046f, -0.98f), new Vector3(-0.059f, 0.21f, -1.156f) };
        var go = Thing();
        go.transform.position = new Vector3(0, 0.2f, 0);
        var seen = new List<Vector3>();
        Tween.MoveTo(go, TweenArgs.Hash("path", points, "time", 5f, "easetype", "linear"));
        // 250 frames are the full 5 s. The straight lines between the points add up to about 3.5
        // units, or some 0.014 a frame, so a sample should fall within the 0.02 allowed below even
        // though no frame need land on a point.
        for (var i = 0; i < 250; i++)
        {
            tw.Step();
            seen.Add(go.transform.position);
        }
        foreach (var p in points) Assert.True(seen.Min(s => Vector3.Distance(s, p)) < 0.02f, "path misses " + p);
        Assert.Equal(points[^1], go.transform.position);
        Assert.Equal(0, Tween.Count(go));
    }

    [Fact]
    public void The_path_curve_hits_its_knots_exactly_and_keeps_an_even_pace()
    {
        // The legs are 1, 3 and 4 units long. Such uneven spacing would show up as uneven speed if
        // the parameter ran equally through each leg.
        var nodes = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 3), new Vector3(5, 0, 3) };
        var path = new CatmullRomPath(nodes);
        for (var i = 0; i < nodes.Length; i++) Near(nodes[i], path.Evaluate(path.KnotParameter(i)), 1e-5f);
        var steps = new List<float>();
        // Cuts the parameter range 0 to 1 into 100 equal parts and measures the distance covered
        // in each; the longest may exceed the shortest by less than a fifth.
        for (var i = 1; i <= 100; i++) steps.Add(Vector3.Distance(path.Evaluate((i - 1) / 100f), path.Evaluate(i / 100f)));
        Assert.True(steps.Max() < 1.2f * steps.Min(), "uneven pace " + steps.Min() + ".." + steps.Max());
        // Straight legs give 1 + 3 + 4 = 8, the least a curve through these points can measure;
        // the upper bound limits how far it may swing out.
        Assert.InRange(path.Length, 8f, 9.5f);
    }

    /// <summary>
    /// 0.1 s is five frames: the action must be silent after four, run on the fifth and stay silent
    /// for the 20 frames that follow.
    /// </summary>
    [Fact]
    public void An_action_completion_fires_once()
    {
        var go = Thing();
        var done = 0;
        Tween.ScaleTo(go, new Vector3(2, 2, 2), 0.1f, EaseType.easeInOutQuad, () => done++);
        tw.Step(4);
        Assert.Equal(0, done);
        tw.Step();
        Assert.Equal(1, done);
        tw.Step(20);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void Completion_by_name_reaches_the_target_objects_method_once()
    {
        var (aim, effect) = tw.Build(() =>
        {
            var a = new GameObject("AimEdges");
            var e = new GameObject("effects").AddComponent<Listener>();
            return (a, e);
        });
        // The method sits on another object than the one being shaken, so the call must go to
        // "oncompletetarget". Stepping 30 frames for a 5-frame shake would expose a repeated call.
        Tween.ShakeScale(aim, TweenArgs.Hash("amount", new Vector3(0, 1, 0), "time", 0.1f, "oncomplete", "ChangeBackSize",
            "oncompletetarget", effect.gameObject));
        tw.Step(30);
        Assert.Equal(1, effect.calls);

        // The same route through TweenOptions, now with an argument: the boxed 42 must arrive as
        // the int parameter of Arrived.
        Tween.MoveTo(aim, new Vector3(1, 0, 0), new TweenOptions
        {
            time = 0.1f,
            onCompleteMethod = "Arrived",
            onCompleteTarget = effect.gameObject,
            onCompleteParams = 42,
        });
        tw.Step(5);
        Assert.Equal(42, effect.lastArg);
    }

    /// <summary>
    /// The amount is the largest offset to either side, so y stays within 2 - 1 and 2 + 1, while x
    /// and z, with amount 0, must not change at all. The shake lasts ten frames: nine are sampled,
    /// and the tenth must restore the scale exactly.
    /// </summary>
    [Fact]
    public void A_shake_returns_to_the_original_scale_and_only_moves_the_shaken_axis()
    {
        var go = Thing();
        go.transform.localScale = new Vector3(1, 2, 1);
        var ys = new List<float>();
        Tween.ShakeScale(go, new Vector3(0, 1, 0), 0.2f);
        for (var i = 0; i < 9; i++)
        {
            tw.Step();
            var s = go.transform.localScale;
            Assert.Equal(1f, s.X);
            Assert.Equal(1f, s.Z);
            Assert.InRange(s.Y, 1f, 3f);
            ys.Add(s.Y);
        }
        Assert.True(ys.Distinct().Count() > 3, "it did not shake");
        tw.Step();
        Assert.Equal(new Vector3(1, 2, 1), go.transform.localScale);
    }

    /// <summary>
    /// Each call interrupts a shake that still has frames to run. If the new shake took the
    /// displaced scale as its base, the errors would add up over 60 rounds; ending on exactly one
    /// shows that the resting scale is kept.
    /// </summary>
    [Fact]
    public void Shaking_again_every_frame_never_drifts_and_reuses_one_component()
    {
        var go = Thing();
        for (var i = 0; i < 60; i++)
        {
            Tween.ShakeScale(go, new Vector3(0.5f, 1, 0), 0.1f);
            tw.Step();
        }
        Assert.Single(go.GetComponents<TweenRunner>());
        tw.Step(6);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    /// <summary>
    /// Each restart covers only the first frame of a one-second ease, so the remaining angle
    /// shrinks by a share each time. Getting from 180 to under 0.5 degrees in 120 frames takes
    /// about 5 % a frame. The 60 frames afterwards let the last tween run out.
    /// </summary>
    [Fact]
    public void Rotating_to_180_about_x_again_every_frame_settles_there()
    {
        var go = Thing();
        for (var i = 0; i < 120; i++)
        {
            Tween.RotateTo(go, TweenArgs.Hash("x", 180f));
            tw.Step();
        }
        Assert.True(Mathf.Angle(go.transform.rotation, Mathf.Euler(180f, 0, 0)) < 0.5f);
        tw.Step(60);
        Assert.True(Mathf.Angle(go.transform.rotation, Mathf.Euler(180f, 0, 0)) < 1e-2f);
    }

    /// <summary>
    /// The angles read back differ from the ones set, though both describe one orientation. Filling
    /// the unnamed y and z from that reading would aim at (180, 180, 180) and turn the object, so
    /// the check runs on each frame and not just at the end.
    /// </summary>
    [Fact]
    public void Rotating_to_where_it_already_is_does_not_turn_it()
    {
        var go = Thing();
        go.transform.rotation = Mathf.Euler(180f, 0, 0); // reads back as (0, 180, 180)
        Tween.RotateTo(go, TweenArgs.Hash("x", 180f, "time", 0.2f));
        for (var i = 0; i < 10; i++)
        {
            tw.Step();
            Assert.True(Mathf.Angle(go.transform.rotation, Mathf.Euler(180f, 0, 0)) < 1e-2f, "turned away at frame " + i);
        }
    }

    /// <summary>
    /// Compares orientations by the angle between them, because different Euler triples can stand
    /// for the same rotation. 0.5 s is 25 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-45f, 170f, 20f)]
    public void Rotate_to_reaches_the_euler_target(float x, float y, float z)
    {
        var go = Thing();
        go.transform.rotation = Mathf.Euler(10f, -20f, 5f);
        Tween.RotateTo(go, new Vector3(x, y, z), 0.5f);
        tw.Step(25);
        Assert.True(Mathf.Angle(go.transform.rotation, Mathf.Euler(x, y, z)) < 1e-2f);
    }

    [Fact]
    public void Named_axes_left_out_keep_their_values()
    {
        var go = Thing();
        go.transform.localScale = new Vector3(3, 5, 3);
        go.transform.rotation = Mathf.Euler(0, 40f, 0);
        // The whole numbers show that an axis accepts an int as well as a float. The unknown name
        // "default" is logged and passed over, and the scale tween still starts.
        Tween.ScaleTo(go, TweenArgs.Hash("x", 1, "z", 1, "default", 0.1));
        Tween.RotateTo(go, TweenArgs.Hash("x", 30f, "time", 0.2f));
        tw.Step(10);
        Assert.True(Mathf.Angle(go.transform.rotation, Mathf.Euler(30f, 40f, 0)) < 1e-2f);
        Assert.Equal(1, Tween.Count(go)); // the scale takes the default second: "default" is no time
        tw.Step(40);
        Assert.Equal(new Vector3(1, 5, 1), go.transform.localScale);
        Assert.True(tw.Logged("Tween argument 'default' is not one the tweens know", LogLevel.Warning));
    }

    [Fact]
    public void Rotate_by_turns_about_the_own_axes()
    {
        var go = Thing();
        go.transform.rotation = Mathf.Euler(90f, 0, 0); // pitched over: its own up is no longer the world's
        Tween.RotateBy(go, new Vector3(0, 90f, 0), 0.2f, EaseType.linear);
        tw.Step(10);
        // With the turn on the right of the product it applies in the object's own axes; swapping
        // the two factors would turn about the world's y.
        var expected = Mathf.Euler(90f, 0, 0) * Mathf.Euler(0, 90f, 0);
        Assert.True(Mathf.Angle(go.transform.rotation, expected) < 1e-2f);
    }

    /// <summary>
    /// The second move starts from x = 2, where ten frames of the first have brought it, and takes
    /// its place without touching the scale. Stepping well past the first move's one second shows
    /// that a replaced tween does not report completion.
    /// </summary>
    [Fact]
    public void A_new_tween_on_the_same_property_replaces_the_running_one()
    {
        var go = Thing();
        var first = 0;
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f, EaseType.linear, () => first++);
        Tween.ScaleTo(go, new Vector3(2, 2, 2), 1f);
        tw.Step(10);
        Tween.MoveTo(go, new Vector3(0, 0, 5), 0.2f, EaseType.linear);
        Assert.Equal(2, Tween.Count(go)); // one move, one scale
        tw.Step(10);
        Near(new Vector3(0, 0, 5), go.transform.position);
        tw.Step(50);
        Assert.Equal(0, first);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    /// <summary>
    /// A waiting tween must not replace the running one before its delay is over. Its start is then
    /// (1, 0, 0), which puts the halfway point at (1, 0.5, 0); a start read at the call would have
    /// given (0.5, 0.5, 0).
    /// </summary>
    [Fact]
    public void A_delayed_tween_takes_its_start_when_the_delay_ends()
    {
        var go = Thing();
        Tween.MoveTo(go, new Vector3(1, 0, 0), 0.2f, EaseType.linear);
        Tween.MoveTo(go, new Vector3(1, 1, 0), new TweenOptions { time = 0.2f, delay = 0.2f, easeType = EaseType.linear });
        tw.Step(10);
        Near(new Vector3(1, 0, 0), go.transform.position);
        tw.Step(5);
        Near(new Vector3(1, 0.5f, 0), go.transform.position);
        tw.Step(5);
        Near(new Vector3(1, 1, 0), go.transform.position);
    }

    /// <summary>
    /// Stopping by name ends the slide at 25 of 50 frames, at x = 5, and leaves the shake running.
    /// Stopping everything then also puts the shaken scale back at once, before another frame,
    /// while the stopped move stays where it was.
    /// </summary>
    [Fact]
    public void Stop_leaves_things_where_they_are_without_completing()
    {
        var go = Thing();
        var done = 0;
        Tween.MoveTo(go, new Vector3(10, 0, 0), new TweenOptions { time = 1f, easeType = EaseType.linear, onComplete = () => done++, name = "slide" });
        Tween.ShakeScale(go, Vector3.One, 1f);
        tw.Step(25);
        Tween.Stop(go, "slide");
        Near(new Vector3(5, 0, 0), go.transform.position);
        Assert.Equal(1, Tween.Count(go));
        Tween.Stop(go);
        Assert.Equal(Vector3.One, go.transform.localScale);
        tw.Step(60);
        Assert.Equal(0, done);
        Near(new Vector3(5, 0, 0), go.transform.position);
        Assert.Empty(go.GetComponents<TweenRunner>());
    }

    /// <summary>
    /// A lap is one way, 10 frames, so the action runs at the far end and again on return. The
    /// count stays at 1 because the loop goes on.
    /// </summary>
    [Fact]
    public void Ping_pong_comes_back_and_reports_each_lap()
    {
        var go = Thing();
        var laps = 0;
        Tween.MoveTo(go, new Vector3(2, 0, 0), new TweenOptions
        {
            time = 0.2f,
            easeType = EaseType.linear,
            loopType = LoopType.pingPong,
            onComplete = () => laps++,
        });
        tw.Step(10);
        Near(new Vector3(2, 0, 0), go.transform.position);
        tw.Step(5);
        Near(new Vector3(1, 0, 0), go.transform.position);
        tw.Step(5);
        Near(Vector3.Zero, go.transform.position);
        Assert.Equal(2, laps);
        Assert.Equal(1, Tween.Count(go));
    }

    /// <summary>
    /// Five frames before and five after make up the 0.2 s; the 50 hidden frames must not count
    /// towards it.
    /// </summary>
    [Fact]
    public void A_hidden_object_holds_its_tween()
    {
        var go = Thing();
        Tween.MoveTo(go, new Vector3(1, 0, 0), 0.2f, EaseType.linear);
        tw.Step(5);
        go.SetActive(false);
        tw.Step(50);
        go.SetActive(true);
        Near(new Vector3(0.5f, 0, 0), go.transform.position);
        tw.Step(5);
        Near(new Vector3(1, 0, 0), go.transform.position);
    }

    /// <summary>
    /// The parent stands at x = 10, so local (0, 1, 0) is (10, 1, 0) in the world; without
    /// "islocal" honoured the child would end at x = 0.
    /// </summary>
    [Fact]
    public void Local_moves_work_in_the_parents_space()
    {
        var child = tw.Build(() =>
        {
            var p = new GameObject("rig");
            p.transform.position = new Vector3(10, 0, 0);
            return new GameObject("camera", p.transform);
        });
        Tween.MoveTo(child, TweenArgs.Hash("position", new Vector3(0, 1, 0), "islocal", true, "time", 0.1f));
        tw.Step(5);
        Assert.Equal(new Vector3(10, 1, 0), child.transform.position);
    }

    /// <summary>
    /// Misuse is answered with a null tween and a log entry, not an exception. Unreadable option
    /// values fall back to the defaults, and the lone "x" at the end makes the argument count odd.
    /// </summary>
    [Fact]
    public void Bad_calls_warn_and_start_nothing()
    {
        Assert.Null(Tween.MoveTo(null!, Vector3.One, 1f));
        var go = Thing();
        Assert.Null(Tween.MovePath(go, Array.Empty<Vector3>(), 1f));
        Assert.Null(Tween.MoveTo(go, new Vector3(float.NaN, 0, 0), 1f));
        var args = TweenArgs.Hash("easetype", "wobbly", "time", "soon", "x");
        Assert.Equal(Tween.DefaultEase, args.Options.easeType);
        Assert.Equal(Tween.DefaultTime, args.Options.time);
        Assert.True(tw.Logged("no object to tween"));
        Assert.True(tw.Logged("no path points"));
        Assert.True(tw.Logged("is not a number"));
        Assert.True(tw.Logged("'easetype' wants an ease name"));
        Assert.True(tw.Logged("'time' wants a number"));
        Assert.True(tw.Logged("name/value pairs"));
        Assert.Equal(0, Tween.Count(go));
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without editing a list.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var d = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_parses_from_its_name(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just before the end the curve must already be near 1, which catches one that jumps there
        // only at t = 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
        Assert.True(Easing.TryParse(ease.ToString().ToUpperInvariant(), out var parsed));
        Assert.Equal(ease, parsed);
    }

    /// <summary>
    /// Worked from the curves: easeInOutQuad at 0.25 is 2 × 0.25² = 0.125, and easeOutExpo at 0.1
    /// is 1 - 2^(-10 × 0.1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.25f, 0.25f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeOutExpo, 0.1f, 0.5f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    public void Ease_values(EaseType ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
