namespace DeadshotOps.Game;

/// <summary>
/// Keyframe motions of the rig's own models: the stock rifle and pistol, the grenade hand and the knife arm. Every
/// gun moves its "model" child (the gun root belongs to the pose code); the fire clip's length is the gun's time
/// between shots (divided by its fire speed).
/// </summary>
public static class RigClips
{
    public const string Model = "model";

    /// <summary>A kick back and up that settles, <paramref name="length"/> seconds long.</summary>
    public static AnimationClip Fire(string name, float length, float kickBack, float kickPitch, string? slidePath = null, float slideTravel = 0f)
    {
        var c = new AnimationClip(name);
        var peak = length * 0.28f;
        c.AddPositionKey(Model, 0f, Vector3.Zero);
        c.AddPositionKey(Model, peak, new Vector3(0f, kickBack * 0.15f, -kickBack));
        c.AddPositionKey(Model, length, Vector3.Zero);
        c.AddEulerKey(Model, 0f, Vector3.Zero);
        c.AddEulerKey(Model, peak, new Vector3(-kickPitch, 0f, kickPitch * 0.15f));
        c.AddEulerKey(Model, length, Vector3.Zero);
        if (slidePath != null)
        {
            c.AddPositionKey(slidePath, 0f, Vector3.Zero);
            c.AddPositionKey(slidePath, peak * 0.6f, new Vector3(0f, 0f, -slideTravel));
            c.AddPositionKey(slidePath, length * 0.7f, Vector3.Zero);
        }
        c.length = length;
        return c;
    }

    /// <summary>
    /// Tilt, the old magazine drops away (the gun hides it for the first half), the new one rises into the well,
    /// and the gun comes back level.
    /// </summary>
    public static AnimationClip Reload(string name, float length, string magazinePath, Vector3 magazineRest)
    {
        var c = new AnimationClip(name);
        var tilt = new Vector3(5f, -6f, 24f);
        var low = new Vector3(0.015f, -0.018f, 0.01f);
        c.AddPositionKey(Model, 0f, Vector3.Zero);
        c.AddPositionKey(Model, length * 0.15f, low);
        c.AddPositionKey(Model, length * 0.8f, low);
        c.AddPositionKey(Model, length, Vector3.Zero);
        c.AddEulerKey(Model, 0f, Vector3.Zero);
        c.AddEulerKey(Model, length * 0.15f, tilt);
        c.AddEulerKey(Model, length * 0.58f, tilt + new Vector3(-4f, 0f, 4f));
        c.AddEulerKey(Model, length * 0.8f, tilt);
        c.AddEulerKey(Model, length, Vector3.Zero);
        var below = magazineRest + new Vector3(0f, -0.16f, 0.02f);
        c.AddPositionKey(magazinePath, 0f, magazineRest);
        c.AddPositionKey(magazinePath, length * 0.5f, below);
        c.AddPositionKey(magazinePath, length * 0.66f, magazineRest + new Vector3(0f, -0.012f, 0f));
        c.AddPositionKey(magazinePath, length * 0.7f, magazineRest);
        c.AddPositionKey(magazinePath, length, magazineRest);
        c.length = length;
        return c;
    }

    /// <summary>Raised from below the view into the hip pose.</summary>
    public static AnimationClip Ready(string name, float length)
    {
        var c = new AnimationClip(name);
        c.AddPositionKey(Model, 0f, new Vector3(0f, -0.16f, -0.04f));
        c.AddPositionKey(Model, length, Vector3.Zero);
        c.AddEulerKey(Model, 0f, new Vector3(35f, 0f, -10f));
        c.AddEulerKey(Model, length, Vector3.Zero);
        c.length = length;
        return c;
    }

    /// <summary>Lowered out of the view; it ends there (the gun is hidden or swapped next).</summary>
    public static AnimationClip Hide(string name, float length)
    {
        var c = new AnimationClip(name);
        c.AddPositionKey(Model, 0f, Vector3.Zero);
        c.AddPositionKey(Model, length, new Vector3(0f, -0.18f, -0.04f));
        c.AddEulerKey(Model, 0f, Vector3.Zero);
        c.AddEulerKey(Model, length, new Vector3(38f, 0f, -10f));
        c.length = length;
        return c;
    }

    /// <summary>
    /// The grenade hand, in the thrower's space (the thrower's origin is where the grenade leaves): up from below,
    /// wound back at the right of the view, thrown forward at <paramref name="releaseAt"/>, then down out of view.
    /// </summary>
    public static AnimationClip Throw(string name, float length, float releaseAt)
    {
        var c = new AnimationClip(name);
        const string arm = "arm";
        var r = releaseAt / length;
        c.AddPositionKey(arm, 0f, new Vector3(0.02f, -0.36f, -0.32f));
        c.AddPositionKey(arm, length * 0.3f, new Vector3(0.05f, -0.02f, -0.18f));
        c.AddPositionKey(arm, length * (r - 0.12f), new Vector3(0.06f, 0.01f, -0.2f));
        c.AddPositionKey(arm, length * r, new Vector3(-0.05f, 0.02f, -0.06f));
        c.AddPositionKey(arm, length * (r + 0.1f), new Vector3(-0.06f, -0.1f, -0.05f));
        c.AddPositionKey(arm, length, new Vector3(-0.02f, -0.42f, -0.25f));
        c.AddEulerKey(arm, 0f, new Vector3(40f, 0f, 0f));
        c.AddEulerKey(arm, length * 0.3f, new Vector3(-35f, 15f, 10f));
        c.AddEulerKey(arm, length * (r - 0.12f), new Vector3(-50f, 15f, 10f));
        c.AddEulerKey(arm, length * r, new Vector3(20f, -5f, 0f));
        c.AddEulerKey(arm, length, new Vector3(50f, 0f, 0f));
        c.length = length;
        return c;
    }

    /// <summary>
    /// A knife thrust (<paramref name="sweep"/> 0) or a slash across (sweep in degrees): the blade comes up into the
    /// lower right of the view, goes forward through the middle, and drops away.
    /// </summary>
    public static AnimationClip Strike(string name, float length, float sweep)
    {
        var c = new AnimationClip(name);
        const string arm = "arm";
        c.AddPositionKey(arm, 0f, new Vector3(0.16f, -0.3f, -0.1f));
        c.AddPositionKey(arm, length * 0.3f, new Vector3(0.12f, -0.08f, -0.02f));
        c.AddPositionKey(arm, length * 0.5f, new Vector3(0.0f, -0.05f, 0.2f));
        c.AddPositionKey(arm, length * 0.7f, new Vector3(0.05f, -0.12f, 0.1f));
        c.AddPositionKey(arm, length, new Vector3(0.16f, -0.32f, -0.1f));
        c.AddEulerKey(arm, 0f, new Vector3(-20f, -20f - sweep * 0.5f, -40f));
        c.AddEulerKey(arm, length * 0.3f, new Vector3(-35f, -25f - sweep * 0.5f, -45f));
        c.AddEulerKey(arm, length * 0.5f, new Vector3(-5f, -5f + sweep * 0.5f, -20f));
        c.AddEulerKey(arm, length, new Vector3(-20f, -20f + sweep * 0.5f, -40f));
        c.length = length;
        return c;
    }
}
