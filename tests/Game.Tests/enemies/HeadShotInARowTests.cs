/*
 * Checks what a head-shot leaves behind: a delayed fallback that is still pending when the next
 * shot is fired, and a zombie whose NavMeshAgent has been switched off. Both tests get their goals
 * from Level and fire through ShootHead, once the zombies have been stepped into place.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Head-shots in quick succession, and the zombie a head-shot freezes.</summary>
public sealed class HeadShotInARowTests
{
    private static GameManager Level()
    {
        var gm = PlayerFixtures.DormantLevel(canHeadShot: true);
        gm.LevelEnemies.Add(10);
        // Three are wanted, so the two head-shots of the longer test don't meet the goal.
        gm.LevelHeadShotsCount.Add(3);
        gm.enemiesSpawned = 100;
        return gm;
    }

    private static void ShootHead(PlayerKit kit, GameObject enemy)
    {
        // Single throws unless exactly one part carries the Head tag, so a changed template fails
        // here and not as a missed shot.
        var head = enemy.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        kit.mainCamera.transform.LookAt(head.GetComponent<Collider>()!.bounds.center);
        kit.shots.inaccuracy = 0f;
        kit.shots.fire();
    }

    [Fact]
    public void A_second_head_shot_soon_after_the_first_still_flies_into_its_head()
    {
        using var tw = new TestWorld();
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        var gm = Level();
        // no level player: the zombies stand where they are put
        var first = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(-2f, 0f, 9f), Mathf.Euler(0f, 180f, 0f)));
        var second = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(3f, 0f, 12f), Mathf.Euler(0f, 180f, 0f)));
        tw.StepSeconds(1f);

        ShootHead(kit, first);
        // Read right after firing, so the 3.5 s below count from the shot and not from its
        // landing.
        var t0 = Time.time;
        tw.RunUntil(() => first.IsDestroyed, "the first bullet reached its head", 600);

        // the second is fired while the first one's 4 s fallback is still waiting, and lands after it
        tw.StepUntil(() => Time.time >= t0 + 3.5f);
        ShootHead(kit, second);
        Assert.NotNull(GameObject.FindWithTag("ActionBullet"));

        tw.RunUntil(() => second.IsDestroyed, "the second bullet reached its head", 900);
        Assert.Equal(2, gm.headShotsCount);
        Assert.Equal(2, tw.CountLogged("PlayerShould Die"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(kit.mainCamera.enabled);
    }

    [Fact]
    public void A_zombie_frozen_by_a_head_shot_stops_chasing_without_asking_its_switched_off_agent()
    {
        using var tw = new TestWorld();
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        var gm = Level();
        // Unlike the other test, this one gives the level a player, because the zombie needs
        // someone to chase.
        gm.Player = kit.player.transform;
        var zombie = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(0f, 0f, 25f), Mathf.Euler(0f, 180f, 0f)));
        var ai = zombie.GetComponent<ZombieAI>()!;
        // At 25 units the player is inside the detection distance of 100 and far outside the range
        // of 1, so the zombie runs and doesn't strike.
        ai.PlayerDetectDistance = 100f;
        ai.shootRange = 1f;
        tw.StepSeconds(0.5f);
        // The chase must be under way before the shot, or the freeze would interrupt nothing.
        Assert.False(zombie.GetComponent<NavMeshAgent>()!.isStopped);

        ShootHead(kit, zombie);
        Assert.False(zombie.GetComponent<NavMeshAgent>()!.enabled);
        tw.StepSeconds(0.5f);

        // The zombie has been stepped for half a second with its agent off, so a chase still
        // setting destinations would have left this message in the log.
        Assert.DoesNotContain(tw.Log, l => l.Text.Contains("SetDestination needs an active, enabled agent"));
    }
}
