/*
 * Checks the mouse look and the aim assist by running frames and reading angles. A test opens a
 * TestWorld, calls Rig for a body with a child camera, steps so the components settle, then
 * injects input or places an enemy and steps again. Yaw lives on the body and pitch on the camera,
 * while the assist sits on the body and is handed the camera object. The assist tests measure its
 * effect as the horizontal turn of the view.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class PlayerLookTests
{
    private sealed class Look
    {
        public required GameObject body;
        public required playerrotate yaw;
        public required camerarotate pitch;
        public required Camera camera;
        public required myPlayerAi assist;
    }

    /// <summary>
    /// Builds the body inside one tw.Build call with the camera as its child, so turning the body
    /// carries the view with it, and fpcamera is set before the first step.
    /// </summary>
    private static Look Rig(TestWorld tw) => tw.Build(() =>
    {
        PlayerFixtures.Floor();
        var body = new GameObject("playerController") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        var cc = body.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        var yaw = body.AddComponent<playerrotate>();
        var camGo = new GameObject("Main Camera", body.transform) { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        var pitch = camGo.AddComponent<camerarotate>();
        var assist = body.AddComponent<myPlayerAi>();
        assist.fpcamera = camGo;
        return new Look { body = body, yaw = yaw, pitch = pitch, camera = cam, assist = assist };
    });

    [Theory]
    [InlineData(false, 6f, 1f)]
    [InlineData(true, 2f, 2f)]
    public void Aiming_lowers_the_yaw_and_raises_the_pitch_sensitivity(bool aiming, float yawPerUnit, float pitchPerUnit)
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        tw.Input.InjectButton("Aim", aiming);
        tw.Step();
        // Both baselines are read after a frame with the aim state already applied, so the
        // differences below hold just the one frame of mouse input. One unit of Mouse X gives 6
        // from the hip and 2 when aiming.
        var yaw0 = look.yaw.rotationX;
        var pitch0 = look.pitch.rotationY;
        tw.Input.InjectAxis("Mouse X", 1f);
        tw.Input.InjectAxis("Mouse Y", 1f);
        tw.Step();
        Assert.Equal(yawPerUnit, look.yaw.rotationX - yaw0, 3);
        // from the hip the idle sway adds at most 0.01 a frame
        Assert.Equal(pitchPerUnit, look.pitch.rotationY - pitch0, 1);
        Assert.Equal(aiming ? 0f : 0.01f, look.pitch.idleSway);
    }

    [Fact]
    public void Recoil_kicks_never_lift_the_applied_pitch_past_the_clamp()
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        // Recoil and a raw push of 400 are added before every step, so the limit is tested on 120
        // frames in a row. The range leaves 0.05 beyond 70 for rounding.
        for (var i = 0; i < 120; i++)
        {
            look.pitch.dorecoil(5000f);
            look.pitch.rotationY += 400f;
            tw.Step();
            Assert.InRange(look.pitch.appliedPitch, -70.05f, 70.05f);
        }
        // Without this, a pitch that ignored the kicks and stayed near zero would pass the range
        // check too.
        Assert.True(look.pitch.appliedPitch > 69f);
    }

    [Fact]
    public void On_a_ladder_the_body_faces_it_whatever_the_drag()
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        look.yaw.ladderforward = new Vector3(1f, 0f, 0f);
        tw.Input.InjectAxis("Mouse X", 3f);
        // The climbing flag is raised again before each step, so the result does not depend on it
        // lasting from one frame to the next.
        for (var i = 0; i < 60; i++)
        {
            look.yaw.climbing = true;
            tw.Step();
        }
        var f = look.body.transform.forward;
        Assert.Equal(1f, f.X, 2);
        // An exact zero shows that the drag of 3 was not stored up to swing the view later.
        Assert.Equal(0f, look.yaw.rotationX);
    }

    // An enemy at a viewport column, at a distance along the view, feet on the floor.
    private static GameObject EnemyAt(TestWorld tw, Look look, float viewportX, float distance) => tw.Build(() =>
    {
        // The point's height is dropped afterwards, so the column and distance decide where the
        // enemy stands. It has no collider.
        var p = look.camera.ViewportToWorldPoint(new Vector3(viewportX, 0.5f, distance));
        var e = new GameObject("Enemy") { tag = "Enemy" };
        e.transform.position = new Vector3(p.X, 0f, p.Z);
        return e;
    });

    // The assist's yaw turn over some frames (the pitch also eases back by itself, so it is left out).
    private static float TurnAfter(TestWorld tw, Look look, int frames)
    {
        var before = Flat(look.camera.transform.forward);
        tw.Step(frames);
        return Mathf.Angle(before, Flat(look.camera.transform.forward));
    }

    /// <summary>
    /// Directions that differ only in pitch become parallel: (0, 0.6, 0.8) gives (0, 0, 0.8).
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The cases bracket the band: its left edge lies between 0.15 and 0.3, its right edge between
    /// 0.55 and 0.7, which is a little past the centre at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.55f, true)]
    [InlineData(0.7f, false)]
    [InlineData(0.15f, false)]
    public void The_assist_takes_only_enemies_in_the_left_middle_band_of_the_view(float viewportX, bool pulls)
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        EnemyAt(tw, look, viewportX, 10f);
        var turned = TurnAfter(tw, look, 10);
        Assert.Equal(pulls, turned > 0.5f);
        Assert.Equal(pulls, look.assist.allowTargetAim);
    }

    [Theory]
    [InlineData(15.4f, true)]
    [InlineData(16f, false)]
    public void The_assist_reaches_sixteen_units(float distance, bool pulls)
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        var e = EnemyAt(tw, look, 0.5f, 1f);
        // The side step of 1.5 leaves an angle to close, about 5.6 degrees at 15.4, since a
        // centred enemy would need no turn. Measured along the ground, the cases lie about 15.47
        // and 16.07 from the body.
        e.transform.position = new Vector3(1.5f, 0f, distance);
        Assert.Equal(pulls, TurnAfter(tw, look, 10) > 0.2f);
    }

    [Fact]
    public void Cover_or_a_vertical_drag_stops_the_assist()
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        tw.Step(2);
        var enemy = EnemyAt(tw, look, 0.35f, 10f);
        // The pull has to be seen first, or the checks for its absence would prove nothing.
        Assert.True(TurnAfter(tw, look, 5) > 0.2f);

        tw.Input.InjectAxis("Mouse Y", 0.5f);
        tw.Step();
        Assert.Null(look.assist.currentTarget);
        // The drag is released so that the wall alone can explain the missing turn below.
        tw.Input.InjectAxis("Mouse Y", 0f);

        // The wall stands halfway to the enemy and spans heights -0.5 to 2.5, which covers the eye
        // at 1.75.
        tw.Build(() => PlayerFixtures.Block("Wall", Vector3.Lerp(Vector3.Zero, enemy.transform.position, 0.5f) + new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 0.3f)));
        tw.Step();
        Assert.True(TurnAfter(tw, look, 10) < 0.01f);
    }

    [Fact]
    public void The_target_is_dropped_once_a_second()
    {
        using var tw = new TestWorld();
        var look = Rig(tw);
        var enemy = EnemyAt(tw, look, 0.5f, 8f);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            tw.Step();
            // Read after the step, so the set holds the numbers of the frames that ended without a
            // target.
            if (look.assist.currentTarget == null) seen.Add(i);
        }
        Assert.NotNull(enemy);
        Assert.True(look.assist.IsInvoking(nameof(myPlayerAi.disableTarget)));
        // dropped at the 1 s ticks and picked up again the next frame
        Assert.True(seen.Count >= 3);
    }
}
