/*
 * Keeps two lists, clip players and pose drivers, in which each entry stores its own position as
 * registryIndex, so removal needs no search. Unregistering only nulls the slot, which lets
 * components turn on or off while OnAfterUpdate walks the lists. Players tick before drivers run,
 * and Compact then closes the holes and renumbers the survivors.
 */
namespace DeadshotOps.Engine;

/// <summary>
/// Advances the clip players and runs the pose drivers once per frame, after Update, delayed calls and routines and
/// before LateUpdate (so LateUpdate sees this frame's pose), on game time.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animation?> players = new();
    private readonly List<PoseDriver?> drivers = new();
    private int playerHoles;
    private int driverHoles;

    /// <summary>Clip players and pose drivers currently on (for diagnostics).</summary>
    public int ActivePlayers => players.Count - playerHoles;
    public int ActiveDrivers => drivers.Count - driverHoles;

    internal void Register(Animation a)
    {
        if (a.registryIndex >= 0) return;
        a.registryIndex = players.Count;
        players.Add(a);
    }

    internal void Unregister(Animation a)
    {
        var i = a.registryIndex;
        // The identity check keeps a stale or repeated call from clearing a slot that belongs to
        // another player.
        if (i < 0 || i >= players.Count || !ReferenceEquals(players[i], a)) return;
        players[i] = null;
        a.registryIndex = -1;
        playerHoles++;
    }

    internal void Register(PoseDriver d)
    {
        if (d.registryIndex >= 0) return;
        d.registryIndex = drivers.Count;
        drivers.Add(d);
    }

    internal void Unregister(PoseDriver d)
    {
        var i = d.registryIndex;
        if (i < 0 || i >= drivers.Count || !ReferenceEquals(drivers[i], d)) return;
        drivers[i] = null;
        d.registryIndex = -1;
        driverHoles++;
    }

    protected internal override void OnAfterUpdate()
    {
        var dt = world.Time.deltaTime;
        // Players added during the loop land at or past n and first tick next frame, as does one
        // turned off and on again before its turn.
        var n = players.Count;
        for (var i = 0; i < n; i++)
        {
            var a = players[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            // Caught per player, so one that throws does not cost the rest their frame.
            try { a.Tick(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Counted only now, so drivers registered by a player's Tick still run this frame.
        n = drivers.Count;
        for (var i = 0; i < n; i++)
        {
            var d = drivers[i];
            if (d is null || !d.isActiveAndEnabled) continue;
            try { d.Run(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (playerHoles > 0) Compact(players, ref playerHoles, static (a, i) => a.registryIndex = i);
        if (driverHoles > 0) Compact(drivers, ref driverHoles, static (d, i) => d.registryIndex = i);
    }

    /// <summary>
    /// Keeps the order: [A, null, C] becomes [A, C], with C's index going from 2 to 1.
    /// </summary>
    private static void Compact<T>(List<T?> list, ref int holes, Action<T, int> reindex) where T : class
    {
        var k = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null) continue;
            list[k] = item;
            reindex(item, k);
            k++;
        }
        list.RemoveRange(k, list.Count - k);
        holes = 0;
    }
}
