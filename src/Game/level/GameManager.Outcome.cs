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
        yield return new WaitForSeconds(2.5f);

        Show(MissionCompPanel, true);
        LevelLinks.ShowInterstitial();
        LevelLinks.LevelCompleteEvent(reportedLevel);
        LevelLinks.LevelUpEvent(reportedLevel);
        var total = 0;
        var headShotStar = headShotsCount >= HeadShotsNeeded;
        var timeStar = gameplayTime <= TimeAllowed;
        Debug.Log("Previous Player Prefs: " + Prefs.GetInt(progressKey));
        Debug.Log("Level 1 Increment: " + n);
        Debug.Log("Reward is of total Coins:" + Prefs.GetInt(PrefKeys.TotalCash));
        Debug.Log("Get Total in Complete " + getTotal);
        Prefs.SetInt(PrefKeys.TotalCash, Prefs.GetInt(PrefKeys.TotalCash) + getTotal);
        yield return new WaitForSeconds(3f);

        for (var s = 0; s < 3; s++)
        {
            var earned = s == 0 || (s == 1 ? headShotStar : timeStar);
            var label = s < RewardTexts.Count ? RewardTexts[s] : null;
            if (!earned)
            {
                if (label != null)
                {
                    label.color = Color.red;
                    label.text = "X";
                }
                continue;
            }
            var reward = s == 0 ? FinishReward : s == 1 ? HeadShotReward : TimeReward;
            total += reward;
            yield return CountUp(label, reward);
        }
        yield return CountUp(TotalReward, total);
        // a perfect level (every star) may take the doubled reward
        if (headShotStar && timeStar) Show(StarBonusBtn, true);
    }

    // shows value × t while t runs from 0 past 1 on game time, then the value itself
    private static IEnumerator CountUp(Text? label, int value)
    {
        var t = 0f;
        while (true)
        {
            SetText(label, LabelFormat.Number((int)(value * t)));
            yield return null;
            t += Time.deltaTime;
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
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>The decline button of the continue offer.</summary>
    public void NoThanks()
    {
        if (levelDone) return;
        Show(rewardIntersitialPanal, false);
        LevelFail();
    }
}
