/*
 * Builds the character shop's widgets in code and hands them to a PlayerSelectionController, whose
 * methods answer the buttons. The controller is added first, because the stage, the buy row, the
 * character buttons and the prompts all take it or its callbacks. Characters.All then fills the
 * controller's lists, one entry per character. Dialog makes the two prompts hidden, with focus
 * scopes of their own beside the panel's.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The character shop's panel.
public static partial class ShopPanels
{
    /// <summary>
    /// The order is tied to the bars: StatRows' result is read by index below, so moving a name
    /// here without moving its slider would put the wrong caption on a stat.
    /// </summary>
    private static readonly string[] CharacterBarNames = { "RANGE", "DAMAGE", "FIRE RATE", "SCOPE" };

    /// <summary>
    /// Builds the character shop into <paramref name="panel"/>: the stand with every character, the four bars, the
    /// buy button and price, the lock mark, the character buttons, and the are-you-sure and not-enough panels.
    /// </summary>
    public static PlayerSelectionController BuildCharacterShop(GameObject panel, Action? back = null)
    {
        ClearBackdrop(panel);
        var p = panel.transform;
        var shop = panel.AddComponent<PlayerSelectionController>();
        var stage = CharacterStage(shop);
        panel.AddComponent<PanelStage>().stage = stage;

        Header(p, "CHARACTERS", back);
        shop.LockImage = Image(p, "LockImage", TopLeft, At(760f, TopRow + 100f), new Vector2(300f, 70f), LockRed).gameObject;
        Label(shop.LockImage.transform, "Caption", Center, Vector2.Zero, new Vector2(300f, 70f), "LOCKED", 40, Ink, TextAnchor.MiddleCenter, true);

        var stats = Image(p, "Stats", TopLeft, At(40f, 716f), new Vector2(1060f, 240f), PanelFace).transform;
        shop.PlayerNameText = Label(stats, "PlayerNameText", TopLeft, At(20f, 6f), new Vector2(1020f, 50f), "", 40, Accent, TextAnchor.MiddleLeft, true);
        var bars = StatRows(stats, CharacterBarNames, 62f, 760f);
        shop.RangeSlider = bars[0];
        shop.DamageSlider = bars[1];
        shop.FireRateSlider = bars[2];
        shop.ScopeSlider = bars[3];

        // The price label comes back through the out argument, straight into the controller's
        // field.
        shop.BuyBtn = BuyRow(p, shop.Buy, "PlayerPriceText", out shop.PlayerPriceText);

        var list = Image(p, "PlayerList", TopLeft, At(1280f, TopRow + 100f), new Vector2(600f, 850f), PanelFace).transform;
        for (var i = 0; i < Characters.Count; i++)
        {
            // A for loop has one i shared by its lambdas, so without this copy a click on any
            // character would pass the final count instead of its own index.
            var n = i;
            var e = Characters.All[i];
            // Rows are 119 apart and 108 high, leaving a gap of 11. The seventh starts at 12 + 6 *
            // 119 = 726 and ends at 834, inside the 850 high list; an eighth would run past it.
            var b = Button(list, "Player" + i, TopLeft, At(14f, 12f + i * 119f), new Vector2(572f, 108f), "", ButtonFace, () => shop.PlayersBtn(n), 20);
            b.selectedColor = new Color(1f, 0.8f, 0.45f);
            Label(b.transform, "Name", Left, new Vector2(24f, 0f), new Vector2(360f, 100f), e.name, 34, Ink, TextAnchor.MiddleLeft, true);
            Label(b.transform, "Price", Right, new Vector2(-24f, 0f), new Vector2(180f, 100f), e.price == 0 ? "FREE" : LabelFormat.Number(e.price), 30, Accent, TextAnchor.MiddleRight, true);
            // These lists run in parallel: each gets one entry per pass, so the index given to
            // PlayersBtn fits them all. A skipped or extra Add would shift later characters' data.
            shop.PlayersBtns.Add(b);
            shop.PlayersName.Add(e.name);
            shop.PlayersPrice.Add(e.price);
            shop.Range.Add(e.range);
            shop.Damage.Add(e.damage);
            shop.FireRate.Add(e.fireRate);
            shop.Scope.Add(e.scope);
        }

        // Order matters here: YES is focused on opening, and NO, being last, is also what Escape
        // runs.
        shop.AreYouSurePanel = Dialog(p, "AreYouSurePanel", "ARE YOU SURE?", "BUY THIS CHARACTER WITH YOUR COINS?",
            ("YES", Go, shop.BuyNow), ("NO", ButtonFace, shop.OK));
        shop.NotEnoughPanel = Dialog(p, "NotEnoughPanel", "NOT ENOUGH COINS", "WIN LEVELS OR CLAIM YOUR DAILY REWARD FOR MORE.",
            ("OK", ButtonFace, shop.OK));

        var scope = FocusScope.On(panel);
        // With no characters there is no button to focus, so the scope gets null instead of an
        // index error.
        scope.firstSelected = shop.PlayersBtns.Count > 0 ? shop.PlayersBtns[0] : null;
        if (back != null) scope.onBack.AddListener(back);

        stage.SetActive(false);
        return shop;
    }

    /// <summary>A modal message over the whole panel with a row of buttons; built hidden.</summary>
    private static GameObject Dialog(Transform parent, string name, string title, string text, params (string caption, Color face, Action onClick)[] buttons)
    {
        var shade = Panel(parent, name, new Color(0f, 0f, 0f, 0.6f));
        var box = Image(shade.transform, "Box", Center, Vector2.Zero, new Vector2(900f, 420f), new Color(0.08f, 0.09f, 0.12f, 0.97f), true).transform;
        Label(box, "Title", Top, new Vector2(0f, -30f), new Vector2(860f, 90f), title, 56, Accent, TextAnchor.MiddleCenter, true);
        Label(box, "Text", Center, new Vector2(0f, 20f), new Vector2(860f, 120f), text, 32, Ink, TextAnchor.MiddleCenter);
        var width = 260f;
        // Centres the row on the box. Two buttons give -(1 * 300) * 0.5 = -150, so they sit at
        // -150 and 150; a single one sits at 0.
        var start = -(buttons.Length - 1) * (width + 40f) * 0.5f;
        // a prompt over the shop takes the keys: the first button is focused, Escape answers with the last one
        var scope = FocusScope.Modal(shade);
        scope.priority = 1;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (caption, face, onClick) = buttons[i];
            var b = Button(box, caption, Bottom, new Vector2(start + i * (width + 40f), 40f), new Vector2(width, 90f), caption, face, onClick, 40);
            if (i == 0) scope.firstSelected = b;
        }
        // At least one button is required, since indexing the last of an empty array throws. With
        // a single OK button, focus and Escape both lead to the same action.
        scope.onBack.AddListener(buttons[^1].onClick);
        shade.SetActive(false);
        return shade;
    }
}
