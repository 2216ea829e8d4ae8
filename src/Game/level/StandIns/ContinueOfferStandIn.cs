using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// Stand-in for the rewarded continue offer until the ad layer provides it: on the offer panel, it counts
/// "Your Ad Begins In 4" down to 0 on game time and then, there being no ad network on the desktop, grants the
/// continue as a watched ad would: the player stands up with full health and the clock gets 100 s more.
/// Closing the panel before the end (<c>NoThanks</c>) grants nothing.
/// </summary>
public sealed class ContinueOfferStandIn : Behaviour
{
    public Text? timerchangeTxt;

    protected override void OnEnable() => StartCoroutine(StartRewardAdTimer());

    protected override void OnDisable() => StopAllCoroutines();

    public IEnumerator StartRewardAdTimer()
    {
        for (var n = 4; n >= 0; n--)
        {
            if (timerchangeTxt != null) timerchangeTxt.text = "Your Ad Begins In " + LabelFormat.Number(n);
            yield return new WaitForSeconds(1f);
        }
        Reward();
    }

    private static void Reward()
    {
        Debug.Log("Rewarded interstitial ad rewarded : 1");
        LevelLinks.RevivePlayer();
        var clock = TimerController.instance;
        if (clock != null)
        {
            clock.checkRI = true;
            clock.timeOver = false;
            clock.GameTime = 100f;
        }
        var gm = GameManager.instance;
        if (gm != null && gm.rewardIntersitialPanal != null) gm.rewardIntersitialPanal.SetActive(false);
    }
}
