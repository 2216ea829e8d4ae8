#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The slug gun, in the blaster's form: one heavy slug that shoves what it hits, then the pump; the reload feeds
/// the tube two slugs to a stroke from a side saddle and racks the pump once at the end.
/// </summary>
public class slugger : BlasterFormGun
{
    /// <summary>Opening the loading port.</summary>
    public AnimationClip? reloadStartAnim;

    /// <summary>One stroke of the loading thumb: two slugs in at its middle.</summary>
    public AnimationClip? reloadPairAnim;

    public AudioClip? shellInsertSound;

    /// <summary>Slugs fed per stroke.</summary>
    public const int PerStroke = 2;

    public override void reload()
    {
        if (animPlaying || busy || !canreload || isreloading) return;
        StartCoroutine(FeedTube());
    }

    private IEnumerator FeedTube()
    {
        BeginReload();
        PlayClip(reloadStartAnim);
        yield return new WaitForSeconds(Seconds(reloadStartAnim));
        var stroke = Seconds(reloadPairAnim);
        if (stroke <= 0f) stroke = 0.6f;
        while (currentammo < clipSize && ammo > 0)
        {
            PlayClip(reloadPairAnim);
            PlayOnce(myAudioSource, shellInsertSound);
            yield return new WaitForSeconds(stroke * 0.5f);
            for (var i = 0; i < PerStroke; i++) LoadOneRound();
            yield return new WaitForSeconds(stroke * 0.5f);
        }
        PlayOnce(myAudioSource, pumpSound);
        PlayClip(pumpAnim);
        yield return new WaitForSeconds(Seconds(pumpAnim));
        FinishReload();
    }
}
