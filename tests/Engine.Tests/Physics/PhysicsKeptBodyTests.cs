/*
 * Checks how PhysicsSystem keeps the bodies of switched-off kinematic objects and brings them
 * back. Away supplies an enemy in one of two states, used and switched off or prebuilt while off,
 * and the tests then move, resize, destroy or reactivate it. Results are read through rays,
 * through BodyCount and KeptBodyCount, and through the ids of shapes and bodies. A step usually
 * follows each switch, before the counts are compared.
 */
using DeadshotOps.Engine.Testing;
using Jitter2.Collision.Shapes;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsKeptBodyTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private PhysicsSystem System => tw.World.GetSystem<PhysicsSystem>();

    // A limb of a pooled enemy: a kinematic piece under a kinematic root.
    private GameObject Limb(Vector3 at, bool switchedOff = false)
    {
        return tw.Build(() =>
        {
            var root = new GameObject("Enemy");
            root.AddComponent<Rigidbody>().isKinematic = true;
            var limb = new GameObject("Limb", root.transform);
            limb.AddComponent<BoxCollider>().size = Vector3.One;
            limb.AddComponent<Rigidbody>().isKinematic = true;
            // Moved after the limb is attached, so the limb travels with its root. Only the limb
            // has a collider, and the counts below take one body per enemy despite its two
            // Rigidbody components.
            root.transform.position = at;
            if (switchedOff) root.SetActive(false);
            return root;
        });
    }

    private static BoxCollider LimbCollider(GameObject enemy) => enemy.transform.Find("Limb")!.GetComponent<BoxCollider>()!;

    private static ulong ShapeId(Collider c) => c.shapes[0].ShapeId;

    /// <summary>
    /// Needs a collider that has a body at that moment; a null body throws here.
    /// </summary>
    private static ulong BodyId(Collider c) => c.body!.jb.RigidBodyId;

    /// <summary>
    /// Runs along Z at y = 0, so it finds a limb whose box spans x. The name check rejects a hit on
    /// anything else.
    /// </summary>
    private static bool HitsAt(float x) => Physics.Raycast(new Vector3(x, 0f, -5f), Vector3.UnitZ, out var hit, 10f) && hit.transform!.name == "Limb";

    // An enemy away from play, either switched off after a life or made switched off with its bodies ready.
    private GameObject Away(bool prebuilt)
    {
        if (prebuilt)
        {
            var parked = Limb(Vector3.Zero, switchedOff: true);
            System.PrebuildBodies(parked);
            return parked;
        }
        var enemy = Limb(Vector3.Zero);
        tw.Step();
        // Proves the limb was in the queries before it is switched off, so a later miss means
        // something.
        Assert.True(HitsAt(0f));
        enemy.SetActive(false);
        return enemy;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_kinematic_collider_back_on_is_queried_where_it_stands_then(bool prebuilt, bool moveWhileOff)
    {
        var enemy = Away(prebuilt);
        tw.Step();
        Assert.False(HitsAt(0f));
        Assert.Equal(0, System.BodyCount);
        Assert.Equal(1, System.KeptBodyCount);

        var back = moveWhileOff ? new Vector3(4f, 0f, 0f) : Vector3.Zero;
        enemy.transform.position = back;
        enemy.SetActive(true);
        tw.Step();
        Assert.True(HitsAt(back.X));
        // When moved to x = 4 the box spans 3.5 to 4.5 and the old place must be empty; when not
        // moved, the ray at 0 must still hit.
        Assert.Equal(moveWhileOff, !HitsAt(0f));
        Assert.Equal(1, System.BodyCount);
        Assert.Equal(0, System.KeptBodyCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_back_on_comes_after_a_body_built_while_it_was_away_as_a_new_build_would(bool prebuilt)
    {
        var enemy = Away(prebuilt);
        tw.Step();
        var other = Limb(new Vector3(10f, 0f, 0f));
        tw.Step();
        enemy.SetActive(true);
        tw.Step();
        var back = LimbCollider(enemy);
        var meanwhile = LimbCollider(other);
        // Ids are compared as a rising sequence: the returning shape must come after the body
        // built meanwhile, so a reused body needs fresh ids rather than its old, lower ones.
        Assert.True(ShapeId(back) > BodyId(meanwhile));
        // a new build draws its shape's id, then its body's
        Assert.True(BodyId(back) > ShapeId(back));
        Assert.True(back.body!.id > meanwhile.body!.id);
    }

    [Fact]
    public void A_kept_body_goes_with_its_collider_and_a_changed_shape_is_built_anew()
    {
        var enemy = Away(prebuilt: false);
        tw.Step();
        // resized while off: it comes back at its new size
        LimbCollider(enemy).size = new Vector3(6f, 1f, 1f);
        // Checked without a step in between: the resize itself drops the kept body.
        Assert.Equal(0, System.KeptBodyCount);
        enemy.SetActive(true);
        tw.Step();
        // 2.5 lies inside the new half width of 3 but outside the old 0.5, so only the new size
        // can be hit.
        Assert.True(HitsAt(2.5f));
        enemy.SetActive(false);
        tw.Step();
        // Destroyed while switched off, so its kept body has to go too, not just a live one.
        tw.World.Destroy(enemy, 0f);
        tw.Step();
        Assert.False(HitsAt(0f));
        Assert.Equal(0, System.BodyCount);
        Assert.Equal(0, System.KeptBodyCount);
    }

    [Fact]
    public void Bodies_made_for_a_tree_removed_before_it_ever_woke_leave_with_the_next_scene()
    {
        var parked = Away(prebuilt: true);
        tw.World.Destroy(parked, 0f);
        tw.Step();
        // Called directly to play the part of the next scene; the counts are checked only after
        // it.
        System.OnSceneBuilt();
        Assert.Equal(0, System.KeptBodyCount);
        Assert.Equal(0, System.BodyCount);
    }

    [Fact]
    public void Room_made_for_many_bodies_ahead_leaves_queries_as_they_were_and_takes_them_all_in()
    {
        Limb(Vector3.Zero);
        tw.Step();
        var parked = new List<GameObject>();
        for (var i = 1; i <= 40; i++)
        {
            var p = Limb(new Vector3(3f * i, 0f, 0f), switchedOff: true);
            System.PrebuildBodies(p);
            parked.Add(p);
        }
        // Comes after all 40 are prebuilt and before any is switched on; the live limb must still
        // be hit and the parked ones still missed.
        System.ReserveForKept();
        Assert.True(HitsAt(0f));
        Assert.False(HitsAt(3f));
        foreach (var p in parked) p.SetActive(true);
        tw.Step();
        Assert.True(HitsAt(0f));
        // 60 and 120 are the 20th and 40th parked limbs, at 3 m spacing; with the live one the
        // total is 41.
        Assert.True(HitsAt(60f));
        Assert.True(HitsAt(120f));
        Assert.Equal(41, System.BodyCount);
    }
}
