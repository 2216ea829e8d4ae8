#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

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
        firer ??= rayfirer != null ? rayfirer.GetComponent<raycastfire>() : null;
        firer?.fireMelee();
    }
}
