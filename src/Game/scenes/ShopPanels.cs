using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// The contents of the menu's gun shop, character shop and daily-reward panels, built into the empty panel objects
/// the menu gives them, with their components wired. The menu-side actions (back, play with the chosen gun) come in
/// as callbacks, so the panels are built the same way in the menu and in a bare test scene.
/// </summary>
public static partial class ShopPanels
{
    /// <summary>Coins paid by the seven days of the daily reward, day 1 first.</summary>
    public static readonly int[] DailyAmounts = { 100, 150, 200, 300, 400, 500, 1000 };

    /// <summary>The gun shop's rewarded-ad button grants this reward id (the gun on view).</summary>
    public const int GunRewardId = 1;

    public static readonly Color LockRed = new(0.7f, 0.12f, 0.1f, 0.92f);
    public static readonly Color Glass = new(0f, 0f, 0f, 0f);

    private static readonly string[] BarNames = { "RANGE", "DAMAGE", "FIRE RATE", "SCOPE", "AMMO" };

    /// <summary>Where a panel's top row starts: below the menu's top banner.</summary>
    private const float TopRow = MainMenuScene.TopRow;

    /// <summary>A rectangle placed by its top-left corner, in pixels from the top-left of the parent.</summary>
    private static Vector2 At(float x, float y) => new(x, -y);

    /// <summary>Lets the 3-D stage show through the panel's own backdrop.</summary>
    private static void ClearBackdrop(GameObject panel)
    {
        var img = panel.GetComponent<Image>();
        if (img != null) img.color = Glass;
    }

    private static Text CoinLabel(Transform panel)
    {
        var chip = Image(panel, "Coins", TopRight, new Vector2(-40f, -TopRow), new Vector2(360f, 80f), Shade);
        Label(chip.transform, "CoinsCaption", Left, new Vector2(20f, 0f), new Vector2(140f, 70f), "COINS", 30, Accent, TextAnchor.MiddleLeft, true);
        var label = Label(chip.transform, "CoinsText", Right, new Vector2(-24f, 0f), new Vector2(200f, 70f), "0", 44, Ink, TextAnchor.MiddleRight, true);
        chip.gameObject.AddComponent<CoinsManager>().CoinsText = label;
        return label;
    }

    // the back button the menu may bring, the panel's title and its coin label
    private static void Header(Transform panel, string title, Action? back)
    {
        if (back != null) Button(panel, "Back", TopLeft, At(40f, TopRow), new Vector2(200f, 80f), "BACK", ButtonFace, back, 36);
        Label(panel, "Title", Top, new Vector2(0f, -TopRow), new Vector2(900f, 90f), title, 64, Ink, TextAnchor.MiddleCenter, true);
        CoinLabel(panel);
    }

    /// <summary>
    /// A message over the shop with a title, a line and an OK that calls <paramref name="ok"/>: a modal prompt whose
    /// focus starts on OK and whose back key answers OK too. Built hidden.
    /// </summary>
    private static GameObject OkMessage(Transform parent, string name, float shade, Vector2 size, string title, int titleSize, string text, int textSize, Action ok)
    {
        var message = Panel(parent, name, new Color(0f, 0f, 0f, shade));
        var inner = size.X - 40f;
        var box = Image(message.transform, "Box", Center, Vector2.Zero, size, new Color(0.08f, 0.09f, 0.12f, 0.97f), true).transform;
        Label(box, "Title", Top, new Vector2(0f, -40f), new Vector2(inner, titleSize + 36f), title, titleSize, Accent, TextAnchor.MiddleCenter, true);
        Label(box, "Text", Center, new Vector2(0f, 10f), new Vector2(inner, textSize + 44f), text, textSize, Ink, TextAnchor.MiddleCenter, true);
        var button = Button(box, "OK", Bottom, new Vector2(0f, 40f), new Vector2(300f, 90f), "OK", Go, ok, 44);
        var scope = FocusScope.Modal(message);
        scope.priority = 1;
        scope.firstSelected = button;
        scope.onBack.AddListener(ok);
        message.SetActive(false);
        return message;
    }

