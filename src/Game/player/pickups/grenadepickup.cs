#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>One more grenade.</summary>
public sealed class grenadepickup : Behaviour
{
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        if (selector == null) return;
        selector.grenade += 1;
        selector.playSwithSound();
        Destroy(gameObject);
    }
}
