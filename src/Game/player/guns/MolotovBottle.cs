namespace DeadshotOps.Game;

/// <summary>
/// A thrown fire bottle: it shatters where it lands into a burst of flame (an instance of
/// <see cref="BurstingProjectile.explosion"/>) and leaves a patch of fire on the ground (an instance of
/// <see cref="firePatch"/>, a damage zone).
/// </summary>
public sealed class MolotovBottle : BurstingProjectile
{
    public Prefab? firePatch;

    /// <summary>How far below the landing point the fire looks for ground.</summary>
    public float groundSearch = 6f;

    protected override float standOff => 0.05f;

    protected override void LeaveBehind(Vector3 at)
    {
        if (firePatch == null) return;
        // the fuel runs down to the floor below a wall hit
        var ground = Physics.Raycast(at + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out var below, groundSearch, mask, QueryTriggerInteraction.Ignore)
            ? below.point
            : at;
        Instantiate(firePatch, ground, Quaternion.Identity);
    }
}
