/*
 * Checks the small visual behaviours by attaching each to a new object in a TestWorld, stepping
 * simulated time and comparing what can be seen before and after. The rotation tests share Tipped,
 * which supplies a prop lying on its side, and AngleBetween, which measures how far an axis moved.
 * The transform they get back is live, so the starting axes have to be copied before the world is
 * stepped.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class DecorativeMotionTests
{
    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
    /// hence the clamp. The result has no sign and lies between 0 and 180 degrees.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathf.Rad2Deg;

    // Each prop stands tipped over (90° about x), so a turn about its own axis and one about world up part ways.
    private static Transform Tipped(TestWorld tw, Func<GameObject, Behaviour> add) => tw.Build(() =>
    {
        var go = new GameObject("Prop");
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        add(go);
        return go.transform;
    });

    [Theory]
    [InlineData(typeof(CashRotating))]
    [InlineData(typeof(MediKitRotation))]
    public void Cash_and_medikits_spin_about_world_up_at_100_degrees_a_second(Type kind)
    {
        using var tw = new TestWorld();
        var t = Tipped(tw, go => (Behaviour)go.AddComponent(kind));
        var up = t.up;
        // Half a second at 100 degrees a second gives the 50 degrees expected below, well short of
        // 180, where an unsigned angle would start to shrink again.
        tw.StepSeconds(0.5f);
        // the tipped prop's own up lies flat, so world up carries it round by the angle turned
        Assert.True(MathF.Abs(AngleBetween(up, t.up) - 50f) < 1.5f, kind.Name + " turned " + AngleBetween(up, t.up));
        Assert.True(MathF.Abs(t.up.Y) < 1e-3f, kind.Name + " left the horizontal");
    }

    [Fact]
    public void LocalRotate_turns_about_its_own_up_at_30_degrees_a_second()
    {
        using var tw = new TestWorld();
        var t = Tipped(tw, go => go.AddComponent<LocalRotate>());
        var up = t.up;
        var forward = t.forward;
        tw.StepSeconds(1f);
        // Up is the spin axis here, so it has to stay put while forward sweeps 30 degrees; a turn
        // about world up would swing the tipped up instead.
        Assert.True(AngleBetween(up, t.up) < 0.1f);
        Assert.InRange(AngleBetween(forward, t.forward), 28.5f, 31.5f);
    }

    [Fact]
    public void The_fill_ring_turns_back_about_its_own_z_at_its_set_rate()
    {
        using var tw = new TestWorld();
        var t = Tipped(tw, go =>
        {
            var ring = go.AddComponent<myfill>();
            ring.degreesPerSecond = -40f;
            return ring;
        });
        var forward = t.forward;
        var right = t.right;
        tw.StepSeconds(1f);
        Assert.True(AngleBetween(forward, t.forward) < 0.1f);
        // The rate of -40 appears as 40 degrees because AngleBetween drops the sign; the size of
        // the turn is what is compared.
        Assert.InRange(AngleBetween(right, t.right), 38.5f, 41.5f);
    }

    [Fact]
    public void Rotate_turns_by_its_angles_every_frame_whatever_the_frame_time()
    {
        Quaternion After(float frameTime)
        {
            using var tw = new TestWorld(frameTime: frameTime);
            var t = Tipped(tw, go =>
            {
                var r = go.AddComponent<Rotate>();
                r.yAngle = 5f;
                return r;
            });
            // Twelve frames of 5 degrees make 60 degrees in both worlds, although 0.12 s passes in
            // one and 0.6 s in the other.
            tw.Step(12);
            return t.rotation;
        }
        var fast = After(0.01f);
        var slow = After(0.05f);
        // A quaternion and its negation are the same rotation, so the absolute dot is compared; 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(fast, slow)) > 0.9999f);
        // Rules out two props that agree only because neither moved: a 60 degree turn gives a dot
        // of cos 30°, about 0.87.
        Assert.True(MathF.Abs(Quaternion.Dot(fast, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))) < 0.999f);
    }

    [Fact]
    public void A_flickering_light_stays_between_its_bounds_and_keeps_changing()
    {
        using var tw = new TestWorld();
        var lamp = tw.Build(() =>
        {
            var go = new GameObject("Lamp");
            var light = go.AddComponent<Light>();
            var flicker = go.AddComponent<Lightflicker>();
            flicker.minFlickerIntensity = 0.5f;
            flicker.maxFlickerIntensity = 2.5f;
            return light;
        });
        var seen = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            tw.Step();
            Assert.InRange(lamp.intensity, 0.5f, 2.5f);
            // Rounding merges nearly equal values, so 2.001 and 2.004 count as one level. The
            // bounds leave about 200 possible levels, of which more than 20 must turn up.
            seen.Add(MathF.Round(lamp.intensity, 2));
        }
        Assert.True(seen.Count > 20, "the light barely flickered: " + seen.Count + " levels");
    }

    [Fact]
    public void The_fireball_grows_fades_and_goes_out_at_the_end_of_its_time()
    {
        using var tw = new TestWorld();
        var (ball, look) = tw.Build(() =>
        {
            var go = new GameObject("Fireball");
            var renderer = go.AddComponent<MeshRenderer>();
            var fade = go.AddComponent<FireballFade>();
            fade.startSize = 0.5f;
            fade.endSize = 4f;
            fade.duration = 0.4f;
            return (go, renderer);
        });
        // The baseline is read after one frame so that it comes from the running fade and not from
        // the untouched new object.
        tw.Step();
        var firstSize = ball.transform.localScale.X;
        var firstAlpha = look.color.a;
        tw.StepSeconds(0.2f);
        Assert.True(ball.transform.localScale.X > firstSize);
        Assert.True(look.color.a < firstAlpha);
        Assert.True(ball.activeSelf);
        // Together with the 0.2 s above this makes 0.45 s, past the 0.4 s duration; the size must
        // then rest on endSize without overshooting.
        tw.StepSeconds(0.25f);
        Assert.False(ball.activeSelf);
        Assert.Equal(4f, ball.transform.localScale.X, 3);
    }

    [Fact]
    public void ImageFalse_hides_its_own_object()
    {
        using var tw = new TestWorld();
        var hider = tw.Build(() => new GameObject("Hint").AddComponent<ImageSetActiveFalse>());
        tw.Step();
        hider.ImageFalse();
        Assert.False(hider.gameObject.activeSelf);
    }
}
