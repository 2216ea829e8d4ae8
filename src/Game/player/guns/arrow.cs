#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// A crossbow bolt or an arrow: it sticks where it hits, moving with what it hit from then on, and sends "Damage"
/// with <see cref="damage"/> upwards from the hit collider.
/// </summary>
public sealed class arrow : ProjectileFlight
{
    public float damage = 100f;

    /// <summary>Push given to a hit rigid body along the flight.</summary>
    public float force = 300f;

    /// <summary>Seconds a stuck arrow stays.</summary>
    public float stickTime = 10f;

    public AudioClip? hitSound;

    protected override void Land(RaycastHit hit)
    {
        var col = hit.collider!;
        var flight = currentVelocity;
        var body = col.attachedRigidbody;
        if (body != null && flight.LengthSquared() > 1e-6f) body.AddForceAtPosition(Mathf.Normalized(flight) * force, hit.point);
        // a little way in, so the head sits inside what it struck
        transform.position = hit.point + Mathf.Normalized(flight) * 0.05f;
        transform.SetParent(col.transform, true);
        var source = GetComponent<AudioSource>();
        if (source != null && hitSound != null && PlayerSfx.On) source.PlayOneShot(hitSound);
        col.gameObject.SendMessageUpwards("Damage", damage);
        Destroy(gameObject, stickTime);
    }
}
