#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>Turns about its own z axis (a spinning fill ring).</summary>
public sealed class myfill : Behaviour
{
    public float degreesPerSecond = -20f;

    protected override void Update() => transform.Rotate(Vector3.UnitZ, degreesPerSecond * Time.deltaTime, Space.Self);
}
