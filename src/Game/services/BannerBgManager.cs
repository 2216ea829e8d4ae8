/*
 * Turns a banner's size into a painted texture, a position and a label corner, and draws them in
 * OnGUI. Two values per banner steer it: a size of zero hides the backdrop, and a null texture
 * asks for painting and positioning on the next drawing pass. The Set methods store a size and
 * drop the texture, and the Destroy methods also zero the size. OnGUI paints through Paint, fixes
 * the place through Position, then draws through Placement, which TryGetBackdrop also uses, so
 * both work from the same rectangle. ReadScreen keeps the window size and safe area that Position
 * needs.
 */
namespace DeadshotOps.Game;

/// <summary>Where a backdrop and its ad label go, in screen pixels from the top-left.</summary>
public struct BannerPositionValues
{
    /// <summary>
    /// Top-left corners of the backdrop and of its label. Placement still adds offsets, so these
    /// are not the final drawing coordinates.
    /// </summary>
    public float posX, posY, labelX, labelY;
}

/// <summary>
/// Paints a coloured, bordered backdrop with an ad label behind each shown network A banner: the standard, the
/// adaptive and the big (native) banner. The ad manager sizes a backdrop when it puts the banner up; the pixels are
/// painted once per texture, and a drawing pass only places up to three textures and three labels.
/// </summary>
public sealed class BannerBgManager : Behaviour
{
    /// <summary>
    /// Null means not painted yet. A new size or colour takes effect only after the texture is set
    /// to null.
    /// </summary>
    public Texture2D? adaptiveTexture, bannerTexture, nativeTexture;

    public Color BannerColor = new(0.08f, 0.09f, 0.12f, 1f);
    public Color bannerBorderColor = new(1f, 0.62f, 0.1f, 1f);
    public Color adaptiveColor = new(0.08f, 0.09f, 0.12f, 1f);
    public Color adaptiveBorderColor = new(1f, 0.62f, 0.1f, 1f);
    public Color nativeColor = new(0.1f, 0.1f, 0.14f, 1f);
    public Color nativeBorderColor = new(0.95f, 0.95f, 0.92f, 1f);
    public Color adLabelColor = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>
    /// Worked out afresh from the sizes in OnGUI, so setting them from outside does not show or
    /// hide anything.
    /// </summary>
    public bool showBannerBg, showAdaptiveBg, showNativeBg;

    /// <summary>
    /// Current sizes in pixels; zero in either direction hides that backdrop. Painting adds the
    /// margin to the standard and native sizes in place, but leaves the adaptive height as it was.
    /// </summary>
    public float bannerWidht, bannerHeight, adaptiveBannerWidht, adaptiveBannerHeight, nativeWidht, nativeHeight;
    public float defaultBannerWidht, defaultBannerHeight, defaultAdaptiveBannerWidht, defaultAdaptiveBannerHeight, defaultNativeWidht, defaultNativeHeight;

    public int borderWidth = 3;
    public int label_Widht = 20;
    public int label_Height = 20;
    public int label_FontSize = 15;

    public BannerPositionValues bannerPos, adaptivePos, nativePos;

    /// <summary>
    /// Safe area as ReadScreen last saw it, used by Position at painting time. SafeAreaRect is read
    /// again on a drawing pass and only serves the standard banner's shift.
    /// </summary>
    public Rect LastSafeArea;
    public Rect SafeAreaRect;
    private int lastWidth, lastHeight;
    private bool lastLandscape;

    private AdsManager? Manager => AdsManager.Instance;
    private bool SmartBanner => Manager is { } m && m.HasSmartbanner;

    protected override void Awake() => ReadScreen();

    protected override void Update() => ReadScreen();

    /// <summary>
    /// Refreshes the values Position works from. A change here does not drop the textures, so it
    /// reaches a backdrop's stored position when that backdrop is next painted.
    /// </summary>
    private void ReadScreen()
    {
        var safe = Screen.safeArea;
        var w = Screen.width;
        var h = Screen.height;
        var landscape = w >= h;
        if (safe == LastSafeArea && w == lastWidth && h == lastHeight && landscape == lastLandscape) return;
        LastSafeArea = safe;
        lastWidth = w;
        lastHeight = h;
        lastLandscape = landscape;
    }

    /// <summary>
    /// Falls back to 160 when the screen reports no density; at 160 the sizes below come out as
    /// their plain numbers, 320 × 160 / 160 = 320.
    /// </summary>
    private static float Dpi => Screen.dpi > 0 ? Screen.dpi : 160f;

    // ---- sizes ----

