namespace DeadshotOps.Game;

/// <summary>
/// A level's load builds what will live as long as the level does: the map, the player, a crowd of enemies and
/// their ragdolls in the pool. Left young, that aged through the collector's generations one collection at a time
/// in play and finally set off a full collection minutes in. When a load has built a lot, two full collections a few
/// frames in, once the pools are filled and while the level still waits for its first wave, move it all to the
/// oldest generation at once. A restart that takes its crowd and maps back builds little and is left alone. The
/// same frame makes ready what the level's first moments in play would otherwise make on the spot.
/// </summary>
public sealed class LoadSettler : WorldSystem
{
    /// <summary>Frames after a load's first before the collection: the pools fill at the end of the second.</summary>
    public const int SettleFrame = 4;

    /// <summary>Bytes a load must have allocated on the world's thread, from the old scene's unloading on, to be settled.</summary>
    /// <remarks>A restart that takes its level back builds about a megabyte, a normal level from the menu about three, a crowd of hundreds tens.</remarks>
    public long Threshold { get; set; } = 8L << 20;

    /// <summary>Loads settled so far (two full collections each).</summary>
    public int Collections { get; private set; }

    private long bytesAtUnload = -1;
    private int frames = -1;

    // after the pools have done their end-of-frame work
    public override int Order => 1000;

    protected override void OnSceneUnloading() => bytesAtUnload = GC.GetAllocatedBytesForCurrentThread();

    protected override void OnSceneBuilt() => frames = world.Scenes.activeScene.name == GameplayScene.Name ? 0 : -1;

    protected override void OnEndOfFrame()
    {
        if (frames < 0 || ++frames < SettleFrame) return;
        frames = -1;
        // what the level's first moments in play would otherwise make ready on the spot: the one behaviour a level
        // adds in play (at its first head-shot), and the frame's list code
        World.PrepareBehaviour(typeof(BulletCamLinger));
        World.WarmFrameCode();
        // a load this did not see begin (the world's first level) built everything
        var built = bytesAtUnload < 0 ? long.MaxValue : GC.GetAllocatedBytesForCurrentThread() - bytesAtUnload;
        bytesAtUnload = -1;
        if (built < Threshold) return;
        Collections++;
        // a collection moves what survives one generation up: the second takes the young level to the oldest
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
