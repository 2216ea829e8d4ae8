using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>Baking from real colliders: which count as floor and walls, and the bake that waits for a scene load.</summary>
public sealed class NavigationSceneTests
{
    private static T Solid<T>(string name, Vector3 at, Action<T> setup, Quaternion? rotation = null) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        var c = go.AddComponent<T>();
        setup(c);
        return c;
    }

    private static void Yard()
    {
        Solid<BoxCollider>("Ground", new Vector3(0f, -0.5f, 0f), b => b.size = new Vector3(40f, 1f, 40f));
        // a wall given lengthwise along X and turned a quarter: it runs along Z
        Solid<BoxCollider>("Wall", new Vector3(0f, 1.5f, 0f), b => b.size = new Vector3(12f, 3f, 1f), Mathf.Euler(0f, 90f, 0f));
    }

    [Fact]
    public void Static_solid_colliders_make_floors_and_walls_moving_or_ghostly_ones_do_not()
    {
        using var tw = new TestWorld();
        tw.Build(() =>
        {
            Yard();
            Solid<BoxCollider>("Trigger", new Vector3(5f, 1f, 5f), b => { b.size = new Vector3(2f, 2f, 2f); b.isTrigger = true; });
            var crate = Solid<BoxCollider>("Crate", new Vector3(-5f, 0.5f, 5f), b => b.size = Vector3.One);
            crate.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            Solid<BoxCollider>("Switched off", new Vector3(5f, 1f, -5f), b => { b.size = new Vector3(2f, 2f, 2f); b.enabled = false; });
            Solid<CapsuleCollider>("Pillar", new Vector3(-5f, 1f, -5f), c => { c.radius = 0.5f; c.height = 2f; });
            Solid<SphereCollider>("Boulder", new Vector3(8f, 0f, 8f), s => s.radius = 1f);
            // an open mesh floor, a step up from the ground
            Solid<MeshCollider>("Deck", new Vector3(13f, 0.3f, 0f), m => m.SetTriangles(
                [new(-3f, 0f, -3f), new(3f, 0f, -3f), new(3f, 0f, 3f), new(-3f, 0f, 3f)], [0, 2, 1, 0, 3, 2]));
            var walker = Solid<CapsuleCollider>("Walker", new Vector3(-8f, 1f, -8f), c => { c.radius = 0.4f; c.height = 1.8f; });
            walker.gameObject.AddComponent<NavMeshAgent>();
            var hidden = Solid<BoxCollider>("Player body", new Vector3(8f, 1f, -8f), b => b.size = new Vector3(2f, 2f, 2f));
            hidden.gameObject.layer = LayerMask.NameToLayer("Player");
            return 0;
        });
        tw.Step();

        Assert.True(NavMesh.Bake());
        var grid = tw.World.GetSystem<NavigationSystem>().Grid!;
        (float x, float z, bool open, float floor)[] expected =
        [
            (5f, 3f, true, 0f),         // open ground
            (0f, 3f, false, 0f),        // the turned wall
            (0f, 7f, true, 0f),         // past its end
            (5f, 5f, true, 0f),         // a trigger is no wall
            (-5f, 5f, true, 0f),        // nor a body that moves
            (5f, -5f, true, 0f),        // nor a switched-off collider
            (-5f, -5f, false, 0f),      // the capsule pillar
            (8f, 8f, false, 0f),        // the sphere
            (13f, 0f, true, 0.3f),      // the mesh deck
            (-8f, -8f, true, 0f),       // an agent's own collider
            (8f, -8f, true, 0f),        // a layer left out of the bake
        ];
        foreach (var (x, z, open, floor) in expected)
        {
            Assert.True(grid.TryCell(x, z, out var c));
            Assert.True(open == grid.IsOpen(c), "at (" + x + ", " + z + ") open should be " + open);
            if (open) Assert.Equal(floor, grid.heights[c], 3);
        }
        Assert.Equal(grid.region[Index(grid, 5f, 3f)], grid.region[Index(grid, 13f, 0f)]);   // the deck is a step up
    }

    [Fact]
    public void After_a_scene_load_the_first_agent_update_bakes_the_new_scene()
    {
        NavMeshAgent? guard = null;
        using var tw = new TestWorld(scenes: r => r.Register(new SceneDefinition("Yard", _ =>
        {
            Yard();
            var go = new GameObject("Guard");
            go.transform.position = new Vector3(-5f, 0f, 0f);
            guard = go.AddComponent<NavMeshAgent>();
        })));
        var nav = tw.World.GetSystem<NavigationSystem>();

        Assert.True(tw.World.Scenes.LoadSceneNow("Yard"));
        Assert.False(nav.isBaked);
        tw.Step();
        Assert.True(nav.isBaked);

        Assert.True(guard!.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(guard.remainingDistance > 12f, "the way is round the wall");
        tw.StepSeconds(8f);
        Assert.True(Vector3.Distance(guard.transform.position, new Vector3(5f, 0f, 0f)) < 0.05f);
        Assert.Equal(0, tw.World.Log.ErrorCount);
    }

    [Fact]
    public void Reloading_the_same_scene_keeps_its_grid_and_a_changed_scene_bakes_a_new_one()
    {
        var wallAt = 0f;
        using var tw = new TestWorld(scenes: r => r.Register(new SceneDefinition("Yard", _ =>
        {
            Solid<BoxCollider>("Ground", new Vector3(0f, -0.5f, 0f), b => b.size = new Vector3(40f, 1f, 40f));
            Solid<BoxCollider>("Wall", new Vector3(wallAt, 1.5f, 0f), b => b.size = new Vector3(1f, 3f, 12f));
        })));
        var nav = tw.World.GetSystem<NavigationSystem>();

        Assert.True(tw.World.Scenes.LoadSceneNow("Yard"));
        var first = nav.Grid!;
        var version = nav.gridVersion;

        // a level restart: the same solids again, so the same grid, but agents still see a new bake
        Assert.True(tw.World.Scenes.LoadSceneNow("Yard"));
        Assert.False(nav.isBaked);
        Assert.Same(first, nav.Grid);
        Assert.Equal(version + 1, nav.gridVersion);
        Assert.True(first.TryCell(0f, 0f, out var wallCell) && !first.IsOpen(wallCell));

        // one wall moved a few units: a fresh bake that sees it there
        wallAt = 6f;
        Assert.True(tw.World.Scenes.LoadSceneNow("Yard"));
        var moved = nav.Grid!;
        Assert.NotSame(first, moved);
        Assert.True(moved.TryCell(0f, 0f, out var c0) && moved.IsOpen(c0));
        Assert.True(moved.TryCell(6f, 0f, out var c6) && !moved.IsOpen(c6));

        // an explicit bake over an area is not the scene's automatic bake
        Assert.True(nav.Bake(new Bounds(Vector3.Zero, new Vector3(20f, 10f, 20f))));
        Assert.NotSame(moved, nav.Grid);
        Assert.Equal(0, tw.World.Log.ErrorCount);
    }

    private static int Index(NavGrid grid, float x, float z)
    {
        Assert.True(grid.TryCell(x, z, out var c));
        return c;
    }
}
