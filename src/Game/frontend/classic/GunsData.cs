namespace DeadshotOps.Game;

/// <summary>
/// One gun of the classic gun list: its name, the model the list shows, the model a classic level plays with, its
/// price in classic coins, its five values in per cent, and whether it is owned and chosen. The records live as
/// long as the game runs; a purchase is also kept in the profile ("ClassicGunUnlocked" + gun), so coins paid for a
/// gun are never lost on the next launch.
/// </summary>
public sealed class GunsData
{
    public const string OwnedKeyPrefix = "ClassicGunUnlocked";

    public string Name = "";
    public Prefab? SelectionModel;
    public Prefab? GamePlayModel;
    public bool IsUnlocked;
    public bool locked = true;
    public int Price;
    public bool Selected;
    public float Damage;
    public float FireRate;
    public float Mobility;
    public float Ammo;
    public float Range;

    public static string OwnedKey(int gun) => OwnedKeyPrefix + gun.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [ResetOnNewWorld, ThreadStatic] private static List<GunsData>? all;

    /// <summary>The records of the game's guns, made once per run; gun 0 is owned from the start.</summary>
    public static List<GunsData> All => all ??= ClassicGunModels.Records();

    /// <summary>Marks the gun owned, here and in the profile.</summary>
    public void Unlock(int index)
    {
        IsUnlocked = true;
        locked = false;
        Prefs.SetInt(OwnedKey(index), 1);
    }
}
