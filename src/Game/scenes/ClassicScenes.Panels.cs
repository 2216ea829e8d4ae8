/*
 * Builds the three selection screens of the classic menu, each as a full panel with its own
 * selection component. Every builder adds the component first, so that button handlers can capture
 * it, then fills its lists in index order, hides the panel and returns the component. BuildMenu
 * links the three to each other afterwards, since they refer to one another in a circle.
 * LevelPanel must run after ModePanel, because it looks the mode panel up by name on the canvas.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The classic menu's gun list, mode list and level list.
public static partial class ClassicScenes
{
    /// <summary>
    /// The order is fixed by GunPanel, which hands bars and labels to named fields by position.
    /// Swapping two names here would caption the wrong value.
    /// </summary>
    private static readonly string[] BarNames = { "DAMAGE", "FIRE RATE", "MOBILITY", "AMMO", "RANGE" };

    /// <summary>
    /// Builds the gun list around GunsSelection. The stands come from Showroom and go in beside the
    /// gun data, so both lists must follow the same gun order.
    /// </summary>
    private static GunsSelection GunPanel(Transform canvas, List<Transform> stands)
    {
        // no backdrop in the middle: the gun on its stand shows through
        var p = Fill(canvas, "GunsSelection").gameObject;
        var t = p.transform;
        var guns = p.AddComponent<GunsSelection>();
        guns.gunData.AddRange(GunsData.All);
        guns.GunsSpawnPoint.AddRange(stands);

        Label(t, "Caption", Top, new Vector2(0f, -40f), new Vector2(900f, 60f), "CHOOSE YOUR GUN", 44, Dim, TextAnchor.MiddleCenter, true);
        guns.GunName = Label(t, "GunName", Top, new Vector2(0f, -110f), new Vector2(1100f, 90f), "", 72, Ink, TextAnchor.MiddleCenter, true);
        Btn(t, "Prev", Left, new Vector2(560f, 40f), new Vector2(130f, 150f), "<", ButtonFace, guns.onClickPrev, 80);
        Btn(t, "NextGun", Right, new Vector2(-560f, 40f), new Vector2(130f, 150f), ">", ButtonFace, guns.onClickNext, 80);

        var bars = Image(t, "Bars", Left, new Vector2(40f, 40f), new Vector2(480f, 470f), PanelFace);
        var bt = bars.transform;
        // Temporary arrays let one loop make the five rows; the two tuple assignments below then
        // spread them over the component's separate fields.
        var images = new Image[5];
        var labels = new Text[5];
        for (var i = 0; i < 5; i++)
        {
            // Rows are 86 apart and each bar sits 40 below its label. The last row has its label
            // at -394 and its bar at -434, still inside the 470 high background.
            var y = -50f - i * 86f;
            Label(bt, BarNames[i], Top, new Vector2(-60f, y), new Vector2(320f, 40f), BarNames[i], 28, Dim, TextAnchor.MiddleLeft, true);
            labels[i] = Label(bt, BarNames[i] + "Value", Top, new Vector2(170f, y), new Vector2(120f, 40f), "0%", 28, Ink, TextAnchor.MiddleRight, true);
            images[i] = Bar(bt, BarNames[i] + "Bar", Top, new Vector2(0f, y - 40f), new Vector2(420f, 26f), Shade, Accent);
        }
        (guns.DamageImage, guns.FireRateImage, guns.MobilityImage, guns.AmmoImage, guns.RangeImage) = (images[0], images[1], images[2], images[3], images[4]);
        (guns.DamageValueText, guns.FireRateText, guns.MobilityText, guns.AmmoText, guns.RangeText) = (labels[0], labels[1], labels[2], labels[3], labels[4]);

        guns.PriceText = Label(t, "PriceText", Right, new Vector2(-40f, 120f), new Vector2(420f, 50f), "PRICE", 34, Dim, TextAnchor.MiddleCenter, true);
        guns.GunsPrice = Label(t, "GunsPrice", Right, new Vector2(-40f, 60f), new Vector2(420f, 70f), "", 56, Gold, TextAnchor.MiddleCenter, true);
        // BuildMenu's key focus finds this button and the next by their object names, so renaming
        // one here means renaming it there too.
        guns.BuyButton = Btn(t, "BuyButton", Right, new Vector2(-40f, -40f), new Vector2(420f, 110f), "BUY", Gold, () => { ClassicLinks.MenuClick(); guns.BuyGuns(); }, 50).gameObject;
        guns.SelectButton = Btn(t, "SelectButton", Right, new Vector2(-40f, -170f), new Vector2(420f, 110f), "NEXT", Go, () => { ClassicLinks.MenuClick(); guns.NextButton(); }, 50).gameObject;
        Btn(t, "Back", BottomLeft, new Vector2(40f, 40f), new Vector2(260f, 90f), "BACK", ButtonFace, () => { ClassicLinks.MenuClick(); guns.Back(); });

        // one small button per gun along the bottom, each with its lock
        var count = guns.gunData.Count;
        for (var i = 0; i < count; i++)
        {
            // A copy per pass, so each handler keeps its own gun index instead of the loop's final
            // value.
            var gun = i;
            // Centres the row for any number of guns: three give -62, 0 and 62. A step of 62
            // leaves a gap of 6 between buttons 56 wide.
            var x = (i - (count - 1) * 0.5f) * 62f;
            var b = Btn(t, "Gun" + i, Bottom, new Vector2(x, 160f), new Vector2(56f, 56f), LabelFormat.Number(i + 1), ButtonFace, () =>
            {
                ClassicLinks.MenuClick();
                guns.SelectGuns(gun);
            }, 24);
            // The mark carries the shared name LevelSelection.LockName as a child of its button,
            // just as the level locks do.
            var lockMark = Image(b.transform, LevelSelection.LockName, TopRight, new Vector2(0f, 0f), new Vector2(20f, 20f), Stop);
            // The mark lets presses through, so a locked gun can still be picked and looked at.
            // The level list does the opposite.
            lockMark.raycastTarget = false;
            guns.GunButtons.Add(b);
        }
        p.SetActive(false);
        return guns;
    }

    /// <summary>
    /// Builds one card per mode. ModeSelection receives three parallel lists, percent text, bar and
    /// level total, so each pass must add exactly one entry to each.
    /// </summary>
    private static ModeSelection ModePanel(Transform canvas)
    {
        var p = Panel(canvas, "ModeSelection", new Color(0.02f, 0.03f, 0.04f, 0.7f));
        var t = p.transform;
        var modes = p.AddComponent<ModeSelection>();
        Label(t, "Caption", Top, new Vector2(0f, -80f), new Vector2(1000f, 90f), "CHOOSE A MODE", 70, Accent, TextAnchor.MiddleCenter, true);
        for (var m = 0; m < ModeSelection.Modes; m++)
        {
            var mode = m;
            // Cards are 420 apart and start at -630, so indices 0 to 3 land on -630, -210, 210 and
            // 630. That is centred for four cards; another count needs another start.
            var card = Btn(t, "Mode" + m, Center, new Vector2(-630f + m * 420f, 40f), new Vector2(380f, 300f), "", ButtonFace, () =>
            {
                ClassicLinks.MenuClick();
                modes.SelectMode(mode);
            });
            // GameManager.ModeNames needs a name for every mode, or this index throws. The caption
            // ignores the pointer so that a press on it reaches the card.
            Label(card.transform, "Name", Top, new Vector2(0f, -40f), new Vector2(360f, 60f), GameManager.ModeNames[m], 36, Ink, TextAnchor.MiddleCenter, true).raycastTarget = false;
            modes.ModesTextProgress.Add(Label(card.transform, "Percent", Center, new Vector2(0f, -10f), new Vector2(300f, 80f), "00%", 64, Gold, TextAnchor.MiddleCenter, true));
            modes.ModesImageProgress.Add(Bar(card.transform, "Progress", Bottom, new Vector2(0f, 40f), new Vector2(320f, 30f), Shade, Accent));
            modes.TotalLevelsinModes.Add(ModeLevels);
        }
        modes.cf_Canvas = Label(t, "cf_Canvas", Bottom, new Vector2(0f, 200f), new Vector2(1200f, 50f), "the bars show each mode's progress in the main game", 28, Dim).gameObject;
        Btn(t, "Back", BottomLeft, new Vector2(40f, 40f), new Vector2(260f, 90f), "BACK", ButtonFace, () => { modes.BtnSound(); modes.BackButton(); });
        p.SetActive(false);
        return modes;
    }

    /// <summary>
    /// Builds the level grid. The component gets the buttons' objects in level order, and each
    /// handler passes its own index to SelectLevels.
    /// </summary>
    private static LevelSelection LevelPanel(Transform canvas, MainMenu menu)
    {
        var p = Panel(canvas, "LevelSelection", new Color(0.02f, 0.03f, 0.04f, 0.7f));
        var t = p.transform;
        var levels = p.AddComponent<LevelSelection>();
        Label(t, "Caption", Top, new Vector2(0f, -80f), new Vector2(1000f, 90f), "CHOOSE A LEVEL", 70, Accent, TextAnchor.MiddleCenter, true);
        for (var i = 0; i < LevelCount; i++)
        {
            var level = i;
            // Three columns, filled row by row: the remainder gives the column and the
            // whole-number division the row. Index 4 lands at x 0, y -140. A seventh level would
            // open a third row at y -400.
            var x = -450f + (i % 3) * 450f;
            var y = 120f - (i / 3) * 260f;
            var b = Btn(t, "Level" + i, Center, new Vector2(x, y), new Vector2(380f, 220f), "LEVEL " + LabelFormat.Number(i + 1), Go, () => levels.SelectLevels(level), 50);
            // the lock covers the button and takes the press
            var lockMark = Image(b.transform, LevelSelection.LockName, Center, Vector2.Zero, new Vector2(380f, 220f), new Color(0.08f, 0.08f, 0.1f, 0.92f), true);
            // The caption ignores the pointer, which leaves the press to the lock behind it.
            Label(lockMark.transform, "Caption", Center, Vector2.Zero, new Vector2(380f, 220f), "LOCKED", 44, Dim, TextAnchor.MiddleCenter, true).raycastTarget = false;
            levels.Levels.Add(b.gameObject);
        }
        // Looked up once, while building. If no such panel exists yet the result is null, and Back
        // then closes the level list without opening anything.
        var modePanel = canvas.Find("ModeSelection")?.gameObject;
        Btn(t, "Back", BottomLeft, new Vector2(40f, 40f), new Vector2(260f, 90f), "BACK", ButtonFace, () =>
        {
            levels.BtnSound();
            if (modePanel != null) menu.OpenPanel(modePanel);
            menu.ClosePanel(p);
        });

        // A child of the level panel, not of the canvas, so it can show only while the level panel
        // is active. Closing that panel hides it as well.
        var loading = Panel(t, "LoadingScreen", new Color(0.02f, 0.03f, 0.04f, 1f));
        Label(loading.transform, "Title", Center, new Vector2(0f, 40f), new Vector2(1200f, 120f), "LOADING", 90, Ink, TextAnchor.MiddleCenter, true);
        loading.AddComponent<Loading>();
        loading.SetActive(false);
        levels.LoadingScreen = loading;
        p.SetActive(false);
        return levels;
    }
}
