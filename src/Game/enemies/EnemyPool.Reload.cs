namespace DeadshotOps.Game;

// A level that loads again (the next level, a restart, a revive refused) would build its crowd anew: every enemy
// and ragdoll the pool made is kept through the load instead, switched off with its limbs' bodies, and the same
// scene's pre-warm takes them back in the order it would have built them; they wake as new builds do. Another scene
// drops them.
public sealed partial class EnemyPool
{
    /// <summary>Frames after a load that a carried crowd waits for its level to ask for it.</summary>
    public const int CarryWaitFrames = 3;

    private readonly List<PooledEnemy> made = new();
    private readonly List<PooledEnemy> carried = new();
    private readonly List<PooledEnemy> adoptScratch = new();
    private readonly List<GameObject> adoptRoots = new();
    private int carriedScene = -1;
    private int carriedFrames;

    /// <summary>Instances kept through the last load and not yet taken back by the new level.</summary>
    public int CarriedCount => carried.Count;

    private void CarryOver()
    {
        carried.Clear();
        carriedScene = world.Scenes.activeScene.buildIndex;
        carriedFrames = 0;
        var k = 0;
        for (var i = 0; i < made.Count; i++)
        {
            var entry = made[i];
            if (entry.IsDestroyed || entry.gameObject.IsDestroyed) continue;
            made[k++] = entry;
            if (world.CarryOverLoad(entry.gameObject)) carried.Add(entry);
        }
        made.RemoveRange(k, made.Count - k);
    }

    protected override void OnSceneBuilt()
    {
        if (carried.Count == 0) return;
        if (world.Scenes.activeScene.buildIndex != carriedScene)
        {
            DropCarried();
            return;
        }
        // the live ones filled the stacks as the load parked them: laid out again in creation order, the newest
        // comes out first, as from a pre-warm
        free.Clear();
        foreach (var entry in carried)
        {
            entry.carried = true;
            if (entry.prefab != null) Stack(entry.prefab).Push(entry);
        }
    }

    // The carried instances in a stack become the new level's, oldest first, as its pre-warm would build them now.
    private void AdoptCarried(Stack<PooledEnemy> stack)
    {
        if (carried.Count == 0) return;
        adoptScratch.Clear();
        foreach (var entry in stack) adoptScratch.Add(entry);
        adoptRoots.Clear();
        for (var i = adoptScratch.Count - 1; i >= 0; i--)
        {
            var entry = adoptScratch[i];
            if (!entry.carried) continue;
            entry.carried = false;
            adoptRoots.Add(entry.gameObject);
        }
        adoptScratch.Clear();
        if (adoptRoots.Count == 0) return;
        carried.RemoveAll(static e => !e.carried);
        world.AdoptCarried(adoptRoots);
        adoptRoots.Clear();
    }

    // A carried instance spawned before its level's pre-warm (the first of a crowd) is the level's from now on.
    private void Claim(PooledEnemy entry)
    {
        if (!entry.carried) return;
        entry.carried = false;
        carried.Remove(entry);
        world.AdoptCarried(entry.gameObject);
    }

    private void ExpireCarried()
    {
        if (carried.Count > 0 && ++carriedFrames > CarryWaitFrames) DropCarried();
    }

    // What the new level did not ask for goes, bodies and all.
    private void DropCarried()
    {
        if (carried.Count == 0) return;
        var physics = world.GetSystem<PhysicsSystem>();
        foreach (var entry in carried)
        {
            entry.carried = false;
            if (entry.IsDestroyed) continue;
            var go = entry.gameObject;
            if (entry.prefab != null && free.TryGetValue(entry.prefab, out var stack)) Remove(stack, entry);
            physics.DropKeptBodies(go);
            world.Destroy(go, 0f);
        }
        carried.Clear();
    }

    private void Remove(Stack<PooledEnemy> stack, PooledEnemy entry)
    {
        adoptScratch.Clear();
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!ReferenceEquals(e, entry)) adoptScratch.Add(e);
        }
        for (var i = adoptScratch.Count - 1; i >= 0; i--) stack.Push(adoptScratch[i]);
        adoptScratch.Clear();
    }
}
