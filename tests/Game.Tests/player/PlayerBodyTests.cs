/*
 * Tests the player's body without the full gun rig: running, falling, jumping, crouching, health,
 * hurt reactions, death and ladders. Most tests get a body at rest on a floor from Standing, then
 * inject input or write fields such as hitpoints and step the world; Drop starts its body in the
 * air instead. The default frame is 0.02 s, so 50 steps make a second, and timing checks allow a
 * frame or two around the expected moment. The flag isTakingDamage is static on playercontroller,
 * so it is shared state that can outlive a single body.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class PlayerBodyTests
{
    private static PlayerFixtures.Body Standing(TestWorld tw, Action<playercontroller>? configure = null)
    {
        var b = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            return PlayerFixtures.BareBody(Vector3.Zero, configure);
        });
        // Callers count on a grounded start; a body still falling would mix its drop into their
        // timing and movement.
        Assert.True(PlayerFixtures.Settle(tw, b.cc), "the body never came to rest on the floor");
        return b;
    }

    /// <summary>
    /// The limit is inclusive: 0.95 runs, 0.949 walks. Speed has two steps and does not scale with
    /// the stick, so 0.5 and 0.949 both give 4 units a second.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true, 8f)]
    [InlineData(0.949f, false, 4f)]
    [InlineData(0.5f, false, 4f)]
    public void The_forward_stick_runs_from_exactly_ninety_five_percent(float stick, bool runs, float speed)
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        tw.Input.InjectAxis("Vertical", stick);
        // The first frames are left out of the measurement, so getting under way does not shorten
        // the distance.
        tw.Step(5);
        var start = b.go.transform.position;
        // 50 frames of 0.02 s are one second, so the distance covered equals the speed.
        tw.Step(50);
        var moved = b.go.transform.position - start;
        Assert.Equal(runs, b.pc.running);
        Assert.Equal(speed, new Vector2(moved.X, moved.Z).Length(), 1);
    }

    // Lands a body dropped from a height and returns its air time and the health the landing cost.
    private static (float airTime, float lost) Drop(float height, float threshold)
    {
        // A world of its own for each drop lets the caller repeat a fall and get the same air
        // time.
        using var tw = new TestWorld();
        var b = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            return PlayerFixtures.BareBody(new Vector3(0f, height, 0f), pc =>
            {
                pc.falltreshold = threshold;
                pc.falldamage = 10f;
                pc.regen = 0f;
            });
        });
        Assert.True(tw.StepUntil(() => b.cc.isGrounded, 1000), "the body never landed");
        // The body starts with 1000 hitpoints and does not regenerate here, so the difference is
        // what the landing cost.
        return (b.pc.airborneTime, 1000f - b.pc.hitpoints);
    }

    [Fact]
    public void A_landing_hurts_only_when_the_air_time_passes_the_threshold()
    {
        // A threshold of 100 s is out of reach, so this run only measures the air time that the
        // next two use.
        var (airTime, _) = Drop(62f, 100f);
        Assert.InRange(airTime, 2.3f, 2.7f);

        // The threshold set to exactly the measured time must not hurt: only a longer fall does.
        var (_, atThreshold) = Drop(62f, airTime);
        Assert.Equal(0f, atThreshold);

        var (again, above) = Drop(62f, airTime - 0.05f);
        Assert.Equal(airTime, again);
        // The whole air time is charged, not just the part above the threshold: 2.5 s in the air,
        // for example, would cost 2.5 x 10 x 2 = 50.
        Assert.Equal(airTime * 10f * 2f, above, 3);
    }

    [Fact]
    public void Holding_jump_jumps_again_only_an_interval_after_the_last_airborne_frame()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        tw.Input.InjectButton("Jump", true);
        var takeOffs = new List<float>();
        var landings = new List<float>();
        // Comparing the grounded state of neighbouring frames turns it into events: true to false
        // is a take-off, false to true a landing.
        var was = b.cc.isGrounded;
        for (var i = 0; i < 300; i++)
        {
            tw.Step();
            var now = b.cc.isGrounded;
            if (was && !now) takeOffs.Add(Time.time);
            if (!was && now) landings.Add(Time.time);
            was = now;
        }
        Assert.True(takeOffs.Count >= 2, "expected at least two jumps in 6 s");
        // the first jump waits for the initial 1.2 s; the next one 1.5 s after the last frame in the air
        Assert.True(takeOffs[0] > 1.2f);
        // A landing is noted in the first grounded frame, so the last airborne one lies a frame
        // earlier. The body starts on the floor, so this landing belongs to the first jump.
        var lastAirborne = landings[0] - tw.FrameTime;
        Assert.InRange(takeOffs[1] - lastAirborne, 1.5f, 1.5f + 2.5f * tw.FrameTime);
    }

    /// <summary>
    /// Crouching would make the body lower, yet it is refused under a ceiling at 2.1 and allowed at
    /// 2.3: the room is checked above the standing height of 2.
    /// </summary>
    [Theory]
    [InlineData(2.1f, false)]
    [InlineData(2.3f, true)]
    public void Crouch_needs_room_above_the_body(float ceilingBottom, bool crouches)
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        // The block is 1 unit thick and placed by its centre, so half a unit is added to put its
        // underside at ceilingBottom.
        tw.Build(() => PlayerFixtures.Block("Ceiling", new Vector3(0f, ceilingBottom + 0.5f, 0f), new Vector3(6f, 1f, 6f)));
        tw.Input.InjectButton("Crouch", true);
        tw.Step(2);
        tw.Input.InjectButton("Crouch", false);
        tw.Step(2);
        Assert.Equal(crouches, b.pc.isCrouching);
        Assert.Equal(crouches ? 1f : 2f, b.cc.height);
    }

    [Fact]
    public void A_low_ceiling_also_keeps_a_crouched_body_down()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        PressCrouch(tw);
        Assert.True(b.pc.isCrouching);
        // Placed only after the body is down: its underside at 1.6 clears the crouched height of 1
        // but not the standing height of 2.
        tw.Build(() => PlayerFixtures.Block("Duct", new Vector3(0f, 1.6f + 0.5f, 0f), new Vector3(6f, 1f, 6f)));
        PressCrouch(tw);
        Assert.True(b.pc.isCrouching);
        Assert.Equal(0.9f, b.pc.cameralowposition);
    }

    /// <summary>
    /// Holds the button for two frames and leaves it up for two, so a second call counts as a new
    /// press and toggles again.
    /// </summary>
    private static void PressCrouch(TestWorld tw)
    {
        tw.Input.InjectButton("Crouch", true);
        tw.Step(2);
        tw.Input.InjectButton("Crouch", false);
        tw.Step(2);
    }

    [Fact]
    public void Regeneration_may_overshoot_by_one_frame_and_then_stops()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        b.pc.hitpoints = 999f;
        tw.Step();
        // One frame adds 2, so 999 becomes 1001. The limit is tested before adding and the sum is
        // not cut back, which is why it then stays at 1001.
        Assert.Equal(1001f, b.pc.hitpoints, 3);
        Assert.Equal("100", b.pc.healthLabel);
        tw.Step(10);
        Assert.Equal(1001f, b.pc.hitpoints, 3);
    }

    /// <summary>
    /// The label is a tenth of the health, rounded: 62.5 gives 62 and 63.5 gives 64. 4 would round
    /// to 0 and is lifted to 1, while -20 shows -2. The bar is the label over 100, kept from going
    /// below 0.
    /// </summary>
    [Theory]
    [InlineData(625f, "62", 0.62f)]
    [InlineData(635f, "64", 0.64f)]
    [InlineData(4f, "1", 0.01f)]
    [InlineData(0.01f, "1", 0.01f)]
    [InlineData(-20f, "-2", 0f)]
    public void The_health_label_rounds_halves_to_even_but_a_living_body_never_reads_zero(float hp, string label, float fill)
    {
        using var tw = new TestWorld();
        var hud = tw.Build(PlayerFixtures.Hud);
        var b = Standing(tw, pc => pc.regen = 0f);
        b.pc.healthtext = hud.healthText;
        b.pc.HealthBar = hud.healthBar;
        b.pc.hitpoints = hp;
        b.pc.checkR = false;
        tw.Step();
        Assert.Equal(label, b.pc.healthLabel);
        Assert.Equal(label, hud.healthText!.text);
        Assert.Equal(fill, hud.healthBar!.fillAmount, 4);
    }

    [Fact]
    public void The_red_overlay_clears_two_seconds_after_the_first_of_two_hurts()
    {
        using var tw = new TestWorld();
        var hud = tw.Build(PlayerFixtures.Hud);
        var b = Standing(tw);
        b.pc.DamageColor = hud.damageOverlay;
        tw.Step(60);
        var t0 = Time.time;
        b.pc.Damage(10f);
        Assert.True(playercontroller.isTakingDamage);
        tw.Step();
        Assert.Equal(new Color(0.9f, 0f, 0f, 0.3f), hud.damageOverlay!.color);
        tw.StepUntil(() => Time.time >= t0 + 1f);
        // The second hurt comes one second in and must not extend the overlay: the flag still
        // clears at t0 + 2, not t0 + 3.
        b.pc.Damage(10f);
        tw.StepUntil(() => Time.time >= t0 + 2f - 0.03f);
        Assert.True(playercontroller.isTakingDamage);
        tw.StepUntil(() => Time.time >= t0 + 2f + 0.03f);
        Assert.False(playercontroller.isTakingDamage);
        var faded = hud.damageOverlay.color.a;
        // Clearing the flag does not remove the colour at once; its alpha goes down over the
        // frames that follow.
        tw.Step(10);
        Assert.True(hud.damageOverlay.color.a < faded);
    }

    [Fact]
    public void A_hurt_body_that_goes_with_its_scene_leaves_no_overlay_for_the_next_level()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        tw.Step(30);
        b.pc.Damage(10f);
        Assert.True(playercontroller.isTakingDamage);
        // The body is gone long before the two seconds are up, so it must clear the static flag as
        // it is destroyed, or the flag would still be set for the next body.
        Component.Destroy(b.go);
        tw.Step();
        Assert.False(playercontroller.isTakingDamage);
    }

    [Fact]
    public void Damage_while_the_footstep_loop_plays_brings_no_hurt_reaction()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        tw.Step(30);
        Assert.False(b.voice.isPlaying);
        // Half a stick is enough to walk, which starts the footstep loop.
        tw.Input.InjectAxis("Vertical", 0.5f);
        tw.Step(10);
        Assert.True(b.steps.isPlaying);
        b.pc.Damage(25f);
        Assert.False(playercontroller.isTakingDamage);
        Assert.False(b.voice.isPlaying);
        // Only the reaction is held back; the health is still taken.
        Assert.True(b.pc.hitpoints < 1000f - 24f);

        tw.Input.InjectAxis("Vertical", 0f);
        // The footstep loop needs a few frames to stop after the stick is let go, and the reaction
        // returns only then.
        tw.Step(20);
        Assert.False(b.steps.isPlaying);
        b.pc.Damage(25f);
        Assert.True(playercontroller.isTakingDamage);
        Assert.True(b.voice.isPlaying);
    }

    [Fact]
    public void The_same_hurt_clip_never_plays_twice_in_a_row()
    {
        using var tw = new TestWorld();
        var b = Standing(tw);
        var played = new List<AudioClip?>();
        for (var i = 0; i < 12; i++)
        {
            // No step runs between hits, so the choice of clip happens inside Damage itself.
            b.pc.Damage(1f);
            played.Add(b.voice.clip);
            // Silences the voice, so the next hit does not meet a clip still playing.
            b.voice.Stop();
        }
        for (var i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
    }

    [Fact]
    public void With_a_single_hurt_clip_it_plays_every_time()
    {
        using var tw = new TestWorld();
        var only = PlayerFixtures.Clip("only", 0.2f);
        // With one clip the rule against repeats cannot be kept, so the pick has to fall back on
        // that clip.
        var b = Standing(tw, pc => pc.hurtsounds = new AudioClip?[] { only });
        b.pc.Damage(5f);
        Assert.Same(only, b.voice.clip);
        Assert.True(b.voice.isPlaying);
    }

    /// <summary>
    /// A pickup adds 10 unless health is exactly 0; -5 still becomes 5. The extra 10000 needs both
    /// values: it comes at 85 with a full bar, but neither at 50 with a full bar nor at 85 with
    /// half a bar.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, 60f)]
    [InlineData(85f, 1f, 10095f)]
    [InlineData(85f, 0.5f, 95f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-5f, 0.8f, 5f)]
    public void The_health_pickup_keeps_its_old_arithmetic(float before, float fill, float after)
    {
        using var tw = new TestWorld();
        var hud = tw.Build(PlayerFixtures.Hud);
        var b = Standing(tw, pc => pc.regen = 0f);
        b.pc.HealthBar = hud.healthBar;
        b.pc.checkR = false;
        b.pc.hitpoints = before;
        // No frame runs before the call, so HealthReceived sees this fill and not one worked out
        // from hitpoints.
        hud.healthBar!.fillAmount = fill;
        b.pc.HealthReceived();
        Assert.Equal(after, b.pc.hitpoints, 3);
        Assert.True(tw.Logged("Hit Point Before"));
        Assert.True(tw.Logged("HealthCollected"));
    }

    [Fact]
    public void Walking_into_a_health_pickup_adds_then_the_cap_brings_health_back_to_100()
    {
        using var tw = new TestWorld();
        var b = Standing(tw, pc => pc.regen = 0f);
        b.pc.hitpoints = 85f;
        var pickup = tw.Build(() =>
        {
            var p = tw.World.Instantiate(PickupsPrefabs.Health, new Vector3(0f, 0f, 0f), Quaternion.Identity);
            return p;
        });
        tw.Step(2);
        Assert.Equal(100f, b.pc.hitpoints, 3);
        // The log keeps the value between the two stages: 85 first becomes 10095, and the body's
        // own cap then brings it to 100.
        Assert.True(tw.Logged("Hit Point After10095"));
        tw.StepSeconds(0.6f);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void Death_shows_the_failed_panel_once_until_a_revive()
    {
        using var tw = new TestWorld();
        var panel = tw.Build(() =>
        {
            var p = new GameObject("MissionFailPanel");
            p.SetActive(false);
            PlayerFixtures.DormantLevel().MissionFailPanel = p;
            return p;
        });
        var b = Standing(tw, pc => pc.regen = 0f);
        b.pc.hitpoints = 0f;
        tw.Step();
        Assert.True(panel.activeSelf);
        Assert.False(b.pc.respondstoInput);
        Assert.False(b.pc.checkR);

        panel.SetActive(false);
        // Health is still 0 in these frames; the panel stays closed because the death step has
        // already run and cleared checkR.
        tw.Step(5);
        Assert.False(panel.activeSelf);

        // A revive needs the two flags as well as the health, or the next death would not open the
        // panel.
        b.pc.hitpoints = 100f;
        b.pc.respondstoInput = true;
        b.pc.checkR = true;
        tw.Step();
        b.pc.hitpoints = -1f;
        tw.Step();
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void On_a_ladder_the_body_climbs_faces_it_and_puts_the_gun_away()
    {
        using var tw = new TestWorld();
        var (b, selector) = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            // a vertical ladder 5 units high, its volume just ahead of the body
            var ladder = new GameObject("Ladder");
            ladder.transform.position = new Vector3(0f, 3f, 1f);
            ladder.transform.rotation = Mathf.Euler(0f, 180f, 0f);
            var box = ladder.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.2f, 6f, 1.2f);
            var bottom = new GameObject("ladderBottom");
            bottom.transform.position = new Vector3(0f, 0f, 1.2f);
            var top = new GameObject("ladderTop");
            top.transform.position = new Vector3(0f, 5.8f, 1.2f);
            // The wall's near face is at z = 1.8, behind the ladder's volume. Without it, a second
            // of walking at 4 units would take the body from -1.5 to 2.5, out of the volume that
            // ends at 1.6.
            PlayerFixtures.Block("Wall", new Vector3(0f, 3f, 2.3f), new Vector3(4f, 6f, 1f));
            var l = ladder.AddComponent<Ladder>();
            l.ladderBottom = bottom.transform;
            l.ladderTop = top.transform;
            var body = PlayerFixtures.BareBody(new Vector3(0f, 0f, -1.5f));
            body.go.AddComponent<playerrotate>();
            var s = body.go.AddComponent<weaponselector>();
            return (body, s);
        });
        Assert.True(PlayerFixtures.Settle(tw, b.cc));
        // The stick stays forward to the end of the test: it walks the body into the volume and
        // then drives the climb.
        tw.Input.InjectAxis("Vertical", 0.6f);
        tw.StepSeconds(1f);
        Assert.True(b.pc.climbladder);
        // standing in the volume is no climb: a hop gets the body onto the rungs
        tw.Input.InjectButton("Jump", true);
        Assert.True(tw.StepUntil(() => !b.cc.isGrounded, 150), "no jump");
        // Let go once airborne, so the rise measured next comes from climbing and not from another
        // jump.
        tw.Input.InjectButton("Jump", false);
        tw.StepSeconds(1.5f);
        Assert.True(b.go.transform.position.Y > 1.5f, "climbed to " + b.go.transform.position.Y);
        Assert.True(selector.hideweapons);
        Assert.True(b.go.GetComponent<playerrotate>()!.climbing);
        // the ladder faces -z, so a climber looks along +z at its rungs
        Assert.True(b.go.transform.forward.Z > 0.95f);
        Assert.Equal(0f, b.go.transform.position.X, 1);
    }
}
