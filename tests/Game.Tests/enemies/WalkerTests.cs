/*
 * Exercises NPCMovement, which walks an agent to targets and sets animator triggers, both picked
 * by list index. Cue 0 sets trigger 0 and heads for target 0. Cue 1 sets trigger 1, waits for
 * TargetTime, then sets trigger 2 and heads for target 1. A cue takes effect after a tenth of a
 * second of real time, so the tests step slightly past that before checking. Enabling the walker
 * acts as cue 0, which has to pass before another cue is tested.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class WalkerTests
{
    private sealed class Rig
    {
        public required NPCMovement walker;
        public required NavMeshAgent agent;
        public required Animator anim;
        public required Transform first;
        public required Transform second;
    }

    private static Rig Build(TestWorld tw, float targetTime = 1f) => tw.Build(() =>
    {
        Floor();
        var first = new GameObject("Target0").transform;
        first.position = new Vector3(6f, 0f, 0f);
        var second = new GameObject("Target1").transform;
        // The targets are about 14 apart, so a tolerance of 0.5 can't confuse one with the other.
        second.position = new Vector3(-6f, 0f, 8f);
        var go = new GameObject("Walker");
        var agent = go.AddComponent<NavMeshAgent>();
        var anim = go.AddComponent<Animator>();
        var walker = go.AddComponent<NPCMovement>();
        // Filled in the same Build call that adds the walker, before its start-up wait ends and
        // the lists are needed.
        walker.target.Add(first);
        walker.target.Add(second);
        walker.AnimName.AddRange(new[] { "Walk", "Wave", "Run" });
        walker.TargetTime = targetTime;
        return new Rig { walker = walker, agent = agent, anim = anim, first = first, second = second };
    });

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Enabling_a_walker_plays_trigger_zero_and_walks_it_to_target_zero_after_a_tenth_of_real_time()
    {
        using var tw = new TestWorld();
        var rig = Build(tw);
        // Three steps are 0.06 s, still short of the 0.1 s wait.
        tw.Step(3);
        Assert.False(rig.anim.IsTriggerSet("Walk"));
        // a real-time wait: it does not care about a paused game
        Time.timeScale = 0f;
        // Real time reaches 0.18 s while game time stays at 0.06 s, so only a real-time wait can
        // have ended.
        tw.StepSeconds(0.12f);
        Assert.True(rig.anim.IsTriggerSet("Walk"));
        Assert.True(Flat(rig.agent.destination, rig.first.position) < 0.5f);
        // The walk itself needs game time, so the clock must run again before arrival is checked.
        Time.timeScale = 1f;
        tw.StepSeconds(4f);
        Assert.True(Flat(rig.walker.transform.position, rig.first.position) < 0.5f, "arrived at target 0");
    }

    [Fact]
    public void Cue_one_plays_trigger_one_then_after_the_target_time_walks_to_target_one_with_trigger_two()
    {
        using var tw = new TestWorld();
        var rig = Build(tw, targetTime: 1f);
        tw.StepSeconds(0.2f);
        // Clears the trigger left by the start.
        rig.anim.ResetTrigger("Walk");

        rig.walker.SetTargets(1);
        Assert.True(tw.Logged("New Target"));
        tw.StepSeconds(0.12f);
        Assert.True(rig.anim.IsTriggerSet("Wave"));
        Assert.False(rig.anim.IsTriggerSet("Run"));
        Assert.True(Flat(rig.agent.destination, rig.first.position) < 0.5f, "still bound for target 0");

        // This makes 1.12 s since the cue, just past the 0.1 s wait plus the target time of 1 s.
        tw.StepSeconds(1f);
        Assert.True(rig.anim.IsTriggerSet("Run"));
        Assert.True(Flat(rig.agent.destination, rig.second.position) < 0.5f, "now bound for target 1");
    }

    [Fact]
    public void Cue_zero_behaves_like_the_start()
    {
        using var tw = new TestWorld();
        var rig = Build(tw);
        tw.StepSeconds(0.2f);
        // Sends the agent elsewhere first, so a destination at target 0 can only come from the
        // cue.
        rig.agent.SetDestination(new Vector3(0f, 0f, -10f));
        rig.anim.ResetTrigger("Walk");

        rig.walker.SetTargets(0);
        tw.StepSeconds(0.12f);
        Assert.True(rig.anim.IsTriggerSet("Walk"));
        Assert.True(Flat(rig.agent.destination, rig.first.position) < 0.5f);
        // Cue 0 must leave no delayed walk to target 1 pending, as cue 1 would.
        Assert.False(rig.walker.IsInvoking("Target"));
    }

    [Fact]
    public void A_cue_past_the_trigger_list_logs_and_still_walks()
    {
        using var tw = new TestWorld();
        var rig = Build(tw, targetTime: 0.5f);
        // Only "Walk" remains, so indexes 1 and 2 both fall outside the list.
        rig.walker.AnimName.RemoveRange(1, 2);
        tw.StepSeconds(0.2f);
        rig.walker.SetTargets(1);
        // Covers the 0.1 s wait plus the 0.5 s target time, so both missing triggers have been
        // reached.
        tw.StepSeconds(1f);
        Assert.True(tw.Logged("no animation trigger 1"));
        Assert.True(tw.Logged("no animation trigger 2"));
        Assert.True(Flat(rig.agent.destination, rig.second.position) < 0.5f);
    }
}
