/*
 * Three weapon helpers that begin an effect at once and finish it after a delay. The spent case
 * books its own release to the effect pool each time it comes into use, and picks a random sound
 * when it hits something. The melee and grenade children are started by a public call, which does
 * nothing while their animation is still playing; a coroutine then waits out the delay before the
 * strike ray or the grenade launch.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>A spent case: rattles on what it hits, then goes away (back to its pool when it came from one).</summary>
public sealed class shell : Behaviour, IPooledEffect
{
    public float waitTime = 2f;
    public AudioSource? myAudioSource;
    public AudioClip?[] shellsounds = Array.Empty<AudioClip?>();
    public int desiredmask;

    protected override void Start() => Begin();

    /// <summary>
    /// Start does not run again for a reused case, so this repeats the setup and books a new
    /// release.
    /// </summary>
    void IPooledEffect.OnReuse() => Begin();

    private void Begin()
    {
        myAudioSource ??= GetComponent<AudioSource>();
        if (myAudioSource != null && !PlayerSfx.On) myAudioSource.Stop();
        EffectPool.Release(gameObject, waitTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var wanted = LayerOf(desiredmask);
        // A mask of 0 gives -1 here and leaves the case on its present layer.
        if (wanted >= 0 && gameObject.layer != wanted) gameObject.layer = wanted;
        // A rattle still playing is left to finish, so a quick series of bounces does not restart
        // it.
        if (myAudioSource == null || myAudioSource.isPlaying || shellsounds.Length == 0) return;
        var clip = shellsounds[Random.Range(0, shellsounds.Length)];
        if (clip == null || !PlayerSfx.On) return;
        myAudioSource.clip = clip;
        myAudioSource.Play();
    }

    /// <summary>The single layer a one-layer mask names, or -1.</summary>
    private static int LayerOf(int mask)
    {
        // Zero has no set bit and would count as 32, so it is answered first; a mask of 256 gives
        // layer 8.
        if (mask == 0) return -1;
        return System.Numerics.BitOperations.TrailingZeroCount((uint)mask);
    }
}

/// <summary>The melee strike child: a swing clip, a swing sound, then a short ray after <see cref="firedelay"/>.</summary>
public sealed class meleeWeapon : Behaviour
{
    public AudioClip? attackSound;
    public AudioSource? myAudioSource;
    public AnimationClip?[] attackAnims = Array.Empty<AnimationClip?>();
    public GameObject? rayfirer;
    public float firedelay = 0.25f;

    private Animation? myanimation;
    private raycastfire? firer;

    protected override void Awake()
    {
        myanimation = GetComponent<Animation>();
        firer = rayfirer != null ? rayfirer.GetComponent<raycastfire>() : null;
    }

    public void melee()
    {
        if (myanimation != null && myanimation.isPlaying) return;
        var clip = attackAnims.Length > 0 ? attackAnims[Random.Range(0, attackAnims.Length)] : null;
        if (myAudioSource != null && attackSound != null)
        {
            // the swing is heard even with effects off, as it always was
            myAudioSource.clip = attackSound;
            myAudioSource.pitch = PlayerSfx.VariedPitch();
            myAudioSource.Play();
        }
        if (myanimation != null && clip != null) myanimation.Play(clip.name);
        StartCoroutine(Strike());
    }

    private IEnumerator Strike()
    {
        yield return new WaitForSeconds(firedelay);
        // Looked up again in case rayfirer was not yet set when Awake ran.
        firer ??= rayfirer != null ? rayfirer.GetComponent<raycastfire>() : null;
        firer?.fireMelee();
    }
}

/// <summary>The grenade-throw child: the throw clip and, after <see cref="ejectdelay"/>, the grenade itself.</summary>
public sealed class throwgrenade : Behaviour
{
    public float throwforce = 200f;
    public float ejectdelay = 1f;
    public Prefab? projectile;
    public AudioClip? throwSound;
    public AudioSource? myAudioSource;
    public GameObject? player;

    private Animation? myanimation;
    private weaponselector? selector;

    protected override void Awake() => myanimation = GetComponent<Animation>();

    public void throwstuff()
    {
        if (player == null) player = GameObject.Find("playerController");
        if (selector == null && player != null) selector = player.GetComponent<weaponselector>();
        if ((myanimation != null && myanimation.isPlaying) || selector == null || selector.grenade < 1) return;

        // The grenade is taken from the count before the delay, so with 1 left a second call
        // already finds 0 and stops at the check above.
        selector.grenade -= 1;
        StartCoroutine(Throw(ejectdelay));
        if (myAudioSource != null && throwSound != null && PlayerSfx.On)
        {
            myAudioSource.clip = throwSound;
            myAudioSource.pitch = PlayerSfx.VariedPitch();
            myAudioSource.Play();
        }
        myanimation?.Play("throwAnim");
    }

    private IEnumerator Throw(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (projectile == null) yield break;
        var go = Instantiate(projectile, transform.position, transform.rotation);
        // Waits a frame between creating the grenade and pushing it; it may be destroyed in that
        // time, hence the check that follows.
        yield return null;
        if (go == null) yield break;
        // The force is in the grenade's own axes, a quarter as much up as forward: a throwforce of
        // 200 gives 50 up and 200 ahead.
        go.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, throwforce * 0.25f, throwforce));
    }
}
