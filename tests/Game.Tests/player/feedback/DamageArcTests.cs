/*
 * Checks the damage arcs, which show the player from which side he was hit. The first tests feed
 * DamageArcs.Bearing with known positions, the middle ones give DamageArcs reports with explicit
 * times and need no world, and the last ones go through CombatFeedback, once with a real bullet
 * and once with the setting off. Angles are compared through AngleBetween because the scale joins
 * up behind the viewer.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class DamageArcTests
{
    // Sources around a view: the arc's bearing is 0 ahead, 90 right, -90 left, ±180 behind, whatever way the view
    // faces and however far it looks up or down.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // ahead
    [InlineData(0f, 0f, 90f, 90f)]     // right
    [InlineData(0f, 0f, -90f, -90f)]   // left
    [InlineData(0f, 0f, 180f, 180f)]   // behind
    [InlineData(0f, 0f, 45f, 45f)]     // ahead and right
    [InlineData(0f, 0f, -135f, -135f)] // behind and left
    [InlineData(90f, 0f, 90f, 90f)]    // turned a quarter: still on his right
    [InlineData(-150f, 0f, -90f, -90f)]
    [InlineData(30f, 40f, 90f, 90f)]   // looking down at the floor
    [InlineData(30f, -60f, 0f, 0f)]    // looking up at the sky
    public void The_arc_points_at_the_source_on_each_side(float yaw, float pitch, float sourceAt, float expected)
    {
        using var tw = new TestWorld();
        var view = tw.Build(() => new GameObject("View").transform);
        view.position = new Vector3(3f, 1.7f, -2f);
        view.eulerAngles = new Vector3(pitch, yaw, 0f);
        // the source placed by the view's own heading on the ground, turned by sourceAt degrees
        var heading = Mathf.Euler(0f, yaw + sourceAt, 0f);
        // The source is 7 units away and 1.5 below the eye, so height must not sway the bearing.
        // For yaw 90 and sourceAt 90 the heading is 180: the source lies towards -Z, which is the
        // right-hand side of a view facing +X.
        var source = view.position + Vector3.Transform(Vector3.UnitZ, heading) * 7f + new Vector3(0f, -1.5f, 0f);

        var bearing = DamageArcs.Bearing(view.position, view.forward, view.right, source);

        // Straight behind may come out as 180 or -180; both must pass.
        Assert.True(AngleBetween(bearing, expected) < 0.5f, "bearing " + bearing + ", expected " + expected);
    }

    [Fact]
    public void A_shooter_on_the_right_is_on_the_screens_right_and_one_behind_at_the_bottom()
    {
        using var tw = new TestWorld();
        var view = tw.Build(() => new GameObject("View").transform);
        var right = DamageArcs.Bearing(view.position, view.forward, view.right, view.position + view.right * 10f);
        var behind = DamageArcs.Bearing(view.position, view.forward, view.right, view.position - view.forward * 10f);
        // the arc sits at (sin b, -cos b) around the middle, y down: right of the middle, below the middle
        Assert.True(MathF.Sin(right * MathF.PI / 180f) > 0.99f);
        Assert.True(-MathF.Cos(behind * MathF.PI / 180f) > 0.99f);
    }

    [Fact]
    public void Several_sources_show_several_arcs_that_fade_in_a_second()
    {
        var arcs = new DamageArcs();
        arcs.Report(new Vector3(5f, 0f, 0f), 10f);
        arcs.Report(new Vector3(-5f, 0f, 0f), 10.1f);
        // a burst from the same soldier refreshes his arc, it does not stack
        arcs.Report(new Vector3(5.3f, 0f, 0.2f), 10.2f);
        // The third report lies about 0.36 from the first, so it renews that arc. The lives then
        // end at 10.1 + 1 = 11.1 and 10.2 + 1 = 11.2, and the times below fall on either side of
        // each.
        Assert.Equal(2, arcs.LiveCount(10.3f));
        Assert.Equal(2, arcs.LiveCount(11.05f));
        Assert.Equal(1, arcs.LiveCount(11.15f));
        Assert.Equal(0, arcs.LiveCount(11.25f));
    }

    [Fact]
    public void More_sources_than_slots_replace_the_oldest_arc()
    {
        var arcs = new DamageArcs();
        // One report more than there are slots. They are 10 units apart so that none merge, and
        // 0.01 seconds apart so that the first is clearly the oldest.
        for (var i = 0; i < DamageArcs.Capacity + 1; i++) arcs.Report(new Vector3(i * 10f, 0f, 0f), 1f + i * 0.01f);
        Assert.Equal(DamageArcs.Capacity, arcs.LiveCount(1.1f));
        var sawFirst = false;
        var sawLast = false;
        for (var i = 0; i < DamageArcs.Capacity; i++)
        {
            sawFirst |= arcs[i].source.X == 0f;
            // The last report has i equal to Capacity, hence this X; the first one, at X = 0, must
            // have given up its slot.
            sawLast |= arcs[i].source.X == DamageArcs.Capacity * 10f;
        }
        Assert.False(sawFirst);
        Assert.True(sawLast);
    }

    [Fact]
    public void An_EnemyBullet_that_hits_the_player_points_back_at_where_it_was_fired()
    {
        using var tw = new TestWorld();
        var (feedback, player) = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            var f = CombatFeedback.Build();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 1.7f, 0f);
            // Regeneration is off so that the lost hitpoints are not healed before the final
            // check.
            var b = PlayerFixtures.BareBody(Vector3.Zero, pc => pc.regen = 0f);
            return (f, b);
        });
        Assert.True(PlayerFixtures.Settle(tw, player.cc));
        var bullet = tw.Build(() => tw.World.Instantiate(EnemyTemplates.Bullet, new Vector3(-8f, 1f, 0.5f), Quaternion.Identity));
        // At 40 a second the bullet covers the 8 units to the player in 0.2 seconds, and in that
        // time Z goes from 0.5 to 0, straight at him. The half second stepped next leaves ample
        // time for the hit.
        bullet.GetComponent<Rigidbody>()!.velocity = new Vector3(40f, 0f, -2.5f);
        tw.StepSeconds(0.5f);

        var now = tw.World.Time.unscaledTime;
        Assert.Equal(1, feedback.arcs.LiveCount(now));
        var cam = Camera.main!.transform;
        // The camera is not turned and looks along +Z, so a shot from X = -8 comes from the left.
        // The firing point's Z of 0.5 makes that about -86 degrees, hence the wide tolerance.
        var bearing = DamageArcs.Bearing(cam.position, cam.forward, cam.right, feedback.arcs[FirstLive(feedback.arcs, now)].source);
        Assert.True(AngleBetween(bearing, -90f) < 10f, "bearing " + bearing);
        Assert.True(player.pc.hitpoints < player.pc.maxhitpoints);
    }

    [Fact]
    public void Turned_off_in_the_settings_no_arc_shows()
    {
        using var tw = new TestWorld();
        var feedback = tw.Build(CombatFeedback.Build);
        Prefs.SetInt(FeedbackOptions.DamageArcsKey, 0);
        tw.Build(() =>
        {
            CombatFeedback.PlayerHurtFrom(new Vector3(4f, 0f, 0f));
            // Build wants a value back; this one is not used.
            return 0;
        });
        Assert.Equal(0, feedback.arcs.LiveCount(tw.World.Time.unscaledTime));
    }

    /// <summary>
    /// Gives -1 when no arc is live, which is no valid slot, so callers check LiveCount first.
    /// </summary>
    private static int FirstLive(DamageArcs arcs, float now)
    {
        for (var i = 0; i < DamageArcs.Capacity; i++) if (arcs.Live(i, now)) return i;
        return -1;
    }

    private static float AngleBetween(float a, float b)
    {
        // Folds the difference into -180 to 180 before taking its size: 179 against -179 gives
        // 358, then 898 % 360 - 180 = -2, so 2 degrees. Adding 540 keeps the second remainder's
        // operand positive, as % in C# keeps the sign of its left side.
        var d = MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        return d;
    }
}
