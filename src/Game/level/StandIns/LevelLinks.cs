namespace DeadshotOps.Game;

/// <summary>
/// The level's calls into parts of the game that other subsystems own: the ad manager, analytics, the main menu,
/// the level list, the mode cards, and the player body. Each is a typed call on that component's live instance,
/// made only when it exists; otherwise it is skipped. Nothing here runs per frame: the calls happen on wins,
/// losses and button presses.
/// </summary>
internal static class LevelLinks
{
    // ---- ads and analytics ----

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

    /// <summary>Lets the player's body take input again, or freezes it (a won level).</summary>
    public static void SetPlayerInput(bool on)
    {
        var p = playercontroller.instance;
        if (p != null) p.respondstoInput = on;
    }
}
