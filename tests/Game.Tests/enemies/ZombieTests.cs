/*
 * Checks how a zombie notices, chases and strikes the player. Distance decides first: beyond the
 * detection distance it stands still and casts no sight ray. Within it, a zombie strikes when the
 * player is in reach and in view, and otherwise runs at him. Strikes follow a two-second timer
 * that gathers only while striking, so the timing tests count steps of 0.02 s. Tests build the
 * floor and the level's player before the zombie, and take a step before reading its state.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class ZombieTests
{
    [Fact]
    public void A_zombie_beyond_its_distance_stands_still_even_with_the_soldiers_alerted()
    {
        using var tw = new TestWorld();
        var zombie = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 15f)).transform);
            return MakeZombie(Vector3.Zero, detect: 12f);
        });
        tw.Step(1);
        // This flag sets soldiers running at any distance. The zombie, 15 away with a detection
        // distance of 12, must ignore it.
        Game.EnemyAIController.isPlayerDetected = true;
        tw.StepSeconds(1f);
        Assert.True(zombie.agent.isStopped);
        Assert.False(zombie.animator.GetBool("isRun"));
        Assert.Equal(0f, zombie.ai.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(8f, true)]
    public void A_zombie_sees_a_player_in_plain_view_only_within_its_distance_and_casts_no_sight_ray_beyond_it(float away, bool seen)
    {
        using var tw = new TestWorld();
        var zombie = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, away)).transform);
            return MakeZombie(Vector3.Zero, detect: 12f);
        });
        tw.Step(1);
        Assert.Equal(away, zombie.ai.tempDistance, 2);
        Assert.Equal(seen, zombie.ai.isPlayerOnFront);
        // the last sight ray's hit: none cast at all beyond the distance
        Assert.Equal(seen, zombie.ai.hit.collider != null);
    }

    [Fact]
    public void A_wall_between_keeps_a_zombie_in_reach_chasing_instead_of_striking()
    {
        using var tw = new TestWorld();
        var (player, zombie) = tw.Build(() =>
        {
            Floor();
            // The wall stands between the zombie at 0 and the player at 2, who is inside the reach
            // of 3. Sight alone is missing.
            Wall(new Vector3(0f, 1.5f, 1f), new Vector3(6f, 3f, 0.3f));
            var p = Target(new Vector3(0f, 0f, 2f));
            Level(p.transform);
            return (p, MakeZombie(Vector3.Zero, reach: 3f));
        });
        tw.Step(1);
        // Confirms that the player is in reach by the range the AI itself holds, so the chase
        // below can only be due to the wall.
        Assert.InRange(zombie.ai.tempDistance, 0f, zombie.ai.shootRange);
        Assert.False(zombie.ai.isPlayerOnFront);
        Assert.True(zombie.animator.GetBool("isRun"));
        Assert.False(zombie.animator.GetBool("Shoot"));
        Assert.False(zombie.agent.isStopped);
        Assert.True(NavDistance(zombie.agent.destination, player.transform.position) < 1f, "pathing towards the player");
        // Longer than the two seconds a strike takes, so blows through the wall would have shown
        // up.
        tw.StepSeconds(3f);
        Assert.Empty(player.hits);
    }

    /// <summary>
    /// Ground distance without Y, because the agent's destination and the player may differ in
    /// height.
    /// </summary>
    private static float NavDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Strikes_come_every_two_seconds_of_striking_kept_across_interruptions_and_none_while_paused()
    {
        using var tw = new TestWorld();
        var (player, zombie) = tw.Build(() =>
        {
            Floor();
            var p = Target(new Vector3(0f, 0f, 1.5f));
            Level(p.transform);
            return (p, MakeZombie(Vector3.Zero, reach: 2f, damage: 25f));
        });
        tw.Step(1);
        Assert.True(zombie.animator.GetBool("Shoot"));
        Assert.False(zombie.animator.GetBool("isRun"));
        Assert.True(zombie.agent.isStopped);

        // the first blow lands after two seconds of striking
        var frames = 1;
        // The count starts at 1 because a step of striking has already been taken. The cap of 200
        // steps, or 4 s, ends the loop if no blow comes, and the range check then fails.
        while (player.hits.Count == 0 && frames < 200)
        {
            tw.Step();
            frames++;
        }
        // The tolerance of 0.03 s allows 99 to 101 steps around the expected 100.
        Assert.InRange(frames * 0.02f, 2f - 0.03f, 2f + 0.03f);
        Assert.Equal(25f, player.hits[0]);

        // 1.5 s into the next wait the player steps away, out of the zombie's notice
        tw.StepSeconds(1.5f);
        Assert.Single(player.hits);
        player.transform.position = new Vector3(0f, 0f, 40f);
        // Three seconds away is more than the 0.5 s still owed. A timer that kept running here
        // would strike at once on his return, and one that reset would need the full 2 s.
        tw.StepSeconds(3f);
        Assert.Single(player.hits);
        Assert.True(zombie.animator.GetBool("Shoot"), "idle leaves the strike flag as it was");

        // back in reach: the rest of the wait, not a fresh one
        player.transform.position = new Vector3(0f, 0f, 1.5f);
        frames = 0;
        while (player.hits.Count == 1 && frames < 200)
        {
            tw.Step();
            frames++;
        }
        // 2 s less the 1.5 s already gathered leaves 0.5 s, or 25 steps, give or take one.
        Assert.InRange(frames * 0.02f, 0.5f - 0.03f, 0.5f + 0.03f);

        Time.timeScale = 0f;
        // Five seconds would hold two blows if the timer ran on real time. With the time scale at
        // zero it gathers nothing.
        tw.StepSeconds(5f);
        Assert.Equal(2, player.hits.Count);
        Time.timeScale = 1f;
        // Slightly more than one full wait, so exactly one further blow fits.
        tw.StepSeconds(2.05f);
        Assert.Equal(3, player.hits.Count);
    }

    [Fact]
    public void A_strike_hurts_the_player_body_directly()
    {
        using var tw = new TestWorld();
        var (body, zombie) = tw.Build(() =>
        {
            Floor();
            // Regeneration is off so that hitpoints can't climb back between the blow and the
            // check.
            var b = PlayerFixtures.BareBody(new Vector3(0f, 0.05f, 1.5f), pc => pc.regen = 0f);
            Level(b.go.transform);
            return (b, MakeZombie(Vector3.Zero, reach: 2f, damage: 40f));
        });
        var before = body.pc.hitpoints;
        // Covers the blow at 2 s but not the next one at 4 s, so the loss is a single 40.
        tw.StepSeconds(2.1f);
        Assert.Equal(before - 40f, body.pc.hitpoints, 3);
        Assert.True(zombie.animator.GetBool("Shoot"));
    }

    [Fact]
    public void A_zombie_that_notices_the_player_runs_at_him()
    {
        using var tw = new TestWorld();
        var zombie = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 10f)).transform);
            // At 10 the player is inside the detection distance of 12 but well out of reach, so
            // the zombie has to run.
            return MakeZombie(Vector3.Zero, detect: 12f, reach: 1f);
        });
        tw.StepSeconds(1f);
        Assert.True(zombie.animator.GetBool("isRun"));
        Assert.False(zombie.animator.GetBool("Shoot"));
        Assert.True(zombie.ai.transform.position.Z > 1f, "closing in: " + zombie.ai.transform.position);
        // The range in use need not equal the reach of 1 passed in; anything from 1 to 2 is
        // accepted.
        Assert.InRange(zombie.ai.shootRange, 1f, 2f);
    }
}
