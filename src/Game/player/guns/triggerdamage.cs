#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// A damage zone (a patch of fire, a hot pipe): every physics step a collider stays inside its trigger volume, it
/// sends "Damage" with <see cref="damage"/> × the step's time upwards from that collider.
/// </summary>
public sealed class triggerdamage : Behaviour
{
    /// <summary>Damage per second of standing in it.</summary>
    public float damage = 20f;

    protected override void OnTriggerStay(Collider other) =>
        other.gameObject.SendMessageUpwards("Damage", damage * Time.deltaTime);
}
