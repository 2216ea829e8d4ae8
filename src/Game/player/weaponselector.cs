#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The guns the player carries: which one is in hand, the reserve rounds of each, the grenades, the ammunition
/// labels and the crosshair. Switches guns with a put-away delay and hides the gun in hand on ladders.
/// </summary>
public sealed class weaponselector : Behaviour
{
    public List<Transform> GamePlayGuns = new();
    public List<int> WeaponsAmmo = new();
    public List<bool> HaveWeapons = new();
    public int grenade = 10;
    public float lastGrenade;
    public int currentammo = 10;
    public int currentweapon;
    public int previousWeapon;
    /// <summary>Position of the next and previous buttons' cycle: the gun in hand, so a step goes to its neighbour.</summary>
    public int temp;
    public bool canswitch = true;
    public bool hideweapons;
    public bool oldhideweapons;
    public Text? ammotext;
    public Text? grenadetext;
    public GameObject? AIM;
    public AudioClip? switchsound;
    public AudioSource? myaudioSource;

    /// <summary>Seconds a switch keeps the old gun out while it plays its put-away motion.</summary>
    public const float SwitchDelay = 0.5f;

    /// <summary>Seconds between a ladder starting or ending and the gun going or coming back.</summary>
    public const float HideDelay = 0.15f;

    private static readonly WaitForSeconds hideWait = new(HideDelay);
    private static readonly WaitForSeconds switchWait = new(SwitchDelay);

    // what the labels last showed, so unchanged numbers build no new text
    private int shownAmmo = int.MinValue;
    private int shownReserve = int.MinValue;
    private int shownGrenades = int.MinValue;

    protected override void Awake()
    {
        grenade = 10;
        currentweapon = 0;
        canswitch = true;
        if (WeaponsAmmo.Count == 0) CreateAmmoTable();
        HaveWeapons = new List<bool>(GamePlayGuns.Count);
        for (var i = 0; i < GamePlayGuns.Count; i++) HaveWeapons.Add(true);
    }

    private void CreateAmmoTable()
    {
        WeaponsAmmo = new List<int>(GamePlayGuns.Count);
        for (var i = 0; i < GamePlayGuns.Count; i++) WeaponsAmmo.Add(0);
    }

    protected override void Start() => StartCoroutine(selectWeaponCustom(Prefs.GetInt(PrefKeys.SelectedGun, 0)));

    protected override void Update()
    {
        var reserve = (uint)currentweapon < (uint)WeaponsAmmo.Count ? WeaponsAmmo[currentweapon] : -1;
        if (ammotext != null && (currentammo != shownAmmo || reserve != shownReserve))
        {
            shownAmmo = currentammo;
            shownReserve = reserve;
            ammotext.text = reserve == -1 ? "" : PlayerLabels.Of(currentammo) + " / " + PlayerLabels.Of(reserve);
        }
        if (grenadetext != null && grenade != shownGrenades)
        {
            shownGrenades = grenade;
            grenadetext.text = PlayerLabels.Of(grenade);
        }

        // the keyboard's and pad's gun keys press the same on-screen next and previous buttons
        if (TouchInput.GetButtonDown("NextGun")) ChangeGunCustomNext();
        else if (TouchInput.GetButtonDown("PrevGun")) ChangeGunCustomPrevious();

        // started every frame until one of them lands and copies the state over
        if (hideweapons != oldhideweapons)
        {
            StartCoroutine(hideweapons ? HideRoutine(currentweapon) : ShowRoutine(currentweapon));
        }
    }

    private IEnumerator HideRoutine(int g)
    {
        SendToGun(g, "doRetract");
        yield return hideWait;
        var gun = Gun(g);
        if (gun != null) gun.gameObject.SetActive(false);
        oldhideweapons = hideweapons;
    }

    private IEnumerator ShowRoutine(int g)
    {
        yield return hideWait;
        var gun = Gun(g);
        if (gun != null)
        {
            gun.gameObject.SetActive(true);
            gun.gameObject.BroadcastMessage("doNormal");
        }
        oldhideweapons = hideweapons;
    }

