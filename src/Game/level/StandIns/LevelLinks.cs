namespace DeadshotOps.Game;

/// <summary>
/// The level's calls into parts of the game that other subsystems own: the ad manager, analytics, the main menu,
/// the gun shop, the level list, the mode cards, and the player body. Each call goes to that component's live
/// instance and only when it exists; otherwise it is skipped.
/// Nothing here runs per frame: the calls happen on wins, losses and button presses.
/// </summary>
internal static class LevelLinks
{
    // ---- ads and analytics: typed calls on the live instances, skipped when there is none ----

    public static void ShowInterstitial() => AdsManager.Instance?.ShowInterstialAds();

    public static void ShowRewardedAd() => AdsManager.Instance?.ShowRewardedAds();

    public static void LevelCompleteEvent(int level) => events_manager.instance?.level_complete_event(level);

    public static void LevelUpEvent(int level) => events_manager.instance?.level_up_event(level);

    public static void LevelFailEvent(int level) => events_manager.instance?.level_fail_event(level);

    public static void ScoreHome() => events_manager.instance?.score_home();

    public static void ScoreNext() => events_manager.instance?.score_next();

    // ---- menus and shops ----

    public static void SetMenuFromGameplay(bool value) => MainMenuController.fromGameplay = value;

    public static void RefreshLevels() => EpisodeSelectionController.Instance?.refreshlevels();

    public static void ModeCardReward2() => ChapterSelectionController.instance?.rewardbtnmode2();

    public static void ModeCardReward3() => ChapterSelectionController.instance?.rewardbtnmode3();

    // ---- the player body ----

    /// <summary>The live player body (the real one, else the stand-in of the level's tests), or null.</summary>
    public static Behaviour? PlayerBody()
    {
        var real = playercontroller.instance;
        if (real != null) return real;
        var stand = PlayerStandIn.instance;
        return stand != null ? stand : null;
    }

    /// <summary>Lets the player's body take input again, or freezes it (a won level).</summary>
    public static void SetPlayerInput(bool on)
    {
        switch (PlayerBody())
        {
            case playercontroller p: p.respondstoInput = on; break;
            case PlayerStandIn s: s.respondstoInput = on; break;
        }
    }

    /// <summary>The continue reward: the player stands up with full health and may die again.</summary>
    public static void RevivePlayer()
    {
        switch (PlayerBody())
        {
            case playercontroller p:
                p.respondstoInput = true;
                p.checkR = true;
                p.hitpoints = 100f;
                break;
            case PlayerStandIn s:
                s.respondstoInput = true;
                s.checkR = true;
                s.hitpoints = 100f;
                break;
        }
    }
}
