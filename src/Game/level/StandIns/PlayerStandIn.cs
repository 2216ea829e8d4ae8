namespace DeadshotOps.Game;

/// <summary>
/// The smallest player body for the level's own test fixtures: it carries the fields the level touches
/// (<c>respondstoInput</c>, <c>checkR</c>, <c>hitpoints</c>), takes "Damage", and fails the level when it dies,
/// as the real body (<c>playercontroller</c>) does. The level reaches either through <see cref="LevelLinks"/>.
/// </summary>
public sealed class PlayerStandIn : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static PlayerStandIn? instance;

    public bool respondstoInput = true;
    public bool checkR = true;
    public float hitpoints = 100f;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (hitpoints > 0f || !checkR) return;
        var gm = GameManager.instance;
        if (gm != null && gm.MissionFailPanel != null) gm.MissionFailPanel.SetActive(true);
        LevelLinks.ShowInterstitial();
        respondstoInput = false;
        checkR = false;
    }

    public void Damage(float amount)
    {
        if (float.IsFinite(amount) && amount > 0f) hitpoints -= amount;
    }
}
