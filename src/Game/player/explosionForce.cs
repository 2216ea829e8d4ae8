#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>
/// An explosion object: on its first frame it pushes every rigid body in reach, sends "Damage" to everything in
/// reach but the player, plays one of its sounds and removes itself after <see cref="waitTime"/>.
/// </summary>
public sealed class explosionForce : Behaviour
{
    public float radius = 5f;
    public float power = 200f;
    public float waitTime = 5f;
    public float damage = 150f;
    public AudioClip?[] explodeSounds = Array.Empty<AudioClip?>();
    public Vector3 myrotation;

    /// <summary>Within this distance of the player the health bar flickers down a hair per pushed body.</summary>
    public const float PlayerShakeDistance = 5f;

    private readonly Collider[] inReach = new Collider[128];

    protected override void Start()
    {
        transform.eulerAngles = myrotation;
        Destroy(gameObject, waitTime);

        var clip = PlayerSfx.DrawWithoutRepeat(explodeSounds);
        var source = GetComponent<AudioSource>();
        if (source != null && clip != null && PlayerSfx.On)
        {
            source.clip = clip;
            source.pitch = PlayerSfx.VariedPitch();
            source.loop = false;
            source.Play();
        }

        var here = transform.position;
        var player = GameObject.FindWithTag("Player");
        var d = player != null ? Vector3.Distance(here, player.transform.position) : float.PositiveInfinity;
        Image? bar = null;
        if (d < PlayerShakeDistance)
        {
            var barObject = GameObject.FindWithTag("HealthBar");
            bar = barObject != null ? barObject.GetComponent<Image>() : null;
        }

        CombatFeedback.Explosion(here, d, radius);

        var n = Physics.OverlapSphereNonAlloc(here, radius, inReach, LayerMask.Everything);
        for (var i = 0; i < n; i++)
        {
            var c = inReach[i];
            if (c == null) continue;
            var body = c.attachedRigidbody;
            if (body != null)
            {
                body.AddExplosionForce(power, here, radius, 3f);
                if (bar != null) bar.fillAmount -= 0.00005f;
            }
            if (!c.CompareTag("Player")) c.gameObject.SendMessageUpwards("Damage", damage);
        }
        Array.Clear(inReach, 0, n);
    }
}
