namespace DeadshotOps.Game;

/// <summary>Marks a gun as carried.</summary>
public sealed class TriggerWeapon : Behaviour
{
    public int weaponNumber;
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        if (selector == null) return;
        if ((uint)weaponNumber < (uint)selector.HaveWeapons.Count) selector.HaveWeapons[weaponNumber] = true;
        else Debug.LogWarning("Gun pickup for gun " + weaponNumber + ", which this level does not carry.");
        selector.playSwithSound();
        Destroy(gameObject);
    }
}
