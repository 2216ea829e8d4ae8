/*
 * Builds the floors, boxes and player bodies that physics tests place in their scenes, and records
 * the contacts those objects receive. The builders create live game objects, so tests call them
 * inside a TestWorld build; the recorder is added to an object whose callbacks matter.
 */
namespace DeadshotOps.Engine.Tests;

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public int enters;
    public int stays;
    public int exits;
    /// <summary>
    /// Filled in callback order alongside the counters, so entered[0] is the first collider that
    /// came in.
    /// </summary>
    public readonly List<Collider> entered = new();
    public readonly List<Collider> exited = new();
    public readonly List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        enters++;
        entered.Add(other);
    }

    protected internal override void OnTriggerStay(Collider other) => stays++;

    protected internal override void OnTriggerExit(Collider other)
    {
        exits++;
        exited.Add(other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => collisions.Add(collision);
}

internal static class PhysicsFixtures
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A wide floor whose top is at y = 0.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public static Rigidbody DynamicBox(string name, Vector3 position, float size = 1f, float mass = 1f)
    {
        // The single size makes a cube; resting on the floor, its centre is at size / 2.
        var box = Box(name, position, new Vector3(size));
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A standing player body: 2 high, radius 0.5, feet at the object's origin.</summary>
    public static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("Player") { tag = Tags.Player };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Half the standing height of 2, so transform.position is the feet and tests can compare
        // its Y with a surface directly.
        cc.center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>
    /// The bound is inclusive, and a NaN position gives false, so it fails the assertion.
    /// </summary>
    public static bool Near(float expected, float actual, float tolerance) => MathF.Abs(expected - actual) <= tolerance;
}
