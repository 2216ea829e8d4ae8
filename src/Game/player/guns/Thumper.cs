using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The break-action grenade launcher, in the blaster's form: a shot lobs a round (an instance of
/// <see cref="projectile"/>) that bursts where it lands; the reload breaks the gun open, flips the empty case out,
/// thumbs the next round in and snaps it shut, each with its own sound.
/// </summary>
public class Thumper : BlasterFormGun
{
    public Prefab? projectile;
    public Transform? projectilePos;

    public AudioClip? openSound;
    public AudioClip? insertSound;
    public AudioClip? closeSound;

    public override void fire()
    {
        if (animPlaying) return;
        Launch(projectile, projectilePos, null, 1f, viaDorecoil: true, withFlash: true, kickMin: -0.08f, kickMax: -0.04f);
    }

    public override void reload()
    {
        if (animPlaying || !canreload || isreloading) return;
        StartCoroutine(BreakOpen());
    }

    private IEnumerator BreakOpen()
    {
        var length = reloadAnim != null ? reloadAnim.length : 1.6f;
        BeginReload();
        PlayClip(reloadAnim);
        PlayOnce(myAudioSource, openSound);
        if (clipShell != null) clipShell.SetActive(false);
        yield return new WaitForSeconds(length * 0.25f);
        if (clipSize - currentammo > 0) StartCoroutine(shellroutine(0f, shellPos));
        yield return new WaitForSeconds(length * 0.2f);
        PlayOnce(myAudioSource, insertSound);
        if (clipShell != null) clipShell.SetActive(true);
        RefillClip();
        yield return new WaitForSeconds(length * 0.3f);
        PlayOnce(myAudioSource, closeSound);
        yield return new WaitForSeconds(length * 0.25f);
        FinishReload();
    }
}
