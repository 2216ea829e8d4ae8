/*
 * Drives the weapon selector through a simulated level and checks which gun is out, what its
 * ammunition is and when the swap happens. Build makes a player body with probe guns and a label,
 * and the tests then step the world and read the probes' counters, the active flags and the
 * selector's fields. A swap is not immediate: the old gun retracts first and the new one appears
 * about half a second later, so the tests step 0.6 seconds before they look at the result. The
 * chosen gun comes from the stored preferences, which must be written before Build.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class WeaponSelectorTests
{
    /// <summary>
    /// What Build hands back. guns and probes run in parallel: probes[i] is the component on
    /// guns[i], and i is also the selector's weapon number.
    /// </summary>
    private sealed class Guns
    {
        public required weaponselector selector;
        public required List<GameObject> guns;
        public required List<GunProbe> probes;
        public required Text ammo;
    }

    // A selector with probe guns; gun 0 is the one shown when the level starts.
    private static Guns Build(TestWorld tw, int count, params int[] reserves) => tw.Build(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = RectTransform.Create("Ammo", canvas.transform).gameObject.AddComponent<Text>();
        var body = new GameObject("playerController") { tag = "Player" };
        var guns = new List<GameObject>();
        var probes = new List<GunProbe>();
        for (var i = 0; i < count; i++)
        {
            var g = new GameObject("Gun" + i, body.transform);
            probes.Add(g.AddComponent<GunProbe>());
            // Guns other than the first are switched off before the selector is added, so it finds
            // one gun out, as it would at a level's start.
            if (i != 0) g.SetActive(false);
            guns.Add(g);
        }
        var s = body.AddComponent<weaponselector>();
        // The order of adding sets the weapon numbers. Reserves may be left out altogether, and
        // then WeaponsAmmo stays empty for the selector to fill.
        foreach (var g in guns) s.GamePlayGuns.Add(g.transform);
        foreach (var r in reserves) s.WeaponsAmmo.Add(r);
        s.ammotext = label;
        return new Guns { selector = s, guns = guns, probes = probes, ammo = label };
    });

    /// <summary>
    /// Stops on the first frame at or after t, so it can overshoot by part of a frame; checks
    /// around a deadline need a margin wider than that.
    /// </summary>
    private static void StepUntilTime(TestWorld tw, float t) => tw.StepUntil(() => Time.time >= t);

    [Fact]
    public void The_shops_gun_comes_out_half_a_second_after_the_first_gun_is_put_away()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.SelectedGun, 3);
        var g = Build(tw, 4);
        tw.Step();
        var t0 = Time.time;
        Assert.Equal(1, g.probes[0].retracts);
        // 0.45 and 0.55 bracket the half-second swap: just before it the old gun is still out,
        // just after it the new one is.
        StepUntilTime(tw, t0 + 0.45f);
        Assert.True(g.guns[0].activeSelf);
        Assert.False(g.guns[3].activeSelf);
        StepUntilTime(tw, t0 + 0.55f);
        Assert.False(g.guns[0].activeSelf);
        Assert.True(g.guns[3].activeSelf);
        Assert.Equal(1, g.probes[3].normals);
        Assert.Equal(3, g.selector.currentweapon);

        // the next-gun button counts on from the gun the level began with
        g.selector.ChangeGunCustomPrevious();
        // One step back from gun 3 gives gun 2, and 0.6 seconds outlasts the swap.
        tw.StepSeconds(0.6f);
        Assert.True(g.guns[2].activeSelf);
        Assert.False(g.guns[3].activeSelf);
        Assert.Equal(1, g.probes[3].retracts);
    }

    // The level's icons, one per gun, as the screen gives them to the level controller.
    private static List<GameObject> Icons(TestWorld tw, int count) => tw.Build(() =>
    {
        var levelGo = new GameObject("GameManager");
        // The object is switched off before the controller is added and instance is set by hand,
        // so the controller serves here as a holder of the icon lists without a whole level around
        // it.
        levelGo.SetActive(false);
        GameManager.instance = levelGo.AddComponent<GameManager>();
        var icons = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var icon = new GameObject("GunIcon" + i);
            icon.SetActive(false);
            icons.Add(icon);
        }
        // Both lists get the same icon objects, so a change made through either list is seen by
        // ShownIcons.
        GameManager.instance.GunsImage.AddRange(icons);
        GameManager.instance.Guns.AddRange(icons);
        return icons;
    });

    // The next and previous buttons step from the gun in hand, round the whole line-up; the level's gun icons show
    // the gun in hand, and the in-level next-gun button (the level's own cycle, then the selector) agrees with them.
    [Theory]
    [InlineData(5, true, 6)]
    [InlineData(10, false, 9)]
    [InlineData(23, true, 0)]
    [InlineData(0, false, 23)]
    public void The_gun_cycle_steps_from_the_gun_in_hand_and_the_icons_follow_it(int selected, bool next, int expected)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.SelectedGun, selected);
        var icons = Icons(tw, 24);
        var g = Build(tw, 24);
        tw.StepSeconds(0.6f);
        Assert.Equal(selected, g.selector.currentweapon);
        Assert.Equal(new[] { selected }, ShownIcons(icons));

        // With 24 guns the line-up is a ring: 23 + 1 comes round to 0, and 0 - 1 comes round to
        // 23.
        if (next) g.selector.ChangeGunCustomNext();
        else g.selector.ChangeGunCustomPrevious();
        tw.StepSeconds(0.6f);
        Assert.Equal(expected, g.selector.currentweapon);
        Assert.True(g.guns[expected].activeSelf);
        // Exactly one gun may be out; a swap that forgot to put the old one away would pass the
        // line above and fail here.
        Assert.Equal(1, g.guns.Count(x => x.activeSelf));
        Assert.Equal(new[] { expected }, ShownIcons(icons));

        // the screen's next-gun button: the level's cycle first, then the gun in hand
        GameManager.instance!.GunsChange();
        g.selector.ChangeGunCustomNext();
        tw.StepSeconds(0.6f);
        // The two calls above keep separate indexes, gunsIndex and currentweapon, and both must
        // land here. For the row that expects 23 this is 24 % 24 = 0, so the button's wrap is
        // tested too.
        var after = (expected + 1) % 24;
        Assert.Equal(after, g.selector.currentweapon);
        Assert.Equal(after, GameManager.gunsIndex);
        Assert.Equal(new[] { after }, ShownIcons(icons));
    }

    /// <summary>
    /// Gives the numbers of the icons that are on, so comparing with a one-element array proves
    /// both that the right icon shows and that no other does.
    /// </summary>
    private static int[] ShownIcons(List<GameObject> icons) => Enumerable.Range(0, icons.Count).Where(i => icons[i].activeSelf).ToArray();

    [Fact]
    public void Previous_wraps_to_the_last_gun()
    {
        using var tw = new TestWorld();
        var g = Build(tw, 3);
        tw.StepSeconds(0.6f);
        // No gun was stored, so the step starts from gun 0 and, with three guns, must land on 2
        // and not on -1.
        g.selector.ChangeGunCustomPrevious();
        tw.StepSeconds(0.6f);
        Assert.Equal(2, g.selector.currentweapon);
        Assert.True(g.guns[2].activeSelf);
    }

    [Fact]
    public void A_stored_gun_this_level_does_not_carry_falls_back_with_a_warning()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.SelectedGun, 7);
        var g = Build(tw, 2);
        tw.StepSeconds(0.6f);
        Assert.True(tw.Logged("Gun 7 is not carried", LogLevel.Warning));
        // Number 7 is out of range for two guns; the selector settles on 1, the last one carried,
        // and not on 0.
        Assert.Equal(1, g.selector.currentweapon);
        Assert.True(g.guns[1].activeSelf);
    }

    [Fact]
    public void A_pickup_of_the_gun_in_hand_adds_sixty_rounds_each_time()
    {
        using var tw = new TestWorld();
        var g = Build(tw, 2, 100, 40);
        tw.StepSeconds(0.6f);
        g.selector.PickUpWeapon(0);
        g.selector.PickUpWeapon(0);
        Assert.Equal(220, g.selector.WeaponsAmmo[0]);
        // The gun is told its new total after each pickup: 100 + 60 = 160, then 160 + 60 = 220.
        Assert.Equal(new[] { 160, 220 }, g.probes[0].ammoMessages);
    }

    [Fact]
    public void A_pickup_of_another_gun_switches_without_adding_rounds()
    {
        using var tw = new TestWorld();
        var g = Build(tw, 2, 100, 40);
        tw.StepSeconds(0.6f);
        g.selector.PickUpWeapon(1);
        tw.StepSeconds(0.6f);
        Assert.Equal(1, g.selector.currentweapon);
        Assert.True(g.guns[1].activeSelf);
        // The reserve stays at the 40 it was built with, and the gun gets no ammunition message.
        Assert.Equal(40, g.selector.WeaponsAmmo[1]);
        Assert.Empty(g.probes[1].ammoMessages);
    }

    [Theory]
    [InlineData(120, "7 / 120")]
    [InlineData(0, "7 / 0")]
    [InlineData(-1, "")]
    public void The_ammunition_label_shows_clip_and_reserve_or_nothing(int reserve, string shown)
    {
        using var tw = new TestWorld();
        var g = Build(tw, 1, reserve);
        // Set before the step because the label is written while the world runs. A reserve of 0 is
        // still shown; -1 blanks the whole label, clip included.
        g.selector.currentammo = 7;
        tw.Step();
        Assert.Equal(shown, g.ammo.text);
    }

    [Fact]
    public void An_empty_reserve_list_is_made_one_zero_per_gun()
    {
        using var tw = new TestWorld();
        var g = Build(tw, 3);
        // Checked without a step, so the lists must be filled by the time Build returns.
        Assert.Equal(new[] { 0, 0, 0 }, g.selector.WeaponsAmmo);
        Assert.Equal(new[] { true, true, true }, g.selector.HaveWeapons);
        Assert.Equal(10, g.selector.grenade);
    }

    [Fact]
    public void Ladders_hide_the_gun_and_bring_it_back_with_its_activation()
    {
        using var tw = new TestWorld();
        var g = Build(tw, 2);
        tw.StepSeconds(0.6f);
        // Kept to compare with later, since the gun has already been activated during the start.
        var normals = g.probes[0].normals;

        g.selector.hideweapons = true;
        tw.Step();
        var t0 = Time.time;
        // The probe counts from the start of the level, so retracts made before the hiding are
        // included.
        Assert.True(g.probes[0].retracts >= 2);
        // Hiding is quicker than a swap: the gun is still out 0.12 seconds after the step and gone
        // by 0.17.
        StepUntilTime(tw, t0 + 0.12f);
        Assert.True(g.guns[0].activeSelf);
        StepUntilTime(tw, t0 + 0.17f);
        Assert.False(g.guns[0].activeSelf);
        Assert.True(g.selector.oldhideweapons);

        g.selector.hideweapons = false;
        tw.StepSeconds(0.2f);
        Assert.True(g.guns[0].activeSelf);
        Assert.True(g.probes[0].normals > normals);
        Assert.False(g.selector.oldhideweapons);
    }
}
