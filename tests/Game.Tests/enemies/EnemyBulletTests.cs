/*
 * Follows an enemy bullet from launch to destruction: what it hits, how long it lives, whether its
 * sound plays and how it is hidden near the camera. Most tests launch it with Shoot, which places
 * a template and gives it a single push, and then step the world while they watch. The bullet
 * destroys itself, so the camera test checks for that after each step before it reads the bullet's
 * parts.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class EnemyBulletTests
{
    private static GameObject Shoot(Prefab bullet, Vector3 from, Vector3 direction)
    {
        var go = Component.Instantiate(bullet, from, Mathf.LookRotation(direction));
        // Normalising keeps the push at BulletImpulse whatever the length of the direction, which
        // must not be zero. The template has to carry a Rigidbody on its root object.
        go.GetComponent<Rigidbody>()!.AddForce(Vector3.Normalize(direction) * Game.EnemyAIController.BulletImpulse, ForceMode.Impulse);
        return go;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_bullet_dies_on_what_it_touches_and_hurts_only_the_player_once(bool wallBetween, int hits)
    {
        using var tw = new TestWorld();
        var player = tw.Build(() =>
        {
            Floor();
            // The wall stands halfway to the target and is only 0.1 thick, so a bullet tested just
            // at its end positions could jump over it.
            if (wallBetween) Wall(new Vector3(0f, 1.5f, 6f), new Vector3(4f, 3f, 0.1f), "concrete");
            return Target(new Vector3(0f, 0f, 12f));
        });
        // fired outside a build, as a soldier's burst does: the bullet is awake and takes its push at once
        var bullet = Shoot(Bullet(damage: 7f), new Vector3(0f, 1.2f, 0f), Vector3.UnitZ);

        // Both rows run the same 30 frames. The row without a wall shows that this is long enough
        // to reach the player, so zero hits in the other means the wall stopped the bullet.
        tw.Step(30);
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(hits, player.hits.Count);
        // This passes on an empty list, so the wall case rests on the count above.
        Assert.All(player.hits, h => Assert.Equal(7f, h));
    }

    [Fact]
    public void A_bullet_that_meets_nothing_lives_two_seconds()
    {
        using var tw = new TestWorld();
        tw.Step(1);
        var bullet = Shoot(Bullet(), new Vector3(0f, 50f, 0f), Vector3.UnitY);
        // The checks at 1.9 s and 2.1 s bracket the two-second life.
        tw.StepSeconds(1.9f);
        Assert.False(bullet.IsDestroyed);
        tw.StepSeconds(0.2f);
        Assert.True(bullet.IsDestroyed);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_shot_sound_obeys_the_sound_switch(int sound, bool playing)
    {
        using var tw = new TestWorld();
        // The switch is set before the bullet exists, so the bullet meets it from its first frame.
        Prefs.SetInt(PrefKeys.Sound, sound);
        var template = new Prefab("LoudBullet", () =>
        {
            var go = new GameObject("Bullet");
            var source = go.AddComponent<AudioSource>();
            // The clip lasts a second, so after two frames a source that is not playing was kept
            // quiet and has not simply finished.
            source.clip = AudioSynth.ToClip("bang", AudioSynth.Silence(1f));
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<EnemyBullet>();
            return go;
        });
        var bullet = tw.Build(() => Component.Instantiate(template, new Vector3(0f, 50f, 0f), Quaternion.Identity));
        tw.Step(2);
        Assert.Equal(playing, bullet.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void A_bullet_passing_next_to_the_camera_is_not_drawn_there_and_leaves_no_trail_across_the_view()
    {
        using var tw = new TestWorld();
        var cam = tw.Build(() =>
        {
            Floor();
            var go = new GameObject("Eye") { tag = "MainCamera" };
            // The eye is level with the line of flight and 0.3 to its side, so the bullet passes
            // well inside the clearance.
            go.transform.position = new Vector3(0.3f, 1.2f, 12f);
            return go.AddComponent<Camera>();
        });
        tw.Step();
        var bullet = Shoot(EnemyTemplates.Bullet, new Vector3(0f, 1.2f, 0f), Vector3.UnitZ);
        var trail = bullet.GetComponent<TrailRenderer>()!;
        var look = bullet.GetComponentInChildren<MeshRenderer>()!;
        var sawNear = false;
        var sawFar = false;
        for (var i = 0; i < 60 && !bullet.IsDestroyed; i++)
        {
            tw.Step();
            if (bullet.IsDestroyed || !bullet.activeInHierarchy) break;
            var d = Vector3.Distance(bullet.transform.position, cam.transform.position);
            // Distances within half a unit of the clearance are left unjudged, so the exact frame
            // of the switch does not matter.
            if (d < Game.EnemyBullet.CameraClearance - 0.5f)
            {
                sawNear = true;
                Assert.False(look.enabled);
                Assert.Equal(0, trail.positionCount);
            }
            else if (d > Game.EnemyBullet.CameraClearance + 0.5f)
            {
                sawFar = true;
                Assert.True(look.enabled);
            }
            // whatever is drawn of the trail keeps its distance from the eye
            for (var k = 0; k < trail.positionCount; k++)
                Assert.True(Vector3.Distance(trail.GetPosition(k, out _), cam.transform.position) >= Game.EnemyBullet.CameraClearance - 0.01f);
        }
        // A bullet that died early could leave one branch unvisited, so both must have run.
        Assert.True(sawNear && sawFar);
    }
}
