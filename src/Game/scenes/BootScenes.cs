/*
 * Builds the splash scene's objects in code, on one canvas: backdrop and title, a loading screen,
 * and a privacy prompt. Both the loading screen and the prompt are inactive when the build
 * returns, so showing either is left to code that runs later. The Splash component ties them
 * together: the prompt's buttons call its methods, and it is handed the panels, the slider and the
 * tap label as the last step.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>The splash scene: the privacy prompt, then the loading screen while the main menu loads.</summary>
internal static class BootScenes
{
    public const string SplashName = "Splash";

    public static void BuildSplash(World world)
    {
        GameServices.Ensure();
        var canvas = Canvas("SplashCanvas", 0).transform;
        Image(canvas, "Backdrop", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.06f, 0.08f)).rectTransform.Stretch();
        Label(canvas, "Title", Top, new Vector2(0f, -90f), new Vector2(1400f, 160f), "DEADSHOT OPS", 130, Accent, TextAnchor.MiddleCenter, true);

        // Created ahead of the prompt because the buttons below bind to its methods. Its four
        // references stay unset until the end of the build, so code run by AddComponent can't rely
        // on them.
        var splash = new GameObject("Splash").AddComponent<Splash>();

        var loading = Fill(canvas, "LoadingScreen").gameObject;
        Label(loading.transform, "Caption", Center, new Vector2(0f, -40f), new Vector2(1200f, 80f), "LOADING", 56, Ink, TextAnchor.MiddleCenter, true);
        var bar = Slider(loading.transform, "LoadingSlider", Center, new Vector2(0f, -140f), new Vector2(1000f, 44f), Shade, Accent);
        var tap = Label(loading.transform, "TabToContinueBtn", Center, new Vector2(0f, -240f), new Vector2(900f, 70f), "READY", 44, Accent).gameObject;
        loading.SetActive(false);

        var privacy = Panel(canvas, "PrivacypolicyPanel", new Color(0f, 0f, 0f, 0.6f));
        // the prompt sits below the title, which stays whole above it
        var box = Image(privacy.transform, "Box", Center, new Vector2(0f, -90f), new Vector2(1200f, 600f), PanelFace, true).transform;
        Label(box, "Heading", Top, new Vector2(0f, -80f), new Vector2(1100f, 90f), "PRIVACY", 64, Ink, TextAnchor.MiddleCenter, true);
        Label(box, "Body", Center, new Vector2(0f, 40f), new Vector2(1050f, 220f),
            "We keep your progress and settings on this computer.\nAds and anonymous play statistics help keep the game free.\n" +
            "Read the policy to learn more; accept to play.", 34, Dim);
        // The two buttons sit 440 apart (220 and -220) and are 380 wide, which leaves a gap of 60.
        var accept = Button(box, "Accept", Bottom, new Vector2(220f, 100f), new Vector2(380f, 110f), "ACCEPT", Go, splash.OK, 48);
        Button(box, "ReadPolicy", Bottom, new Vector2(-220f, 100f), new Vector2(380f, 110f), "READ POLICY", ButtonFace, splash.OpenPolicy, 36);
        FocusScope.On(privacy).firstSelected = accept;
        privacy.SetActive(false);

        splash.PrivacypolicyPanel = privacy;
        splash.LoadingScreen = loading;
        splash.LoadingSlider = bar;
        splash.TabToContinueBtn = tap;
    }
}