    public void SetDefaultBannerSize()
    {
        // A smart banner spans the window. Otherwise the size scales with density: 320 × 55 pixels
        // at 160 dpi, 640 × 110 at 320 dpi.
        defaultBannerWidht = SmartBanner ? Screen.width : Dpi * 320f / 160f;
        defaultBannerHeight = Dpi * 55f / 160f;
        bannerWidht = defaultBannerWidht;
        bannerHeight = defaultBannerHeight;
        bannerTexture = null;
    }

    public void SetDefaultNativeSize()
    {
        // Same scaling as the standard banner: 300 × 255 pixels at 160 dpi, 600 × 510 at 320 dpi.
        defaultNativeWidht = SmartBanner ? Screen.width : Dpi * 300f / 160f;
        defaultNativeHeight = Dpi * 255f / 160f;
        nativeWidht = defaultNativeWidht;
        nativeHeight = defaultNativeHeight;
        nativeTexture = null;
    }

    public void SetDefaultAdaptiveBannerSize()
    {
        Debug.Log("1");
        // The width is the window's whatever the density; only the height scales, from 35 pixels
        // at 160 dpi to 70 at 320 dpi.
        defaultAdaptiveBannerWidht = Screen.width;
        defaultAdaptiveBannerHeight = Dpi * 35f / 160f;
        adaptiveBannerWidht = defaultAdaptiveBannerWidht;
        adaptiveBannerHeight = defaultAdaptiveBannerHeight;
        adaptiveTexture = null;
    }

    public void SetAdaptivBannerSize(IBannerView banner)
    {
        Debug.Log("2");
        adaptiveTexture = null;
        // Measure writes into the size fields even when it returns false, so the default has to
        // overwrite both width and height, not just the missing one.
        if (!Measure(banner, out adaptiveBannerWidht, out adaptiveBannerHeight)) SetDefaultAdaptiveBannerSize();
    }

    public void SetBannerSize(IBannerView banner)
    {
        bannerTexture = null;
        if (!Measure(banner, out bannerWidht, out bannerHeight)) SetDefaultBannerSize();
    }

    public void SetNativeSize(IBannerView banner)
    {
        nativeTexture = null;
        if (!Measure(banner, out nativeWidht, out nativeHeight)) SetDefaultNativeSize();
    }

    // the banner's own size in pixels; false when it has none yet (NaN counts as none)
    private static bool Measure(IBannerView banner, out float width, out float height)
    {
        // Both sizes must be above zero. A comparison with NaN is false, so a NaN size takes the
        // fallback without a test of its own.
        width = banner.GetWidthInPixels();
        height = banner.GetHeightInPixels();
        return width > 0f && height > 0f;
    }

    public void DestroyBannerBG()
    {
        bannerTexture = null;
        // The zero size is what hides the backdrop; with the texture alone cleared, the next
        // drawing pass would paint it again.
        bannerWidht = bannerHeight = 0f;
    }

    public void DestroyAdaptiveBannerBG()
    {
        adaptiveTexture = null;
        adaptiveBannerWidht = adaptiveBannerHeight = 0f;
    }

    public void DestroyNativeG()
    {
        nativeTexture = null;
        nativeWidht = nativeHeight = 0f;
    }

    // ---- drawing ----

    protected override void OnGUI()
    {
        var m = Manager;
        if (m == null || !m.showBannerBackground) return;
        // a full-window ad covers every banner, and so their backdrops
        if (HouseAdCard.Current != null) return;
        showBannerBg = bannerWidht > 0f && bannerHeight > 0f;
        showAdaptiveBg = adaptiveBannerWidht > 0f && adaptiveBannerHeight > 0f;
        showNativeBg = nativeWidht > 0f && nativeHeight > 0f;
        if (!showBannerBg && !showAdaptiveBg && !showNativeBg) return;
        // Must be read before drawing, because Placement takes the standard banner's shift from
        // its width.
        SafeAreaRect = Screen.safeArea;
        var sw = (float)Screen.width;

        if (showBannerBg)
        {
            if (bannerTexture == null)
            {
                // The margin is added to the stored size, which is right only once per size: 320 ×
                // 55 becomes 350 × 75. Code that clears the texture must therefore set the size
                // again too, or the next painting would give 380 × 95.
                bannerWidht += 30f;
                bannerHeight += 20f;
                bannerTexture = Paint((int)bannerWidht, (int)bannerHeight, BannerColor, bannerBorderColor, false, "BannerBackdrop");
                bannerPos = Position(m.smallBanneradPosition, bannerTexture.width, bannerTexture.height, Kind.Standard);
            }
            DrawPlaced(Kind.Standard, sw, bannerTexture, "AD");
        }
        if (showAdaptiveBg)
        {
            if (adaptiveTexture == null)
            {
                // The margin goes into the texture only, so a height of 35 gives 65 rows however
                // often it is repainted. The width comes from the window, not from the banner's
                // own width.
                adaptiveTexture = Paint((int)sw, (int)(adaptiveBannerHeight + 30f), adaptiveColor, adaptiveBorderColor, true, "AdaptiveBackdrop");
                adaptivePos = Position(m.adeptiveBanneradPosition, adaptiveTexture.width, adaptiveTexture.height, Kind.Adaptive);
            }
            DrawPlaced(Kind.Adaptive, sw, adaptiveTexture, "AD");
        }
        if (showNativeBg)
        {
            if (nativeTexture == null)
            {
                // Grows the stored size as the standard banner does: 300 × 255 becomes 330 × 275,
                // once per size.
                nativeWidht += 30f;
                nativeHeight += 20f;
                nativeTexture = Paint((int)nativeWidht, (int)nativeHeight, nativeColor, nativeBorderColor, false, "NativeBackdrop");
                nativePos = Position(m.bigBanneradPosition, nativeTexture.width, nativeTexture.height, Kind.Native);
            }
            DrawPlaced(Kind.Native, sw, nativeTexture, "ADVERTISEMENT");
        }
    }

