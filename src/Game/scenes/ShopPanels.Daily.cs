/*
 * Lays out the daily reward panel and connects it to a DailyRewardController. A loop over
 * DailyAmounts makes one card per day and adds its button and two marks to the controller's lists,
 * starting with the marks hidden. Claims go through the controller, while leaving without one runs
 * a single shared action for the later button and for back.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The daily-reward panel.
public static partial class ShopPanels
{
    private static readonly Color CardFace = new(0.17f, 0.19f, 0.23f, 1f);

    /// <summary>
    /// Builds the daily reward into <paramref name="panel"/>: seven day cards with their amounts and claim and claimed
    /// marks, the wait until the next day, a "later" button and the congratulations. <paramref name="close"/> runs
    /// when the panel is left without a claim.
    /// </summary>
    public static DailyRewardController BuildDailyReward(GameObject panel, Action? close = null)
    {
        var p = panel.transform;
        var daily = panel.AddComponent<DailyRewardController>();
        // The backdrop is optional: a panel without an Image keeps its look and the rest is still
        // built.
        var backdrop = panel.GetComponent<Image>();
        if (backdrop != null) backdrop.color = new Color(0.02f, 0.03f, 0.04f, 0.93f);
        Label(p, "Title", Top, new Vector2(0f, -TopRow - 60f), new Vector2(1200f, 110f), "DAILY REWARD", 80, Accent, TextAnchor.MiddleCenter, true);
        Label(p, "Hint", Top, new Vector2(0f, -TopRow - 160f), new Vector2(1400f, 60f), "COME BACK EVERY DAY: THE SEVENTH DAY PAYS THE MOST", 32, Dim, TextAnchor.MiddleCenter, true);
        for (var i = 0; i < DailyAmounts.Length; i++)
        {
            // Declared inside the loop, so each card's click keeps its own amount. The controller
            // is passed the coins, not the day number.
            var amount = DailyAmounts[i];
            // Centres seven cards: day 1 lands at -750, day 4 at 0 and day 7 at 750. The 3 is
            // fixed, so another number of amounts would sit off centre.
            var x = (i - 3) * 250f;
            var b = Button(p, "Day" + (i + 1), Center, new Vector2(x, 20f), new Vector2(226f, 300f), "", CardFace, () => daily.RewardAddBtnAction(amount), 20);
            b.disabledColor = new Color(0.62f, 0.62f, 0.62f, 1f);
            Label(b.transform, "Day", Top, new Vector2(0f, -16f), new Vector2(220f, 50f), "DAY " + (i + 1), 36, Ink, TextAnchor.MiddleCenter, true);
            Label(b.transform, "Amount", Center, new Vector2(0f, 10f), new Vector2(220f, 80f), LabelFormat.Number(amount), 56, Accent, TextAnchor.MiddleCenter, true);
            Label(b.transform, "Coins", Center, new Vector2(0f, -44f), new Vector2(220f, 40f), "COINS", 26, Dim, TextAnchor.MiddleCenter, true);
            var claim = Image(b.transform, "Claim", Bottom, new Vector2(0f, 14f), new Vector2(196f, 56f), Go);
            Label(claim.transform, "Caption", Center, Vector2.Zero, new Vector2(196f, 56f), "CLAIM", 32, Ink, TextAnchor.MiddleCenter, true);
            // As large as the card itself, so when shown it dims the whole day and not just the
            // claim strip.
            var claimed = Image(b.transform, "Claimed", Center, Vector2.Zero, new Vector2(226f, 300f), new Color(0f, 0f, 0f, 0.6f));
            Label(claimed.transform, "Caption", Bottom, new Vector2(0f, 20f), new Vector2(220f, 50f), "CLAIMED", 32, new Color(0.5f, 0.9f, 0.5f), TextAnchor.MiddleCenter, true);
            claim.gameObject.SetActive(false);
            claimed.gameObject.SetActive(false);
            // Button, claim mark and claimed mark are added together, so one day index picks the
            // matching entry in all three lists.
            daily.DailyRewardBtns.Add(b);
            daily.Claim.Add(claim.gameObject);
            daily.Claimed.Add(claimed.gameObject);
        }
        daily.NextRewardText = Label(p, "NextReward", Center, new Vector2(0f, -200f), new Vector2(1200f, 60f), "", 38, Ink, TextAnchor.MiddleCenter, true);
        // Without a close callback, leaving simply hides the panel.
        var leave = close ?? (() => panel.SetActive(false));
        Button(p, "Later", Bottom, new Vector2(0f, 90f), new Vector2(320f, 90f), "LATER", ButtonFace, leave, 40);
        // the claimable day comes first in reading order, else the later button
        FocusScope.Modal(panel).onBack.AddListener(leave);

        // Its button runs the controller's OK, not the leave action, so closing the message is
        // kept apart from leaving unclaimed.
        var congrats = OkMessage(p, "CongratulationsPanel", 0.6f, new Vector2(900f, 400f), "CONGRATULATIONS!", 64, "TODAY'S COINS ARE YOURS", 36, daily.OK);
        daily.CongratulationsPanel = congrats;
        return daily;
    }
}
