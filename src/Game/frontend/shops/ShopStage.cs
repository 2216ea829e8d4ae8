namespace DeadshotOps.Game;

/// <summary>Turns its object slowly round the vertical axis, on game time: the shops' stands.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 24f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f), Space.Self);
}

/// <summary>
/// Switches a shop's 3-D stage (its camera, light and stand) on while the shop's panel is shown, so the stage costs
/// nothing while the panel is closed.
/// </summary>
public sealed class PanelStage : Behaviour
{
    public GameObject? stage;

    protected override void OnEnable()
    {
        if (stage != null) stage.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (stage != null) stage.SetActive(false);
    }
}
