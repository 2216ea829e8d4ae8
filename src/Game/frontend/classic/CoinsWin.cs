/*
 * Looks up the stored "Level_No" in a per-level list and adds that entry to the saved coins; each
 * RewardWin call pays again.
 */
namespace DeadshotOps.Game;

/// <summary>Pays the classic coins of the level just won.</summary>
public sealed class CoinsWin : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static CoinsWin? instance;

    /// <summary>Coins per level.</summary>
    public List<int> Level_Coins = new();

    protected override void Start() => instance = this;

    public void RewardWin()
    {
        // Cast to uint below, a negative level also fails the range check: -1 becomes 4294967295.
        var n = Prefs.GetInt(PrefKeys.Level_No);
        if ((uint)n >= (uint)Level_Coins.Count)
        {
            Debug.LogWarning("CoinsWin: no coins set for level " + n + "; nothing paid.");
            return;
        }
        Prefs.SetInt(PrefKeys.Coins, Prefs.GetInt(PrefKeys.Coins) + Level_Coins[n]);
    }
}
