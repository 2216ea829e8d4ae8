using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>What players found wrong with single guns of the line-up, each shown the way they met it.</summary>
public sealed class LineupFaultTests
{
    private static int Gun(string name) => Array.IndexOf(GunLineup.Names(), name);

    // Each pistol of the pair kicks from its own place: the left one never lands on the right one, and both stay
    // in view, one each side of the middle, through a string of shots and a reload.
    [Fact]
    public void The_akimbo_pistols_stay_one_each_side_through_fire_and_reload()
    {
        using var tw = new TestWorld();
        var index = Gun("Akimbo Pistols");
        var a = GunFixtures.Ready(tw, index);
        var gun = (akimboShooter)a[index];
        var cam = a.kit.weaponCamera!;
        cam.aspect = ViewModelFrame.Aspect;
        var left = gun.transform.Find("model/leftGun")!;
        var right = gun.transform.Find("model/rightGun")!;
        var leftRest = left.localPosition;
        var closest = 1f;
        void Watch(float seconds)
        {
            var end = Time.time + seconds;
            while (Time.time < end)
            {
                tw.Step();
                var l = cam.WorldToViewportPoint(left.position);
                var r = cam.WorldToViewportPoint(right.position);
                Assert.InRange(l.X, 0f, 0.45f);
                Assert.InRange(r.X, 0.55f, 1f);
                closest = Math.Min(closest, r.X - l.X);
            }
        }
        tw.Input.InjectButton("Fire1", true);
        Watch(1f);
        tw.Input.InjectButton("Fire1", false);
        Assert.True(gun.currentammo <= gun.clipSize - 4, "the pair fired " + (gun.clipSize - gun.currentammo) + " rounds");
        GunFixtures.Tap(tw, "Reload");
        Watch(3.5f);
        Assert.Equal(gun.clipSize, gun.currentammo);
        Assert.True(Vector3.Distance(leftRest, left.localPosition) < 1e-3f, "the left pistol ended at " + left.localPosition);
        Assert.True(closest > 0.3f, "the pistols came within " + closest + " of each other");
    }

    // A tap of reload while the shot's clip (or its pump) still plays is kept: the reload starts once it ends.
    [Theory]
    [InlineData("Slug Gun", 0.5f)]
    [InlineData("Pistol", 0.1f)]
    [InlineData("Shotgun", 0.4f)]
    [InlineData("Assault Rifle", 0.02f)]
    public void A_reload_tapped_during_the_shot_starts_when_it_ends(string name, float after)
    {
        using var tw = new TestWorld();
        var index = Gun(name);
        var a = GunFixtures.Ready(tw, index);
        var gun = a[index];
        GunFixtures.Tap(tw, "Fire1");
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
        tw.StepSeconds(after);
        Assert.True(gun.GetComponent<Animation>()!.isPlaying, "the shot's clip is over before the tap");
        GunFixtures.Tap(tw, "Reload");
        Assert.False(gun.isreloading);
        Assert.True(tw.StepUntil(() => gun.isreloading, 150), name + ": the tapped reload never started");
        Assert.True(tw.StepUntil(() => !gun.isreloading, 500));
        Assert.Equal(gun.clipSize, gun.currentammo);
    }

    // A magazine is swapped whole, the rounds in it lost; a fuel tank and a bag of charges are topped up.
    [Theory]
    [InlineData("Pistol", 5, 12, -12)]
    [InlineData("Assault Rifle", 29, 30, -30)]
    [InlineData("Flamethrower", 90, 100, -10)]
    [InlineData("Remote Charges", 2, 3, -1)]
    public void A_reload_swaps_a_magazine_but_tops_up_fuel_and_charges(string name, int left, int clipAfter, int reserveChange)
    {
        using var tw = new TestWorld();
        var index = Gun(name);
        var a = GunFixtures.Ready(tw, index);
        var gun = a[index];
        gun.currentammo = left;
        var reserve = gun.ammo;
        GunFixtures.Tap(tw, "Reload");
        Assert.True(gun.isreloading);
        Assert.True(tw.StepUntil(() => !gun.isreloading, 500));
        Assert.Equal(clipAfter, gun.currentammo);
        Assert.Equal(reserve + reserveChange, gun.ammo);
        Assert.Equal(gun.ammo, a.kit.weapons.WeaponsAmmo[index]);
    }

