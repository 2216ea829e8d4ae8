using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

public enum HouseAdKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>What a house ad promotes: one of the four maps or a gun of the line-up.</summary>
public sealed class HouseCreative
{
    public int mapIndex = -1;
    public int gunIndex = -1;
    public string headline = "";
    public string copy = "";
    public Color tint = new(0.1f, 0.12f, 0.16f, 1f);

    private static readonly string[] MapCopy =
    {
        "Clear the docks before the cranes stop swinging.",
        "Storm the compound. Every room, every floor.",
        "Steel corridors, blind corners, no way back.",
        "Night raid. No backup. No second chances.",
    };

    private static readonly Color[] MapTints =
    {
        new(0.08f, 0.2f, 0.3f, 1f), new(0.3f, 0.2f, 0.08f, 1f), new(0.25f, 0.1f, 0.08f, 1f), new(0.06f, 0.07f, 0.12f, 1f),
    };

    /// <summary>A creative picked by <paramref name="pick"/>: even numbers promote a map, odd ones a gun.</summary>
    public static HouseCreative Pick(int pick)
    {
        pick = Math.Abs(pick);
        if (pick % 2 == 0 || GunLineup.Count == 0)
        {
            var m = pick / 2 % GameManager.ModeNames.Length;
            return new HouseCreative { mapIndex = m, headline = GameManager.ModeNames[m], copy = MapCopy[m], tint = MapTints[m] };
        }
        var g = pick / 2 % GunLineup.Count;
        var gun = GunLineup.Guns[g];
        return new HouseCreative
        {
            gunIndex = g,
            headline = gun.name.ToUpperInvariant(),
            copy = gun.price > 0 ? "Now in the gun shop for " + gun.price + " coins." : "Every soldier's first gun, free in the gun shop.",
            tint = new Color(0.12f, 0.1f, 0.06f, 1f),
        };
    }
}

