namespace DeadshotOps.Game;

/// <summary>Turns about its own up axis, 30° a second.</summary>
public sealed class LocalRotate : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 30f * Time.deltaTime, Space.Self);
}
