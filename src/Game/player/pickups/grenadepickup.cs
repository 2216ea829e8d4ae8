/*
 * Adds one to the selector's grenade count when SimplePickup calls Give on touch.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>One more grenade.</summary>
public sealed class grenadepickup : SimplePickup
{
    protected override void Give(weaponselector selector) => selector.grenade += 1;
}
