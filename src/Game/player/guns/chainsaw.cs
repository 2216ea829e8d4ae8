#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The chainsaw, in the blaster's form: idling while it is held, it revs while the trigger is held and cuts in a
/// stream of strikes; the saw is pushed forward and down into the cut, shudders, and the chain runs.
/// </summary>
public class chainsaw : MeleeFormGun
{
    /// <summary>Seconds between the strikes of a held cut.</summary>
    public float strikeInterval = 0.12f;

    /// <summary>The engine ticking over between cuts.</summary>
    public AudioClip? idleSound;
    public AudioSource? idleSource;

    /// <summary>The chain, run along its bar while cutting.</summary>
    public Transform? chain;

    /// <summary>Where the model is pushed while cutting, from its rest (forward, down into the cut, a little in).</summary>
    public Vector3 cutOffset = new(-0.03f, -0.02f, 0.09f);

    /// <summary>Degrees the bar dips while cutting.</summary>
    public float cutDip = 8f;

    private float nextStrike;
    private Transform? model;
    private float cutBlend;
    private bool cutting;
    private bool cutThisFrame;
    private Vector3 chainRest;
    private float chainRun;

    public bool isCutting => cutting;

    protected override void Awake()
    {
        base.Awake();
        if (chain != null) chainRest = chain.localPosition;
        model = transform.Find(GunModels.Model);
    }

    /// <summary>How far into the cutting pose the saw is, 0 (at rest) to 1.</summary>
    public float cutDepth => cutBlend;

    protected override void OnDisable()
    {
        base.OnDisable();
        cutting = false;
        cutBlend = 0f;
        if (fireAudioSource != null) fireAudioSource.Stop();
        if (idleSource != null) idleSource.Stop();
    }

    protected override void Update()
    {
        cutThisFrame = false;
        base.Update();
        if (cutting && !cutThisFrame) StopCut();

        var wantIdle = !cutting && soundOn;
        if (idleSource != null && idleSound != null)
        {
            if (wantIdle && !idleSource.isPlaying)
            {
                idleSource.clip = idleSound;
                idleSource.loop = true;
                idleSource.Play();
            }
            else if (!wantIdle && idleSource.isPlaying) idleSource.Stop();
        }

        MoveIntoCut();

        if (chain != null)
        {
            // teeth running along the bar: a short travel that wraps, fast while cutting
            chainRun = (chainRun + Time.deltaTime * (cutting ? 1.6f : 0.15f)) % 0.02f;
            chain.localPosition = chainRest + new Vector3(0f, 0f, chainRun);
        }
    }

    public override void fire()
    {
        if (animPlaying && !cutting) return;
        cutThisFrame = true;
        if (!cutting)
        {
            cutting = true;
            nextStrike = Time.time + strikeDelay;
            if (fireAudioSource != null && fireSound != null && soundOn)
            {
                fireAudioSource.clip = fireSound;
                fireAudioSource.loop = true;
                fireAudioSource.Play();
            }
        }
        Kick(-0.006f, 0.006f);
        if (Time.time >= nextStrike)
        {
            nextStrike = Time.time + strikeInterval;
            weaponfirer?.fireMelee();
        }
    }

    // The saw leans into the cut while the trigger is held and eases back after; the ready and put-away clips own
    // the model while they play.
    private void MoveIntoCut()
    {
        if (model == null) return;
        var target = cutting ? 1f : 0f;
        if (cutBlend == target && target == 0f) return;
        cutBlend = Mathf.MoveTowards(cutBlend, target, Time.deltaTime * 6f);
        if (animPlaying) return;
        var shake = cutting ? Random.Range(-1f, 1f) : 0f;
        model.localPosition = cutOffset * cutBlend + new Vector3(0.002f * shake, 0.003f * shake, 0f);
        model.localRotation = Mathf.Euler(cutDip * cutBlend + 0.6f * shake, 0f, 0f);
    }

    private void StopCut()
    {
        cutting = false;
        if (fireAudioSource != null && fireAudioSource.loop)
        {
            fireAudioSource.Stop();
            fireAudioSource.loop = false;
        }
    }
}