    /// <summary>Puts the current gun away and, 0.5 s later, brings gun <paramref name="index"/> out.</summary>
    public IEnumerator selectWeaponCustom(int index)
    {
        var n = GamePlayGuns.Count;
        if (n == 0)
        {
            Debug.LogWarning("weaponselector has no guns to select.");
            yield break;
        }
        if (index < 0 || index >= n)
        {
            Debug.LogWarning("Gun " + index + " is not carried in this level; taking gun " + PositiveModulo(index, n) + " instead.");
            index = PositiveModulo(index, n);
        }
        // the cycle, the level's own gun cycle and its icons count on from the gun this switch brings out
        temp = index;
        ShowGunIcon(index);
        SendToGun(previousWeapon, "doRetract");
        yield return switchWait;
        var old = Gun(previousWeapon);
        if (old != null) old.gameObject.SetActive(false);
        // the new gun files its reserve under its own number on its first activation
        currentweapon = index;
        var next = Gun(index % n);
        if (next != null)
        {
            next.gameObject.SetActive(true);
            next.gameObject.BroadcastMessage("doNormal");
        }
        previousWeapon = index;
        currentweapon = index;
    }

    /// <summary>The older switch; nothing starts it any more.</summary>
    public IEnumerator selectWeapon(int index)
    {
        SendToGun(previousWeapon, "doRetract");
        yield return new WaitForSeconds(SwitchDelay);
        var old = Gun(previousWeapon);
        if (old != null) old.gameObject.SetActive(false);
        var next = Gun(index);
        if (next != null)
        {
            next.gameObject.SetActive(true);
            next.gameObject.BroadcastMessage("doNormal");
        }
    }

    /// <summary>On-screen "next gun" button.</summary>
    public void ChangeGunCustomNext()
    {
        temp += 1;
        if (temp >= GamePlayGuns.Count) temp = 0;
        StartCoroutine(selectWeaponCustom(temp));
    }

    /// <summary>On-screen "previous gun" button.</summary>
    public void ChangeGunCustomPrevious()
    {
        temp -= 1;
        if (temp < 0) temp = Math.Max(GamePlayGuns.Count - 1, 0);
        StartCoroutine(selectWeaponCustom(temp));
    }

    /// <summary>A gun pickup: rounds for the gun in hand, otherwise a switch to that gun.</summary>
    public void PickUpWeapon(int index)
    {
        if (index == currentweapon) PickAmmo(index, 60);
        else StartCoroutine(selectWeaponCustom(index));
    }

    public void PickAmmo(int weaponNumber, int amountAmmo)
    {
        if ((uint)weaponNumber >= (uint)WeaponsAmmo.Count)
        {
            Debug.LogWarning("Ammunition for gun " + weaponNumber + " has no slot; " + amountAmmo + " rounds dropped.");
            return;
        }
        WeaponsAmmo[weaponNumber] += amountAmmo;
        if (weaponNumber == currentweapon)
        {
            var gun = Gun(weaponNumber);
            gun?.gameObject.BroadcastMessage("pickAmmo", WeaponsAmmo[weaponNumber]);
        }
    }

    /// <summary>A gun's first activation adds its reserve to its entry.</summary>
    public void InitCurrentWeaponAmmo(int amountAmmo)
    {
        if (WeaponsAmmo.Count == 0) CreateAmmoTable();
        if ((uint)currentweapon < (uint)WeaponsAmmo.Count) WeaponsAmmo[currentweapon] += amountAmmo;
    }

    /// <summary>A reload hands back the reserve that is left.</summary>
    public void UpdateCurrentWeaponAmmo(int amountAmmo)
    {
        if ((uint)currentweapon < (uint)WeaponsAmmo.Count) WeaponsAmmo[currentweapon] = amountAmmo;
    }

    public void showAIM(bool show)
    {
        if (AIM != null && AIM.activeSelf != show) AIM.SetActive(show);
    }

    /// <summary>The pickup sound; it plays whatever the sound setting says.</summary>
    public void playSwithSound()
    {
        if (myaudioSource != null && switchsound != null) myaudioSource.PlayOneShot(switchsound, 1f);
    }

    // The level's screen shows the icon of the gun in hand, and its next-gun button counts on from it.
    private static void ShowGunIcon(int index)
    {
        GameManager.gunsIndex = index;
        var icons = GameManager.instance?.GunsImage;
        if (icons == null) return;
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            if (icon != null && icon.activeSelf != (i == index)) icon.SetActive(i == index);
        }
    }

    private Transform? Gun(int index) => (uint)index < (uint)GamePlayGuns.Count ? GamePlayGuns[index] : null;

    private void SendToGun(int index, string message) => Gun(index)?.gameObject.BroadcastMessage(message);

    private static int PositiveModulo(int a, int n) => ((a % n) + n) % n;
}
