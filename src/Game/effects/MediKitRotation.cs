namespace DeadshotOps.Game;

/// <summary>Spins a medikit about world up, 100° a second.</summary>
public sealed class MediKitRotation : Behaviour
{
    protected override void Update() => transform.Rotate(Vector3.UnitY, 100f * Time.deltaTime, Space.World);
}
