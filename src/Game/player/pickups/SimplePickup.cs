namespace DeadshotOps.Game;

/// <summary>
/// What the simple pickups share: on the player's touch one gives its thing to the player's weapon selector, plays
/// the switch sound and goes. The selector is found when the pickup starts, or at the touch if it was not there yet.
/// </summary>
public abstract class SimplePickup : Behaviour
{
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = FindSelector();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= FindSelector();
        if (selector == null) return;
        Give(selector);
        selector.playSwithSound();
        Destroy(gameObject);
    }

    /// <summary>Hands this pickup's rounds, gun or grenade to the selector.</summary>
    protected abstract void Give(weaponselector selector);

    private weaponselector? FindSelector()
    {
        player ??= GameObject.Find("playerController");
        return player != null ? player.GetComponent<weaponselector>() : null;
    }
}
