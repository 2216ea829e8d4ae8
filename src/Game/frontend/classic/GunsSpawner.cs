namespace DeadshotOps.Game;

/// <summary>Places the chosen classic gun's play model at its own spot when the classic level starts.</summary>
public sealed class GunsSpawner : Behaviour
{
    public List<GunsData> gunsData = new();

    // configured beside the records; not driven by code
    public GameObject? grenade;
    public GameObject? lastGrenade;

    /// <summary>The model placed; null when there was none to place.</summary>
    public GameObject? spawned { get; private set; }

    protected override void Start()
    {
        var n = GunsSelection.currentGun;
        var gun = (uint)n < (uint)gunsData.Count ? gunsData[n] : null;
        if (gun == null || !gun.Selected)
        {
            // a level without a gun could never be won: fall back on the first gun, which every profile owns
            Debug.LogWarning("GunsSpawner: gun " + n + " is not chosen; placing gun 0.");
            gun = gunsData.Count > 0 ? gunsData[0] : null;
        }
        if (gun?.GamePlayModel == null) return;
        spawned = Component.Instantiate(gun.GamePlayModel, transform.position, transform.rotation, transform);
    }
}
