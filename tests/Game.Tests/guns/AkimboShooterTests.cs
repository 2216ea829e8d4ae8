/*
 * Fires the held pair four times and checks that muzzle and sound source alternate, starting with
 * gun.muzzle. The muzzle is read from the kit's shared shot state, which holds the latest shot's
 * value, so it is recorded before the next one.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The akimbo pair: shots alternate between the two guns.
public sealed class AkimboShooterTests
{
    [Fact]
    public void Akimbo_shots_alternate_between_the_two_guns()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<akimboShooter>(tw);
        var muzzles = new List<Transform?>();
        var sources = new List<AudioSource?>();
        var shot = armed.kit.shots;
        for (var i = 0; i < 4; i++)
        {
            var before = gun.currentammo;
            tw.Input.InjectButton("Fire1", true);
            Assert.True(tw.StepUntil(() => gun.currentammo < before, 100));
            tw.Input.InjectButton("Fire1", false);
            muzzles.Add(shot.currentmuzzle);
            // A source counts only when it plays alone; both or neither gives null, which fails
            // the comparison below.
            sources.Add(gun.fireAudioSource!.isPlaying && !gun.leftfireAudioSource!.isPlaying ? gun.fireAudioSource
                : gun.leftfireAudioSource!.isPlaying && !gun.fireAudioSource.isPlaying ? gun.leftfireAudioSource : null);
            // The pause keeps one shot's sound from running into the next.
            tw.StepSeconds(0.35f);
        }
        Assert.Equal(new[] { gun.muzzle, gun.leftmuzzle, gun.muzzle, gun.leftmuzzle }, muzzles);
        Assert.Equal(new[] { gun.fireAudioSource, gun.leftfireAudioSource, gun.fireAudioSource, gun.leftfireAudioSource }, sources);
    }
}
