/*
 * Checks what pickups give the player and what explosions, barrels and thrown grenades do around
 * them. Each test builds its world with Setup, which leaves a grounded body at the origin with 100
 * and 50 rounds for its two guns, and adds objects to it, mostly through Place. A pickup placed at
 * the origin overlaps the body and is taken within the next few steps. Results are read from the
 * selector's counts, the recorded damage, the log and IsDestroyed.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class PickupAndExplosionTests
{
    private sealed class Arena
    {
        public required PlayerFixtures.Body player;
        public required weaponselector selector;
        public required Image healthBar;
    }

    // A body with a selector of two probe guns, standing on a floor, and a health bar tagged for explosions.
    private static Arena Setup(TestWorld tw)
    {
        var arena = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            var hud = PlayerFixtures.Hud();
            // Without regeneration, health changes only through what a test does.
            var b = PlayerFixtures.BareBody(Vector3.Zero, pc => pc.regen = 0f);
            var guns = new List<Transform>();
            for (var i = 0; i < 2; i++)
            {
                var g = new GameObject("Gun" + i, b.go.transform);
                g.AddComponent<GunProbe>();
                // Only gun 0 stays active, which makes it the gun in hand; the pickup test for the
                // held gun relies on that.
                if (i > 0) g.SetActive(false);
                guns.Add(g.transform);
            }
            var s = b.go.AddComponent<weaponselector>();
            s.GamePlayGuns = guns;
            // Entries match the gun list by index: gun 0 starts with 100 rounds, gun 1 with 50.
            s.WeaponsAmmo = new List<int> { 100, 50 };
            b.pc.HealthBar = hud.healthBar;
            return new Arena { player = b, selector = s, healthBar = hud.healthBar! };
        });
        Assert.True(PlayerFixtures.Settle(tw, arena.player.cc));
        tw.StepSeconds(0.6f);
        return arena;
    }

    private static GameObject Place(TestWorld tw, Prefab prefab, Vector3 at) =>
        tw.Build(() => tw.World.Instantiate(prefab, at, Quaternion.Identity));

    [Fact]
    public void A_gun_pickup_of_the_gun_in_hand_stays_and_gives_sixty_every_visit()
    {
        using var tw = new TestWorld();
        var a = Setup(tw);
        var pickup = Place(tw, PickupsPrefabs.Gun(0), new Vector3(0f, 0f, 3f));
        for (var visit = 0; visit < 2; visit++)
        {
            a.player.go.transform.position = new Vector3(0f, 0f, 3f);
            tw.Step(3);
            // Moving away ends the overlap, so the next arrival counts as a new visit.
            a.player.go.transform.position = new Vector3(0f, 0f, -3f);
            tw.Step(3);
        }
        // 100 + 2 x 60 = 220. Three frames are spent inside on each visit, so a gift per frame
        // would end far higher.
        Assert.Equal(220, a.selector.WeaponsAmmo[0]);
        Assert.False(pickup.IsDestroyed);
    }

    [Fact]
    public void The_simple_pickups_give_rounds_or_a_grenade_and_go_away()
    {
        using var tw = new TestWorld();
        var a = Setup(tw);
        var ammo = Place(tw, PickupsPrefabs.Ammo(1, 36), new Vector3(0f, 0f, 0f));
        var box = Place(tw, PickupsPrefabs.GrenadeBox, new Vector3(0f, 0f, 0f));
        tw.Step(3);
        // Gun 1 had 50 rounds and gets 36, though gun 0 is in hand: the pickup's own index decides
        // who is paid.
        Assert.Equal(86, a.selector.WeaponsAmmo[1]);
        Assert.Equal(11, a.selector.grenade);
        Assert.True(ammo.IsDestroyed);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void The_levels_own_grenade_pickup_gives_nothing()
    {
        using var tw = new TestWorld();
        var a = Setup(tw);
        tw.Build(() =>
        {
            var go = new GameObject("GrenadeDrop");
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            // The same handler with its type set by hand, apart from the prefab that does give a
            // grenade; the count must stay at its starting 10.
            go.AddComponent<PickUpHandler>().Type = PickUpType.Grenade;
            return go;
        });
        tw.Step(3);
        Assert.Equal(10, a.selector.grenade);
    }

    [Fact]
    public void A_cash_pickup_only_notes_the_reward_and_is_removed_half_a_second_later()
    {
        using var tw = new TestWorld();
        Setup(tw);
        var cash = Place(tw, PickupsPrefabs.Cash, Vector3.Zero);
        tw.Step(2);
        Assert.True(tw.Logged("Set Enemy Kill Reward"));
        Assert.True(cash.GetComponent<AudioSource>()!.isPlaying);
        // With the two frames before, about 0.44 s have passed, still short of half a second; the
        // next 0.2 s go beyond it.
        tw.StepSeconds(0.4f);
        Assert.False(cash.IsDestroyed);
        tw.StepSeconds(0.2f);
        Assert.True(cash.IsDestroyed);
    }

    [Fact]
    public void An_explosion_hurts_everything_but_the_player_and_pushes_bodies()
    {
        using var tw = new TestWorld();
        var a = Setup(tw);
        var (part, crate) = tw.Build(() =>
        {
            var enemy = new GameObject("Enemy");
            // Damage is recorded on the enemy's root while the collider and the Body tag sit on
            // its child, so the hit has to travel up from the part.
            var counter = enemy.AddComponent<DamageCounter>();
            var p = new GameObject("Torso", enemy.transform) { tag = "Body" };
            p.transform.position = new Vector3(2f, 1f, 4f);
            p.AddComponent<BoxCollider>();
            var c = PlayerFixtures.Block("Crate", new Vector3(1f, 0.5f, 4f), new Vector3(0.5f, 0.5f, 0.5f));
            var rb = c.AddComponent<Rigidbody>();
            rb.mass = 1f;
            return (counter, rb);
        });
        tw.Step(2);
        var hp = a.player.pc.hitpoints;
        var fill = a.healthBar.fillAmount;
        Place(tw, EffectsPrefabs.Explosion, new Vector3(0f, 0.5f, 4f));
        tw.Step(3);
        // Contains, not an exact list: the test asks for a hit of 150 and leaves open whether
        // others arrive.
        Assert.Contains(150f, part.received);
        Assert.Equal(hp, a.player.pc.hitpoints);
        // four units away: the bar dips a hair per pushed body, the health itself is untouched
        Assert.Equal(fill - 0.00005f, a.healthBar.fillAmount, 6);
        Assert.True(crate.velocity.Length() > 0.5f);
    }

    [Fact]
    public void Explosion_sounds_never_repeat_back_to_back()
    {
        using var tw = new TestWorld();
        Setup(tw);
        // The same array goes to the eight explosions below and carries the memory of the last
        // sound from one to the next.
        var clips = new AudioClip?[] { PlayerFixtures.Clip("a", 0.2f), PlayerFixtures.Clip("b", 0.2f), PlayerFixtures.Clip("c", 0.2f) };
        var played = new List<AudioClip?>();
        for (var i = 0; i < 8; i++)
        {
            var boom = tw.Build(() =>
            {
                var go = new GameObject("Boom");
                // Far from the body at the origin, so only the sound matters here.
                go.transform.position = new Vector3(50f, 0f, 50f);
                go.AddComponent<AudioSource>().playOnAwake = false;
                go.AddComponent<explosionForce>().explodeSounds = clips;
                return go;
            });
            tw.Step();
            played.Add(boom.GetComponent<AudioSource>()!.clip);
            // The chosen clip is swapped to the front of the shared array, where the next pick can
            // leave it out.
            Assert.Same(played[^1], clips[0]);
        }
        // Eight sounds give seven neighbouring pairs; free picks among three clips would pass this
        // only about 6 % of the time.
        for (var i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
    }

    [Fact]
    public void A_barrel_blows_up_into_a_wreck_and_an_explosion()
    {
        using var tw = new TestWorld();
        Setup(tw);
        var barrel = Place(tw, PickupsPrefabs.Barrel, new Vector3(0f, 0f, 10f));
        tw.Step();
        barrel.SendMessage("Damage", 60f);
        tw.Step();
        // One hit of 60 is not enough and the second brings the sum to 120, so damage has to add
        // up between hits.
        Assert.False(barrel.IsDestroyed);
        barrel.SendMessage("Damage", 60f);
        tw.Step(2);
        Assert.True(barrel.IsDestroyed);
        Assert.NotNull(GameObject.Find("BarrelWreck"));
        Assert.NotNull(GameObject.Find("Explosion"));
    }

    [Fact]
    public void A_thrown_grenade_clears_the_grenade_key_and_goes_off_after_two_seconds()
    {
        using var tw = new TestWorld();
        Setup(tw);
        Prefs.SetInt(PrefKeys.Gernade, 1);
        var g = Place(tw, PickupsPrefabs.ThrownGrenade, new Vector3(0f, 3f, 10f));
        tw.Step();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Gernade, 1));
        // The clock is read one step after the grenade appeared, so the limits leave 0.1 s on
        // either side of two seconds.
        var t0 = Time.time;
        tw.StepUntil(() => Time.time >= t0 + 1.9f);
        Assert.False(g.IsDestroyed);
        tw.StepUntil(() => Time.time >= t0 + 2.1f);
        Assert.True(g.IsDestroyed);
        Assert.True(tw.Logged("Explosion Works"));
    }
}
