#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The flamethrower: while the trigger is held it burns 5 rounds of fuel a second, its flame systems emit 50
/// particles a second each and the fire sound loops; the flame particles (<see cref="flamedamage"/>) do the harm.
/// </summary>
public class flamethrower : GunFamilyBase
{
    /// <summary>The flame systems; they live in the world, drawn by the main camera from the nozzle's place.</summary>
    public List<ParticleSystem> flames = new();

    /// <summary>Where the flame leaves the gun.</summary>
    public Transform? nozzle;

    /// <summary>Fuel burnt per second while firing.</summary>
    public float drainRate = 5f;

    /// <summary>Particles per second from each flame system while firing.</summary>
    public float emissionRate = 50f;

    private flamedamage?[] damagers = Array.Empty<flamedamage?>();
    private float drained;
    private float emitted;
    private bool firedThisFrame;

    /// <summary>True while the flame is on.</summary>
    public bool burning { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        damagers = new flamedamage?[flames.Count];
        for (var i = 0; i < flames.Count; i++) damagers[i] = flames[i] != null ? flames[i].GetComponent<flamedamage>() : null;
    }

    protected override void FirstFrameHeadShot()
    {
    }

    // the tank is topped up: the fuel still in it stays in
    protected override bool topsUpOnReload => true;

    protected override void OnDisable()
    {
        base.OnDisable();
        StopFlame();
    }

    protected override void Update()
    {
        firedThisFrame = false;
        base.Update();
        if (!firedThisFrame && burning) StopFlame();
        PlaceFlames();
    }

    public override void fire()
    {
        if (animPlaying || currentammo <= 0) return;
        firedThisFrame = true;
        burning = true;
        var dt = Time.deltaTime;

        drained += drainRate * dt;
        var burnt = (int)drained;
        if (burnt > 0)
        {
            drained -= burnt;
            currentammo = Math.Max(0, currentammo - burnt);
        }

        emitted += emissionRate * dt;
        var n = (int)emitted;
        if (n > 0)
        {
            emitted -= n;
            for (var i = 0; i < flames.Count; i++)
            {
                var d = damagers[i];
                if (d != null) d.Emit(n);
                else flames[i]?.Emit(n);
            }
        }

        // a light shudder instead of a kick: the flame pushes steadily
        Kick(-0.004f, 0f);
        if (fireAudioSource != null && soundOn && !fireAudioSource.isPlaying)
        {
            fireAudioSource.clip = fireSound;
            fireAudioSource.loop = true;
            fireAudioSource.pitch = 1f;
            fireAudioSource.Play();
        }
    }

    private void StopFlame()
    {
        burning = false;
        if (fireAudioSource != null && fireAudioSource.loop)
        {
            fireAudioSource.Stop();
            fireAudioSource.loop = false;
        }
    }

    // The flame starts where the main camera shows the nozzle and streams along the view.
    private void PlaceFlames()
    {
        if (nozzle == null) return;
        var at = MainViewPoint(nozzle);
        var facing = recoilCamera != null ? recoilCamera.rotation : nozzle.rotation;
        for (var i = 0; i < flames.Count; i++)
        {
            var f = flames[i];
            if (f != null) f.transform.SetPositionAndRotation(at, facing);
        }
    }
}
