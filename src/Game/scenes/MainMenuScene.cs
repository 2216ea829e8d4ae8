using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>What the menu's builder made, for the pieces that mount their content into it (shops, settings pages).</summary>
public sealed class MenuRefs
{
    public required MainMenuController menu;
    public required Transform canvas;
    public required GameObject mainPanel, modePanel, levelPanel, gunShopPanel, characterShopPanel, dailyRewardPanel;
    public required GameObject settingsPanel, soundPage, videoPage, controlsPage, exitPanel;
    public required List<Text> coinLabels;
}

/// <summary>
/// The main menu: one scene whose panels <see cref="MainMenuController"/> shows and hides, over a live 3-D backdrop.
/// Every scene-configured field is wired here.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>How far below the top edge the panels' top row starts. A banner's strip is kept out of the canvas
    /// by the UI's own inset, so this is only the margin, as on the level's screen.</summary>
    public const float TopRow = 40f;

    public static readonly Color MenuShade = new(0.03f, 0.04f, 0.05f, 0.72f);

    public static void Build(World world)
    {
        MenuArt.Register();
        var host = new GameObject("MainMenuController");
        var sound = MenuAudio.AddMenuSound(host);
        var music = sound.music!;
        var click = sound.sound!;
        host.AddComponent<RewardManager>();
        // the controller is enabled once its panels are wired
        host.SetActive(false);
        var menu = host.AddComponent<MainMenuController>();
        menu.Click = MenuAudio.Click;

        menu.Character = Backdrop();

        var canvas = Canvas("MenuCanvas", 0).transform;
        var refs = new MenuRefs
        {
            menu = menu,
            canvas = canvas,
            mainPanel = Page(canvas, "MainMenuPanel", false),
            modePanel = Page(canvas, "ModeSelectionPanel", true),
            levelPanel = Page(canvas, "LevelSelectionPanel", true),
            gunShopPanel = Page(canvas, "GunsSelectionPanel", true),
            characterShopPanel = Page(canvas, "CharacterSelectionPanel", true),
            dailyRewardPanel = Page(canvas, "DailyRewardPanel", true),
            settingsPanel = Page(canvas, "SettingsPanel", true),
            soundPage = null!,
            videoPage = null!,
            controlsPage = null!,
            exitPanel = Page(canvas, "ExitPanel", true),
            coinLabels = menu.TotalCashTexts,
        };
        BuildMainPanel(refs);
        BuildModePanel(refs);
        BuildLevelPanel(refs);
        BuildGunShopFrame(refs);
        BuildSettingsPanel(refs);
        BuildExitPanel(refs);
        BuildLoading(canvas, menu);

        menu.MainMenuPanel = refs.mainPanel;
        menu.ModeSelectionPanel = refs.modePanel;
        menu.LevelSelectionPanel = refs.levelPanel;
        menu.GunsSelectionPanel = refs.gunShopPanel;
        menu.CharacterSelectionPanel = refs.characterShopPanel;
        menu.DailyRewardPanel = refs.dailyRewardPanel;
        menu.SettingsPanel = refs.settingsPanel;
        menu.ExitPanel = refs.exitPanel;

        // shops, daily reward and the desktop settings pages mount their content here
        ShopPanels.Mount(refs);

        // every button of the menu clicks (a second click in the same frame only restarts it)
        foreach (var b in canvas.gameObject.GetComponentsInChildren<Button>(true)) b.onClick.AddListener(sound.BtnSoundPlay);

        // the authored start state: the main panel only
        refs.mainPanel.SetActive(true);
        foreach (var p in new[] { refs.modePanel, refs.levelPanel, refs.gunShopPanel, refs.characterShopPanel, refs.dailyRewardPanel, refs.settingsPanel, refs.exitPanel })
            p.SetActive(false);
        host.SetActive(true);
    }

    /// <summary>A full-screen panel; <paramref name="shaded"/> darkens the backdrop behind it.</summary>
    private static GameObject Page(Transform canvas, string name, bool shaded)
    {
        if (shaded) return Panel(canvas, name, MenuShade);
        return Fill(canvas, name).gameObject;
    }

    /// <summary>The coin chip in a panel's top-right corner; its label joins the controller's coin labels.</summary>
    private static void CoinChip(MenuRefs refs, Transform panel)
    {
        var chip = Image(panel, "Coins", TopRight, new Vector2(-40f, -TopRow), new Vector2(360f, 80f), Shade);
        Image(chip.transform, "CoinIcon", Left, new Vector2(20f, 0f), new Vector2(50f, 50f), Accent).sprite = MenuArt.Star;
        refs.coinLabels.Add(Label(chip.transform, "TotalCash", Right, new Vector2(-30f, 0f), new Vector2(220f, 70f), "0", 44, Ink, TextAnchor.MiddleRight, true));
    }

    /// <summary>Makes a panel reachable by keys and pad: <paramref name="first"/> is focused first, Escape runs <paramref name="back"/>.</summary>
    private static FocusScope Scope(GameObject panel, Selectable? first, Action? back)
    {
        var scope = FocusScope.On(panel);
        scope.firstSelected = first;
        if (back != null) scope.onBack.AddListener(back);
        return scope;
    }

    private static Button BackButton(Transform panel, Action onClick) =>
        Button(panel, "Back", TopLeft, new Vector2(40f, -TopRow), new Vector2(200f, 80f), "BACK", ButtonFace, onClick, 36);

    private static void Title(Transform panel, string text) =>
        Label(panel, "Title", Top, new Vector2(0f, -TopRow - 10f), new Vector2(1100f, 100f), text, 64, Ink, TextAnchor.MiddleCenter, true);
}
