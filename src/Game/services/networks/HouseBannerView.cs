namespace DeadshotOps.Game;

/// <summary>
/// A network A house banner: once loaded it is drawn by <see cref="HouseBannerLayer"/> at its position, over the
/// HUD. Load results and events come on the network's thread; what is drawn changes on the main thread only.
/// </summary>
internal sealed class HouseBannerView : IBannerView
{
    private readonly HouseAdNetworkA network;
    private readonly World world;
    private readonly bool test;
    private int loads;

    public HouseBannerView(HouseAdNetworkA network, string unitId, AdSize size, AdPosition position, bool test)
    {
        this.network = network;
        world = World.Current;
        UnitId = unitId;
        Size = size;
        Position = position;
        this.test = test;
        var dpi = world.Platform.Dpi > 0 ? world.Platform.Dpi : 160f;
        WidthPx = size.Width < 0 ? world.Platform.ScreenWidth : size.Width * dpi / 160f;
        HeightPx = size.Height * dpi / 160f;
        Creative = HouseCreative.Pick(Math.Abs(unitId.GetHashCode()) % 8);
        Caption = "DEADSHOT OPS  |  " + Creative.headline + "  |  PLAY NOW";
        Lines = new[] { "DEADSHOT OPS", Creative.headline, "PLAY NOW" };
        // the layer also keeps the UI clear of the backdrop while the banner is still loading
        HouseBannerLayer.Ensure();
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsTest => test;

    /// <summary>Filled and not hidden: drawn this frame.</summary>
    public bool Visible { get; private set; }

    public bool Loaded { get; private set; }
    public bool Hidden { get; private set; }
    public float WidthPx { get; }
    public float HeightPx { get; }
    public HouseCreative Creative { get; }
    public string Caption { get; }

    /// <summary>The caption broken into lines, for banners too narrow for it in one.</summary>
    public string[] Lines { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd()
    {
        if (IsDestroyed) return;
        var (delay, fill) = network.NextBannerLoad();
        var load = ++loads;
        AdNetworkThread.Shared.Run(() =>
        {
            if (IsDestroyed || load != loads) return;
            if (string.IsNullOrWhiteSpace(UnitId)) OnBannerAdLoadFailed?.Invoke(new AdError(1, "Invalid request: the ad unit id is empty."));
            else if (!fill) OnBannerAdLoadFailed?.Invoke(new AdError(3, "No fill."));
            else world.MainThread.Post(static s => ((HouseBannerView)s!).Filled(), this);
        }, delay);
    }

    // main thread: the banner goes up, then the network reports it
    private void Filled()
    {
        if (IsDestroyed) return;
        Loaded = true;
        Visible = !Hidden;
        HouseBannerLayer.Add(this);
        network.Deliver(() =>
        {
            OnBannerAdLoaded?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(test ? 0 : 40, "USD"));
        });
    }

    // a click opens the promoted page over the game and comes back
    internal void Click() => network.Deliver(() =>
    {
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    });

    public void Show()
    {
        Hidden = false;
        Visible = Loaded && !IsDestroyed;
    }

    public void Hide()
    {
        Hidden = true;
        Visible = false;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        Visible = false;
        HouseBannerLayer.Remove(this);
    }

    public float GetHeightInPixels() => HeightPx;

    public float GetWidthInPixels() => WidthPx;

    public string GetResponseInfo() => "house network A, banner unit " + UnitId + " " + Size + (test ? " (test)" : "");

    /// <summary>Where the banner sits on a W×H screen (pixels from the top-left), inside the safe area.</summary>
    public Rect ScreenRect(float screenW, float screenH)
    {
        var w = Size.Width < 0 || Size.SizeKind == AdSize.Kind.Adaptive ? screenW : WidthPx;
        var h = HeightPx;
        var x = Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0f,
            AdPosition.TopRight or AdPosition.BottomRight => screenW - w,
            _ => (screenW - w) / 2f,
        };
        var y = Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => 0f,
            AdPosition.Center => (screenH - h) / 2f,
            _ => screenH - h,
        };
        return new Rect(x, y, w, h);
    }
}

