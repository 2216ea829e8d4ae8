namespace DeadshotOps.Game;

/// <summary>A box of rounds for one gun.</summary>
public sealed class TriggerClip : Behaviour
{
    public int weaponNumber;
    public int ammo;
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        if (selector == null) return;
        selector.PickAmmo(weaponNumber, ammo);
        selector.playSwithSound();
        Destroy(gameObject);
    }
}
