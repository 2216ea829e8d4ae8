/*
 * Checks particle systems, line renderers and trail renderers: how many particles or points exist
 * at a given game time, where they are, and how bad input is handled. The tests build an effect
 * inside a TestWorld, advance it with Step or StepSeconds, and read the counts back. Expected
 * numbers follow from the fixed frame time of the shared world, so changing that value means
 * recomputing them. One test uses two extra worlds with equal seeds to compare their random
 * numbers.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// Each step advances 0.1 seconds at normal time scale; the lifetimes below, such as 0.35, fall
    /// between two frames so that rounding cannot decide a result.
    /// </summary>
    private readonly TestWorld tw = new(frameTime: 0.1f);

    public void Dispose() => tw.Dispose();

    private ParticleSystem MakeParticles(Action<ParticleSystem> setup) =>
        tw.Build(() =>
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            setup(ps);
            return ps;
        });

    [Fact]
    public void Emit_adds_particles_up_to_the_pool_and_they_die_after_their_lifetime_in_game_time()
    {
        var ps = MakeParticles(p =>
        {
            // Without play on awake, the Emit calls are the sole source of particles, and
            // isPlaying stays false even while some are alive.
            p.playOnAwake = false;
            p.maxParticles = 5;
            p.startLifetime = 0.35f;
        });
        tw.Step();
        ps.Emit(3);
        // Three plus four asks for seven, but the pool holds five, so the surplus is dropped.
        ps.Emit(4);
        Assert.Equal(5, ps.particleCount);
        Assert.False(ps.isPlaying);

        tw.World.Time.timeScale = 0f;
        tw.Step(10);
        Assert.Equal(5, ps.particleCount); // frozen with the game

        tw.World.Time.timeScale = 1f;
        // Three steps bring the age to 0.3, still under the 0.35 lifetime; the fourth brings it to
        // 0.4 and the particles die.
        tw.Step(3);
        Assert.Equal(5, ps.particleCount);
        tw.Step();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Rate_and_burst_emit_the_expected_counts_and_stop_ends_emission()
    {
        var ps = MakeParticles(p =>
        {
            // At 25 per second a 0.1 second frame owes 2.5 particles, so the fraction must carry
            // over between frames to reach 50 in two seconds. The long lifetime and large pool
            // keep deaths and the cap out of the count.
            p.rateOverTime = 25f;
            p.burstCount = 4;
            p.startLifetime = 100f;
            p.maxParticles = 1000;
            p.duration = 100f;
        });
        Assert.Equal(4, ps.particleCount); // burst on play
        tw.StepSeconds(2f);
        Assert.Equal(4 + 50, ps.particleCount);
        // Stop ends emission but keeps living particles, so the count holds at 54 until Clear
        // removes them.
        ps.Stop();
        tw.StepSeconds(1f);
        Assert.Equal(54, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_non_looping_system_stops_after_its_duration()
    {
        var ps = MakeParticles(p =>
        {
            p.loop = false;
            p.duration = 0.5f;
            p.rateOverTime = 10f;
            p.startLifetime = 0.25f;
        });
        // Emission ends at the duration, so isPlaying is already false here. isStopped is read a
        // second later, when the last particles, which live 0.25 seconds, are gone too.
        tw.StepSeconds(0.5f);
        Assert.False(ps.isPlaying);
        tw.StepSeconds(1f);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Particles_leave_along_the_cone_and_fall_with_gravity()
    {
        var ps = MakeParticles(p =>
        {
            p.playOnAwake = false;
            p.coneAngle = 0f;
            p.radius = 0f;
            p.startSpeed = 10f;
            p.gravityModifier = 1f;
            p.startLifetime = 10f;
        });
        // The rotation must be set before Emit, since the particle takes its direction when it
        // leaves. With no cone and no radius it travels straight along +X: 10 units per second for
        // 0.5 seconds gives 5.
        ps.transform.rotation = Mathf.Euler(0, 90, 0); // forward is +X
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.particles[0];
        Assert.Equal(5f, p.position.X, 3);
        Assert.True(p.position.Y < -1f);
        Assert.Equal(0.5f / 10f, p.normalizedAge, 4);
    }

    [Fact]
    public void Effects_do_not_consume_the_games_random_numbers()
    {
        using var a = new TestWorld(seed: 9);
        // The first world draws with no effect present, the second after emitting 50 particles.
        // Equal seeds give equal draws only if the particles take their randomness from somewhere
        // else.
        var first = a.World.Random.Range(0, 1_000_000);
        using var b = new TestWorld(seed: 9);
        b.Build(() =>
        {
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.Emit(50);
            return ps;
        });
        Assert.Equal(first, b.World.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Line_positions_are_bounds_checked_and_local_points_follow_the_object()
    {
        var line = tw.Build(() => new GameObject("tracer").AddComponent<LineRenderer>());
        // Indices 0 and 1 work without setting positionCount, so a new line already has two
        // points. Index 2 is refused with a logged error, not an exception.
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0, 0, 5));
        line.SetPosition(2, Vector3.One);
        Assert.True(tw.Logged("index 2 is outside", LogLevel.Error));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(1, 0, 0);
        // The stored point (0, 0, 5) is now read as local, so the object's offset (1, 0, 0) is
        // added.
        Assert.Equal(new Vector3(1, 0, 5), line.GetWorldPosition(1));
        // A negative count becomes zero.
        line.positionCount = -3;
        Assert.Equal(0, line.positionCount);
    }

    [Fact]
    public void Trail_records_points_as_the_object_moves_and_forgets_them_after_its_time()
    {
        var trail = tw.Build(() =>
        {
            var t = new GameObject("bullet").AddComponent<TrailRenderer>();
            t.time = 0.35f;
            return t;
        });
        // One unit per 0.1 second frame: with a trail time of 0.35, the points aged 0, 0.1, 0.2
        // and 0.3 remain, which makes four.
        for (var i = 0; i < 200; i++)
        {
            trail.transform.position = new Vector3(0, 0, i);
            tw.Step();
        }
        Assert.Equal(4, trail.positionCount);
        // Index 0 is the newest point, at the object's current position.
        Assert.Equal(new Vector3(0, 0, 199), trail.GetPosition(0, out var age));
        Assert.Equal(0f, age, 4);
        tw.Step(10); // standing still: the old points fade, only where it stands is left (nothing to draw)
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 199), trail.GetPosition(0, out _));
    }
}