    /// <summary>
    /// Where the backdrop of <paramref name="kind"/> is drawn now (screen pixels from the top-left, cut to the
    /// window), with its ad label's corner; false while it is not drawn. A banner goes inside this rectangle.
    /// </summary>
    public bool TryGetBackdrop(Kind kind, out Rect rect, out Vector2 label)
    {
        rect = default;
        label = default;
        if (Manager is not { showBannerBackground: true }) return false;
        float sw = Screen.width, sh = Screen.height;
        if (!Placement(kind, sw, out rect, out label)) return false;
        // Positions may lie partly outside the window. A 75-pixel backdrop at y = -10 is cut to y
        // 0 and height 65; the label corner is not cut.
        var x0 = MathF.Max(rect.x, 0f);
        var y0 = MathF.Max(rect.y, 0f);
        var x1 = MathF.Min(rect.x + rect.width, sw);
        var y1 = MathF.Min(rect.y + rect.height, sh);
        // Nothing of it is left inside the window, so there is no rectangle to put a banner in.
        if (x1 <= x0 || y1 <= y0) return false;
        rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    // where a painted backdrop of that kind stands and its label starts, before the cut to the window; the standard
    // banner's follows the safe area's right edge, the adaptive one spans the window
    private bool Placement(Kind kind, float sw, out Rect rect, out Vector2 label)
    {
        switch (kind)
        {
            case Kind.Standard when bannerTexture != null && bannerWidht > 0f && bannerHeight > 0f:
                // Width of the window not covered by the safe area: 1920 against 1800 shifts
                // backdrop and label by 120. It is zero when the safe area spans the window.
                var shift = sw - SafeAreaRect.width;
                rect = new Rect(bannerPos.posX + shift, bannerPos.posY, bannerTexture.width, bannerTexture.height);
                label = new Vector2(bannerPos.labelX + shift, bannerPos.labelY + 4f);
                return true;
            case Kind.Adaptive when adaptiveTexture != null && adaptiveBannerWidht > 0f && adaptiveBannerHeight > 0f:
                // Drawn at the current window width, so the texture is stretched if the window has
                // changed since it was painted.
                rect = new Rect(adaptivePos.posX, adaptivePos.posY, sw, adaptiveTexture.height);
                label = new Vector2(adaptivePos.labelX, adaptivePos.labelY);
                return true;
            case Kind.Native when nativeTexture != null && nativeWidht > 0f && nativeHeight > 0f:
                rect = new Rect(nativePos.posX, nativePos.posY, nativeTexture.width, nativeTexture.height);
                label = new Vector2(nativePos.labelX - 350f, nativePos.labelY - 4f);
                return true;
            default:
                rect = default;
                label = default;
                return false;
        }
    }

    private void DrawPlaced(Kind kind, float sw, Texture2D texture, string text)
    {
        if (!Placement(kind, sw, out var rect, out var label)) return;
        // GUI.color tints textures, so white is needed for the painted colours to come out
        // unchanged. DrawLabel sets it back to white for the same reason.
        GUI.color = Color.white;
        GUI.DrawTexture(rect, texture);
        DrawLabel(text, label.X, label.Y);
    }

    private void DrawLabel(string text, float x, float y)
    {
        GUI.color = adLabelColor;
        GUI.fontSize = label_FontSize;
        GUI.alignment = TextAnchor.UpperLeft;
        GUI.Label(new Rect(x, y, label_Widht, label_Height), text);
        GUI.color = Color.white;
    }

    private Texture2D Paint(int w, int h, Color fill, Color border, bool sidesOnlyOuterColumn, string name)
    {
        // At least one pixel each way, since a window width of zero would otherwise ask for an
        // empty texture.
        var t = new Texture2D(Math.Max(1, w), Math.Max(1, h), name);
        var b = borderWidth;
        for (var y = 0; y < t.height; y++)
        {
            for (var x = 0; x < t.width; x++)
            {
                // With a border of 3 and a height of 75, rows 0 to 2 and 72 to 74 are border.
                var edgeY = y < b || y >= t.height - b;
                // The adaptive backdrop gets a single border column at each side; the others get
                // borderWidth columns.
                var edgeX = sidesOnlyOuterColumn ? x == 0 || x == t.width - 1 : x < b || x >= t.width - b;
                t.pixels[y * t.width + x] = edgeY || edgeX ? border : fill;
            }
        }
        t.Apply();
        return t;
    }

    public enum Kind { Standard, Adaptive, Native }

    /// <summary>The position record of a backdrop of <paramref name="w"/>×<paramref name="h"/> at a banner position.</summary>
    public BannerPositionValues Position(AdPosition position, float w, float h, Kind kind)
    {
        // Uses the size ReadScreen stored, so that it matches LastSafeArea, and asks the screen
        // directly only while none is stored.
        float W = lastWidth > 0 ? lastWidth : Screen.width;
        float H = lastHeight > 0 ? lastHeight : Screen.height;
        // the engine's safe area counts from the bottom-left; the backdrops count from the top-left
        var sx = LastSafeArea.x;
        // Height of the strip above the safe area: with H 1080, a safe area from y 0 and 1040 high
        // gives 40.
        var sy = H - (LastSafeArea.y + LastSafeArea.height);
        // An empty safe area would make the line above return the full window height and push
        // backdrops out of view, so it counts as no inset.
        if (LastSafeArea.width <= 0f) sy = 0f;
        float b = borderWidth, lw = label_Widht, fs = label_FontSize;
        // Moves bottom backdrops down past the edge: with H 1080, h 75 and no inset, y is 1010 and
        // the last 5 rows fall below the window.
        var nudge = kind == Kind.Native ? 10f : 5f;
        // Drops the fraction to keep centred backdrops on whole pixels: in a 1920 window, widths
        // 350 and 351 both start at 960 - 175 = 785.
        static float Half(float n) => MathF.Truncate(n / 2f);
        var v = new BannerPositionValues();
        switch (position)
        {
            case AdPosition.Top:
                // Label in the lower right corner, inside the border: w 350 and h 75 at (785, -10)
                // put it at x 1115, y 47.
                v.posX = Half(W) - Half(w); v.posY = -10f; v.labelX = v.posX + w - lw; v.labelY = v.posY + h - b - fs; break;
            case AdPosition.Bottom:
                v.posX = Half(W) - Half(w); v.posY = H - h - sy + nudge; v.labelX = v.posX + w - lw; v.labelY = v.posY + b; break;
            case AdPosition.TopLeft:
                v.posX = sx - 10f; v.posY = -10f; v.labelX = v.posX + w - lw; v.labelY = v.posY + h - 12f - b; break;
            case AdPosition.TopRight:
                // Backdrops on the right carry their label at the left end, just inside the
                // border; the other positions carry it at the right end.
                v.posX = W - w - sx + 10f; v.posY = -10f; v.labelX = v.posX + b; v.labelY = v.posY + h - b - fs; break;
            case AdPosition.BottomLeft:
                v.posX = sx - 10f; v.posY = H - h - sy + nudge; v.labelX = v.posX + w - lw; v.labelY = v.posY + b; break;
            case AdPosition.BottomRight:
                v.posX = W - w - sx + 10f; v.posY = H - h - sy + nudge; v.labelX = v.posX + b; v.labelY = v.posY + b; break;
            default:
                // Takes Center and positions not listed above.
                v.posX = Half(W) - Half(w); v.posY = Half(H) - Half(h) - sy / 2f; v.labelX = v.posX + w - lw; v.labelY = v.posY + h - b - fs; break;
        }
        // A window-wide smart banner plus its margin is wider than the window: 1950 in 1920 starts
        // at -15, and the usual label would run from 1915 to 1935. Taking off 3 + 20 + 15 starts
        // it at 1897, so its 20 pixels end at 1917, inside the window.
        if (kind == Kind.Standard && SmartBanner && position is AdPosition.Top or AdPosition.Bottom or AdPosition.Center)
            v.labelX = v.posX + w - (b + lw + fs);
        if (kind == Kind.Adaptive)
        {
            // The adaptive backdrop starts at the left edge whatever the position, and the label
            // moves back by the same amount to keep its place on it: at TopRight with full width,
            // posX 10 and labelX 13 become 0 and 3.
            var shift = v.posX;
            v.posX = 0f;
            v.labelX -= shift;
        }
        return v;
    }
}
