#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The pulse rifle, in the blaster's form: a pull fires a burst of three pulses, each a little higher in pitch,
/// then the fire clip vents the heat before the next burst; no cases. The reload swaps the cell and the clip
/// charges up round by round over the end of it.
/// </summary>
public class pulser : BlasterFormGun
{
    /// <summary>Pulses per pull.</summary>
    public int burst = 3;

    /// <summary>Seconds between the pulses of a burst.</summary>
    public float burstGap = 0.07f;

    /// <summary>The energy cell's glow: dark while the cell is out.</summary>
    public GameObject? cellGlow;

    // the rounds of the new cell while it charges (taken from the reserve already); -1 outside a charge
    private int chargeTarget = -1;

    protected override void FinishInterruptedReload()
    {
        // the new cell is in: it comes out charged
        if (chargeTarget >= 0) currentammo = chargeTarget;
        chargeTarget = -1;
        if (cellGlow != null) cellGlow.SetActive(true);
        EndReload();
    }

    public override void fire()
    {
        if (animPlaying || busy) return;
        StartCoroutine(Burst());
    }

    private IEnumerator Burst()
    {
        busy = true;
        for (var i = 0; i < burst && currentammo > 0; i++)
        {
            Kick(-0.02f, -0.005f);
            KickCamera();
            StartCoroutine(muzzleflash(muzzle, muzzlesmoke));
            CastRays(muzzle);
            if (fireAudioSource != null && fireSound != null && soundOn)
            {
                // a rising burst: each pulse a step higher
                fireAudioSource.pitch = 0.95f + 0.08f * i;
                fireAudioSource.PlayOneShot(fireSound);
            }
            currentammo -= 1;
            if (i + 1 < burst) yield return new WaitForSeconds(burstGap);
        }
        PlayClip(fireAnim);
        yield return new WaitForSeconds(Seconds(fireAnim));
        busy = false;
    }

    public override void reload()
    {
        if (animPlaying || busy || !canreload || isreloading) return;
        StartCoroutine(SwapCell());
    }

    private IEnumerator SwapCell()
    {
        var length = StartOwnReload(1.8f);
        StartCoroutine(clipshellRoutine(length * 0.45f));
        // the old cell's charge goes with it
        currentammo = 0;
        if (cellGlow != null) cellGlow.SetActive(false);
        yield return new WaitForSeconds(length * 0.45f);
        var target = Math.Min(clipSize, ammo);
        ammo -= target;
        chargeTarget = target;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
        if (cellGlow != null) cellGlow.SetActive(true);
        var charge = length * 0.55f;
        var t = 0f;
        while (t < charge)
        {
            t += Time.deltaTime;
            currentammo = Math.Min(target, (int)(target * Mathf.Clamp01(t / charge)));
            yield return null;
        }
        currentammo = target;
        chargeTarget = -1;
        FinishReload();
    }
}
