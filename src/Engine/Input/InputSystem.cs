namespace DeadshotOps.Engine;

// Stand-in until the input model lands: named axes and buttons with test injection.
public sealed class InputSystem : WorldSystem
{
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, bool> buttons = new();

    public override int Order => -1000;

    public void InjectAxis(string name, float value) => axes[name] = value;
    public void InjectButton(string name, bool down) => buttons[name] = down;
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public bool GetButton(string name) => buttons.TryGetValue(name, out var v) && v;
}
