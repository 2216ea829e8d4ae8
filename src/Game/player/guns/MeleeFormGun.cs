using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The melee members of the blaster's form: nothing to load (a clip of one that is never spent, no reserve, so
/// the ammunition label stays empty), the strike is the short ray of shot resolution, and the melee button
/// swings what is in hand instead of bringing the knife out.
/// </summary>
public abstract class MeleeFormGun : BlasterFormGun
{
    /// <summary>Seconds from the start of a swing to the moment it lands.</summary>
    public float strikeDelay = 0.15f;

    protected override void Awake()
    {
        base.Awake();
        clipSize = 1;
        currentammo = 1;
        // the selector's mark for a gun without a reserve
        ammo = -1;
    }

    protected override bool meleeAllowed => false;

    protected override bool TriggerPulled() => Pressed("Fire1") || TouchInput.GetButton("Melee");

    public override void reload()
    {
    }

    /// <summary>A swing of the weapon in hand, refused while a clip plays.</summary>
    public override void fire()
    {
        if (animPlaying) return;
        Swing(fireAnim);
    }

    /// <summary>A swing: its clip, the swing sound, and the strike once <see cref="strikeDelay"/> has passed.</summary>
    protected void Swing(AnimationClip? clip)
    {
        PlayClip(clip);
        PlayFire(fireAudioSource, fireSound);
        StartCoroutine(StrikeAfter(strikeDelay));
    }

    /// <summary>The strike of shot resolution, <paramref name="delay"/> seconds from now.</summary>
    protected IEnumerator StrikeAfter(float delay, int blows = 1)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        for (var i = 0; i < blows; i++) weaponfirer?.fireMelee();
    }
}
