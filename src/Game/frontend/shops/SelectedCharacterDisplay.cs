namespace DeadshotOps.Game;

/// <summary>
/// The menu's character on show: the model of the character in "SelectedPlayer", holding the gun in "SelectedGun"
/// in place of its own rifle, rebuilt as soon as either choice changes (a purchase or a pick in a shop).
/// </summary>
public sealed class SelectedCharacterDisplay : Behaviour
{
    /// <summary>How long the gun in the character's hands is, corner to corner of its box.</summary>
    public const float HeldGunSize = 0.62f;

    private GameObject? model;
    private int shown = -1;
    private int shownGun = -1;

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

    /// <summary>The gun of the line-up in the character's hands, or -1 before the first frame.</summary>
    public int ShownGun => shownGun;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var wanted = Prefs.GetInt(PrefKeys.SelectedPlayer);
        if ((uint)wanted >= (uint)Characters.Count) wanted = 0;
        var gun = Prefs.GetInt(PrefKeys.SelectedGun);
        if ((uint)gun >= (uint)GunLineup.Count) gun = 0;
        if (wanted == shown && gun == shownGun && model != null) return;
        if (model != null) Destroy(model);
        model = Characters.Build(wanted);
        model.transform.SetParent(transform, false);
        HoldGun(model, gun);
        shown = wanted;
        shownGun = gun;
    }

    // the character's own rifle stays as the grip the pose holds; its looks give way to the chosen gun's model
    private static void HoldGun(GameObject character, int gun)
    {
        var rifle = FindDeep(character.transform, "Rifle");
        if (rifle == null) return;
        var looks = new List<MeshRenderer>();
        rifle.gameObject.GetComponentsInChildren(looks, true);
        foreach (var r in looks) r.enabled = false;
        var held = new GameObject("HeldGun");
        held.SetActive(false);
        held.transform.SetParent(rifle, false);
        held.transform.localPosition = new Vector3(0f, 0f, 0.15f);
        var preview = held.AddComponent<GunPreviewModel>();
        preview.gunIndex = gun;
        preview.displaySize = HeldGunSize;
        preview.displayHeight = HeldGunSize * 0.4f;
        held.SetActive(true);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }
}
