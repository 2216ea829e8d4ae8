using System.Globalization;
using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// Every key the game keeps in the preference store, with its type and the value a reader gets when the
/// key is absent (0, 0.0 or "" unless noted). Yes/no flags are ints, 1 meaning yes. The texts are the
/// saved profile's format: odd spellings ("Gernade", "shoter", "Level_No", "Mode_no") are kept as they are.
/// </summary>
public static class PrefKeys
{
    // ---- progress ----

    /// <summary>int, 0: the mode being played or chosen, 0..3 (SHIPYARD, TERRORIST BASE, CONTAINERS, BLACK OPS).</summary>
    public const string ModeSelected = "ModeSelected";

    /// <summary>
    /// Prefix of the per-mode progress key (see <see cref="LevelsUnlocked(int)"/>). int, 0: the index of the
    /// highest open level of the mode; it only grows and may pass the mode's level count.
    /// </summary>
    public const string LevelsUnlockedPrefix = "LevelsUnlocked";

    /// <summary>The mode and chapter progress bars read the progress key with this default instead of 0.</summary>
    public const int LevelsUnlockedProgressBarDefault = 1;

    /// <summary>int, 0: "LevelsUnlocked" with no mode number. Nothing writes it, so it always reads 0; only analytics and a log line read it.</summary>
    public const string LevelsUnlockedWithoutMode = "LevelsUnlocked";

    /// <summary>int, 0: the chosen level of the current mode, from 0 (labels show it plus 1).</summary>
    public const string LevelNo = "LevelNo";

    // ---- coins ----

    /// <summary>int, 0: the coin balance; it drops only through a purchase that checked the price, so never below 0.</summary>
    public const string TotalCash = "TotalCash";

    // ---- gun and character shop ----

    /// <summary>int, 0: the gun taken into a level.</summary>
    public const string SelectedGun = "SelectedGun";

    /// <summary>Prefix of the owned-gun flag (see <see cref="GunUnlocked(int)"/>). int flag, 0; only ever set to 1. Gun 0 is set each time the gun shop opens.</summary>
    public const string GunUnlockedPrefix = "GunUnlocked";

    /// <summary>Front of the gun purchase mark "Gun" + gun + "Purchased" (see <see cref="GunPurchased(int)"/>). int flag, 0.</summary>
    public const string GunPurchasedPrefix = "Gun";

    /// <summary>Back of the gun purchase mark.</summary>
    public const string GunPurchasedSuffix = "Purchased";

    /// <summary>int, 0: copy of "SelectedGun" stored when an owned gun is pressed in the shop; nothing reads it.</summary>
    public const string ShowGun = "ShowGun";

    /// <summary>int, 0: the chosen character.</summary>
    public const string SelectedPlayer = "SelectedPlayer";

    /// <summary>Prefix of the owned-character flag (see <see cref="PlayerUnlocked(int)"/>). int flag, 0; only ever set to 1. Character 0 is set each time the character shop opens.</summary>
    public const string PlayerUnlockedPrefix = "PlayerUnlocked";

    // ---- settings ----

    /// <summary>int flag, default <see cref="SoundDefault"/>: effects play only when it is 1.</summary>
    public const string Sound = "Sound";

    /// <summary>Every read of "Sound" passes this default: sound is on in a fresh profile.</summary>
    public const int SoundDefault = 1;

    /// <summary>int flag, default <see cref="MusicDefault"/>: music plays when it is 1.</summary>
    public const string Music = "Music";

    public const int MusicDefault = 1;

    /// <summary>float, 0.0: music volume, 0.0..1.0.</summary>
    public const string musicSlider = "musicSlider";

    /// <summary>float, 0.0: effects volume, 0.0..1.0.</summary>
    public const string soundSlider = "soundSlider";

    /// <summary>float, 0.0: the settings panel's music slider value; nothing reads it.</summary>
    public const string MusicValue = "MusicValue";

    /// <summary>
    /// int flag: auto-shoot on when 1. Read with two defaults: <see cref="AutoShootDefaultAutoFire"/> (1) where
    /// the toggle is drawn, where level start decides the mode and where the aim test decides whether to fire;
    /// <see cref="AutoShootDefaultManual"/> (0) where the fire button's visibility is decided, where the head-shot
    /// camera saves it and in the settings toggle. Level start rewrites it at once, so the two agree from the first level on.
    /// </summary>
    public const string AutoShoot = "AutoShoot";

    public const int AutoShootDefaultAutoFire = 1;

    public const int AutoShootDefaultManual = 0;

    // ---- front end ----

    /// <summary>int, tested for presence only: present (stored as 1) once the privacy notice was accepted.</summary>
    public const string PrivacyChecked = "PrivacyChecked";

    /// <summary>int, 0: 1 makes a return from a level open the menu on mode selection; never reset.</summary>
    public const string ShowModePanel = "ShowModePanel";

