/*
 * Sets this gun's flag in the selector's HaveWeapons when touched.
 */
namespace DeadshotOps.Game;

/// <summary>Marks a gun as carried.</summary>
public sealed class TriggerWeapon : SimplePickup
{
    public int weaponNumber;

    protected override void Give(weaponselector selector)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects both ends.
        if ((uint)weaponNumber < (uint)selector.HaveWeapons.Count) selector.HaveWeapons[weaponNumber] = true;
        else Debug.LogWarning("Gun pickup for gun " + weaponNumber + ", which this level does not carry.");
    }
}
