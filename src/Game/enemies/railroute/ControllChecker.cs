namespace DeadshotOps.Game;

/// <summary>
/// Sits on the track at a junction: once the train (tagged "Player") rolls through, the switch is locked for that
/// junction; <see cref="TriggerCheckker"/>, bound to a trigger further down the line, re-arms it for the next one.
/// </summary>
public sealed class ControllChecker : Behaviour
{
    // kept inverted so a new world starts with the switch free, as the game does at start-up
    [ResetOnNewWorld, ThreadStatic] private static bool locked;

    /// <summary>Whether the switch may still be thrown for the current junction; true at start-up.</summary>
    public static bool train_Trigger
    {
        get => !locked;
        set => locked = !value;
    }

    protected override void OnEnable() => train_Trigger = true;

    protected override void Start() => train_Trigger = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.CompareTag(Tags.Player)) train_Trigger = false;
    }

    /// <summary>Re-arms the switch and hands it junction <paramref name="value"/>.</summary>
    public void TriggerCheckker(int value)
    {
        train_Trigger = true;
        SwtichController.instance?.Controll_Assiging(value);
    }
}
