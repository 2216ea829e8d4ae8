namespace DeadshotOps.Game;

/// <summary>
/// The classic menus' calls into the rest of the game: the menu click, the ad manager, analytics (the named events
/// and the engine's own custom events) and the scene's coin display. Each goes to the live instance only when it
/// exists.
/// </summary>
public static class ClassicLinks
{
    public static void MenuClick() => MainMenuSound.instance?.BtnSoundPlay();

    public static void ShowInterstitial() => AdsManager.Instance?.ShowInterstialAds();

    public static void PlayButtonEvent() => events_manager.instance?.play_btn_event();

    /// <summary>One custom event of the engine's analytics with one entry.</summary>
    public static void CustomEvent(string name, string key, int value)
    {
        Debug.Log("Custom event \"" + name + "\": " + key + " = " + value);
        Analytics.CustomEvent(name, new Dictionary<string, object> { [key] = value });
    }

    /// <summary>Refreshes the scene's coin display (the one that shows "TotalCash").</summary>
    public static void RefreshCoinsDisplay() => Component.FindObjectOfType<CoinsManager>()?.UpdateUI();
}
