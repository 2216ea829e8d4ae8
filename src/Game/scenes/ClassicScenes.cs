/*
 * Registers the classic scenes and puts the menu together. BuildMenu sets up the showroom and the
 * host object with its sounds and menu components, builds all panels, and only then links them,
 * because they point at each other. After that it gives each panel its key focus and its Escape
 * action. Panels are switched by showing and hiding objects on one canvas, so moving between them
 * loads no scene.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// The classic front end, in scenes of its own: the classic menu (main panel, gun list with the gun on its stand,
/// mode list, level list, settings and exit prompt) and the classic level. They follow their own build order
/// (<see cref="ClassicSceneIndex"/>) and their own keys ("Level_No", "Mode_no", "Levels", "Coins").
/// </summary>
public static partial class ClassicScenes
{
    public const string MenuName = "ClassicMenu";
    public const string LevelName = "ClassicLevel";

    /// <summary>Classic levels in the level list and the loader.</summary>
    public const int LevelCount = 6;

    /// <summary>The level count each mode card measures its progress against.</summary>
    public const int ModeLevels = 30;

    /// <summary>
    /// GameScenes calls this after its own scenes. The build list expects the splash at index 0 and
    /// the main menu at index 1, so these two must not be registered ahead of them.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(new SceneDefinition(MenuName, BuildMenu));
        // the demo controls restart the "corridors" scene: the classic level answers to that name
        scenes.Register(new SceneDefinition(LevelName, BuildLevel, gamecontrol1.RestartScene));
    }

    private static readonly Color Gold = new(0.95f, 0.75f, 0.2f);

    /// <summary>
    /// Builds the menu scene. The order matters: the showroom supplies the stands and the trophy,
    /// the main panel must exist before the settings panel that returns to it, and the mode panel
    /// before the level panel that looks it up.
    /// </summary>
    public static void BuildMenu(World world)
    {
        // Time scale and cursor are static state. A level may have been left with time stopped or
        // the pointer captured, and the menu needs both released.
        Time.timeScale = 1f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        var stands = Showroom(out var showcase);

        var host = new GameObject("ClassicMenu");
        var sound = MenuAudio.AddMenuSound(host);
        // The null-forgiving marks rest on AddMenuSound having set both sources. The settings
        // panel passes them on to SoundOnOff.
        var music = sound.music!;
        var click = sound.sound!;
        var menu = host.AddComponent<MainMenu>();
        host.AddComponent<Exitmenu>();
        menu.GunSpawnPoint = showcase;

        var canvas = Canvas("ClassicCanvas", 0).transform;
        var main = MainPanel(canvas, menu);
        // Two fields of MainMenu refer to the same panel; set both if the panel is ever replaced.
        menu.MainMenuPanel = main;
        menu.MainMnu = main;
        menu.SettingPanel = SettingsPanel(canvas, menu, main, music, click);
        menu.ExitPanel = ExitPanel(canvas, menu, host.GetComponent<Exitmenu>()!);

        var guns = GunPanel(canvas, stands);
        var modes = ModePanel(canvas);
        var levels = LevelPanel(canvas, menu);
        // The references form a chain in both directions, from main to guns to modes to levels and
        // back, so they can be set only once all the panels exist.
        guns.MainMenu = main;
        guns.ModeSelection = modes.gameObject;
        modes.GunSelection = guns.gameObject;
        modes.LevelSelection = levels.gameObject;
        menu.GunsSelection = guns.gameObject;
        // Attached to the canvas and not to a panel, so the classic balance stays in place when
        // panels are switched.
        CoinsLabel(canvas, new Vector2(-40f, -30f));
        // Escape on the main panel does what its EXIT button does, asking with Exit(1); the
        // prompt's NO and its own Escape answer with Exit(0).
        Keys(main, "Play", () => menu.Exit(1));
        Keys(menu.SettingPanel, "Back", () => { menu.ClosePanel(menu.SettingPanel); menu.OpenPanel(main); });
        Keys(menu.ExitPanel, "No", () => menu.Exit(0)).priority = 1;
        // SelectButton is named first for the focus and BuyButton after it. Escape goes back just
        // as the panel's BACK button does.
        Keys(guns.gameObject, "SelectButton", guns.Back, "BuyButton");
        Keys(modes.gameObject, "Mode0", modes.BackButton);
        // Mirrors the BACK button made in LevelPanel; change the two together.
        Keys(levels.gameObject, "Level0", () => { menu.OpenPanel(modes.gameObject); menu.ClosePanel(levels.gameObject); });
        host.SetActive(true);
    }

    /// <summary>The room behind the menu, with the gun stand and a trophy for owners of the main game's gun 9.</summary>
    private static List<Transform> Showroom(out GameObject showcase)
    {
        // Render settings are shared by all scenes, so sky, fog and ambient light are each set
        // here, fog explicitly off, and nothing carries over from the scene before.
        RenderSettings.skybox = new SkyMaterial("ClassicSky", new Color(0.08f, 0.09f, 0.12f), new Color(0.2f, 0.2f, 0.22f), new Color(0.05f, 0.05f, 0.06f));
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.5f);
        var sun = new GameObject("KeyLight");
        sun.transform.rotation = Mathf.Euler(35f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1.15f;
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        // The view tilts 6 degrees down. Over the 3.6 to the stand its centre falls by about 0.38,
        // to a height of 1.12, so a gun at 1.35 appears a little above the middle of the screen.
        cam.transform.position = new Vector3(0f, 1.5f, -0.6f);
        cam.transform.rotation = Mathf.Euler(6f, 0f, 0f);
        cam.AddComponent<Camera>().fieldOfView = 50f;

        var room = new GameObject("Showroom");
        var floor = new Material("ShowFloor", new Color(0.2f, 0.21f, 0.24f)) { pattern = SurfacePattern.Checker, patternScale = 0.5f, patternColor = new Color(0.16f, 0.17f, 0.2f) };
        var wall = new Material("ShowWall", new Color(0.24f, 0.2f, 0.18f)) { pattern = SurfacePattern.Bricks, patternScale = 1.4f, patternColor = new Color(0.3f, 0.26f, 0.22f) };
        var metal = new Material("ShowStand", new Color(0.4f, 0.42f, 0.46f));
        var gold = new Material("ShowGold", Gold) { emission = new Color(0.25f, 0.18f, 0.02f) };
        RailRouteScene.Part(room.transform, floor, Mesh.Cube, new Vector3(0f, -0.05f, 5f), new Vector3(20f, 0.1f, 20f)).isStatic = true;
        RailRouteScene.Part(room.transform, wall, Mesh.Cube, new Vector3(0f, 4f, 8f), new Vector3(20f, 8f, 0.3f)).isStatic = true;
        RailRouteScene.Part(room.transform, metal, Mesh.Cylinder, new Vector3(0f, 0.45f, 3f), new Vector3(1.2f, 0.45f, 1.2f)).isStatic = true;
        // The trophy starts hidden and is handed to MainMenu as GunSpawnPoint. Unlike the rest of
        // the room, its parts are not marked static.
        showcase = new GameObject("GunSpawnPoint", room.transform);
        showcase.transform.position = new Vector3(2.2f, 0f, 4f);
        RailRouteScene.Part(showcase.transform, gold, Mesh.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.5f, 0.6f, 0.5f));
        RailRouteScene.Part(showcase.transform, gold, Mesh.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        showcase.SetActive(false);

        var stands = new List<Transform>();
        for (var i = 0; i < GunLineup.Count; i++)
        {
            // All stands share one spot, so guns shown there replace each other in place and two
            // shown together would overlap. The list index is the gun's index.
            var p = new GameObject("GunStand" + i, room.transform);
            p.transform.position = new Vector3(0f, 1.35f, 3f);
            stands.Add(p.transform);
        }
        return stands;
    }

    /// <summary>
    /// Forwards to HudKit's Button with a default font size of 40. It adds no click sound, so a
    /// handler that wants one has to play it itself.
    /// </summary>
    private static Button Btn(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption, Color face, Action act, int font = 40) =>
        Button(parent, name, anchor, pos, size, caption, face, act, font);

    /// <summary>
    /// The only menu panel returned active, which makes it the one the menu opens on.
    /// </summary>
    private static GameObject MainPanel(Transform canvas, MainMenu menu)
    {
        var p = Panel(canvas, "MainMnu", new Color(0.02f, 0.03f, 0.04f, 0.55f));
        var t = p.transform;
        Label(t, "Title", Top, new Vector2(0f, -90f), new Vector2(1400f, 150f), "DEADSHOT OPS", 120, Accent, TextAnchor.MiddleCenter, true);
        Label(t, "Subtitle", Top, new Vector2(0f, -225f), new Vector2(1000f, 70f), "CLASSIC", 56, Gold, TextAnchor.MiddleCenter, true);
        Btn(t, "Play", Center, new Vector2(0f, 60f), new Vector2(460f, 120f), "PLAY", Go, () => { ClassicLinks.MenuClick(); menu.PlayButton(); }, 60);
        Btn(t, "Settings", Center, new Vector2(0f, -90f), new Vector2(460f, 100f), "SETTINGS", ButtonFace, () => { ClassicLinks.MenuClick(); menu.Setting(); });
        Btn(t, "MainGame", Center, new Vector2(0f, -210f), new Vector2(460f, 100f), "MAIN GAME", ButtonFace, () =>
        {
            ClassicLinks.MenuClick();
            SceneManager.LoadScene(MainMenuScene.Name);
        });
        Btn(t, "Exit", Center, new Vector2(0f, -330f), new Vector2(460f, 100f), "EXIT", Stop, () => { ClassicLinks.MenuClick(); menu.Exit(1); });
        // the main game's coins are a purse of their own: shown here, never spent here
        var cash = Label(t, "TotalCash", TopLeft, new Vector2(40f, -30f), new Vector2(640f, 50f), "", 32, Dim, TextAnchor.MiddleLeft, true);
        Label(t, "TotalCashCaption", TopLeft, new Vector2(40f, -75f), new Vector2(640f, 40f), "MAIN GAME COINS", 24, Dim, TextAnchor.MiddleLeft);
        cash.gameObject.AddComponent<CoinsManager>().CoinsText = cash;
        return p;
    }

    private static GameObject SettingsPanel(Transform canvas, MainMenu menu, GameObject main, AudioSource music, AudioSource click)
    {
        var p = Panel(canvas, "SettingPanel", new Color(0.02f, 0.03f, 0.04f, 0.85f));
        var t = p.transform;
        Label(t, "Title", Top, new Vector2(0f, -120f), new Vector2(1000f, 100f), "SETTINGS", 80, Accent, TextAnchor.MiddleCenter, true);
        var onOff = p.AddComponent<SoundOnOff>();
        onOff.music = music;
        onOff.sound = click;
        // Sound is switched on before the click is played, so the click can be heard as
        // confirmation. The off button plays none.
        onOff.SoundOn = Btn(t, "SoundOn", Center, new Vector2(-200f, 40f), new Vector2(340f, 110f), "SOUND ON", Go, () => { onOff.SoundON(); ClassicLinks.MenuClick(); });
        onOff.SoundOff = Btn(t, "SoundOff", Center, new Vector2(200f, 40f), new Vector2(340f, 110f), "SOUND OFF", ButtonFace, () => onOff.SoundOFF());
        // Closes this panel and opens the main one, the same pair of steps as its Escape action in
        // BuildMenu.
        Btn(t, "Back", Center, new Vector2(0f, -200f), new Vector2(360f, 100f), "BACK", ButtonFace, () =>
        {
            ClassicLinks.MenuClick();
            menu.ClosePanel(p);
            menu.OpenPanel(main);
        });
        p.SetActive(false);
        return p;
    }

    /// <summary>
    /// The answers go to different components: YES quits through Exitmenu, while NO returns to
    /// MainMenu, which put the question.
    /// </summary>
    private static GameObject ExitPanel(Transform canvas, MainMenu menu, Exitmenu exit)
    {
        var p = Panel(canvas, "ExitPanel", new Color(0f, 0f, 0f, 0.8f));
        var t = p.transform;
        Label(t, "Ask", Center, new Vector2(0f, 120f), new Vector2(1200f, 100f), "QUIT THE GAME?", 80, Ink, TextAnchor.MiddleCenter, true);
        Btn(t, "Yes", Center, new Vector2(-200f, -60f), new Vector2(320f, 110f), "YES", Stop, () => { exit.BtnSound(); exit.GameExit(); });
        Btn(t, "No", Center, new Vector2(200f, -60f), new Vector2(320f, 110f), "NO", Go, () => { exit.BtnSound(); menu.Exit(0); });
        p.SetActive(false);
        return p;
    }

    /// <summary>Makes a panel reachable by the keys and the pad: the first of the named widgets takes the focus, Escape runs <paramref name="back"/>.</summary>
    private static FocusScope Keys(GameObject panel, string first, Action? back, params string[] more)
    {
        // Joins the required name and the optional ones in order of preference: "SelectButton"
        // with "BuyButton" gives both, and a call without extras gives an array of one.
        var names = new string[more.Length + 1];
        names[0] = first;
        more.CopyTo(names, 1);
        var scope = FocusScope.On(panel, names);
        // The click is added here, so callers pass the bare action. With a null action no listener
        // is added and Escape does nothing through this scope.
        if (back != null) scope.onBack.AddListener(() => { ClassicLinks.MenuClick(); back(); });
        return scope;
    }

    /// <summary>A coin label of the classic balance.</summary>
    private static void CoinsLabel(Transform parent, Vector2 pos)
    {
        var label = Label(parent, "ClassicCoins", TopRight, pos, new Vector2(520f, 60f), "", 40, Gold, TextAnchor.MiddleRight, true);
        // The text starts empty; the component is given its own label to write the balance into.
        label.gameObject.AddComponent<ClassicCoinsLabel>().label = label;
    }
}
