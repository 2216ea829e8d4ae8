#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The bolt-action rifle, in the blaster's form: a shot, then the bolt (the pump step); the scope zooms the main
/// camera far in and drifts with the breath; the reload opens the bolt, presses rounds in from a stripper clip
/// (topping up, not dumping) and closes it. Its single aimed round may start the head-shot camera.
/// </summary>
public class sniper : BlasterFormGun
{
    /// <summary>Degrees the scope drifts up and down with the breath.</summary>
    public float breathSway = 0.35f;

    /// <summary>Breaths per second.</summary>
    public float breathRate = 0.3f;

    private float swayPhase;
    private float lastSway;

    protected override void OnEnable() => SetHeadShot(true);

    protected override void Update()
    {
        base.Update();
        if (cameracontroller == null) return;
        // the drift is added as a difference, so it never walks the aim away
        var sway = 0f;
        if (aiming && !retract)
        {
            swayPhase += Time.deltaTime * breathRate * MathF.PI * 2f;
            sway = MathF.Sin(swayPhase) * breathSway;
        }
        cameracontroller.rotationY += sway - lastSway;
        lastSway = sway;
    }

    public override void reload()
    {
        if (animPlaying || busy || !canreload || isreloading) return;
        StartCoroutine(StripperClip());
    }

    private IEnumerator StripperClip()
    {
        var length = reloadAnim != null ? reloadAnim.length : 2.2f;
        BeginReload();
        PlayOnce(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
        yield return new WaitForSeconds(length * 0.6f);
        var n = Math.Min(clipSize - currentammo, ammo);
        currentammo += n;
        ammo -= n;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
        yield return new WaitForSeconds(length * 0.4f);
        EndReload();
    }
}
