namespace DeadshotOps.Engine;

// The contact and trigger bookkeeping keeps lists, sorts and a dictionary of our own structs, which the ahead-of-time
// build cannot compile for us: a level's first ragdoll contact, first trigger exit or first removed body would
// compile them on the spot, in the frame. Played through once on throw-away data while a level loads.
public sealed partial class PhysicsSystem
{
    private static int eventCodeWarmed;

    /// <summary>Compiles the contact and trigger bookkeeping's list, sort and look-up code now, once per process.</summary>
    public static void WarmEventCode()
    {
        if (Interlocked.Exchange(ref eventCodeWarmed, 1) != 0) return;
        // past the first capacities, and sorted both short (insertion sort) and long (partitioning)
        const int Many = 40;
        var pairs = new List<TriggerPair>();
        var events = new List<TriggerEvent>();
        var collisions = new List<CollisionEvent>();
        var begun = new List<BegunContact>();
        var keys = new List<long>();
        for (var i = 0; i < Many; i++)
        {
            pairs.Add(new TriggerPair { key = Many - i });
            events.Add(default);
            collisions.Add(default);
            begun.Add(default);
            keys.Add(i);
        }
        pairs.Sort(ByKey);
        begun.Sort(ByShapes);
        pairs.GetRange(0, 3).Sort(ByKey);
        begun.GetRange(0, 3).Sort(ByShapes);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs)[..3].Sort(ByKey);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(begun)[..3].Sort(ByShapes);
        pairs.RemoveAt(0);
        events.RemoveAt(0);
        var copy = new TriggerEvent[events.Count];
        events.CopyTo(copy);
        events.AddRange(copy);
        collisions.RemoveAt(0);
        collisions.Clear();
        var touching = new Dictionary<long, int>();
        foreach (var k in keys) touching[k] = 1;
        touching.TryGetValue(3, out _);
        var sum = 0L;
        foreach (var k in touching.Keys) sum += k;
        foreach (var k in keys) touching.Remove(k);
        keys.Clear();
    }
}
