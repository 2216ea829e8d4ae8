namespace DeadshotOps.Game;

/// <summary>
/// The view models' motions. Clips move the "model" child and the parts below it (the pose code owns the gun's root);
/// a fire clip's length is the time between shots (divided by the gun's fire speed), so the clip sets the rate.
/// </summary>
internal static partial class GunModels
{
    public const string Model = "model";

    private static string M(string part) => Model + "/" + part;

    private static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>The kick: back and up, settling; a moving part (slide, bolt, charging handle) may cycle with it.</summary>
    public static AnimationClip FireClip(string name, float length, float back, float pitch, string? cycled = null, Vector3 travel = default, float roll = 0.15f)
    {
        var k = new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.28f, new Vector3(0f, back * 0.15f, -back)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.28f, new Vector3(-pitch, 0f, pitch * roll)), (1f, Zero));
        if (cycled != null) k.Ps(M(cycled), (0f, Zero), (0.17f, travel), (0.7f, Zero), (1f, Zero));
        return k.Done();
    }

    /// <summary>Raised from below the view into the hip pose.</summary>
    public static AnimationClip ReadyClip(string name, float length, float lift = 0.16f, float tilt = 35f) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, new Vector3(0f, -lift, -0.04f)), (1f, Zero))
            .Es(Model, (0f, new Vector3(tilt, 0f, -10f)), (1f, Zero))
            .Done();

    /// <summary>Lowered out of the view; it ends there (the gun is hidden or swapped next).</summary>
    public static AnimationClip HideClip(string name, float length) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (1f, new Vector3(0f, -0.18f, -0.04f)))
            .Es(Model, (0f, Zero), (1f, new Vector3(38f, 0f, -10f)))
            .Done();

    /// <summary>Tilt, the magazine drops away and a fresh one rises into the well, level again.</summary>
    public static AnimationClip MagazineClip(string name, float length, string magazine, Vector3 rest, Vector3 tilt, Vector3 drop, string? charge = null, Vector3 chargeTravel = default)
    {
        var low = new Vector3(0.015f, -0.018f, 0.01f);
        var k = new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.15f, low), (0.8f, low), (1f, Zero))
            .Es(Model, (0f, Zero), (0.15f, tilt), (0.58f, tilt + new Vector3(-4f, 0f, 4f)), (0.8f, tilt), (1f, Zero))
            .Ps(M(magazine), (0f, rest), (0.5f, rest + drop), (0.66f, rest + drop * 0.08f), (0.7f, rest), (1f, rest));
        if (charge != null) k.Ps(M(charge), (0f, Zero), (0.8f, Zero), (0.86f, chargeTravel), (0.93f, Zero), (1f, Zero));
        return k.Done();
    }

    /// <summary>
    /// The pump (or lever) racked back and forward, the gun dipping with the pull; every part named moves by the
    /// travel from its rest (the pump and the hand on it).
    /// </summary>
    public static AnimationClip PumpClip(string name, float length, Vector3 travel, params (string path, Vector3 rest)[] parts)
    {
        var k = new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.4f, new Vector3(0f, -0.01f, -0.02f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.4f, new Vector3(4f, 0f, -6f)), (1f, Zero));
        foreach (var (path, rest) in parts) k.Ps(M(path), (0f, rest), (0.4f, rest + travel), (0.55f, rest + travel), (0.9f, rest), (1f, rest));
        return k.Done();
    }

    /// <summary>Adds a pump stroke to a clip between two fractions of it (the pump that ends a shotgun's reload).</summary>
    public static void AddStroke(AnimationClip clip, float from, float to, Vector3 travel, params (string path, Vector3 rest)[] parts)
    {
        var l = clip.length;
        foreach (var (path, rest) in parts)
        {
            var p = M(path);
            clip.AddPositionKey(p, 0f, rest);
            clip.AddPositionKey(p, l * from, rest);
            clip.AddPositionKey(p, l * (from + (to - from) * 0.4f), rest + travel);
            clip.AddPositionKey(p, l * (from + (to - from) * 0.55f), rest + travel);
            clip.AddPositionKey(p, l * to, rest);
            clip.AddPositionKey(p, l, rest);
        }
    }

    /// <summary>A bolt turned up, drawn back, pushed home and turned down.</summary>
    public static AnimationClip BoltClip(string name, float length, string bolt, float travel) =>
        new ClipKeys(name, length)
            .Es(M(bolt), (0f, Zero), (0.2f, new Vector3(0f, 0f, 70f)), (0.75f, new Vector3(0f, 0f, 70f)), (0.95f, Zero), (1f, Zero))
            .Ps(M(bolt), (0f, Zero), (0.2f, Zero), (0.45f, new Vector3(0f, 0f, -travel)), (0.55f, new Vector3(0f, 0f, -travel)), (0.75f, Zero), (1f, Zero))
            .Es(Model, (0f, Zero), (0.3f, new Vector3(2f, 0f, -8f)), (0.8f, new Vector3(2f, 0f, -8f)), (1f, Zero))
            .Done();

    /// <summary>Rolled over to show the loading port (start) or back from it with a pump (end).</summary>
    public static AnimationClip RollClip(string name, float length, bool toPort)
    {
        var port = new Vector3(-8f, 6f, -28f);
        var low = new Vector3(-0.02f, -0.02f, 0f);
        var k = new ClipKeys(name, length);
        if (toPort) k.Ps(Model, (0f, Zero), (1f, low)).Es(Model, (0f, Zero), (1f, port));
        else k.Ps(Model, (0f, low), (1f, Zero)).Es(Model, (0f, port), (1f, Zero));
        return k.Done();
    }

    /// <summary>
    /// The loading hand pushes a round into the port from below; the gun stays rolled over. The hand's node is the
    /// one that carries the hand-held round.
    /// </summary>
    public static AnimationClip FeedClip(string name, float length, string hand, Vector3 from, Vector3 port)
    {
        var rolled = new Vector3(-8f, 6f, -28f);
        var low = new Vector3(-0.02f, -0.02f, 0f);
        return new ClipKeys(name, length)
            .Ps(Model, (0f, low), (1f, low))
            .Es(Model, (0f, rolled), (0.45f, rolled + new Vector3(-2f, 0f, 0f)), (1f, rolled))
            .Ps(M(hand), (0f, from), (0.35f, port + new Vector3(0f, -0.03f, 0f)), (0.45f, port), (0.7f, from), (1f, from))
            .Done();
    }

    /// <summary>The barrel dropped open on its hinge, then snapped shut (the gun holds it low between).</summary>
    public static AnimationClip BreakClip(string name, float length, string barrel, float angle) =>
        new ClipKeys(name, length)
            .Es(M(barrel), (0f, Zero), (0.2f, new Vector3(angle, 0f, 0f)), (0.78f, new Vector3(angle, 0f, 0f)), (0.88f, Zero), (1f, Zero))
            .Ps(Model, (0f, Zero), (0.2f, new Vector3(0f, -0.03f, -0.02f)), (0.85f, new Vector3(0f, -0.03f, -0.02f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.2f, new Vector3(-14f, 0f, -10f)), (0.45f, new Vector3(-20f, 0f, -10f)), (0.85f, new Vector3(-10f, 0f, -8f)), (1f, Zero))
            .Done();

    /// <summary>The cylinder swung out, the muzzle raised to dump the cases, lowered to load, swung home.</summary>
    public static AnimationClip CylinderClip(string name, float length, string crane) =>
        new ClipKeys(name, length)
            .Es(M(crane), (0f, Zero), (0.15f, new Vector3(0f, 0f, 80f)), (0.85f, new Vector3(0f, 0f, 80f)), (0.95f, Zero), (1f, Zero))
            .Ps(Model, (0f, Zero), (0.3f, new Vector3(-0.02f, 0.03f, 0f)), (0.5f, new Vector3(-0.03f, -0.02f, 0f)), (0.9f, new Vector3(-0.02f, -0.01f, 0f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.3f, new Vector3(-38f, 0f, -10f)), (0.45f, new Vector3(20f, 0f, -15f)), (0.85f, new Vector3(15f, 0f, -10f)), (1f, Zero))
            .Done();

    /// <summary>The feed cover lifted, a fresh belt laid in, the cover slammed and the handle drawn.</summary>
    public static AnimationClip CoverClip(string name, float length, string cover, string box, Vector3 boxRest) =>
        new ClipKeys(name, length)
            .Es(M(cover), (0f, Zero), (0.15f, new Vector3(-70f, 0f, 0f)), (0.75f, new Vector3(-70f, 0f, 0f)), (0.82f, Zero), (1f, Zero))
            .Ps(M(box), (0f, boxRest), (0.3f, boxRest + new Vector3(0f, -0.2f, 0f)), (0.55f, boxRest + new Vector3(0f, -0.2f, 0f)), (0.68f, boxRest), (1f, boxRest))
            .Ps(Model, (0f, Zero), (0.15f, new Vector3(0.02f, -0.03f, 0f)), (0.85f, new Vector3(0.02f, -0.03f, 0f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.15f, new Vector3(6f, -8f, 18f)), (0.85f, new Vector3(6f, -8f, 18f)), (1f, Zero))
            .Done();

    /// <summary>A short shudder of the whole model, for steady-fire guns.</summary>
    public static AnimationClip ShudderClip(string name, float length, float amount) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.3f, new Vector3(amount * 0.3f, amount * 0.2f, -amount)), (1f, Zero))
            .Done();

    /// <summary>The string drawn back with the nocked arrow; it holds at its end.</summary>
    public static AnimationClip DrawClip(string name, float length, string drawHand, float draw) =>
        new ClipKeys(name, length)
            .Ps(M(drawHand), (0f, Zero), (1f, new Vector3(0f, 0f, -draw)))
            .Es(Model, (0f, Zero), (1f, new Vector3(0f, 0f, -4f)))
            .Done();

    /// <summary>The string's snap forward after the release.</summary>
    public static AnimationClip ReleaseClip(string name, float length, string drawHand, float draw) =>
        new ClipKeys(name, length)
            .Ps(M(drawHand), (0f, new Vector3(0f, 0f, -draw)), (0.1f, new Vector3(0f, 0f, 0.01f)), (0.35f, Zero), (1f, Zero))
            .Es(Model, (0f, new Vector3(0f, 0f, -4f)), (0.15f, new Vector3(-5f, 0f, 2f)), (1f, Zero))
            .Done();

    /// <summary>The draw hand to the quiver behind the shoulder and back with an arrow.</summary>
    public static AnimationClip NockClip(string name, float length, string drawHand) =>
        new ClipKeys(name, length)
            .Ps(M(drawHand), (0f, Zero), (0.35f, new Vector3(0.1f, 0.12f, -0.25f)), (0.55f, new Vector3(0.1f, 0.12f, -0.25f)), (0.9f, Zero), (1f, Zero))
            .Es(Model, (0f, Zero), (0.4f, new Vector3(6f, 0f, -6f)), (1f, Zero))
            .Done();

    /// <summary>A stab straight ahead.</summary>
    public static AnimationClip ThrustClip(string name, float length, float reach, Vector3 cocked) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.25f, new Vector3(0.02f, -0.01f, -0.06f)), (0.45f, new Vector3(-0.04f, 0.02f, reach)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.25f, cocked), (0.45f, new Vector3(-6f, 0f, 0f)), (1f, Zero))
            .Done();

    /// <summary>A slash across the view by <paramref name="sweep"/> degrees.</summary>
    public static AnimationClip SlashClip(string name, float length, float sweep, float reach) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.25f, new Vector3(0.1f, -0.01f, -0.02f)), (0.5f, new Vector3(-0.14f, -0.06f, reach)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.25f, new Vector3(0f, -sweep * 0.5f, -30f)), (0.5f, new Vector3(14f, sweep * 0.5f, 20f)), (1f, Zero))
            .Done();

    /// <summary>A wind-up back at the right, a wide swing down across the view to the left, slow to come back.</summary>
    public static AnimationClip SwingClip(string name, float length) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.35f, new Vector3(0.04f, -0.04f, -0.08f)), (0.5f, new Vector3(-0.06f, -0.02f, 0.1f)), (0.62f, new Vector3(-0.1f, -0.03f, 0.06f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.35f, new Vector3(10f, -6f, -4f)), (0.5f, new Vector3(16f, 18f, 26f)), (0.62f, new Vector3(18f, 28f, 34f)), (1f, Zero))
            .Done();

    /// <summary>An overhand blow from above.</summary>
    public static AnimationClip ClubClip(string name, float length) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.3f, new Vector3(-0.01f, 0.03f, -0.05f)), (0.5f, new Vector3(-0.05f, -0.05f, 0.16f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.3f, new Vector3(-26f, 0f, 0f)), (0.5f, new Vector3(30f, 0f, 5f)), (1f, Zero))
            .Done();

    /// <summary>A lunge forward with the whole piece (the shield's bash), in towards the middle of the view.</summary>
    public static AnimationClip BashClip(string name, float length, float reach) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.2f, new Vector3(-0.02f, -0.02f, -0.06f)), (0.38f, new Vector3(0.16f, 0f, reach)), (0.58f, new Vector3(0.13f, 0f, reach * 0.8f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.2f, new Vector3(4f, 12f, 0f)), (0.38f, new Vector3(-6f, -22f, 0f)), (0.58f, new Vector3(-4f, -16f, 0f)), (1f, Zero))
            .Done();

    /// <summary>An underarm lob: the hand drops back and swings forward and up; it leaves at about 0.4.</summary>
    public static AnimationClip LobClip(string name, float length) =>
        new ClipKeys(name, length)
            .Ps(Model, (0f, Zero), (0.25f, new Vector3(0.03f, -0.03f, -0.08f)), (0.45f, new Vector3(0f, 0.05f, 0.12f)), (0.6f, new Vector3(-0.02f, -0.03f, 0.06f)), (0.8f, new Vector3(0f, -0.04f, 0.02f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.25f, new Vector3(18f, 0f, 0f)), (0.45f, new Vector3(-30f, 0f, 0f)), (0.8f, new Vector3(12f, 0f, 0f)), (1f, Zero))
            .Done();

    /// <summary>A thumb press on a detonator: a small dip.</summary>
    public static AnimationClip PressClip(string name, float length, string button) =>
        new ClipKeys(name, length)
            .Ps(M(button), (0f, Zero), (0.3f, new Vector3(0f, -0.006f, 0f)), (0.7f, new Vector3(0f, -0.006f, 0f)), (1f, Zero))
            .Ps(Model, (0f, Zero), (0.3f, new Vector3(0f, -0.008f, 0.01f)), (1f, Zero))
            .Done();

    /// <summary>The energy cell pulled and a fresh one pushed in, a shake at the end as it charges.</summary>
    public static AnimationClip CellClip(string name, float length, string cell, Vector3 rest) =>
        new ClipKeys(name, length)
            .Ps(M(cell), (0f, rest), (0.2f, rest + new Vector3(0.12f, -0.04f, 0f)), (0.3f, rest + new Vector3(0.12f, -0.14f, 0f)), (0.38f, rest + new Vector3(0.12f, -0.04f, 0f)), (0.45f, rest), (1f, rest))
            .Ps(Model, (0f, Zero), (0.15f, new Vector3(-0.02f, -0.01f, 0f)), (0.45f, new Vector3(-0.02f, -0.01f, 0f)), (0.6f, Zero), (0.7f, new Vector3(0.003f, 0f, 0f)), (0.8f, new Vector3(-0.003f, 0f, 0f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.15f, new Vector3(0f, 10f, -20f)), (0.45f, new Vector3(0f, 10f, -20f)), (0.6f, Zero), (1f, Zero))
            .Done();
}
