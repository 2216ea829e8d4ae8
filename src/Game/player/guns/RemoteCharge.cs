namespace DeadshotOps.Game;

/// <summary>
/// A thrown remote charge: it clings to what it hits and blinks until the detonator sets it off into an instance
/// of <see cref="explosion"/>; left alone it goes dead after <see cref="armedTime"/>, and one that never lands fizzles.
/// </summary>
public sealed class RemoteCharge : ProjectileFlight
{
    public Prefab? explosion;

    /// <summary>The blinking light.</summary>
    public GameObject? blinker;

    /// <summary>Seconds a stuck charge waits for the detonator.</summary>
    public float armedTime = 60f;

    public float blinkPeriod = 0.6f;

    private bool stuck;
    private float stuckFor;

    public bool isStuck => stuck;

    protected override void Land(RaycastHit hit)
    {
        stuck = true;
        transform.position = hit.point + hit.normal * 0.03f;
        transform.rotation = Mathf.LookRotation(-hit.normal, MathF.Abs(hit.normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        transform.SetParent(hit.collider!.transform, true);
    }

    protected override void LateUpdate()
    {
        if (!stuck) return;
        stuckFor += Time.deltaTime;
        if (stuckFor >= armedTime)
        {
            Destroy(gameObject);
            return;
        }
        if (blinker != null)
        {
            var on = stuckFor % blinkPeriod < blinkPeriod * 0.25f;
            if (blinker.activeSelf != on) blinker.SetActive(on);
        }
    }

    /// <summary>Sets the charge off.</summary>
    public void Detonate()
    {
        if (IsDestroyed) return;
        if (explosion != null) Instantiate(explosion, transform.position, Quaternion.Identity);
        Destroy(gameObject);
    }
}
