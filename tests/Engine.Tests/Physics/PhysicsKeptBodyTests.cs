using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsKeptBodyTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private PhysicsSystem System => tw.World.GetSystem<PhysicsSystem>();

    // A limb of a body kept for reuse: a kinematic piece under a kinematic root.
    private GameObject Limb(Vector3 at)
    {
        return tw.Build(() =>
        {
            var root = new GameObject("Enemy");
            root.AddComponent<Rigidbody>().isKinematic = true;
            var limb = new GameObject("Limb", root.transform);
            limb.AddComponent<BoxCollider>().size = Vector3.One;
            limb.AddComponent<Rigidbody>().isKinematic = true;
            root.transform.position = at;
            return root;
        });
    }

    private static bool HitsAt(float x) => Physics.Raycast(new Vector3(x, 0f, -5f), Vector3.UnitZ, out var hit, 10f) && hit.transform!.name == "Limb";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_collider_switched_off_and_on_again_is_queried_where_it_stands_then(bool moveWhileOff)
    {
        var enemy = Limb(Vector3.Zero);
        tw.Step();
        Assert.True(HitsAt(0f));
        var bodies = System.BodyCount;

        enemy.SetActive(false);
        tw.Step();
        Assert.False(HitsAt(0f));
        Assert.Equal(bodies - 1, System.BodyCount);

        var back = moveWhileOff ? new Vector3(4f, 0f, 0f) : Vector3.Zero;
        enemy.transform.position = back;
        enemy.SetActive(true);
        tw.Step();
        Assert.True(HitsAt(back.X));
        Assert.Equal(moveWhileOff, !HitsAt(0f));
        Assert.Equal(bodies, System.BodyCount);
    }

    [Fact]
    public void A_kept_body_goes_with_its_collider_and_a_changed_shape_is_built_anew()
    {
        var enemy = Limb(Vector3.Zero);
        tw.Step();
        enemy.SetActive(false);
        tw.Step();
        // resized while off: it comes back at its new size
        enemy.transform.Find("Limb")!.GetComponent<BoxCollider>()!.size = new Vector3(6f, 1f, 1f);
        enemy.SetActive(true);
        tw.Step();
        Assert.True(HitsAt(2.5f));
        enemy.SetActive(false);
        tw.Step();
        tw.World.Destroy(enemy, 0f);
        tw.Step();
        Assert.False(HitsAt(0f));
        Assert.Equal(0, System.BodyCount);
    }
}
