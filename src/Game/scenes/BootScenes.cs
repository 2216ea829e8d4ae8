using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// Stand-in splash and menu until the front end exists: the splash goes straight on to the menu, and the menu
/// picks a mode and a level and plays it behind the level loading screen.
/// </summary>
internal static class BootScenes
{
    public static void BuildSplash(World world)
    {
        var go = new GameObject("Splash");
        go.AddComponent<SplashStandIn>();
    }

    public static void BuildMainMenu(World world)
    {
        var menu = new GameObject("MainMenu").AddComponent<MenuStandIn>();
        var canvas = Canvas("MenuCanvas", 0);
        var root = canvas.transform;
        Image(root, "Backdrop", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.06f, 0.07f, 0.09f)).rectTransform.Stretch();
        Label(root, "Title", Top, new Vector2(0f, -90f), new Vector2(1400f, 150f), "DEADSHOT OPS", 120, Accent, TextAnchor.MiddleCenter, true);
        menu.coins = Label(root, "Coins", TopRight, new Vector2(-40f, -30f), new Vector2(500f, 60f), "", 40, Ink, TextAnchor.MiddleRight, true);

        Label(root, "ModeCaption", Center, new Vector2(0f, 250f), new Vector2(800f, 60f), "MODE", 40, Dim, TextAnchor.MiddleCenter, true);
        for (var m = 0; m < GameManager.ModeNames.Length; m++)
        {
            var mode = m;
            var b = Button(root, "Mode" + m, Center, new Vector2(-555f + m * 370f, 160f), new Vector2(340f, 100f), GameManager.ModeNames[m], ButtonFace,
                () => menu.SelectMode(mode), 34);
            menu.modeButtons.Add(b.GetComponent<Image>()!);
        }

        Label(root, "LevelCaption", Center, new Vector2(0f, 20f), new Vector2(800f, 60f), "LEVEL", 40, Dim, TextAnchor.MiddleCenter, true);
        Button(root, "LevelDown", Center, new Vector2(-200f, -70f), new Vector2(110f, 100f), "<", ButtonFace, () => menu.StepLevel(-1), 60);
        menu.levelLabel = Label(root, "Level", Center, new Vector2(0f, -70f), new Vector2(240f, 100f), "1", 80, Ink, TextAnchor.MiddleCenter, true);
        Button(root, "LevelUp", Center, new Vector2(200f, -70f), new Vector2(110f, 100f), ">", ButtonFace, () => menu.StepLevel(1), 60);

        Button(root, "Play", Center, new Vector2(0f, -240f), new Vector2(460f, 130f), "PLAY", Go, menu.Play, 64);
        Label(root, "Keys", Bottom, new Vector2(0f, 40f), new Vector2(1600f, 50f), "1-4 mode   LEFT/RIGHT level   ENTER play", 30, Dim);

        var loading = Panel(root, "LoadingScreen", new Color(0.02f, 0.03f, 0.04f, 1f));
        Label(loading.transform, "Title", Center, new Vector2(0f, 120f), new Vector2(1200f, 120f), "LOADING", 90, Ink, TextAnchor.MiddleCenter, true);
        var bar = Slider(loading.transform, "LoadingSlider", Center, new Vector2(0f, -40f), new Vector2(1000f, 44f), Shade, Accent);
        var tap = Label(loading.transform, "TabToContinueBtn", Center, new Vector2(0f, -140f), new Vector2(900f, 70f), "GET READY", 44, Accent).gameObject;
        loading.SetActive(false);
        var loader = new GameObject("LevelLoader").AddComponent<LoadingLevelToGameplay>();
        loader.LoadingImage = loading;
        loader.LoadingSlider = bar;
        loader.TabToContinueBtn = tap;
    }

    private sealed class SplashStandIn : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene("MainMenu");
    }
}

/// <summary>The stand-in menu's logic: the chosen mode and level, and PLAY.</summary>
internal sealed class MenuStandIn : Behaviour
{
    public readonly List<Image> modeButtons = new();
    public Text? levelLabel;
    public Text? coins;

    private int mode;
    private int level;
    private bool playing;

    protected override void Start()
    {
        Time.timeScale = 1f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        SelectMode(Math.Clamp(Prefs.GetInt(PrefKeys.ModeSelected), 0, GameManager.ModeNames.Length - 1));
        level = Math.Clamp(Prefs.GetInt(PrefKeys.LevelNo), 0, Levels.Count - 1);
        ShowLevel();
        if (coins != null) coins.text = "COINS " + LabelFormat.Number(Prefs.GetInt(PrefKeys.TotalCash));
    }

    protected override void Update()
    {
        if (playing) return;
        for (var m = 0; m < GameManager.ModeNames.Length; m++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + m)) SelectMode(m);
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) StepLevel(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) StepLevel(1);
        if (Input.GetKeyDown(KeyCode.Return)) Play();
    }

    public void SelectMode(int m)
    {
        mode = m;
        for (var i = 0; i < modeButtons.Count; i++) modeButtons[i].color = i == m ? Accent : ButtonFace;
    }

    public void StepLevel(int by)
    {
        level = (level + by + Levels.Count) % Levels.Count;
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (levelLabel != null) levelLabel.text = LabelFormat.Number(level + 1);
    }

    public void Play()
    {
        if (playing) return;
        playing = true;
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        var loader = LoadingLevelToGameplay.instance;
        if (loader != null) loader.LoadLevel(GameplayScene.Name);
        else SceneManager.LoadScene(GameplayScene.Name);
    }
}