    /// <summary>int, 0: daily rewards claimed in the current seven-day row, 0..6 (the seventh claim stores 0).</summary>
    public const string ClaimedDays = "ClaimedDays";

    /// <summary>
    /// string, default the current time in the same form: the last daily-reward claim as the decimal text of
    /// the packed 64-bit local date-time (bit 63 set, so the text starts with a minus sign).
    /// </summary>
    public const string sysString = "sysString";

    /// <summary>int, 0: copy of the chosen mode, read for a log line only.</summary>
    public const string SelectedMode = "SelectedMode";

    /// <summary>int flag, 0: set after the rewarded ad of the second mode card was watched.</summary>
    public const string mode2free = "mode2free";

    /// <summary>int flag, 0: set after the rewarded ad of the third mode card was watched.</summary>
    public const string mode3free = "mode3free";

    // ---- in a level ----

    /// <summary>int flag, reader default <see cref="GernadeDefault"/>: 1 while the player holds a grenade.</summary>
    public const string Gernade = "Gernade";

    public const int GernadeDefault = 1;

    /// <summary>int flag, 0: 1 once the level controller's <c>level1</c> has run.</summary>
    public const string Level1 = "Level1";

    /// <summary>int flag, 0: 1 after the in-level "rateus" button; nothing reads it.</summary>
    public const string Rated = "Rated";

    /// <summary>int flag, 0: 1 after the in-level "homeClearPanel" button; nothing reads it.</summary>
    public const string FromGamePlayHome = "FromGamePlayHome";

    /// <summary>int, default <see cref="shoterDefault"/>: backing of the level controller's <c>shoter</c> property.</summary>
    public const string shoter = "shoter";

    public const int shoterDefault = 1;

    // ---- older menu family ----

    /// <summary>int, 0: level index chosen in the older level list.</summary>
    public const string Level_No = "Level_No";

    /// <summary>int, 0: the older coin balance, separate from "TotalCash".</summary>
    public const string Coins = "Coins";

    /// <summary>int, 0: build index for the older loader, mode number for the camera switcher; nothing writes it.</summary>
    public const string Mode_no = "Mode_no";

    /// <summary>int, 0: the older level list locks every level above this; nothing writes it.</summary>
    public const string Levels = "Levels";

    // ---- composite keys ----

    /// <summary>Indices below this get a prebuilt key, so per-frame reads allocate nothing.</summary>
    internal const int CachedIndexCount = 64;

    private static readonly string[] levelsUnlockedKeys = Build(LevelsUnlockedPrefix, "");
    private static readonly string[] gunUnlockedKeys = Build(GunUnlockedPrefix, "");
    private static readonly string[] playerUnlockedKeys = Build(PlayerUnlockedPrefix, "");
    private static readonly string[] gunPurchasedKeys = Build(GunPurchasedPrefix, GunPurchasedSuffix);

    /// <summary>"LevelsUnlocked" + mode: the mode's progress value (mode 2 gives "LevelsUnlocked2").</summary>
    public static string LevelsUnlocked(int mode) => Key(levelsUnlockedKeys, LevelsUnlockedPrefix, "", mode);

    /// <summary>"GunUnlocked" + gun: the gun's owned flag (gun 12 gives "GunUnlocked12").</summary>
    public static string GunUnlocked(int gun) => Key(gunUnlockedKeys, GunUnlockedPrefix, "", gun);

    /// <summary>"PlayerUnlocked" + character: the character's owned flag.</summary>
    public static string PlayerUnlocked(int character) => Key(playerUnlockedKeys, PlayerUnlockedPrefix, "", character);

    /// <summary>"Gun" + gun + "Purchased": the gun's purchase mark (gun 12 gives "Gun12Purchased").</summary>
    public static string GunPurchased(int gun) => Key(gunPurchasedKeys, GunPurchasedPrefix, GunPurchasedSuffix, gun);

    /// <remarks>
    /// Indices are never negative in the game. A negative one is a bug: it is logged as an error and the
    /// key is still built with its minus sign ("GunUnlocked-1"). That key belongs to no real entry, so the bug
    /// cannot overwrite the progress or ownership of mode, gun or character 0, as clamping would.
    /// </remarks>
    private static string Key(string[] cache, string prefix, string suffix, int index)
    {
        if ((uint)index < CachedIndexCount) return cache[index];
        var key = string.Concat(prefix, index.ToString(CultureInfo.InvariantCulture), suffix);
        if (index < 0) Debug.LogError("Preference key \"" + key + "\" built from a negative index.");
        return key;
    }

    private static string[] Build(string prefix, string suffix)
    {
        var keys = new string[CachedIndexCount];
        for (var i = 0; i < keys.Length; i++) keys[i] = string.Concat(prefix, i.ToString(CultureInfo.InvariantCulture), suffix);
        return keys;
    }
}
