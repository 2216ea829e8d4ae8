namespace DeadshotOps.Game;

/// <summary>The classic main menu: play opens the classic gun list; settings, exit prompt and links.</summary>
public sealed class MainMenu : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static MainMenu? Instance;

    /// <summary>The first-run volumes this menu stores when it finds them at 0.</summary>
    public const float FirstMusicVolume = 0.6f;

    public const float FirstSoundVolume = 0.5f;

    /// <summary>The gun whose ownership in the main game shows <see cref="GunSpawnPoint"/>.</summary>
    public const int ShowcaseGun = 9;

    public GameObject? MainMenuPanel;
    public GameObject? GunsSelection;
    public GameObject? GunSpawnPoint;
    public GameObject? ExitPanel;
    public GameObject? SettingPanel;
    public GameObject? MainMnu;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        Time.timeScale = 1f;
        if (Prefs.GetFloat(PrefKeys.musicSlider) == 0f) Prefs.SetFloat(PrefKeys.musicSlider, FirstMusicVolume);
        if (Prefs.GetFloat(PrefKeys.soundSlider) == 0f) Prefs.SetFloat(PrefKeys.soundSlider, FirstSoundVolume);
    }

    public void PlayButton()
    {
        if (MainMenuPanel != null) MainMenuPanel.SetActive(false);
        if (GunsSelection != null) GunsSelection.SetActive(true);
        if (GunSpawnPoint != null) GunSpawnPoint.SetActive(Prefs.GetInt(PrefKeys.GunUnlocked(ShowcaseGun)) == 1);
        ClassicLinks.ShowInterstitial();
        ClassicLinks.PlayButtonEvent();
    }

    public void Exit(int show)
    {
        if (ExitPanel != null) ExitPanel.SetActive(show != 0);
    }

    public void Setting()
    {
        if (SettingPanel != null) SettingPanel.SetActive(true);
        if (MainMnu != null) MainMnu.SetActive(false);
    }

    public void OpenPanel(GameObject panel)
    {
        if (panel != null) panel.SetActive(true);
    }

    public void ClosePanel(GameObject panel)
    {
        if (panel != null) panel.SetActive(false);
    }

    public void OpenURL(string url) => Application.OpenURL(url);

    public void ButtonSound() => ClassicLinks.MenuClick();
}

/// <summary>The classic exit prompt's buttons.</summary>
public sealed class Exitmenu : Behaviour
{
    public void GameExit() => Application.Quit();

    public void BtnSound() => ClassicLinks.MenuClick();
}
