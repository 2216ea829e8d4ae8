using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The machine pistol, in the blaster's form: full automatic at the pace of its short fire clip, its spread
/// blooming with every round of a burst and settling once the trigger is let go; the reload swaps the magazine and,
/// when the gun ran dry, slaps the bolt home (the pump clip) before it is ready.
/// </summary>
public class AutoShooter : BlasterFormGun
{
    /// <summary>Spread added per round of a burst.</summary>
    public float bloomPerShot = 0.006f;

    /// <summary>The most the bloom adds.</summary>
    public float maxBloom = 0.06f;

    /// <summary>Spread recovered per second once the trigger is let go.</summary>
    public float bloomRecovery = 0.25f;

    private float bloom;

    public float currentBloom => bloom;

    protected override void Update()
    {
        base.Update();
        if (!Pressed("Fire1")) bloom = Mathf.MoveTowards(bloom, 0f, bloomRecovery * Time.deltaTime);
        // the shot side keeps the bloomed spread between rounds too (the crosshair test reads it)
        if (weaponfirer != null) weaponfirer.inaccuracy = inaccuracy + bloom;
    }

    public override void fire()
    {
        if (animPlaying) return;
        if (weaponfirer != null) weaponfirer.inaccuracy = inaccuracy + bloom;
        PlainShot();
        bloom = Math.Min(maxBloom, bloom + bloomPerShot);
    }

    public override void reload()
    {
        if (animPlaying || !canreload || isreloading) return;
        StartCoroutine(Swap(currentammo <= 0));
    }

    private IEnumerator Swap(bool dry)
    {
        var length = StartOwnReload(1f);
        StartCoroutine(clipshellRoutine(length * 0.5f));
        yield return new WaitForSeconds(length * 0.5f);
        RefillClip();
        yield return new WaitForSeconds(length * 0.5f);
        if (dry && pumpAnim != null)
        {
            PlayOnce(myAudioSource, pumpSound);
            PlayClip(pumpAnim);
            yield return new WaitForSeconds(pumpAnim.length);
        }
        FinishReload();
    }
}
