/*
 * Polls the stored setting each frame and rewrites the text only when the value changes.
 */
namespace DeadshotOps.Game;

/// <summary>Shows the stored auto-shoot switch on its button.</summary>
public sealed class AutoShootLabel : Behaviour
{
    public Text? label;
    /// <summary>
    /// Matches neither 0 nor 1, so the first update with a label writes its text.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        var v = Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultManual);
        if (v == shown || label == null) return;
        shown = v;
        label.text = v == 1 ? "AUTO-SHOOT: ON" : "AUTO-SHOOT: OFF";
    }
}
