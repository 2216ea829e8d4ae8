using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Every gun of the line-up as a player meets it: a pull of the trigger, a tap of reload, and what is on screen.</summary>
public sealed class LineupInPlayTests
{
    // How a reload treats what is left in the clip: swapped with the magazine, or topped up from the reserve.
    private static readonly HashSet<Type> TopsUp = new() { typeof(revolver), typeof(sniper), typeof(shotgun), typeof(slugger), typeof(flamethrower), typeof(remoter) };

    // Seconds the trigger is held: long enough to draw the bow, burn fuel and cut; other guns fire what they fire in it.
    private const float Pull = 0.5f;

    private sealed class Watch
    {
        public float leastInFrame = 1f;
        public float mostOverHud;
        public string worst = "";
        public string worstHud = "";
        public bool everHidden;
    }

    private static void StepWatching(TestWorld tw, genericShooter gun, Camera cam, Watch w, float seconds, Func<bool>? until = null)
    {
        var end = Time.time + seconds;
        while (Time.time < end && (until == null || !until()))
        {
            tw.Step();
            if (!gun.gameObject.activeInHierarchy) w.everHidden = true;
            var f = ViewModelFrame.Of(gun, cam);
            if (f.inFrame < w.leastInFrame)
            {
                w.leastInFrame = f.inFrame;
                w.worst = "at " + Time.time.ToString("F2") + " s: " + f;
            }
            if (f.overHud > w.mostOverHud)
            {
                w.mostOverHud = f.overHud;
                w.worstHud = "at " + Time.time.ToString("F2") + " s: " + f;
            }
        }
    }

    // The trigger is pulled once, reload is tapped straight after (while the shot's clip still plays), and the gun
    // is watched until it is ready again: it has fired, its rounds changed as its family says, the reload happened,
    // and its view model stayed out, in the picture and clear of the screen's panels all along; then it fires
    // through its sights, still clear of the panels.
    [Theory]
    [MemberData(nameof(GunCases.EveryGun), MemberType = typeof(GunCases))]
    public void Every_gun_fires_spends_as_its_family_says_reloads_and_stays_in_frame(int index)
    {
        using var tw = new TestWorld();
        var a = GunFixtures.Ready(tw, index);
        var target = tw.Build(() => GunScene.Target(2.5f));
        var gun = a[index];
        var entry = GunLineup.Guns[index];
        var cam = a.kit.weaponCamera!;
        var rest = ViewModelFrame.Of(gun, cam);
        Assert.True(rest.inFrame >= 0.15f, entry.name + " at rest: " + rest);
        Assert.True(rest.overHud == 0f, entry.name + " at rest covers the HUD: " + rest);

        var clip0 = gun.currentammo;
        var reserve0 = gun.ammo;
        var w = new Watch();
        tw.Input.InjectButton("Fire1", true);
        StepWatching(tw, gun, cam, w, Pull);
        tw.Input.InjectButton("Fire1", false);
        tw.Step();
        var clipAfterFire = gun.currentammo;
        GunFixtures.Tap(tw, "Reload");
        var reloaded = false;
        StepWatching(tw, gun, cam, w, 8f, () =>
        {
            reloaded |= gun.isreloading;
            return reloaded && !gun.isreloading && !(gun.GetComponent<Animation>()?.isPlaying ?? false);
        });
        StepWatching(tw, gun, cam, w, 0.5f);

        var fired = target.received.Count > 0 || GunScene.Count<ProjectileFlight>(tw.World) > 0;
        Assert.True(fired, entry.name + " hit nothing and sent nothing off");
        if (entry.tuning.isMelee)
        {
            Assert.Equal((1, -1), (gun.currentammo, gun.ammo));
        }
        else
        {
            Assert.True(clipAfterFire < clip0, entry.name + " spent nothing: " + clipAfterFire + " of " + clip0);
            Assert.True(reloaded, entry.name + " never reloaded");
            var spent = gun.clipSize - clipAfterFire;
            var taken = TopsUp.Contains(entry.member) ? spent : gun.clipSize;
            Assert.Equal((gun.clipSize, reserve0 - taken), (gun.currentammo, gun.ammo));
        }

        // through the sights: the scope may take the model out of the picture, but nothing may rise over the panels
        var aimed = new Watch();
        if (gun is blaster) GunFixtures.Tap(tw, "Aim");
        else tw.Input.InjectButton("Aim", true);
        StepWatching(tw, gun, cam, aimed, 1f);
        tw.Input.InjectButton("Fire1", true);
        StepWatching(tw, gun, cam, aimed, Pull);
        tw.Input.InjectButton("Fire1", false);
        StepWatching(tw, gun, cam, aimed, 1f);
        tw.Input.InjectButton("Aim", false);
        Assert.True(aimed.mostOverHud <= 0.005f, entry.name + " aimed covered the HUD's panels " + aimed.worstHud);

        Assert.False(w.everHidden, entry.name + " was hidden");
        // a part that leaves the gun (a thrown bottle, a loosed arrow) takes its share of the picture with it
        var least = Math.Min(0.4f * rest.inFrame, 0.2f);
        Assert.True(w.leastInFrame >= least, entry.name + " left the picture " + w.worst + " (at rest " + rest + ")");
        Assert.True(w.mostOverHud <= 0.005f, entry.name + " covered the HUD's panels " + w.worstHud);
    }
}
