namespace DeadshotOps.Engine;

/// <summary>
/// Marks a panel whose widgets the keyboard and the gamepad can reach: arrows, Tab and the pad's D-pad or left
/// stick move a visible focus between its shown, interactable widgets, Enter or the pad's South button presses
/// the focused one, Escape or the pad's East button calls <see cref="onBack"/>. While several scopes are shown, the
/// one with the highest <see cref="priority"/> (then the one shown last) takes the keys; with none shown the keys
/// are left alone, so a level being played never has its buttons pressed by Enter.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The panel's main action, focused when the panel comes up; null takes the first widget in reading order.</summary>
    public Selectable? firstSelected;

    /// <summary>
    /// Names of widget objects under the scope tried in turn when <see cref="firstSelected"/> is not usable (a panel
    /// whose main button is one of two, shown by turns).
    /// </summary>
    public string[] firstNames = Array.Empty<string>();

    /// <summary>What Escape and the pad's East button do on this panel; no listener leaves them alone.</summary>
    public UIEvent onBack { get; } = new();

    /// <summary>A prompt over other panels gets a higher priority than they have.</summary>
    public int priority;

    /// <summary>
    /// A modal panel (a prompt, an ad): while it is the scope that takes the keys, every key and pad press is its
    /// own and reaches nothing beneath (no other panel, no level), the press that closes it included; its main
    /// action shows the focus as soon as it comes up, and the pad's back button also counts as back.
    /// </summary>
    public bool modal;

    internal long enableSequence;

    /// <summary>Makes <paramref name="panel"/> reachable by keys and pad, its main action the first widget named.</summary>
    public static FocusScope On(GameObject panel, params string[] firstNames)
    {
        var scope = panel.GetComponent<FocusScope>() ?? panel.AddComponent<FocusScope>();
        scope.firstNames = firstNames;
        return scope;
    }

    /// <summary>Makes <paramref name="panel"/> a modal prompt (see <see cref="modal"/>) over the scopes beneath it.</summary>
    public static FocusScope Modal(GameObject panel, params string[] firstNames)
    {
        var scope = On(panel, firstNames);
        scope.modal = true;
        return scope;
    }

    protected internal override void OnEnable() => UISystem.Current.Navigation.AddScope(this);

    protected internal override void OnDisable() => UISystem.Current.Navigation.RemoveScope(this);

    /// <summary>True when <paramref name="s"/> sits in this scope's tree.</summary>
    public bool Contains(Selectable s)
    {
        for (var t = s.transform; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, transform)) return true;
        }
        return false;
    }
}
