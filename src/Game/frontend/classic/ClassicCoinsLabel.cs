namespace DeadshotOps.Game;

/// <summary>Shows the classic coin balance ("Coins"), rewritten only when it changes.</summary>
public sealed class ClassicCoinsLabel : Behaviour
{
    public Text? label;

    private int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        var coins = Prefs.GetInt(PrefKeys.Coins);
        if (coins == shown || label == null) return;
        shown = coins;
        label.text = "COINS " + LabelFormat.Number(coins);
    }
}
