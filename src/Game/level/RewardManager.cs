namespace DeadshotOps.Game;

/// <summary>
/// Hands out the reward of a rewarded ad watched to the end, by the id the offering button set last.
/// </summary>
public sealed class RewardManager : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static RewardManager? Instance;

    public int _ID;

    /// <summary>Coins of reward id 0.</summary>
    public const int CoinsReward = 500;

    protected override void Start() => Instance = this;

    /// <summary>Called by the ad layer once per rewarded ad watched to the end.</summary>
    public void OnEndRewardedAds()
    {
        switch (_ID)
        {
            case 0:
                CoinPurse.Add(CoinsReward);
                break;
            case 1:
                {
                    var shop = GunSelectionController.instance;
                    if (shop != null) shop.BuyNowVideo();
                    break;
                }
            case 2:
                {
                    var key = PrefKeys.LevelsUnlocked(Prefs.GetInt(PrefKeys.ModeSelected));
                    Prefs.SetInt(key, Prefs.GetInt(key) + 1);
                    LevelLinks.RefreshLevels();
                    break;
                }
            case 3:
                {
                    var gm = GameManager.instance;
                    if (gm != null) gm._2xCoinsFunctions();
                    break;
                }
            case 4:
                Prefs.SetInt(PrefKeys.Gernade, 1);
                break;
            case 5:
                {
                    var gm = GameManager.instance;
                    if (gm != null && gm.gerGunstn != null) gm.gerGunstn.SetActive(false);
                    break;
                }
            case 6:
                LevelLinks.ModeCardReward2();
                break;
            case 7:
                LevelLinks.ModeCardReward3();
                break;
        }
    }
}