    // The chainsaw's bar and chain stand out beside its engine (not hidden straight behind it), and holding the
    // trigger pushes the saw forward into the cut; let go, it comes back to rest.
    [Fact]
    public void The_chainsaw_shows_its_bar_and_leans_into_the_cut()
    {
        using var tw = new TestWorld();
        var index = Gun("Chainsaw");
        var a = GunFixtures.Ready(tw, index);
        var saw = (chainsaw)a[index];
        var cam = a.kit.weaponCamera!;
        cam.aspect = ViewModelFrame.Aspect;
        var chain = saw.chain!;
        var body = chain.parent!;
        // the engine housing and the tip of the bar, in the saw's own space
        var tip = cam.WorldToViewportPoint(body.TransformPoint(new Vector3(0f, -0.01f, 0.46f)));
        float x0 = 1f, x1 = 0f, y0 = 1f, y1 = 0f;
        foreach (var cx in new[] { -0.05f, 0.05f })
            foreach (var cy in new[] { -0.055f, 0.055f })
                foreach (var cz in new[] { -0.15f, 0.05f })
                {
                    var p = cam.WorldToViewportPoint(body.TransformPoint(new Vector3(cx, cy, cz)));
                    x0 = Math.Min(x0, p.X);
                    x1 = Math.Max(x1, p.X);
                    y0 = Math.Min(y0, p.Y);
                    y1 = Math.Max(y1, p.Y);
                }
        Assert.InRange(tip.X, 0.05f, 0.95f);
        Assert.InRange(tip.Y, 0.05f, 0.95f);
        Assert.False(tip.X >= x0 && tip.X <= x1 && tip.Y >= y0 && tip.Y <= y1, "the bar's tip is behind the engine: " + tip + " in " + (x0, x1, y0, y1));

        var model = saw.transform.Find(GunModels.Model)!;
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.4f);
        Assert.True(saw.isCutting);
        Assert.True(model.localPosition.Z > 0.06f, "the saw stayed at " + model.localPosition);
        tw.Input.InjectButton("Fire1", false);
        tw.StepSeconds(0.5f);
        Assert.False(saw.isCutting);
        Assert.True(model.localPosition.Length() < 0.005f, "the saw stayed at " + model.localPosition);
    }

    // The riot shield sits in the lower-left corner without covering it, and its bash is a lunge that carries it
    // well in towards the middle of the view.
    [Fact]
    public void The_riot_shield_keeps_to_its_corner_and_its_bash_reaches_in()
    {
        using var tw = new TestWorld();
        var index = Gun("Riot Shield");
        var a = GunFixtures.Ready(tw, index);
        var shield = a[index];
        var cam = a.kit.weaponCamera!;
        var rest = ViewModelFrame.Of(shield, cam);
        Assert.True((rest.maxX - rest.minX) * (rest.maxY - rest.minY) < 0.07f, "the shield covers " + rest);
        Assert.True(rest.maxX < 0.35f && rest.maxY < 0.4f, "the shield reaches " + rest);
        var furthest = rest.maxX;
        tw.Input.InjectButton("Fire1", true);
        tw.Step();
        tw.Input.InjectButton("Fire1", false);
        for (var i = 0; i < 40; i++)
        {
            tw.Step();
            furthest = Math.Max(furthest, ViewModelFrame.Of(shield, cam).maxX);
        }
        Assert.True(furthest - rest.maxX > 0.15f, "the bash reached " + furthest + " from " + rest.maxX);
    }

    // The level's screen has one icon per gun of the line-up; the icon of the gun in hand shows, and the screen's
    // next-gun button brings out the next gun of the line-up, its icon with it.
    [Fact]
    public void The_screens_gun_icon_and_next_gun_button_follow_the_gun_in_hand()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.Level1, 1);
        Prefs.SetInt(PrefKeys.SelectedGun, 5);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.StepSeconds(1f);
        var gm = GameManager.instance!;
        var selector = tw.World.FindObjectOfType<weaponselector>()!;
        Assert.Equal(GunLineup.Count, gm.GunsImage.Count);
        Assert.Equal(5, selector.currentweapon);
        Assert.Equal(new[] { "GunIcon5" }, gm.GunsImage.Where(i => i.activeSelf).Select(i => i.name).ToArray());

        var button = tw.World.FindObjectsOfType<Button>().Single(b => b.name == "NextGunButton");
        button.onClick.Invoke();
        tw.StepSeconds(0.7f);
        Assert.Equal(6, selector.currentweapon);
        Assert.Equal(new[] { "GunIcon6" }, gm.GunsImage.Where(i => i.activeSelf).Select(i => i.name).ToArray());
    }
}
