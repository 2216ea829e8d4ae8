using System.Collections;

namespace DeadshotOps.Game;

// Kill tally, head-shots and the level's outcome.
public sealed partial class GameManager
{
    /// <summary>Coins banked for a won level.</summary>
    public const int LevelCoins = 300;

    /// <summary>The three star rewards of the complete panel: finishing, the head-shot target, finishing in time.</summary>
    public const int FinishReward = 500;
    public const int HeadShotReward = 100;
    public const int TimeReward = 100;

    public const float HeadShotBannerSeconds = 2f;

    /// <summary>From the winning kill to the complete panel, on game time.</summary>
    public const float CompletePanelDelay = 2.5f;

    /// <summary>From the complete panel to the stars counting up.</summary>
    public const float StarsCountDelay = 3f;

    /// <summary>How long each star's reward (and then the total) takes to count up.</summary>
    public const float CountUpSeconds = 1f;

    /// <summary>How long the failed panel's routine holds after showing it.</summary>
    public const float FailPanelHold = 0.5f;

    /// <summary>One star of the complete panel: what it pays and the rule that earns it.</summary>
    private sealed record StarRule(int Reward, Func<GameManager, bool> Earned);

    /// <summary>The complete panel's stars in the order they count up; every one earned offers the doubled reward.</summary>
    private static readonly StarRule[] Stars =
    {
        new(FinishReward, _ => true),
        new(HeadShotReward, gm => gm.headShotsCount >= gm.HeadShotsNeeded),
        new(TimeReward, gm => gm.gameplayTime <= gm.TimeAllowed),
    };

    private static readonly WaitForSeconds completePanelWait = new(CompletePanelDelay);
    private static readonly WaitForSeconds starsCountWait = new(StarsCountDelay);
    private static readonly WaitForSeconds failPanelWait = new(FailPanelHold);

    /// <summary>
    /// The level number reported to analytics: the one the player sees (1 for the first level). The events know
    /// numbered levels only from 1 to 18 and skip the others.
    /// </summary>
    public int reportedLevel => levelNo + 1;

    /// <summary>The progress key of the mode being played ("LevelsUnlocked" + mode).</summary>
    public string progressKey => PrefKeys.LevelsUnlocked(mode);

    /// <summary>One enemy died; the enemy's damage model calls this.</summary>
    public void CountDead(bool isHeadShot)
    {
        // a finished level keeps its tally: a death that lands after the win or while the player is down counts for nothing
        if (levelOver)
        {
            Debug.Log("Kill after the level ended; not counted.");
            return;
        }
        if (isHeadShot)
        {
            headShotsCount++;
            SetText(HeadShotsCountText, LabelFormat.Counter(headShotsCount, HeadShotsNeeded));
            if (headShotsCount >= HeadShotsNeeded && HeadShotsCountText != null) HeadShotsCountText.color = Color.green;
            StartCoroutine(HeadShotWait());
        }
        bodyShotsCount++;
        var needed = EnemiesNeeded;
        SetText(BodyCountsText, KillCounter(bodyShotsCount, needed));
        if (bodyShotsCount >= needed)
        {
            if (BodyCountsText != null) BodyCountsText.color = Color.green;
            LevelComplete();
        }
        else if (bodyShotsCount == enemiesSpawned)
        {
            Invoke(nameof(SpawnEnemies), WaveDelay);
        }
    }

    /// <summary>A kill target no one can reach (an endless arena): the counter then shows the kills alone.</summary>
    public const int EndlessTarget = 100_000;

    private static string KillCounter(int kills, int needed) =>
        needed >= EndlessTarget ? LabelFormat.TwoDigits(kills) : LabelFormat.Counter(kills, needed);

    /// <summary>Redraws both counters from the tally and the targets (after the targets were changed).</summary>
    public void RefreshCounters()
    {
        SetText(HeadShotsCountText, KillCounter(headShotsCount, HeadShotsNeeded));
        SetText(BodyCountsText, KillCounter(bodyShotsCount, EnemiesNeeded));
    }

    private static readonly WaitForSeconds bannerWait = new(HeadShotBannerSeconds);

    /// <summary>The head-shot banner, for two seconds of game time.</summary>
    public IEnumerator HeadShotWait()
    {
        Show(HeadShotObj, true);
        yield return bannerWait;
        Show(HeadShotObj, false);
    }

