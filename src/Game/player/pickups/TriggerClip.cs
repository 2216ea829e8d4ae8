namespace DeadshotOps.Game;

/// <summary>A box of rounds for one gun.</summary>
public sealed class TriggerClip : SimplePickup
{
    public int weaponNumber;
    public int ammo;

    protected override void Give(weaponselector selector) => selector.PickAmmo(weaponNumber, ammo);
}
