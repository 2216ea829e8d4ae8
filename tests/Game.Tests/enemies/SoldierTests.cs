/*
 * Runs the soldier AI against a target on a floor and checks when a soldier idles, runs, backs
 * away and fires. The usual course is to build the floor, the level's player and the soldier, step
 * the world, then read the AI's fields, its agent and the animator flags. The first step matters
 * because the shooting range and burst delay are drawn there, so a test that sets its own delay
 * does so afterwards. The alert flag isPlayerDetected is static and therefore shared between
 * soldiers.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class SoldierTests
{
    /// <summary>
    /// Distance on the ground, leaving out Y so that a height offset doesn't count: (0, 0, 0) to
    /// (3, 1, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void A_far_soldier_idles_until_any_enemy_is_hurt_then_runs_at_the_player()
    {
        using var tw = new TestWorld();
        var (soldier, other) = tw.Build(() =>
        {
            Floor();
            var player = Target(new Vector3(0f, 0f, 30f));
            Level(player.transform);
            // The player stands at 30, beyond the detection distance of 20, so only the alert can
            // start this soldier. The victim's 1000 health lets it survive the 1 point of damage.
            return (MakeSoldier(Vector3.Zero, detect: 20f), MakeVictim(new Vector3(10f, 0f, 0f), health: 1000f));
        });

        tw.Step(60);
        Assert.True(soldier.agent.isStopped);
        Assert.False(soldier.animator.GetBool("isRun"));
        Assert.Equal(0f, Flat(soldier.ai.transform.position, Vector3.Zero), 3);

        // a hit on another enemy alerts every soldier
        other.torso.SendMessage("Damage", 1f);
        // The hit raises the flag at once, before any step. The soldier acts on it in the next
        // one.
        Assert.True(Game.EnemyAIController.isPlayerDetected);
        tw.Step(1);
        Assert.True(soldier.animator.GetBool("isRun"));
        Assert.False(soldier.agent.isStopped);
        tw.Step(60);
        Assert.True(soldier.ai.transform.position.Z > 1.5f, "the soldier closed in: " + soldier.ai.transform.position);
    }

    [Fact]
    public void A_new_soldier_quiets_the_alert()
    {
        using var tw = new TestWorld();
        tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 30f)).transform);
            return MakeSoldier(Vector3.Zero);
        });
        // Raised by hand after the first soldier has started, so only the start of the second one
        // can clear it.
        Game.EnemyAIController.isPlayerDetected = true;
        tw.Build(() => MakeSoldier(new Vector3(5f, 0f, 0f)));
        tw.Step(1);
        Assert.False(Game.EnemyAIController.isPlayerDetected);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    [InlineData(8f, false)]
    public void In_the_shooting_stance_a_soldier_backs_off_only_when_the_player_is_closer_than_five(float distance, bool backs)
    {
        using var tw = new TestWorld();
        var soldier = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, distance)).transform);
            return MakeSoldier(Vector3.Zero);
        });

        tw.Step(1);
        Assert.True(soldier.ai.isShoot);
        Assert.False(soldier.animator.GetBool("isRun"));
        Assert.Equal(backs, soldier.animator.GetBool("isBackward"));
        // Retreating needs a running agent, while standing and shooting needs a stopped one, hence
        // the opposite values.
        Assert.Equal(!backs, soldier.agent.isStopped);

        tw.Step(40);
        var now = Flat(soldier.ai.transform.position, new Vector3(0f, 0f, distance));
        if (backs)
        {
            // Forty steps of 0.02 s make 0.8 s, in which the gap must grow from 4 to more than
            // 4.5.
            Assert.True(now > distance + 0.5f, "backed away to " + now);
            Assert.True(Flat(soldier.agent.destination, soldier.backwards.position) < 1f, "heading for the retreat point");
        }
        else
        {
            Assert.Equal(distance, now, 2);
        }
    }

    [Fact]
    public void A_soldier_out_of_sight_chases_without_firing()
    {
        using var tw = new TestWorld();
        var made = new List<float>();
        var soldier = tw.Build(() =>
        {
            Floor();
            // The wall stands halfway to a player who is 8 away and thus within any drawn range.
            // Only the line of sight is missing.
            Wall(new Vector3(0f, 1.5f, 4f), new Vector3(3f, 3f, 0.4f));
            Level(Target(new Vector3(0f, 0f, 8f)).transform);
            return MakeSoldier(Vector3.Zero, bullet: Bullet(made));
        });

        tw.Step(1);
        Assert.False(soldier.ai.isPlayerOnFront);
        Assert.True(soldier.animator.GetBool("isRun"));
        Assert.False(soldier.agent.isStopped);
        // Longer than the largest delay of 2 s, so a soldier firing without sight would have made
        // a bullet by now.
        tw.StepSeconds(3f);
        Assert.Empty(made);
    }

    [Fact]
    public void Bursts_of_three_come_every_gathered_delay_and_each_bullet_reaches_the_player_once()
    {
        using var tw = new TestWorld();
        var made = new List<float>();
        var (player, soldier) = tw.Build(() =>
        {
            Floor();
            var p = Target(new Vector3(0f, 0f, 8f));
            Level(p.transform);
            return (p, MakeSoldier(Vector3.Zero, bullet: Bullet(made, damage: 10f)));
        });
        // The first step draws a random delay and would overwrite these values if they were set
        // earlier.
        tw.Step(1);
        soldier.ai.shootDelay = 1.5f;
        soldier.ai.shootDelayTemp = 0f;
        Assert.Equal(3, soldier.ai.burst);

        // With a delay of 1.5 s, bursts start at about 1.5, 3.0 and 4.5 s. Two gaps of at most
        // 0.24 s finish the third near 5 s, which leaves some slack.
        tw.StepSeconds(5.5f);
        Assert.True(made.Count >= 9, "three bursts by now, got " + made.Count + " bullets");
        var shots = made.Take(9).ToArray();
        for (var b = 0; b < 3; b++)
        {
            for (var i = 1; i < 3; i++)
            {
                // Index b * 3 + i is bullet i of burst b, so burst 1 compares entries 3, 4 and 5.
                // Starting i at 1 keeps the long pause between bursts out of the check.
                var gap = shots[b * 3 + i] - shots[b * 3 + i - 1];
                // 0.2 s, then the frame the shot is fired in
                Assert.InRange(gap, 0.2f + 0.02f - 1e-3f, 0.2f + 0.04f + 1e-3f);
            }
        }
        // the first burst also raised the blend; later ones start one gathered delay apart
        Assert.InRange(shots[6] - shots[3], 1.5f - 0.021f, 1.5f + 0.021f);

        // The flag records that the blend has been raised. The value is kept here and compared
        // again at the end, to show that later shots leave it alone.
        Assert.True(soldier.ai.flag);
        var blend = soldier.animator.GetFloat("Shoot");
        Assert.InRange(blend, 0.9f, 1f);

        // every bullet fired so far has landed, each once
        tw.StepSeconds(0.3f);
        // Equal counts rule out both a lost bullet and one that hurts the player twice.
        Assert.Equal(made.Count, player.hits.Count);
        Assert.All(player.hits, h => Assert.Equal(10f, h));
        Assert.Equal(blend, soldier.animator.GetFloat("Shoot"));
    }

    [Fact]
    public void A_soldier_without_a_muzzle_goes_through_the_motions_but_fires_nothing()
    {
        using var tw = new TestWorld();
        var made = new List<float>();
        var soldier = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 8f)).transform);
            return MakeSoldier(Vector3.Zero, bullet: Bullet(made), muzzle: false);
        });
        // Even the largest delay of 2 s passes twice in this time, so the empty list is due to the
        // missing muzzle and not to a short wait.
        tw.StepSeconds(5f);
        Assert.True(soldier.ai.isShoot);
        Assert.True(soldier.ai.flag, "the blend was raised");
        Assert.Empty(made);
    }

    [Fact]
    public void The_first_frame_draws_the_shooting_range_and_burst_delay_within_their_bounds()
    {
        using var tw = new TestWorld();
        var soldiers = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 40f)).transform);
            var list = new List<Soldier>();
            // The row runs from x = -12 to x = 10 in steps of 2. Every soldier is at least 40 from
            // the player, beyond the largest range of 20.
            for (var i = 0; i < 12; i++) list.Add(MakeSoldier(new Vector3(i * 2f - 12f, 0f, 0f)));
            return list;
        });
        tw.Step(1);
        Assert.All(soldiers, s =>
        {
            Assert.InRange(s.ai.shootRange, 10f, 20f);
            Assert.InRange(s.ai.shootDelay, 1f, 2f);
            Assert.Equal(0.2f, s.ai.burstWait);
        });
        // Twelve equal values would mean that one draw is shared and not made per soldier.
        Assert.True(soldiers.Select(s => s.ai.shootRange).Distinct().Count() > 1, "ranges differ between soldiers");
    }

    [Fact]
    public void Without_a_level_player_a_soldier_logs_once_and_stands_by()
    {
        using var tw = new TestWorld();
        var soldier = tw.Build(() =>
        {
            Floor();
            return MakeSoldier(Vector3.Zero);
        });
        tw.Step(30);
        // Thirty steps but one message: the missing player is reported once and not on every
        // frame.
        Assert.Equal(1, tw.CountLogged("no player to fight"));
        Assert.False(soldier.ai.isShoot);
    }
}
