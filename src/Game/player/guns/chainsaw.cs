#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The chainsaw, in the blaster's form: idling while it is held, it revs while the trigger is held and cuts in a
/// stream of strikes; the whole saw shudders and the chain runs.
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

    private float nextStrike;
    private bool cutting;
    private bool cutThisFrame;
    private Vector3 chainRest;
    private float chainRun;

    public bool isCutting => cutting;

    protected override void Awake()
    {
        base.Awake();
        if (chain != null) chainRest = chain.localPosition;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        cutting = false;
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
