using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The main menu's one controller: it shows and hides the menu's panels, drives the sound and music toggles,
/// keeps every coin label current, opens the outside links, and fires the interstitials the remote flags allow.
/// The panels' own contents belong to their own components (mode cards, level grid, shops, daily reward).
/// </summary>
public sealed class MainMenuController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static MainMenuController? instance;

    /// <summary>Set by a level's "next" button; sends the player back to the mode or the level list.</summary>
    [ResetOnNewWorld, ThreadStatic] public static bool fromGameplay;

    public const string ModesBackFlag = "FPS_Modes_back_inter_ad_active_KRM";
    public const string GunSelectionBackFlag = "FPS_Gun_selection_back_inter_ad_active_KRM";
    public const string ExitFlag = "FPS_exit_inter_ad_active_KRM";
    public const string LevelsBackFlag = "FPS_Levels_back_inter_ad_active_KRM";

    /// <summary>How long <see cref="Gunloading"/> keeps its overlay up, in game time.</summary>
    public const float GunLoadingSeconds = 6f;

    public GameObject? MainMenuPanel;
    public GameObject? ModeSelectionPanel;
    public GameObject? LevelSelectionPanel;

    /// <summary>The gun shop.</summary>
    public GameObject? GunsSelectionPanel;

    /// <summary>The character shop.</summary>
    public GameObject? CharacterSelectionPanel;

    /// <summary>The daily reward.</summary>
    public GameObject? DailyRewardPanel;

    public GameObject? SettingsPanel;
    public GameObject? ExitPanel;

    /// <summary>The character on show behind the mode list.</summary>
    public GameObject? Character;

    /// <summary>Element 0 is the sound-off look, element 1 the sound-on look.</summary>
    public List<GameObject> SoundToggle = new();

    /// <summary>Element 0 is the music-off look, element 1 the music-on look.</summary>
    public List<GameObject> MusicToggle = new();

    public List<Text> TotalCashTexts = new();

    /// <summary>The settings panel's tab highlights.</summary>
    public List<GameObject> SettingTopButtons = new();

    /// <summary>The settings panel's pages: sound, video, controls.</summary>
    public List<GameObject> SettingPanels = new();

    /// <summary>The settings pages by name (the same objects as <see cref="SettingPanels"/>).</summary>
    public GameObject? SoundSettingsPage;
    public GameObject? VideoSettingsPage;
    public GameObject? ControlsSettingsPage;

    public GameObject? LoadingAds;

    /// <summary>The scene's service set-up, switched on on the first frame.</summary>
    public GameObject? ServicesSetup;

    public AudioClip? Click;

    public string MoreGamesURL = MenuLinks.MoreGames;
    public string DeveloperURL = MenuLinks.Developer;
    public string RateUsURL = MenuLinks.RateUs;
    public string PrivacyPolicyURL = MenuLinks.PrivacyPolicy;

    /// <summary>Every audio source on this object, element 0 the menu music.</summary>
    public readonly List<AudioSource> thisSources = new();

    protected override void OnEnable()
    {
        MenuServices.TopBanner();
        instance = this;
        thisSources.Clear();
        gameObject.GetComponents(thisSources);
        UpdateCashTexts();
        SoundLook();
        MusicLook();
        if (fromGameplay)
        {
            Show(MainMenuPanel, false);
            Show(LevelSelectionPanel, false);
            if (Prefs.GetInt(PrefKeys.ShowModePanel) == 1) Show(ModeSelectionPanel, true);
            else Show(LevelSelectionPanel, true);
            fromGameplay = false;
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        MenuServices.FetchFlags();
        Show(ServicesSetup, true);
        UpdateCashTexts();
    }

    // ---- buttons ----

    public void MainMenuBtnAction(string name)
    {
        switch (name)
        {
            case "start":
                Show(ModeSelectionPanel, true);
                Show(MainMenuPanel, false);
                Show(Character, true);
                break;
            case "Settings":
                Show(SettingsPanel, true);
                Show(MainMenuPanel, false);
                break;
            case "exit":
                Show(MainMenuPanel, false);
                Show(ExitPanel, true);
                break;
            case "ModeBack":
                Show(Character, true);
                break;
            case "more":
                MenuLinks.Open(MoreGamesURL);
                break;
            case "openURL":
                MenuLinks.Open(DeveloperURL);
                break;
            case "rate":
                MenuLinks.Open(RateUsURL);
                break;
            case "policy":
                MenuLinks.Open(PrivacyPolicyURL);
                break;
        }
    }

    public void ExitBtnAction(string name)
    {
        switch (name)
        {
            case "yes":
                // the profile reaches disk before the window goes
                World.Current.Prefs.Flush();
                Application.Quit();
                break;
            case "no":
                Show(ExitPanel, false);
                Show(MainMenuPanel, true);
                break;
        }
    }

    public void GunSelectionBtnAction(string name)
    {
        Show(Character, true);
        if (name == "start")
        {
            Show(GunsSelectionPanel, false);
            Show(ModeSelectionPanel, true);
        }
        MenuServices.GunSelected(Prefs.GetInt(PrefKeys.SelectedGun));
    }

    public void ModeSelectionBtnAction(string name)
    {
        if (name != "gun") return;
        Show(ModeSelectionPanel, false);
        Show(LevelSelectionPanel, true);
    }

    /// <summary>The back button of every panel. The tests run in order, each on what the earlier ones left.</summary>
    public void BackBtnAction()
    {
        if (Visible(MainMenuPanel))
        {
            Show(MainMenuPanel, false);
            Show(ExitPanel, true);
        }
        if (Visible(ModeSelectionPanel))
        {
            Show(GunsSelectionPanel, true);
            Show(ModeSelectionPanel, false);
        }
        if (Visible(GunsSelectionPanel))
        {
            Show(GunsSelectionPanel, false);
            Show(ModeSelectionPanel, true);
            Show(Character, true);
        }
        if (Visible(LevelSelectionPanel))
        {
            Show(Character, false);
            Show(ModeSelectionPanel, true);
            Show(LevelSelectionPanel, false);
        }
        if (Visible(SettingsPanel))
        {
            Show(SettingsPanel, false);
            Show(MainMenuPanel, true);
        }
    }

    // ---- panel moves with a flag-gated interstitial ----

    public void Mode_to_GunSelection()
    {
        Show(GunsSelectionPanel, true);
        Show(ModeSelectionPanel, false);
        MenuServices.InterstitialIf(ModesBackFlag);
    }

    public void GunTozMainmenu()
    {
        Show(MainMenuPanel, true);
        MenuServices.InterstitialIf(GunSelectionBackFlag);
    }

    public void Exitt()
    {
        Show(ExitPanel, true);
        MenuServices.InterstitialIf(ExitFlag);
    }

    public void adleveltoback() => MenuServices.InterstitialIf(LevelsBackFlag);

    // ---- sound and music ----

    public void SoundToggleFunction()
    {
        var value = Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1 ? 0 : 1;
        Prefs.SetInt(PrefKeys.Sound, value);
        SoundLook();
        Debug.Log("Sound " + value);
    }

    public void MusicToggleFunction()
    {
        Prefs.SetInt(PrefKeys.Music, Prefs.GetInt(PrefKeys.Music, PrefKeys.MusicDefault) == 1 ? 0 : 1);
        MusicLook();
    }

    private void SoundLook()
    {
        var on = Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1;
        ShowAt(SoundToggle, 0, !on);
        ShowAt(SoundToggle, 1, on);
    }

    private void MusicLook()
    {
        var on = Prefs.GetInt(PrefKeys.Music, PrefKeys.MusicDefault) == 1;
        ShowAt(MusicToggle, 0, !on);
        ShowAt(MusicToggle, 1, on);
        if (thisSources.Count == 0) return;
        var music = thisSources[0];
        if (on)
        {
            if (!music.isPlaying) music.Play();
        }
        else
        {
            music.Stop();
        }
    }

    // ---- settings tabs ----

    public void ActiveArea(GameObject tab)
    {
        for (var i = 0; i < SettingTopButtons.Count; i++) Show(SettingTopButtons[i], false);
        Show(tab, true);
    }

    /// <summary>Hides the three pages and shows <paramref name="page"/>.</summary>
    public void ActivePAnels(GameObject page)
    {
        for (var i = 0; i < 3 && i < SettingPanels.Count; i++) Show(SettingPanels[i], false);
        Show(page, true);
    }

    // ---- other hooks ----

    public void Gunloading()
    {
        Show(LoadingAds, true);
        CancelInvoke(nameof(HideLoadingAds));
        Invoke(nameof(HideLoadingAds), GunLoadingSeconds);
    }

    private void HideLoadingAds() => Show(LoadingAds, false);

    /// <summary>Writes the coin total into every coin label.</summary>
    public void UpdateCashTexts()
    {
        var text = LabelFormat.Number(CoinPurse.Balance());
        for (var i = 0; i < TotalCashTexts.Count; i++)
        {
            var t = TotalCashTexts[i];
            if (t != null) t.text = text;
        }
    }

    /// <summary>The menu's click feedback, called first by the selection panels and shops.</summary>
    public void ClickEffect() => MainMenuSound.instance?.BtnSoundPlay();

    // ---- helpers ----

    private static bool Visible(GameObject? go) => go != null && go.activeInHierarchy;

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void ShowAt(List<GameObject> list, int index, bool on)
    {
        if (index < list.Count) Show(list[index], on);
    }
}