    /// <summary>Ends the level as won.</summary>
    public void LevelComplete()
    {
        SetText(HeadShotShow, LabelFormat.Number(headShotsCount));
        SetText(Kills, LabelFormat.Number(bodyShotsCount));
        totalKills = headShotsCount + bodyShotsCount;
        SetText(Total, LabelFormat.Number(totalKills));
        getTotal = LevelCoins;
        SetText(EarnedCoins, LabelFormat.Number(getTotal));
        LevelLinks.SetPlayerInput(false);
        levelDone = true;
        SaveWin();
        StartCoroutine(LevelCompleteSequence());
    }

    // The win is kept the moment it happens, not only when "next" is pressed: a player who goes home from the
    // complete panel or closes the game finds the next level open and chosen. "next" raises the progress value
    // only when it equals the level just won, so it does not raise it a second time.
    private void SaveWin()
    {
        if (levelNo == progress) RaiseProgress();
        if (levelNo + 1 < LevelEnemies.Count) Prefs.SetInt(PrefKeys.LevelNo, levelNo + 1);
    }

    private IEnumerator LevelCompleteSequence()
    {
        var n = levelNo;
        // the panel's level label shows the index from 0 here
        SetText(LevelNoShow, LabelFormat.Number(n));
        SetText(Total, LabelFormat.Number(totalKills));
        yield return completePanelWait;

        Show(MissionCompPanel, true);
        LevelLinks.ShowInterstitial();
        LevelLinks.LevelCompleteEvent(reportedLevel);
        LevelLinks.LevelUpEvent(reportedLevel);
        // the stars are judged as the panel opens
        var earned = new bool[Stars.Length];
        var everyStar = true;
        for (var s = 0; s < Stars.Length; s++)
        {
            earned[s] = Stars[s].Earned(this);
            everyStar &= earned[s];
        }
        Debug.Log("Previous Player Prefs: " + Prefs.GetInt(progressKey));
        Debug.Log("Level 1 Increment: " + n);
        Debug.Log("Reward is of total Coins:" + Prefs.GetInt(PrefKeys.TotalCash));
        Debug.Log("Get Total in Complete " + getTotal);
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + getTotal);
        yield return starsCountWait;

        var total = 0;
        for (var s = 0; s < Stars.Length; s++)
        {
            var label = s < RewardTexts.Count ? RewardTexts[s] : null;
            if (!earned[s])
            {
                if (label != null)
                {
                    label.color = Color.red;
                    label.text = "X";
                }
                continue;
            }
            var reward = Stars[s].Reward;
            total += reward;
            yield return CountUp(label, reward);
        }
        yield return CountUp(TotalReward, total);
        // a perfect level (every star) may take the doubled reward
        if (everyStar) Show(StarBonusBtn, true);
    }

    // shows value × t while t runs from 0 past 1 (one CountUpSeconds) on game time, then the value itself
    private static IEnumerator CountUp(Text? label, int value)
    {
        var t = 0f;
        while (true)
        {
            SetText(label, LabelFormat.Number((int)(value * t)));
            yield return null;
            t += Time.deltaTime / CountUpSeconds;
            if (t > 1f) break;
        }
        SetText(label, LabelFormat.Number(value));
    }

    /// <summary>Doubles the shown coins after the double-coins ad: the level's coins are banked once more.</summary>
    public void _2xCoinsFunctions()
    {
        SetText(EarnedCoins, LabelFormat.Number(2 * getTotal));
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + getTotal);
        if (btn2x != null) btn2x.interactable = false;
    }

    public void DoubleReward()
    {
        Debug.Log("Get Total Before Double" + getTotal);
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + 2 * getTotal);
        Debug.Log("Get Total After Double" + getTotal);
        Debug.Log("Coins after Double" + Prefs.GetInt(PrefKeys.TotalCash));
    }

    /// <summary>Ends the level as lost.</summary>
    public void LevelFail()
    {
        // a won level stays won
        if (levelDone) return;
        StartCoroutine(LevelFailed());
        levelfailcheck = true;
        LevelLinks.ShowInterstitial();
        LevelLinks.LevelFailEvent(reportedLevel);
    }

    private IEnumerator LevelFailed()
    {
        Show(MissionFailPanel, true);
        if (Prefs.GetInt(PrefKeys.Music, PrefKeys.MusicDefault) == 1 && thisSources.Length > 0) thisSources[0].Play();
        yield return failPanelWait;
    }

    /// <summary>The decline button of the continue offer.</summary>
    public void NoThanks()
    {
        if (levelDone) return;
        Show(rewardIntersitialPanal, false);
        LevelFail();
    }
}
