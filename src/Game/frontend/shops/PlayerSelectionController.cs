namespace DeadshotOps.Game;

/// <summary>
/// The character shop: a button per character, the model on view with its highlight, its name and four bars; an owned
/// character is selected as soon as it is shown, a locked one shows its price and is bought after a confirmation.
/// The selection is "SelectedPlayer".
/// </summary>
public sealed class PlayerSelectionController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static PlayerSelectionController? instance;

    // ---- per character, in shop order ----
    public List<GameObject> Players = new();
    public List<GameObject> HighLighters = new();
    public List<Button> PlayersBtns = new();
    public List<string> PlayersName = new();
    public List<int> PlayersPrice = new();
    public List<float> Range = new();
    public List<float> Damage = new();
    public List<float> FireRate = new();
    public List<float> Scope = new();

    public Image? RangeSlider;
    public Image? DamageSlider;
    public Image? FireRateSlider;
    public Image? ScopeSlider;

    public GameObject? LockImage;
    public GameObject? BuyBtn;

    /// <summary>The price; its parent object is the price box.</summary>
    public Text? PlayerPriceText;

    public Text? PlayerNameText;

    /// <summary>The confirmation: its confirm button calls <see cref="BuyNow"/>, its cancel button <see cref="OK"/>.</summary>
    public GameObject? AreYouSurePanel;

    /// <summary>The not-enough-coins message; its button calls <see cref="OK"/>.</summary>
    public GameObject? NotEnoughPanel;

    /// <summary>Declared beside the others; nothing drives it.</summary>
    public GameObject? SelectBtn;

    /// <summary>The character shown.</summary>
    public int pointer;

    protected override void OnEnable()
    {
        instance = this;
        var s = Prefs.GetInt(PrefKeys.SelectedPlayer);
        if ((uint)s >= (uint)Math.Max(1, Players.Count))
        {
            Debug.LogWarning("Character shop: the saved character " + s + " is not in the shop; showing character 0.");
            s = 0;
        }
        Show(DisplayHolder, false);
        for (var i = 0; i < Players.Count; i++) Show(Players[i], false);
        for (var i = 0; i < HighLighters.Count; i++) Show(HighLighters[i], false);
        Prefs.SetInt(PrefKeys.PlayerUnlocked(0), 1);
        SetBars(s);
        Show(BuyBtn, false);
        Show(LockImage, false);
        if (s < Players.Count) Show(Players[s].transform.parent?.gameObject, true);
        if (s < PlayersBtns.Count && PlayersBtns[s] != null) PlayersBtns[s].Select();
        Show(PriceBox, false);
        ShowModel(s);
        // a purchase confirms the character on view: keep it the one the panel opened on
        pointer = s;
    }

    protected override void OnDisable()
    {
        if (Players.Count > 0 && Players[0] != null) Show(DisplayHolder, false);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- buttons ----

    /// <summary>Shows character <paramref name="n"/>; an owned one becomes "SelectedPlayer" at once.</summary>
    public void PlayersBtn(int n)
    {
        if ((uint)n >= (uint)Math.Max(Players.Count, PlayersName.Count))
        {
            Debug.LogWarning("Character shop: there is no character " + n + "; the press is ignored.");
            return;
        }
        pointer = n;
        for (var i = 0; i < Players.Count; i++) Show(Players[i], false);
        for (var i = 0; i < HighLighters.Count; i++) Show(HighLighters[i], false);
        ShowModel(n);
        SetBars(n);
        if (Owned(n))
        {
            Show(LockImage, false);
            Show(BuyBtn, false);
            Show(PriceBox, false);
            Prefs.SetInt(PrefKeys.SelectedPlayer, n);
        }
        else
        {
            Show(LockImage, true);
            Show(BuyBtn, true);
            Show(PriceBox, true);
            if (PlayerPriceText != null) PlayerPriceText.text = LabelFormat.Number(Price(n));
        }
    }

    /// <summary>The buy button: asks for confirmation, or says the coins do not suffice.</summary>
    public void Buy()
    {
        Show(DisplayHolder, false);
        ShopMenuCalls.ClickEffect();
        if (CoinPurse.Covers(Price(pointer))) Show(AreYouSurePanel, true);
        else Show(NotEnoughPanel, true);
    }

    /// <summary>The confirmation: the character on view is bought, selected and its lock and price hidden.</summary>
    public void BuyNow()
    {
        ShopMenuCalls.ClickEffect();
        Show(DisplayHolder, true);
        Show(AreYouSurePanel, false);
        var p = pointer;
        if (Owned(p))
        {
            // a second press of the confirmation: the character is paid for already
            Debug.Log("Character shop: character " + p + " is owned already; no coins are taken.");
        }
        else if (!CoinPurse.TrySpend(Price(p)))
        {
            // the balance changed since the question was asked; nothing is taken or given
            Debug.Log("Character shop: the coins no longer cover character " + p + "; nothing is bought.");
            Show(DisplayHolder, false);
            Show(NotEnoughPanel, true);
            return;
        }
        else
        {
            Prefs.SetInt(PrefKeys.PlayerUnlocked(p), 1);
        }
        ShopMenuCalls.UpdateCashTexts();
        Show(BuyBtn, false);
        Show(LockImage, false);
        Show(PriceBox, false);
        Prefs.SetInt(PrefKeys.SelectedPlayer, p);
    }

    public void OK()
    {
        Show(DisplayHolder, true);
        Show(AreYouSurePanel, false);
        Show(NotEnoughPanel, false);
    }

    /// <summary>Makes the character on view the selected one without owning it or taking coins.</summary>
    public void NewPlayerUnlockedCongo()
    {
        ShopMenuCalls.ClickEffect();
        Show(NotEnoughPanel, false);
        Show(DisplayHolder, true);
        Show(BuyBtn, false);
        Show(LockImage, false);
        Show(PriceBox, false);
        Prefs.SetInt(PrefKeys.SelectedPlayer, pointer);
    }

    // ---- helpers ----

    private void ShowModel(int n)
    {
        if (n < Players.Count) Show(Players[n], true);
        if (n < HighLighters.Count) Show(HighLighters[n], true);
        if (PlayerNameText != null) PlayerNameText.text = n < PlayersName.Count ? PlayersName[n] : "";
    }

    private void SetBars(int n)
    {
        Set(RangeSlider, Range);
        Set(DamageSlider, Damage);
        Set(FireRateSlider, FireRate);
        Set(ScopeSlider, Scope);

        void Set(Image? bar, List<float> values)
        {
            if (bar != null) bar.fillAmount = (n < values.Count ? values[n] : 0f) / 100f;
        }
    }

    private static bool Owned(int n) => n >= 0 && Prefs.GetInt(PrefKeys.PlayerUnlocked(n)) == 1;

    private int Price(int n) => (uint)n < (uint)PlayersPrice.Count ? PlayersPrice[n] : 0;

    private GameObject? PriceBox => PlayerPriceText != null ? PlayerPriceText.transform.parent?.gameObject : null;

    private GameObject? DisplayHolder => Players.Count > 0 && Players[0] != null ? Players[0].transform.parent?.gameObject : null;

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
