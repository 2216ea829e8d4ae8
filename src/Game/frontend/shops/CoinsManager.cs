namespace DeadshotOps.Game;

/// <summary>
/// A coin label that shows "TotalCash": refreshed when it is switched on, every frame (so it follows whoever changes
/// the balance within one frame) and on <see cref="UpdateUI"/>. The text is rebuilt only when the value changed.
/// </summary>
public sealed class CoinsManager : Behaviour
{
    public Text? CoinsText;

    private int shown = int.MinValue;

    protected override void OnEnable() => UpdateUI();

    protected override void Update() => UpdateUI();

    /// <summary>Writes the balance into the label as a plain decimal integer.</summary>
    public void UpdateUI()
    {
        if (CoinsText == null) return;
        var balance = CoinPurse.Balance();
        if (balance == shown && CoinsText.text.Length > 0) return;
        shown = balance;
        CoinsText.text = LabelFormat.Number(balance);
    }

    /// <summary>Adds <paramref name="n"/> coins (a rewarded payout) and refreshes the label.</summary>
    public void RewardedCoins(int n)
    {
        CoinPurse.Add(n);
        UpdateUI();
    }
}
