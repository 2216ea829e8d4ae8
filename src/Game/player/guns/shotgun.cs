#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The pump gun: every shot is followed by the pump (sound, clip, case), and it reloads a round at a time from a
/// shell held in the hand. A spread of pellets cannot start the head-shot camera.
/// </summary>
public class shotgun : GunFamilyBase
{
    /// <summary>Opening the loading port.</summary>
    public AnimationClip? reloadStartAnim;

    /// <summary>One shell pushed in; the hand-held shell shows for its first 0.4.</summary>
    public AnimationClip? reloadShellAnim;

    /// <summary>The closing pump at the end of a reload.</summary>
    public AnimationClip? reloadEndAnim;

    public AudioClip? shellInsertSound;
    public AudioClip? reloadEndSound;

    /// <summary>The shell in the loading hand.</summary>
    public GameObject? handShell;

    /// <summary>Share of the per-round clip during which the hand holds the shell before it goes in.</summary>
    public const float ShellInHand = 0.4f;

    protected override void OnEnable() => SetHeadShot(false);

    protected override void FirstFrameHeadShot()
    {
    }

    protected override void Activate()
    {
        if (handShell != null) handShell.SetActive(false);
        base.Activate();
    }

    public override void fire()
    {
        if (animPlaying || busy) return;
        StartCoroutine(ShotThenPump(fireAnimSpeed, true));
    }

    public override void reload()
    {
        if (animPlaying || busy || !canreload || isreloading) return;
        StartCoroutine(RoundByRound());
    }

    private IEnumerator RoundByRound()
    {
        BeginReload();
        PlayClip(reloadStartAnim);
        yield return new WaitForSeconds(Seconds(reloadStartAnim));
        var each = Seconds(reloadShellAnim);
        if (each <= 0f) each = 0.5f;
        while (currentammo < clipSize && ammo > 0)
        {
            PlayClip(reloadShellAnim);
            PlayOnce(myAudioSource, shellInsertSound);
            if (handShell != null) handShell.SetActive(true);
            yield return new WaitForSeconds(each * ShellInHand);
            if (handShell != null) handShell.SetActive(false);
            LoadOneRound();
            yield return new WaitForSeconds(each * (1f - ShellInHand));
        }
        PlayClip(reloadEndAnim);
        PlayOnce(myAudioSource, reloadEndSound);
        StartCoroutine(shellroutine(shellejectdelay * 1.5f, shellPos));
        yield return new WaitForSeconds(Seconds(reloadEndAnim));
        FinishReload();
    }
}
