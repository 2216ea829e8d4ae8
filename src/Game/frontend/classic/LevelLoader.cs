namespace DeadshotOps.Game;

/// <summary>Builds the classic level stored in "Level_No" at that level's spawn point, and reports its start.</summary>
public sealed class LevelLoader : Behaviour
{
    public List<Prefab> Levels = new();
    public List<Transform> SpawnPoints = new();

    /// <summary>The level built; null when none could be.</summary>
    public GameObject? level { get; private set; }

    protected override void Start()
    {
        var n = Prefs.GetInt(PrefKeys.Level_No);
        if ((uint)n >= (uint)Levels.Count || (uint)n >= (uint)SpawnPoints.Count)
        {
            Debug.LogWarning("LevelLoader: there is no classic level " + n + "; building level 0.");
            n = 0;
            if (Levels.Count == 0 || SpawnPoints.Count == 0) return;
        }
        var at = SpawnPoints[n];
        level = Component.Instantiate(Levels[n], at.position, at.rotation);
        ClassicLinks.CustomEvent("GamePlay", "level Start", n);
    }
}
