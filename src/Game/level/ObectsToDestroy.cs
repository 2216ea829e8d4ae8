namespace DeadshotOps.Game;

/// <summary>The objects that do not belong to one level.</summary>
public sealed class DestroyGameObjectData
{
    public List<GameObject> DestrObj = new();
}

/// <summary>Removes, on its first frame, the objects that do not belong to the level in "Level_No".</summary>
public sealed class ObectsToDestroy : Behaviour
{
    public List<DestroyGameObjectData> objectToDestry = new();

    protected override void Start()
    {
        var n = Prefs.GetInt(PrefKeys.Level_No);
        if ((uint)n >= (uint)objectToDestry.Count)
        {
            Debug.LogWarning("ObectsToDestroy: no entry for level " + n + ".");
            return;
        }
        foreach (var g in objectToDestry[n].DestrObj)
        {
            if (g != null) Destroy(g);
        }
    }
}