    /// <summary>A bar frame with its fill image (filled horizontally, from the left), empty.</summary>
    private static Image StatBar(Transform parent, string name, float x, float y, float width)
    {
        var fill = Bar(parent, name, TopLeft, At(x, y), new Vector2(width, 30f), new Color(0.12f, 0.13f, 0.15f, 0.95f), Accent);
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// One captioned bar per name, 44 px apart from <paramref name="top"/>; with <paramref name="values"/>, a
    /// percentage label at the end of each row goes into it.
    /// </summary>
    private static Image[] StatRows(Transform stats, string[] names, float top, float barWidth, Text[]? values = null)
    {
        var bars = new Image[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var y = top + i * 44f;
            Label(stats, names[i] + "Caption", TopLeft, At(20f, y), new Vector2(230f, 36f), names[i], 28, Dim, TextAnchor.MiddleLeft, true);
            bars[i] = StatBar(stats, names[i] + "Bar", 260f, y + 3f, barWidth);
            if (values != null) values[i] = Label(stats, names[i] + "Value", TopLeft, At(920f, y), new Vector2(120f, 36f), "0%", 30, Ink, TextAnchor.MiddleRight, true);
        }
        return bars;
    }

    /// <summary>The buy button and the price chip beside it, along the panel's bottom edge; the chip's number label comes back in <paramref name="price"/>.</summary>
    private static GameObject BuyRow(Transform panel, Action buy, string priceName, out Text price)
    {
        var button = Button(panel, "BuyBtn", TopLeft, At(40f, 976f), new Vector2(300f, 80f), "BUY", Go, buy, 40).gameObject;
        var priceBox = Image(panel, "PriceBox", TopLeft, At(360f, 976f), new Vector2(300f, 80f), Shade).transform;
        Label(priceBox, "PriceCaption", Left, new Vector2(16f, 0f), new Vector2(120f, 70f), "PRICE", 26, Accent, TextAnchor.MiddleLeft, true);
        price = Label(priceBox, priceName, Right, new Vector2(-16f, 0f), new Vector2(170f, 70f), "0", 40, Ink, TextAnchor.MiddleRight, true);
        return button;
    }

    // ---- the gun shop ----

    /// <summary>
    /// Builds the gun shop into <paramref name="panel"/>: the stand with one place per gun of the line-up, the bars,
    /// the buy, ad and select buttons, the paint swatches and the gun buttons. <paramref name="select"/> runs after the
    /// select button, <paramref name="back"/> on the back button.
    /// </summary>
    public static GunSelectionController BuildGunShop(GameObject panel, Action? back = null, Action? select = null)
    {
        ClearBackdrop(panel);
        var p = panel.transform;
        var shop = panel.AddComponent<GunSelectionController>();
        var stage = GunStage(shop);
        panel.AddComponent<PanelStage>().stage = stage;

        Header(p, "GUN SHOP", back);
        shop.GunNameText = Label(p, "GunName", TopLeft, At(60f, TopRow + 90f), new Vector2(1040f, 70f), "", 50, Accent, TextAnchor.MiddleLeft, true);

        // paint swatches under the stand
        var paints = GunShopPaints();
        for (var i = 0; i < paints.Length; i++)
        {
            var m = paints[i];
            var swatch = Button(p, "Paint" + i, TopLeft, At(60f + i * 110f, 612f), new Vector2(96f, 50f), "", m.color, () => shop.PaintGun(m), 20);
            swatch.GetComponent<Image>()!.color = i == 0 ? new Color(0.55f, 0.56f, 0.58f) : m.color;
        }
        Label(p, "PaintCaption", TopLeft, At(620f, 612f), new Vector2(300f, 50f), "PAINT", 30, Dim, TextAnchor.MiddleLeft, true);

        // the five bars
        var stats = Image(p, "Stats", TopLeft, At(40f, 676f), new Vector2(1060f, 284f), PanelFace).transform;
        shop.GunNameText1 = Label(stats, "GunName1", TopLeft, At(20f, 8f), new Vector2(560f, 46f), "", 34, Ink, TextAnchor.MiddleLeft, true);
        shop.enoughcoins = Label(stats, "enoughcoins", TopLeft, At(560f, 8f), new Vector2(480f, 46f), "NOT ENOUGH COINS", 36, new Color(1f, 0.35f, 0.3f), TextAnchor.MiddleRight, true);
        shop.enoughcoins.gameObject.SetActive(false);
        var labels = new Text[BarNames.Length];
        var bars = StatRows(stats, BarNames, 58f, 640f, labels);
        shop.RangeSlider = bars[0];
        shop.DamageSlider = bars[1];
        shop.FireRateSlider = bars[2];
        shop.ScopeSlider = bars[3];
        shop.AmmoRateImage = bars[4];
        shop.Rangetext = labels[0];
        shop.DamageValue = labels[1];
        shop.Firerate = labels[2];
        shop.Mobility = labels[3];
        shop.Ammo = labels[4];

        // buying and choosing
        shop.BuyBtn = BuyRow(p, shop.BuyNow, "GunPriceText", out shop.GunPriceText);
        var ad = Button(p, "rwdsbtn", TopLeft, At(680f, 976f), new Vector2(420f, 80f), "WATCH AD: FREE", new Color(0.2f, 0.36f, 0.62f, 0.95f), null, 36);
        ad.gameObject.AddComponent<IdSetter>().ID = GunRewardId;
        ad.onClick.AddListener(() =>
        {
            ad.GetComponent<IdSetter>()!.GetId();
            AdsManager.Instance?.ShowRewardedAds();
        });
        shop.rwdsbtn = ad.gameObject;
        shop.SelectBtn = Button(p, "SelectBtn", TopLeft, At(40f, 976f), new Vector2(620f, 80f), "SELECT", Go, select, 40).gameObject;

        // a button per gun, with its lock mark and price
        // the grid ends above the menu's play button in the bottom-right corner
        var grid = Image(p, "GunList", TopLeft, At(1130f, TopRow + 100f), new Vector2(760f, 700f), PanelFace).transform;
        var guns = GunLineup.Guns;
        for (var i = 0; i < guns.Count; i++)
        {
            var gun = i;
            var col = i % 4;
            var row = i / 4;
            var b = Button(grid, "Gun" + i, TopLeft, At(12f + col * 186f, 10f + row * 114f), new Vector2(178f, 106f), "", ButtonFace, () => shop.GunsBtn(gun), 20);
            Label(b.transform, "Name", Top, new Vector2(0f, -4f), new Vector2(170f, 50f), guns[i].name.ToUpperInvariant(), 19, Ink, TextAnchor.MiddleCenter, true);
            var lockMark = Image(b.transform, "Lock", Bottom, new Vector2(0f, 8f), new Vector2(160f, 40f), LockRed);
            Label(lockMark.transform, "Price", Center, Vector2.Zero, new Vector2(160f, 40f), "LOCKED " + LabelFormat.Number(guns[i].price), 21, Ink, TextAnchor.MiddleCenter, true);
            shop.GunsBtns.Add(b);
            shop.LocksImg.Add(lockMark.gameObject);
            shop.GunsName.Add(guns[i].name.ToUpperInvariant());
            shop.GunsPrice.Add(guns[i].price);
            var v = guns[i].shop;
            shop.Range.Add(v.range);
            shop.Damage.Add(v.damage);
            shop.FireRate.Add(v.fireRate);
            shop.Scope.Add(v.scope);
            shop.AmmoRate.Add(v.ammo);
        }

        // the purchase message; closing it confirms the gun and puts the price away
        var unlocked = OkMessage(p, "GunUnlocked", 0.55f, new Vector2(860f, 360f), "GUN UNLOCKED!", 60, "IT IS YOURS FOR EVERY LEVEL", 34, shop.GunUnlockedCongratulations);
        shop.UnlockedMessage = unlocked;

        stage.SetActive(false);
        return shop;
    }

    /// <summary>The paints of the swatches, factory finish first (white, so the model's own colours show).</summary>
    private static Material[] GunShopPaints() => new[]
    {
        GunLooks.Paint,
        new Material("GunPaintDesert", new Color(0.95f, 0.8f, 0.55f)),
        new Material("GunPaintWoodland", new Color(0.6f, 0.85f, 0.5f)),
        new Material("GunPaintArctic", new Color(0.78f, 0.88f, 1f)),
        new Material("GunPaintCrimson", new Color(1f, 0.42f, 0.38f)),
    };
}
