namespace DeadshotOps.Game;

/// <summary>
/// The shops' and the daily reward's calls into the main menu: its click feedback, its coin labels and its main
/// panel, made on the menu's live controller only when there is one (a shop tested on its own has none).
/// </summary>
internal static class ShopMenuCalls
{
    public static void ClickEffect() => MainMenuController.instance?.ClickEffect();

    public static void UpdateCashTexts() => MainMenuController.instance?.UpdateCashTexts();

    public static void ShowMainMenuPanel()
    {
        var panel = MainMenuController.instance?.MainMenuPanel;
        if (panel != null) panel.SetActive(true);
    }
}
