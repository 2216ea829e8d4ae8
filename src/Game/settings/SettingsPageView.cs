/*
 * Captures run as a small state machine spread over frames. BeginCapture arms it by storing an
 * action index, Update polls for input from the next frame on, and Offer tries to bind what was
 * pressed. A successful bind goes through Finish, which saves and redraws; a conflict is parked in
 * the pending and conflict fields until Swap or CloseConflict settles it. SettingsOverlay reads
 * IsBusy and ConsumedBackThisFrame before closing on a back press, so each path that uses up
 * Escape must record the frame.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// Keeps one settings page's value texts in step with the settings, and runs the "press a key" capture of the
/// binding rows: the next key (or pad button, for a pad slot) is taken, Escape cancels, Delete empties the slot;
/// a control another action already has brings up the conflict panel, which swaps the two or leaves things as they were.
/// </summary>
public sealed class SettingsPageView : Behaviour
{
    /// <summary>Seconds a pad capture waits for a button before giving up.</summary>
    public const float PadCaptureSeconds = 6f;

    public readonly List<(Setting setting, Text value, Button? less, Button? more)> rows = new();
    /// <summary>
    /// The action is an index into ControlBindings.Actions; Refresh uses it without a range check.
    /// </summary>
    public readonly List<(int action, Text key, Text pad)> bindingRows = new();

    public GameObject? capturePanel;
    public Text? captureText;
    public GameObject? conflictPanel;
    public Text? conflictText;
    public Text? promptText;

    /// <summary>
    /// At -1 no capture is running; any value from 0 up is the action waiting for a control.
    /// </summary>
    private int captureAction = -1;
    private bool capturePad;
    private int captureStartFrame;
    /// <summary>
    /// Measured in real time, so the pad timeout does not depend on the game's time scale.
    /// </summary>
    private float captureStarted;
    /// <summary>
    /// Holds the refused key between ShowConflict and Swap; it has meaning only while conflictPad
    /// is false, and pendingPad is its counterpart for true.
    /// </summary>
    private KeyCode pendingKey;
    private InputBinding pendingPad;
    private int consumedBackFrame = -1;

    /// <summary>True while waiting for a key or showing a conflict: Escape belongs to the capture then.</summary>
    public bool IsBusy => captureAction >= 0 || (conflictPanel != null && conflictPanel.activeSelf);

    /// <summary>The capture used this frame's Escape (the overlay must not also close).</summary>
    public bool ConsumedBackThisFrame => consumedBackFrame == Time.frameCount;

    /// <summary>The action waiting for its control, or -1.</summary>
    public int CapturingAction => captureAction;

    protected override void OnEnable()
    {
        GameSettings.Current?.Refresh();
        Refresh();
    }

    public void Step(Setting s, int direction)
    {
        if (GameSettings.Current is not { } settings) return;
        settings.Step(s, direction);
        Refresh();
    }

    public void ResetBindings()
    {
        if (GameSettings.Current is not { } settings) return;
        settings.ResetBindings();
        Refresh();
    }

    public void Refresh()
    {
        var settings = GameSettings.Current;
        var vibration = settings != null && World.Current.GetService<IDisplayControl>() is { SupportsVibration: true };
        foreach (var (setting, value, less, more) in rows)
        {
            // Only the vibration row can be unavailable, and only when settings exist: without
            // them the row shows its plain text and its buttons stay enabled.
            var unavailable = settings != null && ReferenceEquals(setting, settings.Vibration) && !vibration;
            value.text = unavailable ? "NOT AVAILABLE" : setting.Text;
            if (less != null) less.interactable = !unavailable;
            if (more != null) more.interactable = !unavailable;
        }
        // The rows above carry their own Setting, but binding texts come from the current
        // settings, so they keep their old text without them.
        if (settings == null) return;
        foreach (var (action, key, pad) in bindingRows)
        {
            var a = ControlBindings.Actions[action];
            key.text = Join(ControlBindings.KeyName(settings.Bindings.GetKey(action)), a.FixedKeyLabel);
            pad.text = Join(ControlBindings.PadName(settings.Bindings.GetPad(action)), a.FixedPadLabel);
        }
    }

    /// <summary>
    /// A slot "E" with fixed label "ENTER" gives "E / ENTER"; an empty slot "-" gives just "ENTER";
    /// with no fixed label the slot is shown as it is, "-" included.
    /// </summary>
    private static string Join(string slot, string? fixedLabel) =>
        fixedLabel == null ? slot : slot == "-" ? fixedLabel : slot + " / " + fixedLabel;

    // ---- capture ----

    public void BeginCapture(int action, bool pad)
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both negative and
        // too large indices.
        if ((uint)action >= (uint)ControlBindings.Actions.Count) return;
        captureAction = action;
        capturePad = pad;
        // Update ignores this frame, so the press that started the capture is not taken as the new
        // control.
        captureStartFrame = Time.frameCount;
        captureStarted = Time.realtimeSinceStartup;
        if (conflictPanel != null) conflictPanel.SetActive(false);
        if (captureText != null)
        {
            var what = ControlBindings.Actions[action].Label;
            captureText.text = pad
                ? "PRESS A GAMEPAD BUTTON FOR " + what + "\nESC CANCELS"
                : "PRESS A KEY OR MOUSE BUTTON FOR " + what + "\nESC CANCELS, DEL CLEARS";
        }
        if (capturePanel != null) capturePanel.SetActive(true);
    }

    /// <summary>Escape (or the pad's B) while waiting: cancels, except that a pad capture takes B as its button.</summary>
    public void BackFromCapture()
    {
        if (captureAction < 0) return;
        if (capturePad && Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Offer(InputBinding.Pad(GamepadButton.East));
            return;
        }
        // Once the capture is cancelled IsBusy can be false, and this mark alone then keeps the
        // overlay from closing on the same press.
        consumedBackFrame = Time.frameCount;
        CancelCapture();
    }

    public void BackFromConflict()
    {
        consumedBackFrame = Time.frameCount;
        CloseConflict();
    }

    /// <summary>
    /// Leaves bindings and the conflict panel alone, and is harmless when nothing is being
    /// captured; SettingsOverlay.Close calls it on each of its views.
    /// </summary>
    public void CancelCapture()
    {
        captureAction = -1;
        if (capturePanel != null) capturePanel.SetActive(false);
    }

    protected override void Update()
    {
        if (promptText != null && GameSettings.Current is { } s)
        {
            var wanted = s.PadPrompts ? "B  BACK     A  CHOOSE" : "ESC  BACK     CLICK  CHOOSE";
            if (promptText.text != wanted) promptText.text = wanted;
        }
        if (conflictPanel != null && conflictPanel.activeSelf && Input.GetKeyDown(KeyCode.Escape))
        {
            consumedBackFrame = Time.frameCount;
            conflictPanel.SetActive(false);
            return;
        }
        if (captureAction < 0 || Time.frameCount == captureStartFrame) return;
        var input = World.Current.GetSystem<InputSystem>();
        // Tested before any control is read, so Escape cancels key and pad captures alike and is
        // never offered as a binding.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            consumedBackFrame = Time.frameCount;
            CancelCapture();
            return;
        }
        if (capturePad)
        {
            // A button pressed in the frame the time runs out still counts, because the timeout is
            // checked only when no control was found.
            if (input.TryGetPressedPadControl(out var control)) Offer(control);
            else if (Time.realtimeSinceStartup - captureStarted > PadCaptureSeconds) CancelCapture();
            return;
        }
        if (!input.TryGetPressedKey(out var key)) return;
        // Caught before Offer, so Delete empties the slot here instead of being bound to the
        // action.
        if (key == KeyCode.Delete)
        {
            GameSettings.Current?.Bindings.ClearKey(captureAction);
            Finish();
            return;
        }
        Offer(key);
    }

    /// <summary>What a captured key does (public for tests and the pad path alike).</summary>
    public void Offer(KeyCode key)
    {
        if (GameSettings.Current is not { } s || captureAction < 0) return;
        switch (s.Bindings.BindKey(captureAction, key, out var other))
        {
            case BindOutcome.Bound:
                Finish();
                break;
            case BindOutcome.Conflict:
                pendingKey = key;
                ShowConflict(ControlBindings.KeyName(key), other, pad: false);
                break;
            // The capture stays armed after a refused key, so the next press is tried again.
            default:
                if (captureText != null) captureText.text = "ESC, F3, F11 AND F12 ARE TAKEN\nPRESS ANOTHER KEY";
                break;
        }
    }

    public void Offer(InputBinding control)
    {
        if (GameSettings.Current is not { } s || captureAction < 0) return;
        // Outcomes other than the two below leave the capture running, and its timeout still
        // counts from BeginCapture.
        switch (s.Bindings.BindPad(captureAction, control, out var other))
        {
            case BindOutcome.Bound:
                Finish();
                break;
            case BindOutcome.Conflict:
                pendingPad = control;
                ShowConflict(ControlBindings.PadName(control), other, pad: true);
                break;
        }
    }

    private int conflictAction = -1;
    private bool conflictPad;

    private void ShowConflict(string control, int other, bool pad)
    {
        // Copied before CancelCapture resets captureAction to -1; from then on IsBusy depends on
        // the conflict panel being visible.
        conflictAction = captureAction;
        conflictPad = pad;
        CancelCapture();
        if (conflictText != null)
        {
            conflictText.text = control + " IS ALREADY " + ControlBindings.Actions[other].Label + ".\nSWAP: " + ControlBindings.Actions[conflictAction].Label
                + " TAKES " + control + " AND " + ControlBindings.Actions[other].Label + " GETS ITS OLD ONE.";
        }
        if (conflictPanel != null) conflictPanel.SetActive(true);
    }

    /// <summary>The conflict panel's "swap".</summary>
    public void Swap()
    {
        // CloseConflict sets conflictAction back to -1, so a repeated call changes no bindings.
        if (GameSettings.Current is { } s && conflictAction >= 0)
        {
            if (conflictPad) s.Bindings.SwapPad(conflictAction, pendingPad);
            else s.Bindings.SwapKey(conflictAction, pendingKey);
            s.SaveBindings();
        }
        // Also redraws the rows, so both swapped actions show their new controls.
        CloseConflict();
    }

    /// <summary>The conflict panel's "cancel": nothing changes.</summary>
    public void CloseConflict()
    {
        conflictAction = -1;
        if (conflictPanel != null) conflictPanel.SetActive(false);
        Refresh();
    }

    /// <summary>
    /// Shared end of a successful bind and of a cleared key: the change is saved, the capture ends
    /// and the new text appears.
    /// </summary>
    private void Finish()
    {
        GameSettings.Current?.SaveBindings();
        CancelCapture();
        Refresh();
    }
}
