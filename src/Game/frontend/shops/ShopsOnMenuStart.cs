namespace DeadshotOps.Game;

/// <summary>
/// What the shops do when the menu scene starts, on its first frame (after the menu has chosen which panel to show):
/// a "SelectedGun" that was never paid for goes back to an owned gun, and the daily reward opens when a day is due
/// and the player is on the main panel.
/// </summary>
public sealed class ShopsOnMenuStart : Behaviour
{
    public GameObject? DailyRewardPanel;
    public GameObject? MainMenuPanel;

    protected override void Start()
    {
        GunSelectionController.KeepOwnedSelection();
        DailyRewardController.OpenIfDue(DailyRewardPanel, MainMenuPanel);
    }
}
