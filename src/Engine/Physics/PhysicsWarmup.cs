using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace DeadshotOps.Engine;

/// <summary>
/// A throw-away Jitter world stepped once per process while a level loads: limbs (alone and as a compound's
/// pieces) fall on a floor box and on a mesh triangle and come to rest. Jitter's contact code for moving bodies
/// is built on generic collections over its own types, which the ahead-of-time build cannot compile; without this
/// a level's first ragdoll waits tens of milliseconds for the runtime to compile it, in the middle of play. It
/// touches no world of the game: the ids it draws only move every later id up alike.
/// </summary>
public static class PhysicsWarmup
{
    private static int done;

    /// <summary>True once the warm-up has run in this process.</summary>
    public static bool Done => Volatile.Read(ref done) != 0;

    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        Play();
        PhysicsSystem.WarmEventCode();
    }

    /// <summary>One play of the throw-away world, whether or not one ran before (tests).</summary>
    internal static void Play()
    {
        var w = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        try
        {
            var floor = w.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(20f, 1f, 20f), MassInertiaUpdateMode.Preserve);
            floor.Position = new JVector(0f, -0.5f, 0f);

            var ground = new JVector[] { new(30f, 0f, -5f), new(40f, 0f, -5f), new(35f, 0f, 5f) };
            var mesh = new TriangleMesh(ground, new[] { 0, 1, 2 }, true);
            var slab = w.CreateRigidBody();
            slab.MotionType = MotionType.Static;
            slab.AddShape(new TriangleShape(mesh, 0), MassInertiaUpdateMode.Preserve);

            // the pieces a ragdoll is made of, on both grounds, one of each shape alone and one inside a compound
            for (var i = 0; i < 2; i++)
            {
                var x = i == 0 ? 0f : 35f;
                Drop(w, new CapsuleShape(0.1f, 0.3f), new JVector(x, 0.4f, 0f));
                Drop(w, new BoxShape(0.3f, 0.4f, 0.2f), new JVector(x + 1f, 0.4f, 0f));
                Drop(w, new SphereShape(0.12f), new JVector(x - 1f, 0.4f, 0f));
                Drop(w, new TransformedShape(new CapsuleShape(0.08f, 0.3f), new JVector(0f, 0.1f, 0f), JMatrix.CreateRotationX(0.3f)), new JVector(x, 0.4f, 1f));
            }
            for (var s = 0; s < 40; s++) w.Step(0.02f, false);
        }
        catch (Exception e)
        {
            Debug.LogWarning("The physics warm-up stopped early: " + e.Message);
        }
        finally
        {
            w.Dispose();
        }
    }

    private static void Drop(JWorld w, RigidBodyShape shape, JVector at)
    {
        var body = w.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        body.Velocity = new JVector(0.5f, -1f, 0.2f);
        body.AngularVelocity = new JVector(1f, 0f, 0.5f);
    }
}
