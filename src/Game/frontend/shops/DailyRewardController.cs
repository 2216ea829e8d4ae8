namespace DeadshotOps.Game;

/// <summary>
/// The daily-reward panel: a row of seven day buttons of which one can be claimed at a time, each paying its own
/// amount of coins, in a cycle kept in "ClaimedDays" (0 to 6, back to 0 after the seventh claim). The panel opens by
/// itself when the menu is entered on its main panel and a day is due (see <see cref="DailyRewardClock"/>): never
/// claimed, or the last claim at least a day old. It closes itself after the claim and shows the main panel.
/// </summary>
/// <remarks>
/// A claim stores the coins, the claim time and the next day together, in the frame of the press, so one profile save
/// holds all three: a game killed before the congratulations are closed cannot pay the same day twice. A second press
/// of the day button pays nothing.
/// </remarks>
public sealed class DailyRewardController : Behaviour
{
    public const int DaysInCycle = 7;

    /// <summary>The day buttons in day order; each calls <see cref="RewardAddBtnAction"/> with its day's coins.</summary>
    public List<Button> DailyRewardBtns = new();

    /// <summary>Per day: the mark of the day that can be claimed now.</summary>
    public List<GameObject> Claim = new();

    /// <summary>Per day: the mark of a day already claimed.</summary>
    public List<GameObject> Claimed = new();

    /// <summary>Shown after a claim; its button calls <see cref="OK"/>.</summary>
    public GameObject? CongratulationsPanel;

    /// <summary>Says how long until the next day when none is due yet (may be empty).</summary>
    public Text? NextRewardText;

    private bool due;
    private bool paid;

    /// <summary>
    /// Opens <paramref name="panel"/> when the menu's main panel is what the player sees and a day is due. Called
    /// once when the menu scene starts; false when it stays closed.
    /// </summary>
    public static bool OpenIfDue(GameObject? panel, GameObject? mainMenuPanel)
    {
        if (panel == null) return false;
        if (mainMenuPanel != null && !mainMenuPanel.activeInHierarchy) return false;
        if (!DailyRewardClock.IsDue(out _)) return false;
        panel.SetActive(true);
        return true;
    }

    protected override void OnEnable()
    {
        paid = false;
        due = DailyRewardClock.IsDue(out var wait);
        Layout(ClaimedDay(), wait);
    }

    /// <summary>The stored day of the cycle; a value outside 0..6 is logged and the cycle starts again at day 0.</summary>
    public static int ClaimedDay()
    {
        var d = Prefs.GetInt(PrefKeys.ClaimedDays);
        if (d is >= 0 and < DaysInCycle) return d;
        Debug.LogWarning("Daily reward: \"ClaimedDays\" was " + d + ", outside 0 to 6; the row starts again at day 0.");
        Prefs.SetInt(PrefKeys.ClaimedDays, 0);
        return 0;
    }

    private void Layout(int d, TimeSpan wait)
    {
        for (var i = 0; i < DailyRewardBtns.Count; i++)
        {
            var claimNow = i == d && due;
            Show(i < Claimed.Count ? Claimed[i] : null, i < d);
            Show(i < Claim.Count ? Claim[i] : null, claimNow);
            var b = DailyRewardBtns[i];
            if (b != null) b.interactable = claimNow;
        }
        if (NextRewardText != null) NextRewardText.text = due ? "" : "NEXT REWARD IN " + Wait(wait);
    }

    /// <summary>A day button: pays its <paramref name="amount"/> of coins and shows the congratulations.</summary>
    public void RewardAddBtnAction(int amount)
    {
        ShopMenuCalls.ClickEffect();
        if (paid)
        {
            Debug.Log("Daily reward: today's coins are paid already; the second press pays nothing.");
            return;
        }
        if (!due)
        {
            Debug.Log("Daily reward: no day is due yet; nothing is paid.");
            return;
        }
        paid = true;
        CoinPurse.Add(amount);
        Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DailyRewardClock.Current));
        var next = ClaimedDay() + 1;
        Prefs.SetInt(PrefKeys.ClaimedDays, next >= DaysInCycle ? 0 : next);
        Show(CongratulationsPanel, true);
    }

    /// <summary>Closes the congratulations and the panel, back to the menu's main panel.</summary>
    public void OK()
    {
        ShopMenuCalls.ClickEffect();
        Show(CongratulationsPanel, false);
        gameObject.SetActive(false);
        ShopMenuCalls.ShowMainMenuPanel();
        ShopMenuCalls.UpdateCashTexts();
    }

    private static string Wait(TimeSpan t)
    {
        var minutes = Math.Max(1, (int)Math.Ceiling(t.TotalMinutes));
        return LabelFormat.Number(minutes / 60) + "H " + LabelFormat.TwoDigits(minutes % 60) + "M";
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
