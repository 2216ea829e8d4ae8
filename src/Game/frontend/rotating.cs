#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>Turns its object every frame by fixed angles (degrees per frame), about its own axes or the world's.</summary>
public sealed class rotating : Behaviour
{
    public float xAngle;
    public float yAngle;
    public float zAngle;
    public bool is_self = true;

    /// <summary>Optional: a graphic that glows while the spin runs and dims when it stops.</summary>
    public Graphic? glow;

    public Color glowOn = Color.white;
    public Color glowOff = Color.clear;

    protected override void OnEnable()
    {
        if (glow != null) glow.color = glowOn;
    }

    protected override void OnDisable()
    {
        if (glow != null) glow.color = glowOff;
    }

    protected override void Update() =>
        transform.Rotate(new Vector3(xAngle, yAngle, zAngle), is_self ? Space.Self : Space.World);
}
