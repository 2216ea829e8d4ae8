using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The rail route's screen: the chosen-line indicators, the switch pad, the camera buttons, one prompt per
// junction and the arrival panel.
public static partial class RailRouteScene
{
    public sealed class HudRefs
    {
        public required GameObject root;
        public required Image leftSelected;
        public required Image rightSelected;
        public required Button switchPad;
        public required Button padLeft;
        public required Button padRight;
        public required Button[] viewButtons;
        public readonly List<Button> prompts = new();
        public readonly List<(Text caption, Button left, Button right)> promptParts = new();
        public required GameObject arrival;
        public required Text arrivalText;

        /// <summary>Fills junction k's prompt and binds its arrows to the junction's indicator.</summary>
        public void Prompt(int k, RailJunction junction, TrainIndicator indicator)
        {
            if (k >= promptParts.Count) return;
            var (caption, left, right) = promptParts[k];
            caption.text = "LEFT: " + junction.leftLeadsTo + "\nRIGHT: " + junction.rightLeadsTo;
            left.onClick.AddListener(() => indicator.ArrowButton(0));
            right.onClick.AddListener(() => indicator.ArrowButton(1));
        }
    }

    private static HudRefs BuildHud(TrainRefs train)
    {
        var canvas = Canvas("RailCanvas", 0);
        var root = canvas.transform;
        Label(root, "Title", TopLeft, new Vector2(240f, -40f), new Vector2(440f, 60f), "RAIL ROUTE", 44, Accent, TextAnchor.MiddleLeft, true);
        Label(root, "Help", BottomLeft, new Vector2(300f, 290f), new Vector2(560f, 40f), "LEFT/RIGHT switch   1-3 camera", 26, Dim, TextAnchor.MiddleCenter);

        var leftSel = Image(root, "LeftTrackSelected", Top, new Vector2(-170f, -60f), new Vector2(300f, 70f), Go);
        Label(leftSel.transform, "Caption", Center, Vector2.Zero, new Vector2(300f, 70f), "< LEFT LINE", 34, Ink, TextAnchor.MiddleCenter, true);
        var rightSel = Image(root, "RightTrackSelected", Top, new Vector2(170f, -60f), new Vector2(300f, 70f), Go);
        Label(rightSel.transform, "Caption", Center, Vector2.Zero, new Vector2(300f, 70f), "RIGHT LINE >", 34, Ink, TextAnchor.MiddleCenter, true);
        rightSel.gameObject.SetActive(false);

        var padImage = Image(root, "SwitchPad", BottomLeft, new Vector2(300f, 110f), new Vector2(560f, 170f), PanelFace, true);
        var pad = padImage.gameObject.AddComponent<Button>();
        pad.transition = SelectionTransition.None;
        var group = padImage.gameObject.AddComponent<CanvasGroup>();
        Label(padImage.transform, "Caption", Top, new Vector2(0f, -22f), new Vector2(540f, 40f), "SWITCH", 28, Dim, TextAnchor.MiddleCenter, true);
        var padLeft = Button(padImage.transform, "Left", Center, new Vector2(-135f, -18f), new Vector2(250f, 100f), "< LEFT", ButtonFace, null, 40);
        var padRight = Button(padImage.transform, "Right", Center, new Vector2(135f, -18f), new Vector2(250f, 100f), "RIGHT >", ButtonFace, null, 40);
        var mirror = padImage.gameObject.AddComponent<RailSwitchPad>();
        mirror.pad = pad;
        mirror.group = group;

        string[] names = { "1 INSIDE", "2 CHASE", "3 TOP" };
        var views = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            views[i] = Button(root, "View" + i, BottomRight, new Vector2(-140f, 330f - i * 110f), new Vector2(240f, 90f), names[i], ButtonFace, null, 34);
        }

        var refs = new HudRefs
        {
            root = canvas.gameObject,
            leftSelected = leftSel,
            rightSelected = rightSel,
            switchPad = pad,
            padLeft = padLeft,
            padRight = padRight,
            viewButtons = views,
            arrival = null!,
            arrivalText = null!,
        };
        for (var k = 0; k < 4; k++) BuildPrompt(root, refs, k);

        var arrival = Panel(root, "ArrivalPanel", Shade);
        Label(arrival.transform, "Caption", Center, new Vector2(0f, 170f), new Vector2(1000f, 70f), "THE TRAIN HAS ARRIVED AT", 44, Dim, TextAnchor.MiddleCenter, true);
        refs.arrivalText = Label(arrival.transform, "Station", Center, new Vector2(0f, 70f), new Vector2(1200f, 120f), "", 96, Accent, TextAnchor.MiddleCenter, true);
        Button(arrival.transform, "RideAgain", Center, new Vector2(-200f, -120f), new Vector2(360f, 110f), "RIDE AGAIN", Go, () =>
        {
            RailRouteLinks.ButtonSound();
            SceneManager.LoadScene(Name);
        }, 40);
        Button(arrival.transform, "Menu", Center, new Vector2(200f, -120f), new Vector2(360f, 110f), "MENU", ButtonFace, () =>
        {
            RailRouteLinks.ButtonSound();
            SceneManager.LoadScene("MainMenu");
        }, 40);
        FocusScope.On(arrival, "RideAgain");
        arrival.SetActive(false);
        refs.arrival = arrival;
        var text = refs.arrivalText;
        train.ride.arrived = station =>
        {
            text.text = station;
            arrival.SetActive(true);
        };
        return refs;
    }

    private static void BuildPrompt(Transform root, HudRefs refs, int k)
    {
        var img = Image(root, "JunctionPrompt" + (k + 1), Top, new Vector2(0f, -130f), new Vector2(1000f, 430f), PanelFace, true);
        var b = img.gameObject.AddComponent<Button>();
        b.transition = SelectionTransition.None;
        Label(img.transform, "Title", Top, new Vector2(0f, -50f), new Vector2(900f, 70f), "JUNCTION " + (k + 1) + ": WHICH WAY?", 52, Accent, TextAnchor.MiddleCenter, true);
        var caption = Label(img.transform, "Lines", Center, new Vector2(0f, 50f), new Vector2(940f, 90f), "", 34, Ink);
        var left = Button(img.transform, "ArrowLeft", Bottom, new Vector2(-220f, 110f), new Vector2(380f, 110f), "< LEFT", Go, null, 44);
        var right = Button(img.transform, "ArrowRight", Bottom, new Vector2(220f, 110f), new Vector2(380f, 110f), "RIGHT >", Go, null, 44);
        Label(img.transform, "Keys", Bottom, new Vector2(0f, 30f), new Vector2(900f, 40f), "arrow keys, A/D or the D-pad", 26, Dim);
        img.gameObject.SetActive(false);
        refs.prompts.Add(b);
        refs.promptParts.Add((caption, left, right));
    }

    private static void WireHudButtons(HudRefs hud, SwtichController switcher, CameraChaing cams)
    {
        hud.padLeft.onClick.AddListener(() => switcher.Left_Right_Switching(0));
        hud.padRight.onClick.AddListener(() => switcher.Left_Right_Switching(1));
        for (var i = 0; i < hud.viewButtons.Length; i++)
        {
            var v = i;
            hud.viewButtons[i].onClick.AddListener(() => cams.CameraSwitching(v));
        }
    }
}
