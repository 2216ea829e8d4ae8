#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>Turns its object every frame by fixed angles (degrees per frame), about its own axes or the world's.</summary>
public sealed class rotating : Behaviour
{
    public float xAngle;
    public float yAngle;
    public float zAngle;
    public bool is_self = true;

    protected override void Update() =>
        transform.Rotate(new Vector3(xAngle, yAngle, zAngle), is_self ? Space.Self : Space.World);
}
