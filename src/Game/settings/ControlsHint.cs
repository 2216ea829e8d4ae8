using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// A how-to-play line that names the player's own bindings, and the pad's buttons while the pad was the last device
/// used. It rewrites its text only when the device or the bindings change.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    private Text? label;
    private string keyboardText = "", padText = "";
    private bool? padShown;
    private int bindingsSeen = -1;

    protected override void Awake() => label = GetComponentInChildren<Text>(true);

    protected override void OnEnable() => padShown = null;

    protected override void Update()
    {
        var settings = GameSettings.Current;
        if (label == null || settings == null) return;
        if (bindingsSeen != settings.BindingsVersion)
        {
            bindingsSeen = settings.BindingsVersion;
            padShown = null;
            var b = settings.Bindings;
            string Key(string id) => ControlBindings.KeyName(b.GetKey(ControlBindings.IndexOf(id)));
            string Pad(string id) => ControlBindings.PadName(b.GetPad(ControlBindings.IndexOf(id)));
            var moves = new[] { Key("MoveForward"), Key("MoveLeft"), Key("MoveBack"), Key("MoveRight") };
            var letters = Array.TrueForAll(moves, m => m.Length == 1);
            keyboardText = string.Join(letters ? "" : " ", moves) + " to move, mouse to look, " + Key("Fire") + " to fire";
            padText = "Left stick to move, right stick to look, " + Pad("Fire") + " to fire";
        }
        var pad = settings.PadPrompts;
        if (padShown == pad) return;
        padShown = pad;
        label.text = pad ? padText : keyboardText;
    }
}
