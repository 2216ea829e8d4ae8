using System.Globalization;
using System.Numerics;
using DeadshotOps.Engine;
using DeadshotOps.Game;

namespace DeadshotOps;

/// <summary>
/// --trace FILE: one line per frame of a headless benchmark saying where its simulation stands (the random numbers,
/// the player, every live enemy, every rigid body in play, the tallies), each part as a hash of its exact bits; the
/// enemies and bodies as a sum of one hash each, so the same ones met in another order (an effect a pool made
/// earlier sits earlier in the creation order) read the same. Two
/// builds' traces of one seed, compared line by line, give the first frame they part at and the part that drifted;
/// --trace-frames A-B lists every enemy and body of those frames by name, to find the one. Reading the state takes
/// nothing from the run (no random draws, nothing moved), so a traced run plays the same frames as one without; its
/// allocation and time figures include the trace's own, though.
/// </summary>
public sealed class RunTrace : IDisposable
{

    private readonly TextWriter output;
    private readonly int listFrom, listTo;
    private readonly List<GameObject> found = new();
    private int frame;

    public RunTrace(TextWriter output, int listFrom = 0, int listTo = -1)
    {
        this.output = output;
        this.listFrom = listFrom;
        this.listTo = listTo;
    }

    /// <summary>The trace the options ask for, or null; the file is made anew. A file that cannot be written is said on <paramref name="errors"/> and the run goes on untraced.</summary>
    public static RunTrace? Open(LaunchOptions o, TextWriter errors)
    {
        if (o.TracePath == null) return null;
        try
        {
            return new RunTrace(new StreamWriter(o.TracePath, append: false), o.TraceFrom, o.TraceTo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine("trace: cannot write '" + o.TracePath + "' (" + e.Message + "); the run goes on without it");
            return null;
        }
    }

    /// <summary>Frames written so far; the first frame stepped is frame 1.</summary>
    public int Frames => frame;

    /// <summary>Writes the line of the frame just stepped (and its listing, when it is in the listed range).</summary>
    public void Frame(World world)
    {
        frame++;
        var listed = frame >= listFrom && frame <= listTo;
        var (s0, s1, s2, s3) = world.Random.State;

        var player = ExactBitsHash.Start;
        if (playercontroller.instance is { } p)
            player = ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(player, p.transform.position), p.transform.rotation), p.hitpoints);

        var enemies = 0u;
        var enemyCount = 0;
        world.FindGameObjectsWithTag("Enemy", found);
        foreach (var go in found)
        {
            enemyCount++;
            var health = go.GetComponentInChildren<EnemyDamageController>(true);
            var t = go.transform;
            var one = ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Start, t.position), t.rotation);
            if (health != null) one = ExactBitsHash.Add(ExactBitsHash.Add(one, health.Health), health.isDead ? 1u : 0u);
            enemies += one;
            if (listed)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  enemy {go.name} at {Text(t.position)} health {health?.Health:R}{(health is { isDead: true } ? " dead" : "")}"));
        }
        found.Clear();

        var bodies = 0u;
        var bodyCount = 0;
        foreach (var rb in world.FindObjectsOfType<Rigidbody>())
        {
            bodyCount++;
            var t = rb.transform;
            bodies += ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Start, t.position), rb.velocity), rb.angularVelocity);
            if (listed)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  body {t.root.name}/{rb.gameObject.name} at {Text(t.position)} velocity {Text(rb.velocity)} spin {Text(rb.angularVelocity)}"));
        }

        var arena = world.GetSystem<BenchmarkArena>();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame} random {s0:x8}{s1:x8}{s2:x8}{s3:x8} player {player:x8} enemies {enemyCount} {enemies:x8} bodies {bodyCount} {bodies:x8} kills {arena.Kills} head-shots {arena.Headshots} deaths {arena.Deaths}"));
    }

    public void Dispose() => output.Dispose();

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");
}
