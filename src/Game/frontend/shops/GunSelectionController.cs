using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The gun shop: a button per gun of the line-up, the model of the gun on view, its name, five bars that fill up in a
/// short animation, and buying a locked gun with coins or for a rewarded ad. Its result is "SelectedGun", the gun the
/// next level starts with, and the per-gun owned flags.
/// </summary>
/// <remarks>
/// A locked gun shown in the shop is stored as "SelectedGun" while it is on view, but the shop never lets a level
/// start with a gun that was neither bought nor unlocked: when the shop closes (or a profile is opened) on a locked
/// gun, "SelectedGun" goes back to the last owned gun chosen, which "ShowGun" keeps.
/// </remarks>
public sealed class GunSelectionController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static GunSelectionController? instance;

    /// <summary>The gun shown, copied from <see cref="pointer"/>; its purchase mark is the one stored.</summary>
    [ResetOnNewWorld, ThreadStatic] public static int TobuyGunInt;

    /// <summary>Seconds of game time the not-enough-coins message stays up.</summary>
    public const float NotEnoughCoinsSeconds = 3f;

    // ---- per gun, in line-up order ----
    public List<GameObject> Guns = new();
    public List<GameObject> LocksImg = new();
    public List<string> GunsName = new();
    public List<int> GunsPrice = new();
    public List<float> Range = new();
    public List<float> Damage = new();
    public List<float> FireRate = new();
    public List<float> Scope = new();
    public List<float> AmmoRate = new();

    // ---- the bars and their labels ----
    public Image? RangeSlider;
    public Image? DamageSlider;
    public Image? FireRateSlider;
    public Image? ScopeSlider;
    public Image? AmmoRateImage;
    public Text? Rangetext;
    public Text? DamageValue;
    public Text? Firerate;

    /// <summary>Shows the scope bar.</summary>
    public Text? Mobility;

    public Text? Ammo;

    // ---- buttons and labels ----
    public GameObject? BuyBtn;
    public GameObject? rwdsbtn;
    public GameObject? SelectBtn;

    /// <summary>The price; its parent object is the price box.</summary>
    public Text? GunPriceText;

    public Text? GunNameText;
    public Text? GunNameText1;

    /// <summary>The not-enough-coins message; its own object is shown and hidden.</summary>
    public Text? enoughcoins;

    /// <summary>Shown when a gun was bought or unlocked; its button calls <see cref="GunUnlockedCongratulations"/> (may be empty).</summary>
    public GameObject? UnlockedMessage;

    /// <summary>The parts <see cref="PaintGun"/> recolours (objects with a mesh renderer).</summary>
    public List<GameObject> PainPArts = new();

    // declared beside the others; nothing drives them
    public List<Button> GunsBtns = new();
    public List<GameObject> GunsForTexture = new();
    public List<string> GunsTexture = new();
    public List<string> gunsTexture = new();
    public List<GameObject> gunsParts = new();

    /// <summary>The gun shown.</summary>
    public int pointer;

    private static readonly string[] Percents = BuildPercents();

    private Material? lastPaint;

    protected override void OnEnable()
    {
        instance = this;
        Prefs.SetInt(PrefKeys.GunUnlocked(0), 1);
        KeepOwnedSelection();

        var s = ClampGun(Prefs.GetInt(PrefKeys.SelectedGun));
        AnimateBars(s);
        Show(SelectBtn, true);
        Show(rwdsbtn, false);
        // the buy button of a locked gun shown last time must not stay up over an owned one
        Show(BuyBtn, false);
        Show(PriceBox, false);
        for (var i = 0; i < Guns.Count; i++)
        {
            Show(Guns[i], false);
            if (i < LocksImg.Count) Show(LocksImg[i], !Owned(i));
        }
        // the model, the name and the gun a purchase is for all follow the gun the bars show
        pointer = s;
        TobuyGunInt = s;
        if (s < Guns.Count) Show(Guns[s], true);
        WriteName(s);
    }

    protected override void Start() => instance = this;

    protected override void OnDisable()
    {
        KeepOwnedSelection();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- buttons ----

    /// <summary>Shows gun <paramref name="n"/>: its model, name, bars and either its select button or its price.</summary>
    public void GunsBtn(int n)
    {
        if ((uint)n >= (uint)Math.Max(Guns.Count, GunsName.Count))
        {
            Debug.LogWarning("Gun shop: there is no gun " + n + "; the press is ignored.");
            return;
        }
        Prefs.SetInt(PrefKeys.SelectedGun, n);
        pointer = n;
        TobuyGunInt = n;
        for (var i = 0; i < Guns.Count; i++) Show(Guns[i], false);
        if (n < Guns.Count) Show(Guns[n], true);
        WriteName(n);
        AnimateBars(n);
        if (Owned(n))
        {
            Show(BuyBtn, false);
            Show(rwdsbtn, false);
            Show(SelectBtn, true);
            Show(PriceBox, false);
            Prefs.SetInt(PrefKeys.SelectedGun, n);
            Prefs.SetInt(PrefKeys.ShowGun, Prefs.GetInt(PrefKeys.SelectedGun));
        }
        else
        {
            Show(SelectBtn, false);
            Show(BuyBtn, true);
            Show(rwdsbtn, true);
            Show(PriceBox, true);
            if (GunPriceText != null) GunPriceText.text = LabelFormat.Number(Price(n));
        }
    }

    /// <summary>Buys the gun on view with coins, or shows the not-enough-coins message for three seconds.</summary>
    public void BuyNow()
    {
        var p = pointer;
        Show(DisplayHolder, true);
        if (Owned(p))
        {
            // a second press of the same purchase (or a stray one): the gun is paid for already
            Debug.Log("Gun shop: gun " + p + " is owned already; no coins are taken.");
            return;
        }
        if (!CoinPurse.TrySpend(Price(p)))
        {
            StartCoroutine(coins());
            return;
        }
        Unlock(p);
    }

    /// <summary>The payout of a rewarded ad offered by the shop: the gun on view becomes owned and selected, for free.</summary>
    public void BuyNowVideo()
    {
        Show(DisplayHolder, true);
        Unlock(pointer);
    }

    /// <summary>Redraws the lock marks from the owned flags.</summary>
    public void UpdateSelectedGunState()
    {
        for (var i = 0; i < LocksImg.Count; i++) Show(LocksImg[i], !Owned(i));
    }

    public void OK() => Show(DisplayHolder, true);

    public void GunUnlockedCongratulations()
    {
        Show(UnlockedMessage, false);
        Show(BuyBtn, false);
        Show(rwdsbtn, false);
        Show(SelectBtn, true);
        Show(PriceBox, false);
        Prefs.SetInt(PrefKeys.SelectedGun, pointer);
    }

    /// <summary>Puts <paramref name="material"/> in the first slot of every paint part's renderer.</summary>
    public void PaintGun(Material material)
    {
        lastPaint = material;
        for (var i = 0; i < PainPArts.Count; i++)
        {
            var part = PainPArts[i];
            if (part == null) continue;
            var r = part.GetComponent<MeshRenderer>();
            if (r != null) r.material = material;
        }
    }

    /// <summary>Parts of a model built after the shop opened join the paint parts, in the paint chosen last.</summary>
    public void AddPaintParts(List<GameObject> parts)
    {
        PainPArts.AddRange(parts);
        if (lastPaint == null) return;
        foreach (var part in parts)
        {
            var r = part.GetComponent<MeshRenderer>();
            if (r != null) r.material = lastPaint;
        }
    }

    // ---- routines ----

    /// <summary>Fills <paramref name="image"/> up to <paramref name="target"/> at one bar per second, rewriting the labels as it goes.</summary>
    private IEnumerator SmoothSpecificationValueChange(Image image, float target)
    {
        var i = 0f;
        while (i < target)
        {
            image.fillAmount = i;
            WriteLabels();
            yield return null;
            i += Time.deltaTime;
        }
        image.fillAmount = target;
    }

    private IEnumerator coins()
    {
        var message = enoughcoins != null ? enoughcoins.gameObject : null;
        Show(message, true);
        yield return new WaitForSeconds(NotEnoughCoinsSeconds);
        Show(message, false);
    }

    // ---- helpers ----

    /// <summary>The label of a bar: its fill × 100 in single precision, truncated, then "%".</summary>
    public static string BarLabel(float fill)
    {
        var product = fill * 100f;
        var whole = (int)product;
        return (uint)whole < (uint)Percents.Length ? Percents[whole] : whole + "%";
    }

    /// <summary>The fill a shop value in per cent aims at: the value / 100 in single precision.</summary>
    public static float BarTarget(float percent) => percent / 100f;

    private void WriteLabels()
    {
        Write(DamageValue, DamageSlider);
        Write(Firerate, FireRateSlider);
        Write(Rangetext, RangeSlider);
        Write(Mobility, ScopeSlider);
        Write(Ammo, AmmoRateImage);

        static void Write(Text? label, Image? bar)
        {
            if (label != null && bar != null) label.text = BarLabel(bar.fillAmount);
        }
    }

    private void AnimateBars(int n)
    {
        Animate(RangeSlider, Range, n);
        Animate(DamageSlider, Damage, n);
        Animate(FireRateSlider, FireRate, n);
        Animate(ScopeSlider, Scope, n);
        Animate(AmmoRateImage, AmmoRate, n);
    }

    private void Animate(Image? bar, List<float> values, int n)
    {
        if (bar == null) return;
        var value = n < values.Count ? values[n] : 0f;
        StartCoroutine(SmoothSpecificationValueChange(bar, BarTarget(value)));
    }

    /// <summary>Steps 3 of a purchase: owned, marked, selected, and the buttons and locks redrawn.</summary>
    private void Unlock(int p)
    {
        Prefs.SetInt(PrefKeys.GunUnlocked(p), 1);
        Prefs.SetInt(PrefKeys.GunPurchased(TobuyGunInt), 1);
        ShopMenuCalls.UpdateCashTexts();
        Show(BuyBtn, false);
        Show(rwdsbtn, false);
        Show(SelectBtn, true);
        Prefs.SetInt(PrefKeys.SelectedGun, p);
        UpdateSelectedGunState();
        Show(UnlockedMessage, true);
    }

    /// <summary>
    /// A level never starts with a gun that was not paid for: a locked "SelectedGun" goes back to "ShowGun" (the last
    /// owned gun chosen in the shop), or to gun 0 when that is not owned either.
    /// </summary>
    public static void KeepOwnedSelection()
    {
        var selected = Prefs.GetInt(PrefKeys.SelectedGun);
        if (selected == 0 || Owned(selected)) return;
        var fallback = Prefs.GetInt(PrefKeys.ShowGun);
        if (!Owned(fallback)) fallback = 0;
        Debug.Log("Gun shop: gun " + selected + " is not owned, so the next level starts with gun " + fallback + ".");
        Prefs.SetInt(PrefKeys.SelectedGun, fallback);
    }

    private static bool Owned(int gun) => gun >= 0 && Prefs.GetInt(PrefKeys.GunUnlocked(gun)) == 1;

    private int Price(int gun) => (uint)gun < (uint)GunsPrice.Count ? GunsPrice[gun] : 0;

    private int ClampGun(int gun)
    {
        var count = Math.Max(Guns.Count, GunsName.Count);
        if ((uint)gun < (uint)count || count == 0) return Math.Max(0, gun);
        Debug.LogWarning("Gun shop: the saved gun " + gun + " is not in the shop; showing gun 0.");
        return 0;
    }

    private void WriteName(int gun)
    {
        var name = (uint)gun < (uint)GunsName.Count ? GunsName[gun] : "";
        if (GunNameText != null) GunNameText.text = name;
        if (GunNameText1 != null) GunNameText1.text = name;
    }

    private GameObject? PriceBox => GunPriceText != null ? GunPriceText.transform.parent?.gameObject : null;

    private GameObject? DisplayHolder => Guns.Count > 0 && Guns[0] != null ? Guns[0].transform.parent?.gameObject : null;

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static string[] BuildPercents()
    {
        var t = new string[101];
        for (var i = 0; i < t.Length; i++) t[i] = LabelFormat.Number(i) + "%";
        return t;
    }
}
