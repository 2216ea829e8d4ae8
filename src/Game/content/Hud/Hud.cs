/*
 * Builds the whole in-level screen in code and hands back a HudRefs through which other components
 * reach its widgets. Build makes the canvas, then passes the same HudRefs through Status,
 * Counters, Controls and Panels, and each of them fills its own share of the fields. The order of
 * creation matters, because a later sibling is drawn over an earlier one and takes presses first.
 * Presses leave through listeners that call the GameManager, the rewarded-ad link or the settings
 * overlay, while texts, bars and icons only get starting values here and wait for others to update
 * them.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>Everything of the level's screen that components are wired to.</summary>
public sealed class HudRefs
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: until Hud.Build has returned, a field may
    /// still be null. Build assigns each one, so a new field added here also needs a line in one of
    /// the Hud methods.
    /// </summary>
    public Canvas canvas = null!;
    public Transform controls = null!;

    // player status (the player rig wires these into its components)
    public Image healthBar = null!;
    public Text healthText = null!;
    public Image damageOverlay = null!;
    public Text ammoText = null!;
    public Text grenadeText = null!;
    public GameObject crosshair = null!;
    public GameObject headShotPicture = null!;

    // level status
    public Text bodyCount = null!;
    public Text headCount = null!;
    public GameObject timerObject = null!;
    public Text timerText = null!;
    /// <summary>
    /// This is the object of the coloured fill, not of the dark frame around it, so its Image is
    /// the one whose fill amount drains the clock.
    /// </summary>
    public GameObject timerBar = null!;
    public Text modeText = null!;
    public Text levelText = null!;
    public GameObject headShotBanner = null!;
    /// <summary>
    /// Runs parallel to GunLineup.Guns: the icon at index i belongs to the gun at index i.
    /// </summary>
    public List<GameObject> gunIcons = new();

    // on-screen controls
    public VirtualStick stick = null!;
    public LookPad lookPad = null!;
    public Button pauseButton = null!;
    public TouchButton aim = null!, reload = null!, grenade = null!, melee = null!, jump = null!, crouch = null!;
    public Button nextGun = null!;
    public Toggle autoShoot = null!;
    public GameObject grenadeRefill = null!;
    public GameObject gunOffer = null!;

    // panels
    public GameObject pausePanel = null!;
    public GameObject completePanel = null!;
    public Text levelNoShow = null!, kills = null!, headShotShow = null!, total = null!, earnedCoins = null!, totalReward = null!;
    /// <summary>
    /// Three entries in the order the Complete method adds them: 0 is MISSION, 1 is HEADSHOTS, 2 is
    /// IN TIME. Code that fills them by index depends on that order.
    /// </summary>
    public List<Text> rewardTexts = new();
    public Button doubleCoins = null!;
    public GameObject starBonus = null!;
    public Button nextButton = null!;
    public GameObject newNext = null!;
    public GameObject failPanel = null!;
    public Text failLevelNoShow = null!;
    public GameObject offerPanel = null!;
    public Text offerCountdown = null!;
    public GameObject loadingPanel = null!;
    public Slider loadingBar = null!;
    /// <summary>
    /// In spite of its name this is the object of a plain label, with no Button component on it.
    /// </summary>
    public GameObject tapToContinue = null!;
    public GameObject level1Loading = null!;
}

/// <summary>
/// The level's screen: status, counters, clock, on-screen controls, and the pause, complete, failed, continue
/// and loading panels, with every button bound to the level controller.
/// </summary>
public static class Hud
{
    /// <summary>
    /// Call it once per level with the GameManager that will run it: the listeners capture gm, so
    /// the buttons keep calling that instance for as long as the screen exists.
    /// </summary>
    public static HudRefs Build(GameManager gm)
    {
        // Each call starts from a new HudRefs, which matters for gunIcons and rewardTexts: they
        // are appended to, so filling the same object twice would double their entries and break
        // the indexes.
        var h = new HudRefs();
        h.canvas = Canvas("HUD", 0);
        var root = h.canvas.transform;

        // full-screen red flash, under everything else
        h.damageOverlay = Image(root, "DamageOverlay", Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.8f, 0f, 0f, 0f));
        // Stretch replaces the fixed 1920×1080 rectangle, so the flash also covers the extra room
        // a wider or taller window gets. The colour has alpha 0, so nothing is seen until some
        // code raises it, and the image ignores the pointer, as HudKit images do by default.
        h.damageOverlay.rectTransform.Stretch();

        // Status runs before Counters because the mode and level labels made there lie on the dark
        // plate made here. Panels runs last so that its panels cover the status, counters and
        // controls.
        Status(h, root);
        Counters(h, root);
        Controls(h, root, gm);
        Panels(h, root, gm);
        return h;
    }

    /// <summary>
    /// Health at the top left, ammunition and grenades at the bottom, and the crosshair in the
    /// middle. The numbers in the labels are only starting texts that show until the first update.
    /// </summary>
    private static void Status(HudRefs h, Transform root)
    {
        Image(root, "StatusBack", TopLeft, new Vector2(20f, -16f), new Vector2(600f, 170f), Shade);
        Label(root, "HealthCaption", TopLeft, new Vector2(40f, -26f), new Vector2(200f, 36f), "HEALTH", 26, Dim, TextAnchor.MiddleLeft, true);
        h.healthBar = Bar(root, "HealthBar", TopLeft, new Vector2(40f, -64f), new Vector2(420f, 34f), Shade, new Color(0.86f, 0.18f, 0.14f));
        // The tag lands on the fill image, because Bar returns the fill and not its frame. A
        // lookup by this tag therefore finds the part that shrinks.
        h.healthBar.gameObject.tag = "HealthBar";
        h.healthText = Label(root, "HealthText", TopLeft, new Vector2(476f, -60f), new Vector2(130f, 44f), "100", 38, Ink, TextAnchor.MiddleLeft, true);

        var status = Rect(root, "AmmoGroup", BottomLeft, new Vector2(420f, 40f), new Vector2(440f, 130f));
        Image(status.transform, "Back", Center, Vector2.Zero, new Vector2(440f, 130f), Shade);
        h.ammoText = Label(status.transform, "AmmoText", TopRight, new Vector2(-20f, -6f), new Vector2(360f, 70f), "30 / 120", 56, Ink, TextAnchor.MiddleRight, true);
        Label(status.transform, "GrenadeCaption", BottomRight, new Vector2(-80f, 8f), new Vector2(240f, 46f), "GRENADES", 28, Dim, TextAnchor.MiddleRight, true);
        h.grenadeText = Label(status.transform, "GrenadeText", BottomRight, new Vector2(-20f, 8f), new Vector2(60f, 46f), "1", 36, Accent, TextAnchor.MiddleRight, true);

        // crosshair: four ticks round the centre
        var aim = Rect(root, "AIM", Center, Vector2.Zero, new Vector2(64f, 64f));
        Image(aim.transform, "Up", Center, new Vector2(0f, 20f), new Vector2(4f, 18f), Ink);
        Image(aim.transform, "Down", Center, new Vector2(0f, -20f), new Vector2(4f, 18f), Ink);
        Image(aim.transform, "LeftTick", Center, new Vector2(-20f, 0f), new Vector2(18f, 4f), Ink);
        Image(aim.transform, "RightTick", Center, new Vector2(20f, 0f), new Vector2(18f, 4f), Ink);
        Image(aim.transform, "Dot", Center, Vector2.Zero, new Vector2(4f, 4f), Accent);
        h.crosshair = aim.gameObject;

        var pic = Panel(root, "HeadShotPicture", new Color(0f, 0f, 0f, 0f));
        // Panel makes its image take the pointer. This one fills the screen, so it must let
        // presses through, or the controls would go dead while the caption shows.
        pic.GetComponent<Image>()!.raycastTarget = false;
        // below the crosshair: the "HEADSHOT!" banner of the kill that follows sits above it
        Label(pic.transform, "Caption", Center, new Vector2(0f, -200f), new Vector2(900f, 160f), "HEADSHOT", 130, Accent, TextAnchor.MiddleCenter, true);
        pic.SetActive(false);
        h.headShotPicture = pic;
    }

    private static void Counters(HudRefs h, Transform root)
    {
        // the clock, top centre, with its draining bar
        var clock = Rect(root, "TimerObject", Top, new Vector2(0f, -20f), new Vector2(300f, 110f));
        Image(clock.transform, "Back", Center, Vector2.Zero, new Vector2(300f, 110f), Shade);
        h.timerText = Label(clock.transform, "TimerText", Top, new Vector2(0f, -8f), new Vector2(300f, 64f), "00:00", 56, Ink, TextAnchor.MiddleCenter, true);
        var bar = Bar(clock.transform, "TimeImage", Bottom, new Vector2(0f, 10f), new Vector2(260f, 22f), Shade, Accent);
        h.timerBar = bar.gameObject;
        h.timerObject = clock.gameObject;
        // The clock starts hidden and appears only when something activates timerObject. The text
        // and the bar are its children, so they come and go with it.
        h.timerObject.SetActive(false);

        h.modeText = Label(root, "ModeText", TopLeft, new Vector2(40f, -112f), new Vector2(360f, 50f), "", 34, Accent, TextAnchor.MiddleLeft, true);
        Label(root, "LevelCaption", TopLeft, new Vector2(400f, -112f), new Vector2(120f, 50f), "LEVEL", 28, Dim, TextAnchor.MiddleRight, true);
        h.levelText = Label(root, "LevelText", TopLeft, new Vector2(530f, -112f), new Vector2(80f, 50f), "1", 38, Ink, TextAnchor.MiddleLeft, true);

        Image(root, "CountersBack", TopRight, new Vector2(-150f, -16f), new Vector2(470f, 120f), Shade);
        Label(root, "KillsCaption", TopRight, new Vector2(-400f, -24f), new Vector2(200f, 36f), "KILLS", 26, Dim, TextAnchor.MiddleRight, true);
        h.bodyCount = Label(root, "BodyCountsText", TopRight, new Vector2(-400f, -62f), new Vector2(200f, 56f), "00/00", 48, Ink, TextAnchor.MiddleRight, true);
        Label(root, "HeadShotsCaption", TopRight, new Vector2(-170f, -24f), new Vector2(220f, 36f), "HEADSHOTS", 26, Dim, TextAnchor.MiddleRight, true);
        h.headCount = Label(root, "HeadShotsCountText", TopRight, new Vector2(-170f, -62f), new Vector2(220f, 56f), "00/00", 48, Ink, TextAnchor.MiddleRight, true);

        var banner = Image(root, "HeadShotObj", Center, new Vector2(0f, 220f), new Vector2(620f, 110f), new Color(0.55f, 0.05f, 0.05f, 0.85f));
        Label(banner.transform, "Caption", Center, Vector2.Zero, new Vector2(620f, 110f), "HEADSHOT!", 76, Ink, TextAnchor.MiddleCenter, true);
        // The banner is hidden through its root object, which takes the caption with it. It sits
        // 220 pixels above the centre, while the HEADSHOT caption of Status sits 200 below, so
        // both can show at the same time.
        h.headShotBanner = banner.gameObject;
        h.headShotBanner.SetActive(false);

        // one icon per gun of the line-up, in its order, above the ammunition: the one of the gun in hand shows
        for (var i = 0; i < GunLineup.Count; i++)
        {
            // The loop leaves the icons active, and they share one position. Showing a gun
            // therefore means activating its icon and switching off the others.
            var gun = GunLineup.Guns[i];
            var icon = Image(root, "GunIcon" + i, BottomLeft, new Vector2(420f, 200f), new Vector2(440f, 56f), Shade);
            // a silhouette as long as the gun reaches, short for the close-quarters weapons
            var length = 40f + 90f * Mathf.Clamp01(gun.tuning.range / 150f);
            Image(icon.transform, "Body", Left, new Vector2(14f, 4f), new Vector2(length, 16f), Ink);
            Image(icon.transform, "Grip", Left, new Vector2(14f + length * 0.3f, -10f), new Vector2(12f, 18f), Ink);
            Label(icon.transform, "Name", Right, new Vector2(-16f, 0f), new Vector2(280f, 50f), gun.name.ToUpperInvariant(), 30, Ink, TextAnchor.MiddleRight, true);
            h.gunIcons.Add(icon.gameObject);
        }
    }

    private static void Controls(HudRefs h, Transform root, GameManager gm)
    {
        // One full-size parent holds the on-screen controls, so they can be shown or hidden
        // together through h.controls without touching the status or the panels.
        var controls = Fill(root, "Controls");
        h.controls = controls.transform;
        var c = controls.transform;

        // the look pad first: everything placed after it sits on top and takes its own presses
        var look = Image(c, "LookPad", BottomRight, Vector2.Zero, new Vector2(1100f, 1080f), new Color(1f, 1f, 1f, 0f), true);
        h.lookPad = look.gameObject.AddComponent<LookPad>();

        var stickBase = Image(c, "Stick", BottomLeft, new Vector2(90f, 90f), new Vector2(300f, 300f), TouchFace, true);
        var knob = Image(stickBase.transform, "Knob", Center, Vector2.Zero, new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.35f));
        h.stick = stickBase.gameObject.AddComponent<VirtualStick>();
        // The knob is a child of the base and ignores the pointer, so a press on it lands on the
        // base, which carries the VirtualStick.
        h.stick.knob = knob.rectTransform;
        h.stick.movementRange = 110f;

        // BtnAction picks its action by a string. The words used in this class are "pause",
        // "resume", "restart", "home" and "next"; a misspelt one compiles all the same, so change
        // them together with BtnAction.
        h.pauseButton = Button(c, "PauseButton", TopRight, new Vector2(-30f, -16f), new Vector2(110f, 120f), "II", ButtonFace, () => gm.BtnAction("pause"), 48);

        // the right thumb's cluster round the fire button (which comes with the player)
        h.aim = TouchButton(c, "AimButton", "Aim", BottomRight, new Vector2(-40f, 220f), 130f, "AIM");
        h.reload = TouchButton(c, "ReloadButton", "Reload", BottomRight, new Vector2(-400f, 60f), 120f, "RELOAD");
        h.grenade = TouchButton(c, "GrenadeButton", "ThrowGrenade", BottomRight, new Vector2(-40f, 390f), 110f, "GRENADE");
        h.melee = TouchButton(c, "MeleeButton", "Melee", BottomRight, new Vector2(-200f, 400f), 110f, "MELEE");
        h.jump = TouchButton(c, "JumpButton", "Jump", BottomRight, new Vector2(-40f, 40f), 130f, "JUMP");
        h.crouch = TouchButton(c, "CrouchButton", "Crouch", BottomRight, new Vector2(-210f, 40f), 110f, "CROUCH");

        h.nextGun = Button(c, "NextGunButton", TopRight, new Vector2(-150f, -236f), new Vector2(250f, 70f), "NEXT GUN", ButtonFace, gm.GunsChange, 30);

        var toggleBack = Image(c, "AutoShootToggle", TopRight, new Vector2(-150f, -150f), new Vector2(250f, 70f), ButtonFace, true);
        // The Toggle sits on the background image, so the whole 250×70 face can be pressed and not
        // just the check mark. The mark is handed over as the toggle's graphic, which shows the on
        // or off state.
        h.autoShoot = toggleBack.gameObject.AddComponent<Toggle>();
        var check = Image(toggleBack.transform, "Checkmark", Left, new Vector2(12f, 0f), new Vector2(46f, 46f), Accent);
        Label(toggleBack.transform, "Caption", Right, new Vector2(-12f, 0f), new Vector2(180f, 60f), "AUTO FIRE", 28, Ink, TextAnchor.MiddleRight, true);
        h.autoShoot.graphic = check;
        h.autoShoot.onValueChanged.AddListener(gm.ShootToggle);

        // the grenade refill offer shows while the grenade is used up
        // at the left edge, above the stick: clear of the gun in hand
        var refill = Button(c, "GrenadeRefill", Left, new Vector2(30f, 90f), new Vector2(240f, 80f), "+ GRENADE", Go, null, 30);
        var refillId = refill.gameObject.AddComponent<IdSetter>();
        // The ad buttons share one ShowRewardedAd call without arguments and are told apart only
        // by this ID: 3 for doubled coins, 4 for the grenade, 5 for the gun. Keep the numbers
        // distinct and in step with the code that grants the reward.
        refillId.ID = 4;
        refill.onClick.AddListener(() =>
        {
            // GetId has to run before the ad is requested, since ShowRewardedAd itself is given
            // nothing that says which button was pressed.
            refillId.GetId();
            LevelLinks.ShowRewardedAd();
        });
        h.grenadeRefill = refill.gameObject;
        h.grenadeRefill.SetActive(false);

        var offer = Button(c, "GunOffer", Left, new Vector2(30f, 200f), new Vector2(240f, 80f), "FREE GUN", Go, null, 30);
        var offerId = offer.gameObject.AddComponent<IdSetter>();
        offerId.ID = 5;
        offer.onClick.AddListener(() =>
        {
            offerId.GetId();
            LevelLinks.ShowRewardedAd();
        });
        h.gunOffer = offer.gameObject;
        // Both offers start hidden, and nothing in this class shows them again; that is left to
        // whoever holds the refs.
        h.gunOffer.SetActive(false);
    }

    private static void Panels(HudRefs h, Transform root, GameManager gm)
    {
        // pause
        h.pausePanel = Panel(root, "PausePanel", Shade);
        var p = h.pausePanel.transform;
        // clear of the top bar, which stays in view
        Image(p, "Frame", Center, new Vector2(0f, -20f), new Vector2(720f, 680f), PanelFace);
        Label(p, "Title", Center, new Vector2(0f, 265f), new Vector2(700f, 90f), "PAUSED", 76, Accent, TextAnchor.MiddleCenter, true);
        Button(p, "Resume", Center, new Vector2(0f, 145f), new Vector2(460f, 100f), "RESUME", Go, () => gm.BtnAction("resume"));
        Button(p, "Restart", Center, new Vector2(0f, 25f), new Vector2(460f, 100f), "RESTART", ButtonFace, () => gm.BtnAction("restart"));
        Button(p, "Settings", Center, new Vector2(0f, -95f), new Vector2(460f, 100f), "SETTINGS", ButtonFace, () => SettingsOverlay.Open());
        Button(p, "Home", Center, new Vector2(0f, -215f), new Vector2(460f, 100f), "QUIT TO MENU", ButtonFace, () => gm.BtnAction("home"));
        h.pausePanel.SetActive(false);

        Complete(h, root, gm);
        Failed(h, root, gm);

        // the continue-after-death offer: a countdown, then the revive; the decline fails the level
        h.offerPanel = Panel(root, "RewardIntersitialPanal", Shade);
        var o = h.offerPanel.transform;
        Image(o, "Frame", Center, Vector2.Zero, new Vector2(860f, 520f), PanelFace);
        Label(o, "Title", Center, new Vector2(0f, 170f), new Vector2(820f, 90f), "CONTINUE?", 76, Accent, TextAnchor.MiddleCenter, true);
        h.offerCountdown = Label(o, "timerchangeTxt", Center, new Vector2(0f, 40f), new Vector2(820f, 80f), "Your Ad Begins In 4", 46, Ink);
        // The decline is the only button of this panel. The countdown above it is a plain label,
        // so the time has to be counted and written by other code through offerCountdown.
        Button(o, "NoThanks", Center, new Vector2(0f, -140f), new Vector2(420f, 100f), "NO THANKS", Stop, gm.NoThanks);
        h.offerPanel.SetActive(false);

        // the loading screen of "next"
        h.loadingPanel = Panel(root, "LoadingPanel", new Color(0.02f, 0.03f, 0.04f, 1f));
        var l = h.loadingPanel.transform;
        Label(l, "Title", Center, new Vector2(0f, 120f), new Vector2(1200f, 120f), "LOADING NEXT LEVEL", 80, Ink, TextAnchor.MiddleCenter, true);
        h.loadingBar = Slider(l, "LoadingSlider", Center, new Vector2(0f, -40f), new Vector2(1000f, 44f), Shade, Accent);
        h.tapToContinue = Label(l, "TabToContinueBtn", Center, new Vector2(0f, -140f), new Vector2(900f, 70f), "GET READY", 44, Accent).gameObject;
        h.loadingPanel.SetActive(false);

        // under the top bar, on its own dark strip so it reads on any floor, clear of every panel of the HUD
        var hint = Image(root, "Level1Loading", Top, new Vector2(0f, -200f), new Vector2(1000f, 60f), Shade);
        // drawn before the pause, end and offer panels, so one that opens over the hint is not crossed by it
        hint.transform.SetSiblingIndex(h.pausePanel.transform.GetSiblingIndex());
        Label(hint.transform, "Caption", Center, Vector2.Zero, new Vector2(980f, 60f), "WASD to move, mouse to look, left button to fire", 32, Ink);
        h.level1Loading = hint.gameObject;
        h.level1Loading.AddComponent<ControlsHint>();
        h.level1Loading.SetActive(false);
    }

    private static void Complete(HudRefs h, Transform root, GameManager gm)
    {
        h.completePanel = Panel(root, "MissionCompPanel", Shade);
        var c = h.completePanel.transform;
        // the frame stays below the top bar (kills, clock, health stay in view) and above the bottom edge
        Image(c, "Frame", Center, new Vector2(0f, -20f), new Vector2(1100f, 720f), PanelFace);
        Label(c, "Title", Center, new Vector2(0f, 280f), new Vector2(1000f, 90f), "MISSION COMPLETE", 76, Accent, TextAnchor.MiddleCenter, true);
        Label(c, "LevelCaption", Center, new Vector2(-160f, 205f), new Vector2(300f, 50f), "LEVEL", 36, Dim, TextAnchor.MiddleRight, true);
        h.levelNoShow = Label(c, "LevelNoShow", Center, new Vector2(110f, 205f), new Vector2(200f, 50f), "", 42, Ink, TextAnchor.MiddleLeft, true);

        // The position in this array decides everything about a row: its height, its object names
        // and the field it is stored in below. Reordering the captions without the four
        // assignments would put numbers under the wrong heading.
        string[] tallies = { "KILLS", "HEADSHOTS", "TOTAL", "EARNED COINS" };
        var values = new Text[4];
        for (var i = 0; i < tallies.Length; i++)
        {
            // Rows step down by 50 pixels, which gives 150, 100, 50 and 0 for the four tallies.
            var y = 150f - i * 50f;
            Label(c, tallies[i] + "Caption", Center, new Vector2(-160f, y), new Vector2(420f, 46f), tallies[i], 32, Dim, TextAnchor.MiddleLeft);
            values[i] = Label(c, tallies[i] + "Value", Center, new Vector2(260f, y), new Vector2(240f, 46f), "0", 36, Ink, TextAnchor.MiddleRight, true);
        }
        h.kills = values[0];
        h.headShotShow = values[1];
        h.total = values[2];
        h.earnedCoins = values[3];

        string[] stars = { "MISSION", "HEADSHOTS", "IN TIME" };
        for (var s = 0; s < 3; s++)
        {
            // The three cards are centred at -300, 0 and 300. Each is 250 wide, so 50 pixels stay
            // free between neighbours.
            var x = -300f + s * 300f;
            var star = Image(c, "Star" + s, Center, new Vector2(x, -105f), new Vector2(250f, 130f), new Color(0.14f, 0.16f, 0.2f, 0.95f));
            Label(star.transform, "Caption", Top, new Vector2(0f, -4f), new Vector2(250f, 40f), stars[s], 28, Accent, TextAnchor.MiddleCenter, true);
            h.rewardTexts.Add(Label(star.transform, "RewardText", Bottom, new Vector2(0f, 10f), new Vector2(250f, 70f), "0", 54, Ink, TextAnchor.MiddleCenter, true));
        }
        Label(c, "TotalRewardCaption", Center, new Vector2(-250f, -210f), new Vector2(360f, 50f), "TOTAL REWARD", 36, Dim, TextAnchor.MiddleRight, true);
        h.totalReward = Label(c, "TotalReward", Center, new Vector2(40f, -210f), new Vector2(200f, 50f), "0", 46, Accent, TextAnchor.MiddleLeft, true);
        // three stars earn a doubled reward, taken once
        var bonus = Button(c, "StarBonus", Center, new Vector2(330f, -210f), new Vector2(320f, 64f), "3 STARS: 2X REWARD", Go, null, 28);
        bonus.onClick.AddListener(() =>
        {
            // The interactable flag doubles as the "already taken" mark. It is cleared before
            // DoubleReward runs, so a second press, even one arriving during that call, returns
            // here. Nothing in this class sets it again.
            if (!bonus.interactable) return;
            bonus.interactable = false;
            gm.DoubleReward();
        });
        h.starBonus = bonus.gameObject;
        h.starBonus.SetActive(false);

        Button(c, "Home", Center, new Vector2(-340f, -310f), new Vector2(300f, 90f), "HOME", ButtonFace, () => gm.BtnAction("home"));
        h.doubleCoins = Button(c, "btn2x", Center, new Vector2(0f, -310f), new Vector2(320f, 90f), "2X COINS", Go, null);
        var doubleId = h.doubleCoins.gameObject.AddComponent<IdSetter>();
        doubleId.ID = 3;
        h.doubleCoins.onClick.AddListener(() =>
        {
            doubleId.GetId();
            LevelLinks.ShowRewardedAd();
        });
        h.nextButton = Button(c, "Next", Center, new Vector2(340f, -310f), new Vector2(300f, 90f), "NEXT", Accent, () => gm.BtnAction("next"));
        // after the 30th level the next button gives way to the way back to the mode list
        h.newNext = Button(c, "NewNext", Center, new Vector2(340f, -310f), new Vector2(300f, 90f), "MODES", Accent, () => gm.BtnAction("next")).gameObject;
        h.newNext.SetActive(false);
        // LoadMainMenu is given both buttons, so it can swap them. It sits on the panel itself and
        // so goes inactive together with it.
        var handOver = h.completePanel.AddComponent<LoadMainMenu>();
        handOver.NewNext = h.newNext;
        handOver.ButtonAllReadyNext = h.nextButton.gameObject;
        h.completePanel.SetActive(false);
    }

    private static void Failed(HudRefs h, Transform root, GameManager gm)
    {
        h.failPanel = Panel(root, "MissionFailPanel", new Color(0.12f, 0f, 0f, 0.6f));
        var f = h.failPanel.transform;
        Image(f, "Frame", Center, Vector2.Zero, new Vector2(900f, 640f), PanelFace);
        Label(f, "Title", Center, new Vector2(0f, 220f), new Vector2(860f, 110f), "MISSION FAILED", 88, new Color(0.95f, 0.25f, 0.2f), TextAnchor.MiddleCenter, true);
        Label(f, "FailLevelCaption", Center, new Vector2(-70f, 120f), new Vector2(200f, 60f), "LEVEL", 40, Dim, TextAnchor.MiddleRight, true);
        h.failLevelNoShow = Label(f, "FailLevelNoShow", Center, new Vector2(90f, 120f), new Vector2(100f, 60f), "", 44, Ink, TextAnchor.MiddleLeft, true);
        Button(f, "Continue", Center, new Vector2(0f, 10f), new Vector2(520f, 110f), "CONTINUE", Go, () =>
        {
            // This button does not go through BtnAction, so it calls the click effect itself
            // before it swaps the two panels.
            gm.ClickEffect();
            h.failPanel.SetActive(false);
            // Failed runs before Panels has created the offer panel, so h.offerPanel is still null
            // when this listener is made. It works because the field is read at the moment of the
            // press; copying it to a local outside the lambda would capture null.
            h.offerPanel.SetActive(true);
        });
        Button(f, "Restart", Center, new Vector2(-140f, -140f), new Vector2(260f, 100f), "RESTART", ButtonFace, () => gm.BtnAction("restart"));
        Button(f, "Home", Center, new Vector2(140f, -140f), new Vector2(260f, 100f), "HOME", ButtonFace, () => gm.BtnAction("home"));
        h.failPanel.SetActive(false);
    }
}
