namespace DeadshotOps.Game;

/// <summary>Holds the door clips for the props that open and close doors.</summary>
public sealed class SoundsHandler : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static SoundsHandler? instance;

    public AudioClip? DoorOpenClip;
    public AudioClip? DoorCloseClip;

    protected override void OnEnable() => instance = this;
}
