using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The classic gun list: the current gun's model on its stand, its five bars filling up, its name and price;
/// next and previous wrap round the list, a locked gun can be bought with classic coins, and NEXT moves on to the
/// classic mode list with the gun chosen when it is owned.
/// </summary>
public sealed class GunsSelection : Behaviour
{
    public List<GunsData> gunData = new();
    public List<Transform> GunsSpawnPoint = new();
    public List<Button> GunButtons = new();
    public Text? GunName;
    public Text? PriceText;
    public Text? GunsPrice;
    public GameObject? BuyButton;
    public GameObject? SelectButton;
    public Image? DamageImage, FireRateImage, MobilityImage, AmmoImage, RangeImage;
    public Text? DamageValueText, FireRateText, MobilityText, AmmoText, RangeText;
    public GameObject? MainMenu;
    public GameObject? ModeSelection;

    /// <summary>The gun shown; lasts as long as the game runs.</summary>
    [ResetOnNewWorld, ThreadStatic] public static int currentGun;

    public GameObject? GunsSpawnModel;

    protected override void OnEnable() => ShowCurrent();

    private GunsData? Current => (uint)currentGun < (uint)gunData.Count ? gunData[currentGun] : null;

    private void ShowCurrent()
    {
        if (gunData.Count == 0) return;
        if ((uint)currentGun >= (uint)gunData.Count)
        {
            Debug.LogWarning("GunsSelection: gun " + currentGun + " is not in the list; showing gun 0.");
            currentGun = 0;
        }
        var gun = gunData[currentGun];
        var point = currentGun < GunsSpawnPoint.Count ? GunsSpawnPoint[currentGun] : null;
        if (gun.SelectionModel != null && point != null)
            GunsSpawnModel = Component.Instantiate(gun.SelectionModel, point.position, point.rotation, point);
        for (var i = 0; i < GunButtons.Count; i++)
        {
            var lockMark = GunButtons[i] != null ? GunButtons[i].transform.Find(LevelSelection.LockName) : null;
            if (lockMark != null) lockMark.gameObject.SetActive(i < gunData.Count && gunData[i].locked);
        }
        StartCoroutine(Smooth(DamageImage, DamageValueText, gun.Damage / 100f));
        StartCoroutine(Smooth(FireRateImage, FireRateText, gun.FireRate / 100f));
        StartCoroutine(Smooth(MobilityImage, MobilityText, gun.Mobility / 100f));
        StartCoroutine(Smooth(RangeImage, RangeText, gun.Range / 100f));
        StartCoroutine(Smooth(AmmoImage, AmmoText, gun.Ammo / 100f));
        if (GunName != null) GunName.text = gun.Name;
        if (gun.locked)
        {
            Show(SelectButton, false);
            Show(BuyButton, true);
            Show(PriceText, true);
            Show(GunsPrice, true);
            if (GunsPrice != null) GunsPrice.text = LabelFormat.Number(gun.Price);
            // the raw values for a frame; the running fills take the bars over from the next one
            Fill(DamageImage, gun.Damage);
            Fill(FireRateImage, gun.FireRate);
            Fill(MobilityImage, gun.Mobility);
            Fill(RangeImage, gun.Range);
            Fill(AmmoImage, gun.Ammo);
        }
        else
        {
            Show(SelectButton, true);
            Show(BuyButton, false);
            Show(PriceText, false);
            Show(GunsPrice, false);
        }
    }

    /// <summary>Fills a bar at one bar a second of game time, its label following it.</summary>
    private static IEnumerator Smooth(Image? bar, Text? label, float target)
    {
        var i = 0f;
        while (i < target)
        {
            if (bar != null) bar.fillAmount = i;
            if (label != null && bar != null) label.text = LabelFormat.Number((int)(bar.fillAmount * 100f)) + "%";
            yield return null;
            i += Time.deltaTime;
        }
        if (bar != null) bar.fillAmount = target;
    }

    private void DropModel()
    {
        if (GunsSpawnModel != null) Destroy(GunsSpawnModel);
        GunsSpawnModel = null;
    }

    public void onClickNext()
    {
        DropModel();
        ClassicLinks.MenuClick();
        currentGun = gunData.Count == 0 ? 0 : (currentGun + 1) % gunData.Count;
        ShowCurrent();
    }

    public void onClickPrev()
    {
        DropModel();
        ClassicLinks.MenuClick();
        currentGun = gunData.Count == 0 ? 0 : (currentGun - 1 + gunData.Count) % gunData.Count;
        ShowCurrent();
    }

    public void SelectGuns(int gun)
    {
        DropModel();
        currentGun = gun;
        ShowCurrent();
    }

    /// <summary>Buys the gun shown with classic coins; too few coins simply show the gun again.</summary>
    public void BuyGuns()
    {
        var gun = Current;
        if (gun == null) return;
        var coins = Prefs.GetInt(PrefKeys.Coins);
        if (coins < gun.Price)
        {
            DropModel();
            ShowCurrent();
            return;
        }
        gun.Unlock(currentGun);
        Prefs.SetInt(PrefKeys.Coins, coins - gun.Price);
        ClassicLinks.RefreshCoinsDisplay();
        Show(SelectButton, true);
        Show(BuyButton, false);
        Show(PriceText, false);
        Show(GunsPrice, false);
    }

    public void NextButton()
    {
        var gun = Current;
        if (gun != null && gun.IsUnlocked) gun.Selected = true;
        else
        {
            foreach (var g in gunData) g.Selected = false;
        }
        DropModel();
        if (ModeSelection != null) ModeSelection.SetActive(true);
        gameObject.SetActive(false);
    }

    public void Back()
    {
        DropModel();
        if (MainMenu != null) MainMenu.SetActive(true);
        gameObject.SetActive(false);
    }

    public void BtnSound() => ClassicLinks.MenuClick();

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void Show(Text? t, bool on)
    {
        if (t != null) t.gameObject.SetActive(on);
    }

    private static void Fill(Image? bar, float value)
    {
        if (bar != null) bar.fillAmount = value;
    }
}
