namespace DeadshotOps.Game;

/// <summary>Spins a cash pickup about world up, 100° a second.</summary>
public sealed class CashRotating : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 100f * Time.deltaTime, Space.World);
}
