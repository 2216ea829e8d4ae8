/*
 * Fires the player's real gun at a zombie's head and checks the bullet-camera sequence from slowed
 * time to the counted kill and the return to normal play. Each test takes a rig and level from
 * HeadShotLevel, places its zombies and steps one second so they settle. It then aims the main
 * camera at the collider tagged Head, removes the inaccuracy and fires. Aiming comes last because
 * the collider's centre is read once, at that moment.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The head-shot bullet camera from the player's own shot to the enemy's head, with the real parts on both sides.</summary>
public sealed class HeadShotFlowTests
{
    /// <summary>The player's rig in a level that still wants kills and head-shots, with no spawning of its own.</summary>
    private static (PlayerKit kit, GameManager gm) HeadShotLevel(TestWorld tw)
    {
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        var gm = PlayerFixtures.DormantLevel(canHeadShot: true);
        // One kill with one head-shot leaves both goals open: 1 of 10 enemies and 1 of 3
        // head-shots.
        gm.LevelEnemies.Add(10);
        gm.LevelHeadShotsCount.Add(3);
        gm.enemiesSpawned = 100;
        return (kit, gm);
    }

    [Fact]
    public void A_head_shot_from_the_player_flies_the_bullet_into_the_head_and_kills_as_a_head_shot()
    {
        using var tw = new TestWorld();
        var (kit, gm) = HeadShotLevel(tw);
        // no level player: the zombie stands where it is put
        var zombie = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(0f, 0f, 9f), Mathf.Euler(0f, 180f, 0f)));
        tw.StepSeconds(1f);

        var head = zombie.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        var camera = kit.mainCamera.transform;
        camera.LookAt(head.GetComponent<Collider>()!.bounds.center);
        // With no inaccuracy the shot follows the camera's line, so a miss can't come from random
        // spread.
        kit.shots.inaccuracy = 0f;
        kit.shots.fire();
        // No step lies between the shot and these checks, so fire() itself must slow time and
        // create the bullet.
        Assert.Equal(0.6f, Time.timeScale, 3);
        Assert.NotNull(GameObject.FindWithTag("ActionBullet"));

        tw.RunUntil(() => zombie.IsDestroyed, "the bullet reached the head", 600);
        // One head-shot raises both counters, so a head kill also counts as a body shot.
        Assert.Equal(1, gm.headShotsCount);
        Assert.Equal(1, gm.bodyShotsCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(kit.mainCamera.enabled);
        Assert.True(kit.body.enabled);
        Assert.Equal(1, tw.CountLogged("PlayerShould Die"));
    }

    [Fact]
    public void A_placed_enemy_under_a_map_object_freezes_itself_not_its_neighbour()
    {
        using var tw = new TestWorld();
        var (kit, gm) = HeadShotLevel(tw);
        var map = new GameObject("Enemies");
        // The neighbour is built first and so is the first child of the shared parent. A lookup
        // that climbs to the parent and searches down would find it before the target.
        var neighbour = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(-6f, 0f, 20f), Mathf.Euler(0f, 180f, 0f), map.transform));
        var target = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(0f, 0f, 9f), Mathf.Euler(0f, 180f, 0f), map.transform));
        tw.StepSeconds(1f);

        var head = target.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        kit.mainCamera.transform.LookAt(head.GetComponent<Collider>()!.bounds.center);
        kit.shots.inaccuracy = 0f;
        kit.shots.fire();

        Assert.False(target.GetComponent<NavMeshAgent>()!.enabled);
        Assert.True(neighbour.GetComponent<NavMeshAgent>()!.enabled);
    }

    [Fact]
    public void With_auto_fire_on_no_manual_fire_button_shows_around_a_head_shot()
    {
        using var tw = new TestWorld();
        // Stored before the rig is built, so the setting is already there when the rig starts up.
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var (kit, gm) = HeadShotLevel(tw);
        var zombie = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, new Vector3(0f, 0f, 9f), Mathf.Euler(0f, 180f, 0f)));
        tw.StepSeconds(1f);
        var button = kit.shots.ShootingButton!;
        Assert.False(button.activeSelf);

        var head = zombie.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        kit.mainCamera.transform.LookAt(head.GetComponent<Collider>()!.bounds.center);
        kit.shots.inaccuracy = 0f;
        kit.shots.fire();
        var shown = false;
        for (var i = 0; i < 8 * 50; i++)
        {
            tw.Step();
            // Keeps any sighting, since a button shown for a single frame would be gone by the end
            // of the loop.
            shown |= button.activeSelf;
        }
        // Without a landed head-shot inside the loop, a hidden button would prove nothing.
        Assert.True(zombie.IsDestroyed);
        Assert.False(shown, "the FIRE button came up while the switch still read AUTO FIRE");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AutoShoot));
    }
}
