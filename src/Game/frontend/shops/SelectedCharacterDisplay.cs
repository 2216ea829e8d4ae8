namespace DeadshotOps.Game;

/// <summary>
/// The menu's character on show: the model of the character in "SelectedPlayer", rebuilt as soon as the choice
/// changes (a purchase or a pick in the character shop).
/// </summary>
public sealed class SelectedCharacterDisplay : Behaviour
{
    private GameObject? model;
    private int shown = -1;

    /// <summary>A display standing at <paramref name="at"/>, showing the selected character.</summary>
    public static GameObject Build(Vector3 at)
    {
        var go = new GameObject("Character");
        go.transform.position = at;
        go.AddComponent<SelectedCharacterDisplay>();
        return go;
    }

    /// <summary>The character shown, or -1 before the first frame.</summary>
    public int Shown => shown;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var wanted = Prefs.GetInt(PrefKeys.SelectedPlayer);
        if ((uint)wanted >= (uint)Characters.Count) wanted = 0;
        if (wanted == shown && model != null) return;
        if (model != null) Destroy(model);
        model = Characters.Build(wanted);
        model.transform.SetParent(transform, false);
        shown = wanted;
    }
}
