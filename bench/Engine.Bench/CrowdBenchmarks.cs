/*
 * Times a whole game frame for a moving crowd. Setup builds the scene once and keeps the
 * transforms in flat arrays, which Frame indexes by enemy and piece. Frame is both the warm-up and
 * the measured body, and the frame counter, poses and bullet slots carry over between calls. It
 * moves everything first, then casts the sight rays, then changes a bullet, and only then steps
 * the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// One frame of a crowd of enemies at the benchmark's 120 frames a second: each walks and swings its eleven
/// kinematic hit pieces, looks at the player along a ray, and a few bullets come and go; the physics steps at its
/// fixed 50 Hz inside the frames.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const int PiecesPerEnemy = 11;

    [Params(8, 100)]
    public int Enemies { get; set; }

    private World world = null!;
    private Transform[] roots = null!;
    private Transform[] pieces = null!;
    private GameObject[] bullets = null!;
    /// <summary>
    /// Grows by one per call and drives both the motion, at 120 to the second, and the choice of
    /// bullet slot.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        roots = new Transform[Enemies];
        pieces = new Transform[Enemies * PiecesPerEnemy];
        bullets = new GameObject[8];
        world.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            for (var w = 0; w < 40; w++)
            {
                var wall = new GameObject("Wall" + w);
                wall.transform.position = new Vector3((w % 8) * 20f - 70f, 1.5f, (w / 8) * 30f - 60f);
                wall.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.5f);
            }
            for (var e = 0; e < Enemies; e++)
            {
                var enemy = new GameObject("Enemy" + e) { tag = "Enemy" };
                // Rows of ten, 7 units apart: enemy 23 stands at x = 3 * 7 - 35 = -14, z = 2 * 7 -
                // 35 = -21.
                enemy.transform.position = new Vector3((e % 10) * 7f - 35f, 0f, (e / 10) * 7f - 35f);
                enemy.AddComponent<Rigidbody>().isKinematic = true;
                roots[e] = enemy.transform;
                // a chain like the humanoid's: hips, torso, head and limbs hanging from them
                var parent = enemy.transform;
                for (var p = 0; p < PiecesPerEnemy; p++)
                {
                    // Pieces 0 to 2 form a chain, each the parent of the next, and the rest hang
                    // from piece 1, which is already stored by then.
                    var piece = new GameObject("Piece" + p, p < 3 ? parent : pieces[e * PiecesPerEnemy + 1]);
                    piece.transform.localPosition = p < 3 ? new Vector3(0f, 0.5f, 0f) : new Vector3((p % 2 == 0 ? -0.25f : 0.25f), -0.1f * p, 0f);
                    if (p % 3 == 0) piece.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.2f);
                    else if (p % 3 == 1) piece.AddComponent<CapsuleCollider>().radius = 0.08f;
                    else piece.AddComponent<SphereCollider>().radius = 0.12f;
                    piece.AddComponent<Rigidbody>().isKinematic = true;
                    pieces[e * PiecesPerEnemy + p] = piece.transform;
                    if (p < 3) parent = piece.transform;
                }
            }
        });
        // Two simulated seconds, enough to fill the bullet slots and reach their steady pattern
        // before measuring.
        for (var i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "crowd frame: walk, swing pieces, a sight ray each, bullets, physics at 50 Hz")]
    public int Frame()
    {
        world.MakeCurrent();
        frame++;
        var t = frame / 120f;
        var seen = 0;
        var player = new Vector3(0f, 1.5f, 0f);
        for (var e = 0; e < roots.Length; e++)
        {
            var root = roots[e];
            // The direction has length 1, so each enemy walks 3 units a second, 0.025 a frame,
            // around a circle of radius 3 and stays near its start.
            root.position += new Vector3(MathF.Sin(t + e), 0f, MathF.Cos(t + e)) * (3f / 120f);
            for (var p = 0; p < PiecesPerEnemy; p++)
            {
                pieces[e * PiecesPerEnemy + p].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * MathF.Sin(t * 7f + p + e));
            }
        }
        // A separate loop, so that each ray is cast after the whole crowd has moved.
        for (var e = 0; e < roots.Length; e++)
        {
            var eye = roots[e].position + Vector3.UnitY;
            // The player is only a point, with no object there, so seen counts rays that hit some
            // collider at a distance above zero.
            if (Physics.Raycast(eye, player - eye, out var hit, 80f) && hit.distance > 0f) seen++;
        }
        // a bullet fired or spent every other frame
        var slot = frame % bullets.Length;
        // There are eight slots, so odd ones come up only on odd frames and keep their bullet once
        // filled. Even ones alternate: slot 2 is filled on frame 2, emptied on frame 10 and filled
        // again on frame 18.
        if (bullets[slot] == null)
        {
            var b = new GameObject("Bullet");
            b.transform.position = new Vector3(slot * 2f, 1.2f, -40f);
            b.AddComponent<SphereCollider>().radius = 0.05f;
            b.AddComponent<Rigidbody>().useGravity = false;
            bullets[slot] = b;
        }
        else if (frame % 2 == 0)
        {
            Component.Destroy(bullets[slot]);
            bullets[slot] = null!;
        }
        // At 50 Hz a physics step falls due every 2.4 frames, so the cost of single frames varies.
        world.Step(1f / 120f);
        return seen;
    }
}
