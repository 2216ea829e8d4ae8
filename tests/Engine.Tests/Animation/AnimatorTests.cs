/*
 * Checks the animator's parameter store and the way it feeds pose drivers each frame. Rig puts an
 * Animator and a Recorder on one object in the test world; tests set parameters, step the world
 * and then read what the Recorder noted in its Pose call. Order writes to the same journal as the
 * Recorder where the sequence within a frame matters. Parameter tests need no step, because a
 * value can be read back as soon as it is set.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>Records what it saw each time it was asked to pose.</summary>
    private sealed class Recorder : PoseDriver
    {
        public readonly List<(int frame, float dt, float speed, bool jumped)> poses = new();
        public Action<string>? journal;

        protected override void Pose(Animator animator, float deltaTime)
        {
            // ConsumeTrigger clears the trigger as it reads it, so one SetTrigger shows up as
            // jumped in a single pose.
            poses.Add((World.Current.Time.frameCount, deltaTime, animator.GetFloat("speed"), animator.ConsumeTrigger("Jump")));
            journal?.Invoke("pose");
        }
    }

    private sealed class Order : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it after the build, hence the null-conditional calls.
        /// </summary>
        public Action<string>? journal;
        protected internal override void Update() => journal?.Invoke("update");
        protected internal override void LateUpdate() => journal?.Invoke("late");
    }

    private (Animator animator, Recorder driver) Rig()
    {
        return tw.Build(() =>
        {
            var go = new GameObject("soldier");
            var a = go.AddComponent<Animator>();
            var d = go.AddComponent<Recorder>();
            return (a, d);
        });
    }

    [Theory]
    [InlineData(2f, 0.1f, 1)]
    [InlineData(2f, 0.1f, 20)]
    [InlineData(0.5f, 0.02f, 25)]
    public void Damped_float_closes_the_gap_exponentially(float dampTime, float step, int calls)
    {
        var (a, _) = Rig();
        for (var i = 0; i < calls; i++) a.SetFloat("speed", 10f, dampTime, step);
        // Each call leaves exp(-step / dampTime) of the gap, so only the total time counts. Twenty
        // calls of 0.1 with a damp time of 2 leave 10 * exp(-1) = 3.68, which gives 6.32.
        var expected = 10f * (1f - MathF.Exp(-calls * step / dampTime));
        Assert.Equal(expected, a.GetFloat("speed"), 3);
    }

    [Fact]
    public void Damping_after_the_damp_time_has_covered_about_63_percent_and_never_overshoots()
    {
        var (a, _) = Rig();
        a.SetFloat("speed", 2f);
        var last = 2f;
        for (var i = 0; i < 20; i++)
        {
            a.SetFloat("speed", 12f, 2f, 0.1f);
            var v = a.GetFloat("speed");
            // Strictly between the last value and the target: each call must move, and none may
            // reach or pass 12.
            Assert.True(v > last && v < 12f);
            last = v;
        }
        // Twenty steps of 0.1 add up to the damp time of 2, so the value is 2 + 10 * 0.632 = 8.32.
        Assert.Equal(2f + 10f * (1f - 1f / MathF.E), last, 3);
    }

    [Theory]
    [InlineData(0f, 0.1f, 7f)] // no damping: set at once
    [InlineData(-1f, 0.1f, 7f)]
    [InlineData(1f, 0f, 3f)] // no time passed: unchanged
    public void Damped_float_edge_cases(float dampTime, float step, float expected)
    {
        var (a, _) = Rig();
        a.SetFloat("speed", 3f);
        a.SetFloat("speed", 7f, dampTime, step);
        Assert.Equal(expected, a.GetFloat("speed"));
    }

    [Fact]
    public void Parameters_by_name_and_by_id_are_the_same_parameter()
    {
        var (a, _) = Rig();
        var run = Animator.StringToHash("isRun");
        a.SetBool("isRun", true);
        Assert.True(a.GetBool(run));
        a.SetBool(run, false);
        Assert.False(a.GetBool("isRun"));
        a.SetInteger(Animator.StringToHash("weapon"), 3);
        Assert.Equal(3, a.GetInteger("weapon"));
        // "isRun" was written by name and by id but counts once; "weapon" is the second.
        Assert.Equal(2, a.parameterCount);
        Assert.Equal(0f, a.GetFloat("never set"));
        Assert.False(a.GetBool(Animator.StringToHash("never set either")));
    }

    [Fact]
    public void A_parameter_read_by_id_while_missing_is_found_once_it_is_made_by_name()
    {
        var (a, _) = Rig();
        var back = Animator.StringToHash("isBackward");
        var blend = Animator.StringToHash("Shoot");
        Assert.False(a.GetBool(back));
        // The repeated read covers a lookup that remembers its miss: the same id must still find
        // the parameter once SetBool has made it.
        Assert.False(a.GetBool(back));
        Assert.Equal(0f, a.GetFloat(blend));
        a.SetBool("isBackward", true);
        Assert.True(a.GetBool(back));
        // another parameter made since does not hide one that is still missing, nor the other way round
        a.SetFloat("Shoot", 0.5f);
        Assert.Equal(0.5f, a.GetFloat(blend));
        Assert.True(a.GetBool(back));
    }

    [Fact]
    public void A_parameter_used_as_another_type_is_converted_with_one_warning()
    {
        var (a, _) = Rig();
        a.SetFloat("Shoot", 0f);
        a.SetBool("Shoot", true);
        a.SetBool("Shoot", true);
        // The parameter stays a Float and stores true as 1; the second write converts again but
        // adds no warning.
        Assert.Equal(1f, a.GetFloat("Shoot"));
        Assert.Equal(AnimatorControllerParameterType.Float, a.GetParameterType(0));
        Assert.Equal(1, tw.CountLogged("parameter 'Shoot' is a Float"));
    }

    [Fact]
    public void Bad_values_and_names_are_ignored_with_a_warning()
    {
        var (a, _) = Rig();
        a.SetFloat("speed", 4f);
        a.SetFloat("speed", float.NaN);
        a.SetFloat("speed", float.PositiveInfinity, 1f, 0.1f);
        a.SetBool("", true);
        a.SetTrigger(null!);
        // NaN and infinity leave the old value in place, on the direct path and on the damped one.
        Assert.Equal(4f, a.GetFloat("speed"));
        // The empty and the null name created nothing, so "speed" is the only parameter.
        Assert.Equal(1, a.parameterCount);
        Assert.True(tw.Logged("was given NaN", LogLevel.Warning));
        Assert.True(tw.Logged("parameter name is missing", LogLevel.Warning));
    }

    [Fact]
    public void Drivers_pose_once_per_frame_between_update_and_late_update_with_the_animator_speed()
    {
        var journal = new List<string>();
        var (a, d) = Rig();
        d.journal = journal.Add;
        tw.Build(() => new GameObject("o").AddComponent<Order>()).journal = journal.Add;
        a.speed = 0.5f;
        tw.Step(2);
        Assert.Equal(new[] { "update", "pose", "late", "update", "pose", "late" }, journal);
        // A frame lasts 0.02 s, and the animator speed of 0.5 halves it to 0.01.
        Assert.All(d.poses, p => Assert.Equal(0.01f, p.dt, 5));
    }

    [Fact]
    public void Drivers_get_game_time_and_skip_frames_while_either_side_is_off()
    {
        var (a, d) = Rig();
        tw.World.Time.timeScale = 0.6f;
        tw.Step();
        // Scaled game time: 0.02 * 0.6 = 0.012.
        Assert.Equal(0.012f, d.poses[^1].dt, 5);
        a.enabled = false;
        tw.Step(3);
        // Still the one pose from before the animator was turned off; the skipped frames are not
        // made up later.
        Assert.Single(d.poses);
        a.enabled = true;
        d.enabled = false;
        tw.Step(3);
        Assert.Single(d.poses);
        d.enabled = true;
        tw.Step();
        Assert.Equal(2, d.poses.Count);
    }

    [Fact]
    public void A_trigger_is_consumed_once_and_waits_for_a_driver_that_is_off()
    {
        var (a, d) = Rig();
        a.SetTrigger("Jump");
        tw.Step(3);
        // Set once before three frames, the trigger is seen by the first pose and is gone for the
        // other two.
        Assert.Equal(new[] { true, false, false }, d.poses.Select(p => p.jumped));
        d.enabled = false;
        a.SetTrigger("Jump");
        tw.Step(2);
        // Nobody consumed it while the driver was off, so it is still set after two frames.
        Assert.True(a.IsTriggerSet("Jump"));
        d.enabled = true;
        tw.Step();
        Assert.True(d.poses[^1].jumped);
        a.SetTrigger("Jump");
        // Reset before any frame ran, so the next pose must not see it.
        a.ResetTrigger("Jump");
        tw.Step();
        Assert.False(d.poses[^1].jumped);
    }

    [Fact]
    public void A_driver_finds_its_animator_up_the_hierarchy_and_warns_once_without_one()
    {
        var (parentAnimator, childDriver, lonely) = tw.Build(() =>
        {
            var root = new GameObject("enemy");
            var a = root.AddComponent<Animator>();
            // The driver sits on a child without an Animator of its own, so it has to look upwards
            // to the root.
            var child = new GameObject("legs", root.transform).AddComponent<Recorder>();
            var alone = new GameObject("alone").AddComponent<Recorder>();
            return (a, child, alone);
        });
        parentAnimator.SetFloat("speed", 3f);
        tw.Step(2);
        Assert.Equal(3f, childDriver.poses[^1].speed);
        Assert.Same(parentAnimator, childDriver.animator);
        Assert.Empty(lonely.poses);
        // Two frames passed without an Animator, yet the warning may be logged only once.
        Assert.Equal(1, tw.CountLogged("has no Animator to read"));
    }

    [Fact]
    public void Hidden_objects_do_not_pose()
    {
        var (a, d) = Rig();
        tw.Step();
        a.gameObject.SetActive(false);
        tw.Step(2);
        a.gameObject.SetActive(true);
        tw.Step();
        // One pose before hiding and one after showing again; the two hidden frames add none.
        Assert.Equal(2, d.poses.Count);
    }
}
