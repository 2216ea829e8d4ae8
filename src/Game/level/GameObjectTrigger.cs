namespace DeadshotOps.Game;

/// <summary>Fires a scene event when an object with the given tag walks into this trigger volume.</summary>
public sealed class GameObjectTrigger : Behaviour
{
    public string TagName = "Player";
    public UIEvent onTriggerEnter { get; } = new();

    /// <summary>Configured beside the first; never fired.</summary>
    public UIEvent onTriggerStay { get; } = new();

    /// <summary>Configured beside the first; never fired.</summary>
    public UIEvent onTriggerExit { get; } = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.CompareTag(TagName)) onTriggerEnter.Invoke();
    }
}
