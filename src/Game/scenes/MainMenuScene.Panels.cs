/*
 * Builds the menu's panels from HudKit pieces and wires their clicks to the controllers that run
 * them. Each builder takes a panel, or the canvas for the loading screens, adds its widgets and
 * fills the controllers' fields and lists, many of which are matched by position, so the order of
 * adding is part of the contract. Most panels also register a Scope, which gives keys a first
 * selection and a way back that matches the back button. Click handlers made in loops capture
 * copies of the loop values, because they run long after the loop has ended.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The menu's panels, laid out in 1920×1080 reference pixels.
public static partial class MainMenuScene
{
    /// <summary>
    /// Used for both column and row of a level tile. The grid's start of -742 and step of 165
    /// centre exactly ten columns (-742 to 743), so a new count needs new positions too.
    /// </summary>
    public const int LevelColumns = 10;

    /// <summary>
    /// Buttons pass their choice to MainMenuBtnAction as text. The strings differ in case ("start",
    /// "Settings", "exit"), so copy them exactly when changing either side.
    /// </summary>
    private static void BuildMainPanel(MenuRefs refs)
    {
        var menu = refs.menu;
        var p = refs.mainPanel.transform;
        // a dark band on the left keeps the buttons readable over the backdrop
        Image(p, "Band", Left, Vector2.Zero, new Vector2(820f, 1080f), new Color(0f, 0f, 0f, 0.45f));
        Label(p, "Title", TopLeft, new Vector2(70f, -TopRow - 40f), new Vector2(680f, 120f), "DEADSHOT OPS", 96, Accent, TextAnchor.MiddleLeft, true);
        Label(p, "Tagline", TopLeft, new Vector2(74f, -TopRow - 160f), new Vector2(680f, 50f), "CLEAR THE WAVES. BEAT THE CLOCK.", 30, Dim, TextAnchor.MiddleLeft);
        var play = Button(p, "Start", Left, new Vector2(70f, 90f), new Vector2(520f, 130f), "PLAY", Go, () => menu.MainMenuBtnAction("start"), 64);
        // Comes after the play button is made, since that button is handed over as the first
        // selection.
        Scope(refs.mainPanel, play, menu.BackBtnAction);
        Button(p, "Settings", Left, new Vector2(70f, -60f), new Vector2(520f, 100f), "SETTINGS", ButtonFace, () => menu.MainMenuBtnAction("Settings"), 44);
        Button(p, "Exit", Left, new Vector2(70f, -180f), new Vector2(520f, 100f), "EXIT", ButtonFace, () => menu.MainMenuBtnAction("exit"), 44);

        // the four outside links
        string[] links = { "more", "openURL", "rate", "policy" };
        // Matched to links by index, so an entry added to one array needs its partner in the
        // other.
        string[] captions = { "MORE GAMES", "DEVELOPER", "RATE US", "PRIVACY" };
        for (var i = 0; i < links.Length; i++)
        {
            // A copy for the lambda. All passes share the variable i, which is 4 by the time of a
            // click, so links[i] would then be out of range.
            var link = links[i];
            // The step of 188 leaves a gap of 12 between buttons 176 wide; the last starts at 604
            // and ends at 780, still within the dark band of 820.
            Button(p, "Link_" + link, BottomLeft, new Vector2(40f + i * 188f, 50f), new Vector2(176f, 66f), captions[i], ButtonFace,
                () => menu.MainMenuBtnAction(link), 24);
        }

        CoinChip(refs, p);
        ToggleButton(p, "SoundToggle", new Vector2(-260f, -TopRow - 110f), "SOUND", menu.SoundToggleFunction, menu.SoundToggle);
        ToggleButton(p, "MusicToggle", new Vector2(-40f, -TopRow - 110f), "MUSIC", menu.MusicToggleFunction, menu.MusicToggle);
    }

    /// <summary>A toggle button with two looks: element 0 off, element 1 on.</summary>
    private static void ToggleButton(Transform panel, string name, Vector2 pos, string what, Action onClick, List<GameObject> looks)
    {
        // The button's own caption stays empty, because the two labels made next carry the text.
        var b = Button(panel, name, TopRight, pos, new Vector2(200f, 90f), "", ButtonFace, onClick, 30);
        var off = Label(b.transform, "Off", Center, Vector2.Zero, new Vector2(200f, 90f), what + " OFF", 30, Dim, TextAnchor.MiddleCenter, true);
        var on = Label(b.transform, "On", Center, Vector2.Zero, new Vector2(200f, 90f), what + " ON", 30, Accent, TextAnchor.MiddleCenter, true);
        // The labels cover the whole button, so they must let the pointer through for the button
        // to be hit.
        off.raycastTarget = on.raycastTarget = false;
        // Off must be added before on, as the list's positions tell them apart. Both are left
        // active here; showing one of them is up to the user of the list.
        looks.Add(off.gameObject);
        looks.Add(on.gameObject);
    }

    /// <summary>
    /// Makes one card per entry in GameManager.ModeNames and fills the ChapterSelectionController's
    /// lists in the same order, so an index in the progress lists is a mode number.
    /// </summary>
    private static void BuildModePanel(MenuRefs refs)
    {
        var menu = refs.menu;
        var p = refs.modePanel.transform;
        var modes = p.gameObject.AddComponent<ChapterSelectionController>();
        Title(p, "SELECT MODE");
        // back from the modes goes by the gun shop, as the flag of this move says
        BackButton(p, menu.Mode_to_GunSelection);
        // Starts without a first selection, because the cards don't exist yet; the loop fills it
        // in with the first card, which has no lock.
        var modesScope = Scope(refs.modePanel, null, menu.Mode_to_GunSelection);
        CoinChip(refs, p);
        var canvasOverlay = Label(p, "cf_Canvas", Bottom, new Vector2(0f, 60f), new Vector2(1400f, 50f), "CLEAR A MODE TO OPEN THE NEXT ONE", 30, Dim);
        modes.cf_Canvas = canvasOverlay.gameObject;

        for (var m = 0; m < GameManager.ModeNames.Length; m++)
        {
            // Each card's handler needs its own number; capturing m itself would give every card
            // the value it has after the loop.
            var mode = m;
            // Cards sit at x = -660, -220, 220 and 660, which is centred for four modes. Another
            // count would need a new start or step.
            var card = Button(p, "Mode" + m, Center, new Vector2(-660f + m * 440f, -20f), new Vector2(400f, 600f), "", ButtonFace, null);
            // The mode is recorded by the first listener before the second one moves the menu on,
            // so keep them in this order.
            card.onClick.AddListener(() => modes.ModeBtnAction(mode));
            card.onClick.AddListener(() => menu.ModeSelectionBtnAction("gun"));
            if (m == 0) modesScope.firstSelected = card;
            var c = card.transform;
            // The card lays out its own texts, so the built-in caption is hidden. The lookup
            // relies on Button making a child with exactly this name.
            c.Find("Caption")!.gameObject.SetActive(false);
            var picture = Image(c, "Picture", Top, new Vector2(0f, -25f), new Vector2(360f, 300f), Color.white);
            picture.sprite = MenuArt.MapPicture(m);
            Label(c, "Name", Center, new Vector2(0f, -50f), new Vector2(380f, 70f), GameManager.ModeNames[m], 40, Ink, TextAnchor.MiddleCenter, true);
            var bar = Bar(c, "Progress", Bottom, new Vector2(0f, 110f), new Vector2(340f, 34f), Shade, Accent);
            bar.fillAmount = 0f;
            modes.ChapterImageProgress.Add(bar);
            modes.ChapterTextProgress.Add(Label(c, "Percent", Bottom, new Vector2(0f, 50f), new Vector2(340f, 60f), "00%", 44, Ink, TextAnchor.MiddleCenter, true));
            // The total is the same for each mode: all of them are measured against Levels.Count.
            modes.ChapterTotalEpisodes.Add(Levels.Count);
            if (m == 0) continue;

            // later modes start locked: the lock covers the card and swallows its clicks
            card.interactable = false;
            var lockOverlay = Panel(c, "Lock", new Color(0f, 0f, 0f, 0.72f));
            Image(lockOverlay.transform, "Padlock", Center, new Vector2(0f, 140f), new Vector2(120f, 120f), Ink).sprite = MenuArt.Padlock;
            // Names the mode just before this one, which is why the first mode must have left the
            // loop already.
            Label(lockOverlay.transform, "Hint", Center, new Vector2(0f, 30f), new Vector2(380f, 90f), "CLEAR " + GameManager.ModeNames[m - 1] + "\nTO UNLOCK", 30, Ink);
            // The controller has a separate pair of fields per locked mode and no list. The
            // default case takes index 3, so a longer ModeNames would need further fields and
            // cases here.
            switch (m)
            {
                case 1: modes.ModeTwoLock = lockOverlay; modes.ModeTwoBtn = card.gameObject; break;
                case 2: modes.ModeThreeLock = lockOverlay; modes.ModeThreeBtn = card.gameObject; break;
                default: modes.ModeFourLock = lockOverlay; modes.ModeFourBtn = card.gameObject; break;
            }
            // The fourth mode stops here with its lock but without an ad offer.
            if (m > 2) continue;

            // the second and third mode can be opened for this visit with a rewarded ad
            var offer = Fill(lockOverlay.transform, "AdUnlock").gameObject;
            // Mode 1 gets id 6 and mode 2 gets id 7, while the level tiles use 2, so the offers
            // can be told apart.
            var id = m == 1 ? 6 : 7;
            var watch = Button(offer.transform, "RewardButton", Bottom, new Vector2(0f, 110f), new Vector2(330f, 80f), "WATCH AD TO PLAY", Go, null, 28);
            var setter = watch.gameObject.AddComponent<IdSetter>();
            setter.ID = id;
            // GetId is added before ShowRewarded, so the offer is identified before the ad is
            // requested.
            watch.onClick.AddListener(setter.GetId);
            watch.onClick.AddListener(MenuServices.ShowRewarded);
            modes.locked.Add(offer);
        }
        var reward = Label(p, "reward", Bottom, new Vector2(0f, 120f), new Vector2(1200f, 50f), "MODE OPENED FOR THIS VISIT", 34, Accent, TextAnchor.MiddleCenter, true);
        // Starts hidden and is handed to the controller, which holds the reference for showing it.
        reward.gameObject.SetActive(false);
        modes.reward = reward.gameObject;
    }

    /// <summary>The gun shop's way on and back; the shop's own content mounts beside them.</summary>
    private static void BuildGunShopFrame(MenuRefs refs)
    {
        // Button and key scope share the local Back, so both leave the shop the same way. It hides
        // the shop panel itself before telling the menu.
        var menu = refs.menu;
        var p = refs.gunShopPanel.transform;
        var panel = refs.gunShopPanel;
        void Back()
        {
            panel.SetActive(false);
            menu.GunTozMainmenu();
        }
        BackButton(p, Back);
        var go = Button(p, "Play", BottomRight, new Vector2(-40f, 40f), new Vector2(360f, 110f), "PLAY", Go, () => menu.GunSelectionBtnAction("start"), 48);
        Scope(refs.gunShopPanel, go, Back);
    }

    /// <summary>
    /// Makes one tile per level and adds its parts to the EpisodeSelectionController's lists. Ring,
    /// button, lock, arrow and ad button go in once per pass, so their index is the zero-based
    /// level; the star list can be shorter.
    /// </summary>
    private static void BuildLevelPanel(MenuRefs refs)
    {
        var menu = refs.menu;
        var p = refs.levelPanel.transform;
        var levels = p.gameObject.AddComponent<EpisodeSelectionController>();
        Title(p, "SELECT LEVEL");
        var back = BackButton(p, menu.BackBtnAction);
        back.onClick.AddListener(menu.adleveltoback);
        var scope = Scope(refs.levelPanel, null, menu.BackBtnAction);
        // Going back takes two calls, BackBtnAction and then adleveltoback. The button and the key
        // scope both register the pair, so a change to one must be made to the other.
        scope.onBack.AddListener(menu.adleveltoback);
        CoinChip(refs, p);
        var hint = Label(p, "cf_Canvas", Bottom, new Vector2(0f, 60f), new Vector2(1400f, 50f), "WIN A LEVEL TO OPEN THE NEXT ONE", 30, Dim);
        levels.cf_Canvas = hint.gameObject;

        var grid = Rect(p, "Grid", Center, new Vector2(0f, -20f), new Vector2(1650f, 660f));
        for (var i = 0; i < Levels.Count; i++)
        {
            // The copy keeps the zero-based index for EpisodeSelect, while names and captions show
            // i + 1.
            var level = i;
            // Remainder and whole division turn the index into a cell: level index 12 gives column
            // 2, row 1, and so x = -412, y = 0. Rows fall at 220, 0 and -220, so the grid's height
            // holds three rows, or 30 levels.
            var col = i % LevelColumns;
            var row = i / LevelColumns;
            var at = new Vector2(-742f + col * 165f, 220f - row * 220f);
            var cell = Rect(grid.transform, "Level" + (i + 1), Center, at, new Vector2(150f, 150f));
            var c = cell.transform;

            // the ring sits behind the button and spins on the current level
            var ring = Image(c, "LockRing", Center, Vector2.Zero, new Vector2(176f, 176f), Accent);
            ring.sprite = MenuArt.Ring;
            var spin = ring.gameObject.AddComponent<rotating>();
            spin.zAngle = -2f;
            spin.glow = ring;
            spin.glowOn = Accent;
            // only the current level's ring shows; a stopped one leaves no ghost behind the locked tiles
            spin.glowOff = Color.clear;
            spin.enabled = false;
            // The rotating component is disabled and can't set the colour itself, so the stopped
            // look is applied by hand.
            ring.color = spin.glowOff;
            var pulse = ring.gameObject.AddComponent<Animation>();
            pulse.enabled = false;
            levels.LockRing.Add(ring.gameObject);

            var b = Button(c, "Button", Center, Vector2.Zero, new Vector2(130f, 130f), LabelFormat.Number(i + 1), ButtonFace, () => levels.EpisodeSelect(level), 52);
            levels.LevelBtns.Add(b);

            var star = Image(c, "Star", Bottom, new Vector2(0f, 8f), new Vector2(44f, 44f), Accent);
            star.sprite = MenuArt.Star;
            // Just the first StarCount stars enter the list; the rest are switched off here
            // because nothing can reach them through it. Check the length before using a level
            // number as an index into gainedStars.
            if (i < EpisodeSelectionController.StarCount) levels.gainedStars.Add(star.gameObject);
            else star.gameObject.SetActive(false);

            var lockOverlay = Panel(c, "Locked", new Color(0f, 0f, 0f, 0.7f));
            // Shrinks the lock shade to the button's size, so it doesn't darken the rest of the
            // tile and the ring's rim.
            lockOverlay.GetComponent<RectTransform>()!.Place(Center, Vector2.Zero, new Vector2(130f, 130f));
            Image(lockOverlay.transform, "Padlock", Center, new Vector2(0f, 10f), new Vector2(70f, 70f), Dim).sprite = MenuArt.Padlock;
            levels.Locked.Add(lockOverlay);

            var arrow = Image(c, "LevelArrow", Top, new Vector2(0f, 40f), new Vector2(50f, 50f), Accent);
            arrow.sprite = MenuArt.Arrow;
            var arrowSpin = arrow.gameObject.AddComponent<rotating>();
            arrowSpin.yAngle = 4f;
            arrowSpin.glow = arrow;
            arrowSpin.glowOn = Accent;
            arrowSpin.enabled = false;
            // The arrow stays active but fully clear and with its spin disabled, so nothing shows
            // until a level is marked as current.
            arrow.color = Color.clear;
            levels.LevelArrow.Add(arrow.gameObject);

            // Made after the lock shade so that it lies above it and can take the click on a
            // locked tile.
            var watch = Button(c, "RewardButton", Bottom, new Vector2(0f, 22f), new Vector2(130f, 44f), "AD OPEN", Go, null, 22);
            var setter = watch.gameObject.AddComponent<IdSetter>();
            // All level tiles carry the same id, so it tells the kind of offer and not which level
            // it was pressed on.
            setter.ID = 2;
            watch.onClick.AddListener(setter.GetId);
            watch.onClick.AddListener(MenuServices.ShowRewarded);
            watch.gameObject.SetActive(false);
            levels.rwdBtn.Add(watch.gameObject);
        }
    }

    /// <summary>
    /// Pages are made before the tabs because each tab's handler captures its page. Tabs and pages
    /// are paired by index, so the three arrays must keep the same order.
    /// </summary>
    private static void BuildSettingsPanel(MenuRefs refs)
    {
        var menu = refs.menu;
        var p = refs.settingsPanel.transform;
        Title(p, "SETTINGS");
        BackButton(p, menu.BackBtnAction);
        var scope = Scope(refs.settingsPanel, null, menu.BackBtnAction);
        var frame = Image(p, "Frame", Center, new Vector2(0f, -95f), new Vector2(1500f, 740f), PanelFace);
        var f = frame.transform;

        string[] tabs = { "SOUND", "VIDEO", "CONTROLS" };
        string[] pages = { "SoundPage", "VideoPage", "ControlsPage" };
        var pageObjects = new GameObject[3];
        for (var i = 0; i < pages.Length; i++)
        {
            pageObjects[i] = Fill(f, pages[i]).gameObject;
            // Lowers the page's top edge by 120 to keep its contents clear of the tab row.
            pageObjects[i].GetComponent<RectTransform>()!.offsetMax = new Vector2(0f, -120f);
            menu.SettingPanels.Add(pageObjects[i]);
        }
        for (var i = 0; i < tabs.Length; i++)
        {
            var page = pageObjects[i];
            var tab = Button(f, "Tab" + tabs[i], Top, new Vector2(-420f + i * 420f, -60f), new Vector2(400f, 90f), "", ButtonFace, null, 36);
            // Added before the name, so the text is drawn over the highlight and not hidden by it.
            var highlight = Image(tab.transform, "Highlight", Center, Vector2.Zero, new Vector2(400f, 90f), Accent);
            Label(tab.transform, "Name", Center, Vector2.Zero, new Vector2(400f, 90f), tabs[i], 36, Ink, TextAnchor.MiddleCenter, true).raycastTarget = false;
            tab.transform.Find("Caption")!.gameObject.SetActive(false);
            // Despite its name the list holds the highlights and not the buttons, and ActiveArea
            // is likewise given a highlight.
            menu.SettingTopButtons.Add(highlight.gameObject);
            var h = highlight.gameObject;
            tab.onClick.AddListener(() => menu.ActiveArea(h));
            tab.onClick.AddListener(() => menu.ActivePAnels(page));
            // The first tab alone starts lit, to match the pages: the second and third are
            // switched off below. It is also the first key selection.
            if (i > 0) h.SetActive(false);
            else scope.firstSelected = tab;
        }
        refs.soundPage = pageObjects[0];
        refs.videoPage = pageObjects[1];
        refs.controlsPage = pageObjects[2];
        menu.SoundSettingsPage = pageObjects[0];
        menu.VideoSettingsPage = pageObjects[1];
        menu.ControlsSettingsPage = pageObjects[2];
        pageObjects[1].SetActive(false);
        pageObjects[2].SetActive(false);
        // The contents come after the switching, so the sound page is filled while active and the
        // other two while inactive.
        BuildSoundPage(refs, pageObjects[0].transform);
        SettingsPages.BuildVideoPage(pageObjects[1].transform);
        SettingsPages.BuildControlsPage(pageObjects[2].transform);
    }

    private static void BuildSoundPage(MenuRefs refs, Transform page)
    {
        var menu = refs.menu;
        var host = menu.gameObject;
        // The menu's object must already have at least two audio sources, music first and effects
        // second. With fewer, the indexing below throws; with their order swapped, each slider
        // would drive the other sound.
        var sources = host.GetComponents<AudioSource>();
        var settings = page.gameObject.AddComponent<MusicSetting>();
        settings.music = sources[0];
        settings.sound = sources[1];
        settings.musicSlider = VolumeSlider(page, "MusicSlider", "MUSIC", 170f, settings.musicVolume);
        settings.soundSlider = VolumeSlider(page, "SoundSlider", "EFFECTS", 50f, settings.soundVolume);

        var onOff = page.gameObject.AddComponent<SoundOnOff>();
        onOff.music = sources[0];
        onOff.sound = sources[1];
        // This button and the next share one position and size, so they look like a single switch
        // as long as one of them is shown at a time.
        onOff.SoundOn = Button(page, "SoundOn", Center, new Vector2(0f, -90f), new Vector2(320f, 90f), "SOUND: ON", Go, null, 32);
        onOff.SoundOff = Button(page, "SoundOff", Center, new Vector2(0f, -90f), new Vector2(320f, 90f), "SOUND: OFF", Stop, null, 32);
        // each button switches to the other state, whose button then shows
        onOff.SoundOn.onClick.AddListener(onOff.SoundOFF);
        onOff.SoundOff.onClick.AddListener(onOff.SoundON);
        // The click sound is added after the switching listeners on both buttons, so it is asked
        // for once the new state has been set.
        onOff.SoundOn.onClick.AddListener(settings.BtnSound);
        onOff.SoundOff.onClick.AddListener(settings.BtnSound);
        // Lets the sliders and other settings follow when the switch changes the sound, without
        // SoundOnOff knowing about MusicSetting.
        onOff.changed += settings.UpdateUI;

        var controls = page.gameObject.AddComponent<SoundsControl>();
        var auto = Button(page, "AutoShoot", Center, new Vector2(0f, -220f), new Vector2(700f, 90f), "", ButtonFace, null, 32);
        // Here the built-in caption is kept and handed to AutoShootLabel, which is why the button
        // is made with empty text.
        var caption = auto.transform.Find("Caption")!.GetComponent<Text>()!;
        auto.gameObject.AddComponent<AutoShootLabel>().label = caption;
        auto.onClick.AddListener(controls.AutoHeadShot);
        auto.onClick.AddListener(settings.BtnSound);
    }

    /// <summary>
    /// Caption and slider share y so that they stay on one row. The starting value isn't set here,
    /// so it has to come from the settings.
    /// </summary>
    private static Slider VolumeSlider(Transform page, string name, string caption, float y, Action<float> changed)
    {
        Label(page, name + "Caption", Center, new Vector2(-520f, y), new Vector2(300f, 70f), caption, 40, Ink, TextAnchor.MiddleLeft, true);
        var s = Slider(page, name, Center, new Vector2(120f, y), new Vector2(820f, 50f), Shade, Accent);
        // These lines make the slider respond to the user; the loading bar is built with the same
        // helper and leaves them out, as it is for display.
        s.interactable = true;
        s.transition = SelectionTransition.ColorTint;
        s.onValueChanged.AddListener(v => changed(v));
        return s;
    }

    private static void BuildExitPanel(MenuRefs refs)
    {
        var menu = refs.menu;
        var p = refs.exitPanel.transform;
        var box = Image(p, "Box", Center, Vector2.Zero, new Vector2(900f, 460f), PanelFace, true);
        Label(box.transform, "Question", Top, new Vector2(0f, -120f), new Vector2(820f, 120f), "QUIT DEADSHOT OPS?", 60, Ink, TextAnchor.MiddleCenter, true);
        // Made before the scope, which needs it as the first selection. Going back by key sends
        // the same "no" as this button.
        var no = Button(box.transform, "No", Bottom, new Vector2(-200f, 110f), new Vector2(320f, 110f), "NO", ButtonFace, () => menu.ExitBtnAction("no"), 48);
        // a second Enter must not quit by accident: the prompt opens on "no"
        var exitKeys = Scope(refs.exitPanel, no, () => menu.ExitBtnAction("no"));
        // The prompt can open while another panel has a scope of its own; the raised priority and
        // the modal flag put its keys ahead of that one.
        exitKeys.priority = 1;
        exitKeys.modal = true;
        Button(box.transform, "Yes", Bottom, new Vector2(200f, 110f), new Vector2(320f, 110f), "YES", Stop, () => menu.ExitBtnAction("yes"), 48);
    }

    /// <summary>
    /// Prepares two covers that start hidden: an opaque screen for loading a level and a
    /// see-through one for waiting on an ad.
    /// </summary>
    private static void BuildLoading(Transform canvas, MainMenuController menu)
    {
        var loading = Panel(canvas, "LoadingScreen", new Color(0.02f, 0.03f, 0.04f, 1f));
        Label(loading.transform, "Title", Center, new Vector2(0f, 120f), new Vector2(1200f, 120f), "LOADING", 90, Ink, TextAnchor.MiddleCenter, true);
        var bar = Slider(loading.transform, "LoadingSlider", Center, new Vector2(0f, -40f), new Vector2(1000f, 44f), Shade, Accent);
        var tap = Label(loading.transform, "TabToContinueBtn", Center, new Vector2(0f, -140f), new Vector2(900f, 70f), "GET READY", 44, Accent).gameObject;
        loading.SetActive(false);
        // The loader sits on an object of its own, because a component on the hidden loading panel
        // would be inactive along with it.
        var loader = new GameObject("LevelLoader").AddComponent<LoadingLevelToGameplay>();
        loader.LoadingImage = loading;
        loader.LoadingSlider = bar;
        loader.TabToContinueBtn = tap;

        // Made after the loading panel, so it is drawn above it if both are shown. The alpha of
        // 0.8 leaves the menu faintly visible behind.
        var ads = Panel(canvas, "LoadingAds", new Color(0f, 0f, 0f, 0.8f));
        Label(ads.transform, "Text", Center, Vector2.Zero, new Vector2(900f, 100f), "LOADING...", 60, Ink);
        ads.SetActive(false);
        menu.LoadingAds = ads;
    }
}