/// <summary>
/// Draws the house banners of both networks after everything else of the immediate-mode pass. A banner with a
/// backdrop sits inside it, the backdrop's border and ad label framing it; a full-screen ad covers them all. The
/// window edges the banners take are reserved in the UI every frame, so the HUD and the menus lay themselves out
/// clear of them. Nothing is allocated per frame.
/// </summary>
[ExecutionOrder(10_000)]
public sealed class HouseBannerLayer : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] private static HouseBannerLayer? layer;

    private readonly List<HouseBannerView> banners = new();
    private string? marloCaption;
    private Rect marloRect;
    private bool marloVisible;

    internal static void Add(HouseBannerView banner)
    {
        var l = Ensure();
        if (!l.banners.Contains(banner)) l.banners.Add(banner);
    }

    internal static void Remove(HouseBannerView banner)
    {
        if (layer != null && layer) layer.banners.Remove(banner);
    }

    /// <summary>Banners drawn now (for tests and the benchmark).</summary>
    public static int VisibleCount
    {
        get
        {
            if (layer == null || !layer) return 0;
            var n = layer.marloVisible ? 1 : 0;
            foreach (var b in layer.banners) if (b.Visible) n++;
            return n;
        }
    }

    internal static IReadOnlyList<HouseBannerView> Banners => layer != null && layer ? layer.banners : Array.Empty<HouseBannerView>();

    internal static void SetMarlo(bool visible, string caption, Rect rect)
    {
        var l = Ensure();
        l.marloVisible = visible;
        l.marloCaption = caption;
        l.marloRect = rect;
    }

    internal static bool MarloVisible => layer != null && layer && layer.marloVisible;

    internal static HouseBannerLayer Ensure()
    {
        if (layer != null && layer) return layer;
        var go = new GameObject("HouseBanners");
        DontDestroyOnLoad(go);
        layer = go.AddComponent<HouseBannerLayer>();
        return layer;
    }

    protected override void LateUpdate()
    {
        var sw = (float)Screen.width;
        var sh = (float)Screen.height;
        float top = 0f, bottom = 0f;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b.Visible) Reserve(RectOf(b, sw, sh, out _, out _, out _), sh, ref top, ref bottom);
        }
        if (marloVisible) Reserve(marloRect, sh, ref top, ref bottom);
        // a backdrop goes up with the request, before its banner fills: the UI keeps clear of it from then on
        var bg = AdsManager.Instance?.bannerBGScript;
        if (bg != null && bg)
        {
            for (var k = BannerBgManager.Kind.Standard; k <= BannerBgManager.Kind.Native; k++)
            {
                if (bg.TryGetBackdrop(k, out var r, out _)) Reserve(r, sh, ref top, ref bottom);
            }
        }
        var ui = UISystem.Current;
        ui.reservedTop = top;
        ui.reservedBottom = bottom;
    }

    protected override void OnDisable()
    {
        var ui = UISystem.Current;
        ui.reservedTop = ui.reservedBottom = 0f;
    }

    // a banner on the top or the bottom edge holds that edge down to its far side
    private static void Reserve(Rect r, float sh, ref float top, ref float bottom)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        if (r.y <= 1f) top = MathF.Max(top, r.y + r.height);
        else if (r.y + r.height >= sh - 1f) bottom = MathF.Max(bottom, sh - r.y);
    }

    /// <summary>Where a banner is drawn: inside its backdrop when one is up, else where its network puts it.</summary>
    internal static Rect RectOf(HouseBannerView b, float sw, float sh, out bool framed, out Vector2 label, out BannerBgManager? bg)
    {
        bg = AdsManager.Instance?.bannerBGScript;
        label = default;
        var r = default(Rect);
        framed = bg != null && bg && bg.TryGetBackdrop(KindOf(b.Size), out r, out label);
        return framed ? r : b.ScreenRect(sw, sh);
    }

    private static BannerBgManager.Kind KindOf(AdSize size) => size.SizeKind switch
    {
        AdSize.Kind.Adaptive => BannerBgManager.Kind.Adaptive,
        AdSize.Kind.MediumRectangle => BannerBgManager.Kind.Native,
        _ => BannerBgManager.Kind.Standard,
    };

    protected override void OnGUI()
    {
        if (HouseAdCard.Current != null) return;
        var sw = (float)Screen.width;
        var sh = (float)Screen.height;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.Visible) continue;
            var r = RectOf(b, sw, sh, out var framed, out var label, out var bg);
            if (!framed || bg == null)
            {
                Draw(r, b.Creative.tint, b.Caption, b.Lines, b.IsTest);
                continue;
            }
            // inside the backdrop's border, with its ad label on top
            float inset = bg.borderWidth;
            Draw(new Rect(r.x + inset, r.y + inset, r.width - 2f * inset, r.height - 2f * inset), b.Creative.tint, b.Caption, b.Lines, b.IsTest);
            GUI.color = bg.adLabelColor;
            GUI.fontSize = bg.label_FontSize;
            GUI.alignment = TextAnchor.UpperLeft;
            GUI.Label(new Rect(label.X, label.Y, bg.label_Widht, bg.label_Height), b.Size.SizeKind == AdSize.Kind.MediumRectangle ? "ADVERTISEMENT" : "AD");
            GUI.color = Color.white;
        }
        if (marloVisible && marloCaption != null) Draw(marloRect, new Color(0.15f, 0.08f, 0.2f, 1f), marloCaption, null, false);
    }

    // the font that fits a line of n characters into w by h pixels
    private static int Fit(float w, float h, int n) => Math.Clamp((int)Math.Min(h * 0.6f, w / (Math.Max(n, 1) * 0.62f)), 9, 40);

    private static void Draw(Rect r, Color tint, string caption, string[]? lines, bool test)
    {
        GUI.color = tint;
        GUI.DrawRect(r);
        GUI.color = new Color(1f, 0.62f, 0.1f, 1f);
        GUI.DrawRect(new Rect(r.x, r.y + r.height - 3f, r.width, 3f));
        GUI.color = Color.white;
        GUI.alignment = TextAnchor.MiddleCenter;
        var oneLine = Fit(r.width, r.height, caption.Length);
        if (oneLine >= 12 || lines == null)
        {
            GUI.fontSize = oneLine;
            GUI.Label(r, caption);
        }
        else if (r.height < 45f)
        {
            // a narrow strip shows the promoted name alone
            GUI.fontSize = Fit(r.width * 0.95f, r.height, lines[1].Length);
            GUI.Label(r, lines[1]);
        }
        else
        {
            var lh = r.height / lines.Length;
            for (var i = 0; i < lines.Length; i++)
            {
                GUI.fontSize = Fit(r.width * 0.9f, lh, lines[i].Length);
                GUI.Label(new Rect(r.x, r.y + i * lh, r.width, lh), lines[i]);
            }
        }
        if (test)
        {
            GUI.fontSize = Math.Clamp((int)(r.height * 0.25f), 10, 24);
            GUI.alignment = TextAnchor.UpperLeft;
            GUI.color = new Color(1f, 0.3f, 0.3f, 1f);
            GUI.Label(new Rect(r.x + 6f, r.y + 2f, 200f, r.height), "TEST AD");
            GUI.color = Color.white;
        }
    }
}