/// <summary>
/// A house ad on screen: a full-window card over everything, drawn with the UI model. While it shows the game under
/// it is paused and the pointer is free; Esc or the gamepad's back button closes it once it can be closed. A rewarded
/// card counts down its "video" and reports the reward at the end; closing it earlier reports none.
/// </summary>
public sealed class HouseAdCard : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] private static HouseAdCard? current;

    /// <summary>The card on screen, or null.</summary>
    public static HouseAdCard? Current => current != null && current ? current : null;

    public const float RewardSeconds = 5f;
    public const float InterstitialCloseDelay = 3f;
    public const float AppOpenCloseDelay = 1f;

    public HouseAdKind kind;
    public bool testAd;
    public HouseCreative creative = new();

    private Action? onClosed;
    private Action? onReward;
    private Action? onClicked;
    private float shownFor;
    private float closeDelay;
    private bool rewarded;
    private bool closed;
    private float savedTimeScale = 1f;
    private CursorLockMode savedLock;
    private bool savedVisible;

    private Text? countdown;
    private Image? progress;
    private GameObject? closeButton;

    public bool IsRewardKind => kind is HouseAdKind.Rewarded or HouseAdKind.RewardedInterstitial;
    public bool CanClose => !closed && (IsRewardKind || shownFor >= closeDelay);
    public bool Rewarded => rewarded;

    /// <summary>Puts a card on screen. Main thread only.</summary>
    public static HouseAdCard Open(HouseAdKind kind, HouseCreative creative, bool testAd, Action onClosed, Action? onReward = null, Action? onClicked = null)
    {
        Current?.Close();
        HouseAdCard card = null!;
        World.Current.Build(() =>
        {
            var canvas = Canvas("HouseAd", 1000);
            canvas.keepClearOfReservedEdges = false;
            DontDestroyOnLoad(canvas.gameObject);
            card = canvas.gameObject.AddComponent<HouseAdCard>();
            card.kind = kind;
            card.creative = creative;
            card.testAd = testAd;
            card.onClosed = onClosed;
            card.onReward = onReward;
            card.onClicked = onClicked;
            card.closeDelay = kind switch
            {
                HouseAdKind.Interstitial => InterstitialCloseDelay,
                HouseAdKind.AppOpen => AppOpenCloseDelay,
                _ => 0f,
            };
            card.Layout(canvas.transform);
            // the keys and the pad stay on the card while it is up, on its close button once that shows
            FocusScope.On(canvas.gameObject, "Close").priority = int.MaxValue;
        });
        return card;
    }

    protected override void OnEnable()
    {
        current = this;
        savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        savedLock = Cursor.lockState;
        savedVisible = Cursor.visible;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private void Layout(Transform root)
    {
        var back = Panel(root, "Backdrop", creative.tint);
        back.GetComponent<Image>()!.raycastTarget = true;
        var frame = Image(root, "Frame", Center, Vector2.Zero, new Vector2(1500f, 820f), new Color(0f, 0f, 0f, 0.45f)).transform;
        string caption = kind switch
        {
            HouseAdKind.AppOpen => "WELCOME BACK",
            HouseAdKind.Interstitial => creative.mapIndex >= 0 ? "NEW MISSION" : "GUN SHOP",
            _ => "WATCH TO EARN A REWARD",
        };
        Label(frame, "Caption", Top, new Vector2(0f, -60f), new Vector2(1400f, 70f), caption, 44, Accent, TextAnchor.MiddleCenter, true);
        if (kind == HouseAdKind.AppOpen)
        {
            Label(frame, "Title", Center, new Vector2(0f, 90f), new Vector2(1400f, 170f), "DEADSHOT OPS", 150, Ink, TextAnchor.MiddleCenter, true);
            Label(frame, "Copy", Center, new Vector2(0f, -60f), new Vector2(1400f, 70f), "Your squad is waiting. " + creative.headline + " is live.", 44, Dim);
        }
        else
        {
            Label(frame, "Headline", Center, new Vector2(0f, 110f), new Vector2(1400f, 150f), creative.headline, 120, Ink, TextAnchor.MiddleCenter, true);
            Label(frame, "Copy", Center, new Vector2(0f, -10f), new Vector2(1400f, 70f), creative.copy, 46, Dim);
            if (creative.gunIndex >= 0) GunBars(frame, GunLineup.Guns[creative.gunIndex].shop);
        }
        var install = Button(frame, "Install", Bottom, new Vector2(0f, 80f), new Vector2(460f, 110f), kind == HouseAdKind.AppOpen ? "CONTINUE" : creative.gunIndex >= 0 ? "GET IT NOW" : "PLAY NOW", Go, Click, 48);
        // the card takes every key and pad press while it is up: Enter presses its button, Esc or back closes it
        var keys = FocusScope.Modal(root.gameObject);
        keys.priority = int.MaxValue;
        keys.firstSelected = install;
        keys.onBack.AddListener(CloseIfAllowed);

        if (testAd)
        {
            var badge = Image(root, "TestBadge", TopLeft, new Vector2(30f, -30f), new Vector2(260f, 70f), new Color(0.9f, 0.15f, 0.15f, 1f));
            Label(badge.transform, "Text", Center, Vector2.Zero, new Vector2(260f, 70f), "TEST AD", 40, Ink, TextAnchor.MiddleCenter, true).raycastTarget = false;
        }
        Label(root, "AdTag", TopLeft, new Vector2(testAd ? 310f : 30f, -30f), new Vector2(120f, 70f), "Ad", 36, Ink, TextAnchor.MiddleLeft, true);

        if (IsRewardKind)
        {
            progress = Bar(root, "Progress", Bottom, new Vector2(0f, 30f), new Vector2(1800f, 18f), new Color(1f, 1f, 1f, 0.2f), Accent);
            countdown = Label(root, "Countdown", TopRight, new Vector2(-230f, -30f), new Vector2(420f, 70f), "", 38, Ink, TextAnchor.MiddleRight, true);
        }
        else if (closeDelay > 0f)
        {
            countdown = Label(root, "Countdown", TopRight, new Vector2(-40f, -30f), new Vector2(420f, 70f), "", 38, Ink, TextAnchor.MiddleRight, true);
        }
        closeButton = Button(root, "Close", TopRight, new Vector2(-30f, -30f), new Vector2(90f, 90f), "X", new Color(0f, 0f, 0f, 0.7f), Close, 48).gameObject;
        closeButton.SetActive(IsRewardKind || closeDelay <= 0f);
        Refresh();
    }

    private static void GunBars(Transform frame, GunShopValues v)
    {
        string[] names = { "DAMAGE", "FIRE RATE", "RANGE" };
        float[] values = { v.damage, v.fireRate, v.range };
        for (var i = 0; i < names.Length; i++)
        {
            // the bars sit between the copy line and the button, clear of both
            var y = -85f - i * 40f;
            Label(frame, names[i], Center, new Vector2(-330f, y), new Vector2(300f, 44f), names[i], 32, Dim, TextAnchor.MiddleRight, true);
            var bar = Bar(frame, names[i] + "Bar", Center, new Vector2(120f, y), new Vector2(560f, 26f), new Color(1f, 1f, 1f, 0.15f), Accent);
            bar.fillAmount = Math.Clamp(values[i] / 100f, 0.04f, 1f);
        }
    }

    protected override void Update()
    {
        if (closed) return;
        shownFor += Time.unscaledDeltaTime;
        if (IsRewardKind && !rewarded && shownFor >= RewardSeconds)
        {
            rewarded = true;
            onReward?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (closeButton != null && !closeButton.activeSelf && CanClose) closeButton.SetActive(true);
        if (countdown == null) return;
        if (IsRewardKind)
        {
            var left = (int)Math.Ceiling(RewardSeconds - shownFor);
            var text = rewarded ? "Reward granted" : "Reward in " + left + " s";
            if (countdown.text != text) countdown.text = text;
            if (progress != null) progress.fillAmount = Math.Clamp(shownFor / RewardSeconds, 0f, 1f);
        }
        else
        {
            var left = (int)Math.Ceiling(closeDelay - shownFor);
            var text = left > 0 ? "Close in " + left : "";
            if (countdown.text != text) countdown.text = text;
        }
    }

    // the main button reports the click; on a card that pays nothing it also carries on into the game once it may
    private void Click()
    {
        onClicked?.Invoke();
        if (!IsRewardKind) CloseIfAllowed();
    }

    private void CloseIfAllowed()
    {
        if (CanClose) Close();
    }

    /// <summary>Takes the card off the screen (a rewarded one without its reward if it had not finished).</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        if (current == this) current = null;
        if (Time.timeScale == 0f) Time.timeScale = savedTimeScale;
        Cursor.lockState = savedLock;
        Cursor.visible = savedVisible;
        Destroy(gameObject);
        onClosed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!closed) Close();
    }
}
