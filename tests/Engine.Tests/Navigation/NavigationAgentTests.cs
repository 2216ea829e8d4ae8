/*
 * Walks NavMeshAgents over the small maps of NavFixtures and checks where they go, how fast, and
 * how they behave when halted, crowded, moved or lost. A test bakes a map into a TestWorld, adds
 * its agents, lets a frame pass and then sets destinations. After that it steps the world by hand,
 * so the outcome depends on frame counts and not on real time. WalkUntilStill does the waiting in
 * most of the walks, and the test then measures the position itself.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class NavigationAgentTests
{
    /// <summary>
    /// Must equal the time that one tw.Step() advances: the frame counts and the speed, turn and
    /// plan limits below are worked out from it.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>Steps until the agent has arrived and stands still; false if it has not within the time.</summary>
    private static bool WalkUntilStill(TestWorld tw, NavMeshAgent agent, float seconds = 20f, Action? eachFrame = null)
    {
        // Counts still frames in a row, and a single moving frame resets it. Ten of them are 0.2
        // s, so a short halt on the way does not pass for the end. A halted or stuck agent also
        // gives true, so callers must check the position afterwards.
        var still = 0;
        for (var i = 0; i < seconds / Frame; i++)
        {
            var before = agent.transform.position;
            tw.Step();
            // Runs after the step, so the callback sees the position the agent has just moved to.
            eachFrame?.Invoke();
            still = Vector3.Distance(before, agent.transform.position) < 1e-5f ? still + 1 : 0;
            if (still >= 10) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_a_wall_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        var (tw, nav) = NavFixtures.World(NavFixtures.WallMap());
        // A tuple's parts can't be declared with using, so this second variable is what disposes
        // the world when the test ends.
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(-5f, 0f, 0f), setup: a => a.stoppingDistance = stoppingDistance);
        // Start and target face each other across the middle of the wall, which spans z from -6 to
        // 6, so the straight line is blocked and the agent must go round an end.
        var target = new Vector3(5f, 0f, 0f);
        tw.Step();

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        var grid = nav.Grid!;
        var closest = float.MaxValue;
        Assert.True(WalkUntilStill(tw, agent, eachFrame: () =>
        {
            var p = agent.transform.position;
            // TryCell fails for a point off the grid, so leaving the map fails the test as well as
            // entering a closed cell.
            Assert.True(grid.TryCell(p.X, p.Z, out var c) && grid.IsOpen(c), "stepped into a closed cell at " + p);
            closest = MathF.Min(closest, NavFixtures.DistanceToRect(p, -0.5f, -6f, 0.5f, 6f));
        }));

        var end = agent.transform.position;
        // With a stopping distance of 1.5 the agent must end 1.4 to 1.55 from the target; with 0
        // only the upper limit of 0.05 has any effect.
        Assert.InRange(Vector3.Distance(end, target), stoppingDistance - 0.1f, stoppingDistance + 0.05f);
        Assert.True(closest >= NavFixtures.Radius, "came within " + closest + " of the wall");
        Assert.True(end.X > 0.5f, "it must be round the wall, at " + end);
        Assert.True(agent.remainingDistance <= stoppingDistance + 0.05f);
        Assert.True(agent.velocity.Length() < 1e-3f);
    }

    [Fact]
    public void Speed_acceleration_and_turning_are_held_to_their_settings()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(-8f, 0f, 0f));   // facing +Z
        tw.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        var maxStep = 0f;
        var maxTurn = 0f;
        var prev = agent.transform.position;
        var prevRot = agent.transform.rotation;
        for (var i = 0; i < 250; i++)
        {
            tw.Step();
            var p = agent.transform.position;
            var stepLength = Vector3.Distance(prev, p);
            // From rest, one frame gives a speed of acceleration * Frame and so a step of
            // acceleration * Frame * Frame: at the default of 8 that is 0.0032.
            if (i == 0) Assert.True(stepLength <= agent.acceleration * Frame * Frame + 1e-4f, "no jump start: " + stepLength);
            maxStep = MathF.Max(maxStep, stepLength);
            maxTurn = MathF.Max(maxTurn, Mathf.Angle(prevRot, agent.transform.rotation));
            prev = p;
            prevRot = agent.transform.rotation;
            // After about 2 s at 3.5 units a second the agent has covered at most some 7 of the 16
            // units, so the order to turn back meets it in mid-walk.
            if (i == 100)
            {
                // turn back: a half turn at the turning speed
                agent.SetDestination(new Vector3(-8f, 0f, 0f));
            }
        }
        // The lower limits matter as much as the upper ones: they prove that full speed and full
        // turning speed were reached. At speed 3.5 a full step is 0.07.
        Assert.InRange(maxStep, agent.speed * Frame * 0.98f, agent.speed * Frame + 1e-4f);
        Assert.InRange(maxTurn, agent.angularSpeed * Frame * 0.9f, agent.angularSpeed * Frame + 0.01f);
        var flatForward = agent.transform.forward;
        Assert.True(flatForward.X < -0.9f, "faces where it walks after the turn: " + flatForward);
    }

    [Fact]
    public void A_new_destination_is_followed_and_a_moving_one_is_chased_with_few_plans()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.WallMap());
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(-5f, 0f, -3f));
        tw.Step();
        agent.SetDestination(new Vector3(5f, 0f, -3f));
        tw.StepSeconds(0.5f);

        // a jump of the destination to the other side of the wall
        var jumped = new Vector3(6f, 0f, 10f);
        agent.SetDestination(jumped);
        Assert.True(WalkUntilStill(tw, agent));
        Assert.True(Vector3.Distance(agent.transform.position, jumped) < 0.05f);

        // a destination that keeps jumping from one side to the other: re-plans are spaced out, not one a frame
        var plansBefore = agent.planCount;
        for (var i = 0; i < 150; i++)
        {
            agent.SetDestination(new Vector3(6f, 0f, i % 2 == 0 ? 10f : -10f));
            tw.Step();
        }
        var plans = agent.planCount - plansBefore;
        // 150 frames are 3 s, and one plan each 0.25 s makes 12; the limits allow 8.4 to 16.8. A
        // plan for each changed destination would give about 150.
        Assert.InRange(plans, 3f / 0.25f * 0.7f, 3f / 0.25f * 1.4f);

        // a destination that slides along is chased and caught
        var target = new Vector3(6f, 0f, 8f);
        for (var i = 0; i < 150; i++)
        {
            // Moves 0.04 a frame, or 2 units a second, which is slower than the agent's 3.5. After
            // 150 frames the target rests at x = 0, z = 8, clear of the wall's end at z = 6.
            target.X -= 2f * Frame;
            agent.SetDestination(target);
            tw.Step();
        }
        Assert.True(WalkUntilStill(tw, agent));
        Assert.True(Vector3.Distance(agent.transform.position, target) < 0.05f);
    }

    [Theory]
    [InlineData("isStopped")]
    [InlineData("paused")]
    [InlineData("disabled")]
    public void A_halted_agent_stays_put_until_it_may_go_on(string how)
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(-10f, 0f, 0f));
        tw.Step();
        var target = new Vector3(10f, 0f, 0f);
        agent.SetDestination(target);
        tw.StepSeconds(1f);

        Halt(true);
        tw.StepSeconds(1f);   // braking takes a moment
        var held = agent.transform.position;
        tw.StepSeconds(1f);
        // Compared exactly: once braking is over, not even a slow creep is allowed.
        Assert.Equal(held, agent.transform.position);
        // Shows that it was the halt that stopped the agent and not its arrival at x = 10.
        Assert.True(held.X < 5f);

        // The destination is not set again, so it has to outlast each kind of halt, being disabled
        // included.
        Halt(false);
        Assert.True(WalkUntilStill(tw, agent));
        Assert.True(Vector3.Distance(agent.transform.position, target) < 0.05f);

        void Halt(bool on)
        {
            switch (how)
            {
                case "isStopped": agent.isStopped = on; break;
                case "paused": tw.World.Time.timeScale = on ? 0f : 1f; break;
                // Takes "disabled", but also any misspelt name, so a new way to halt needs its own
                // case above this.
                default: agent.enabled = !on; break;
            }
        }
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_beside_each_other_not_inside()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var a = tw.Agent(new Vector3(-6f, 0f, 2f), "A");
        var b = tw.Agent(new Vector3(-6f, 0f, -2f), "B");
        tw.Step();
        var target = new Vector3(4f, 0f, 0f);
        a.SetDestination(target);
        b.SetDestination(target);
        var closest = float.MaxValue;
        for (var i = 0; i < 600; i++)
        {
            tw.Step();
            if (i > 10) closest = MathF.Min(closest, NavFixtures.FlatDistance(a.transform.position, b.transform.position));
        }
        // Taken after 12 s; a further second must then leave both agents within a millimetre of
        // these places.
        var pa = a.transform.position;
        var pb = b.transform.position;
        tw.StepSeconds(1f);
        // settled, not shoving each other for ever
        Assert.True(Vector3.Distance(pa, a.transform.position) < 1e-3f && Vector3.Distance(pb, b.transform.position) < 1e-3f);
        var apart = NavFixtures.FlatDistance(pa, pb);
        Assert.True(apart >= a.radius + b.radius - 0.02f, "they end " + apart + " apart");
        // A brief squeeze of 0.1 is allowed on the way, but only 0.02 once they have come to rest.
        Assert.True(closest >= a.radius + b.radius - 0.1f, "they came " + closest + " close");
        Assert.True(Vector3.Distance(pa, target) < 1.2f && Vector3.Distance(pb, target) < 1.2f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_crowd_chasing_round_a_strewn_yard_keeps_to_open_cells_and_catches_up(int seed)
    {
        var g = NavFixtures.RoomMap();
        // The fixed seed gives the same yard on each run. The layout also hangs on the order of
        // the Next calls (x, z, width, depth), so changing that order gives other yards.
        var rng = new System.Random(seed);
        for (var i = 0; i < 30; i++)
        {
            // The upper limit of Next is exclusive: corners lie from -16 to 3 and blocks reach x =
            // 7 and z = 5 at most. That keeps them off the room, which begins at 7.5, and off the
            // starting row at z = -18.
            var x = rng.Next(-16, 4);
            var z = rng.Next(-16, 4);
            g.Block(x, z, x + rng.Next(1, 5), z + rng.Next(1, 3));
        }
        var (tw, nav) = NavFixtures.World(g);
        using var _tw = tw;
        var grid = nav.Grid!;
        var crowd = new NavMeshAgent[12];
        for (var i = 0; i < crowd.Length; i++)
        {
            // Needs the baked grid. It moves each starting point to a walkable spot at most 2
            // away, so no agent begins in a closed cell.
            Assert.True(NavMesh.SamplePosition(new Vector3(-17f + i * 1.1f, 0f, -18f), out var spot, 2f, NavMesh.AllAreas));
            crowd[i] = tw.Agent(spot.position, "Zombie" + i, a => a.stoppingDistance = 1f);
        }
        tw.Step();
        var target = Vector3.Zero;
        for (var frame = 0; frame < 1000; frame++)
        {
            // the quarry runs a loop round the yard, into the walled room's corner and out again
            var t = frame * Frame * 0.15f;
            // The angle goes from 0 to just under 3 radians, a little less than half a circle, at
            // 14 * 0.15 = 2.1 units a second. Near 0.79 the point is about (9.9, 9.9), inside the
            // closed room, where no agent can reach it.
            target = new Vector3(MathF.Cos(t) * 14f, 0f, MathF.Sin(t) * 14f);
            foreach (var a in crowd) a.SetDestination(target);
            tw.Step();
            // A loop of its own after the step, so the agents are checked once they have all
            // moved.
            foreach (var a in crowd)
            {
                var p = a.transform.position;
                Assert.True(grid.TryCell(p.X, p.Z, out var c) && grid.IsOpen(c), a.name + " stands in a closed cell at " + p);
            }
        }
        // The target stands still from here on, which gives the stragglers time to close up and
        // settle.
        tw.StepSeconds(10f);
        foreach (var a in crowd)
        {
            // gathered round the quarry a few deep, each stopping at the one inside it, and standing still
            Assert.True(NavFixtures.FlatDistance(a.transform.position, target) < a.stoppingDistance + 4f,
                a.name + " lags at " + a.transform.position);
            Assert.True(a.velocity.Length() < 1e-3f, a.name + " still shoves at " + a.velocity.Length());
        }
        Assert.Empty(tw.Log);
    }

    [Fact]
    public void An_enclosed_destination_takes_the_agent_as_near_as_it_can_get()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.RoomMap());
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(0f, 0f, 0f));
        tw.Step();
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 10f)));
        // The order is accepted although the room has no way in; only the status tells that the
        // path ends short of the target.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.True(WalkUntilStill(tw, agent));
        // Measured to the outside of the room's walls. A distance of 0 would mean the agent got
        // in, and 0.4 is the clearance the maps are built around.
        var d = NavFixtures.DistanceToRect(agent.transform.position, 7.5f, 7.5f, 12.5f, 12.5f);
        Assert.InRange(d, 0.4f, 1.2f);
        Assert.Equal(0, tw.World.Log.ErrorCount);
    }

    [Fact]
    public void An_agent_off_the_grid_logs_once_and_stays_put()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        // The slab ends at 20, so this point is far outside the grid.
        var start = new Vector3(100f, 0f, 100f);
        var agent = tw.Agent(start, "Lost");
        tw.Step(5);

        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.SetDestination(Vector3.One));
        tw.Step(20);

        Assert.Equal(start, agent.transform.position);
        Assert.False(agent.isOnNavMesh);
        // One line in all, though 25 frames have passed and two destinations were refused.
        Assert.Equal(1, tw.CountLogged("NavMeshAgent on 'Lost' is not on the walkable grid"));

        // put back on the floor it walks again
        Assert.True(agent.Warp(new Vector3(1f, 0f, 1f)));
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 1f)));
        Assert.True(WalkUntilStill(tw, agent));
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5f, 0f, 1f)) < 0.05f);
    }

    [Fact]
    public void An_agent_moved_by_a_script_carries_on_from_where_it_was_put()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.WallMap());
        using var _tw = tw;
        var agent = tw.Agent(new Vector3(-5f, 0f, 0f));
        tw.Step();
        var target = new Vector3(-5f, 0f, 8f);
        agent.SetDestination(target);
        tw.StepSeconds(0.5f);

        // The destination stays as it was, but the straight line to it from here crosses the wall
        // at about z = 4, so the agent has to plan afresh from its new place.
        agent.transform.position = new Vector3(5f, 0.3f, 0f);   // across the wall, a little above the floor
        tw.Step();
        Assert.True(agent.transform.position.X > 4.5f, "it must not snap back: " + agent.transform.position);
        Assert.Equal(0f, agent.transform.position.Y, 3);
        Assert.True(WalkUntilStill(tw, agent));
        Assert.True(Vector3.Distance(agent.transform.position, target) < 0.05f);
    }

    [Fact]
    public void On_a_ramp_the_agent_follows_the_floor_up_to_the_platform()
    {
        var g = NavFixtures.Ground().Block(8f, -4f, 14f, 4f, 1.5f);
        var angle = 20f * Mathf.Deg2Rad;
        // The slope needs 1.5 / sin 20° = 4.39 to climb 1.5. The extra unit sinks the lower end
        // about 0.34 under the ground, so there is no step at the foot.
        var length = 1.5f / MathF.Sin(angle) + 1f;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        // Works back from the upper edge of the ramp's surface at (8.3, 1.5): half the length down
        // the slope, then half the 0.2 thickness straight in. The edge lies 0.3 over the platform,
        // level with its top, so no gap opens between them.
        var center = new Vector3(8.3f, 1.5f, 0f) - dir * (length * 0.5f) - new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f) * 0.1f;
        g.AddBox(center, new Vector3(length, 0.2f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var (tw, _) = NavFixtures.World(g);
        using var _tw = tw;
        // The offset is added to the floor height, so the agent's Y is 1 on the ground and 1.5 + 1
        // = 2.5 on the platform.
        var agent = tw.Agent(new Vector3(0f, 0f, 6f), setup: a => a.baseOffset = 1f);
        tw.Step();
        Assert.Equal(1f, agent.transform.position.Y, 3);

        Assert.True(agent.SetDestination(new Vector3(12f, 1.5f, 0f)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        var prevY = agent.transform.position.Y;
        var maxRise = 0f;
        Assert.True(WalkUntilStill(tw, agent, eachFrame: () =>
        {
            var y = agent.transform.position.Y;
            maxRise = MathF.Max(maxRise, MathF.Abs(y - prevY));
            prevY = y;
        }));
        Assert.Equal(2.5f, agent.transform.position.Y, 2);
        // At full speed a 20° slope lifts the agent about 0.025 a frame, so 0.1 leaves room for
        // uneven cells but not for a leap on to the platform.
        Assert.True(maxRise < 0.1f, "the floor height jumped by " + maxRise);
    }

    [Fact]
    public void After_a_scene_load_the_grid_is_baked_from_the_new_scene_on_first_use()
    {
        // Filled in by the scene's builder, so it stays null until "Yard" has been loaded.
        NavMeshAgent? agent = null;
        using var tw = new TestWorld(scenes: r => r.Register(new SceneDefinition("Yard", _ =>
        {
            var go = new GameObject("Guard");
            go.transform.position = new Vector3(-5f, 0f, 0f);
            agent = go.AddComponent<NavMeshAgent>();
        })));
        var nav = tw.World.GetSystem<NavigationSystem>();
        // Supplies the geometry when the grid is baked for a loaded scene. It has the wall that
        // the hand-baked ground lacks, which tells the two grids apart.
        nav.sceneSource = _ => NavFixtures.WallMap();
        Assert.True(nav.Bake(NavFixtures.Ground(5f)));
        var version = nav.gridVersion;

        Assert.True(tw.World.Scenes.LoadSceneNow("Yard"));
        Assert.False(nav.isBaked);
        tw.Step();

        Assert.True(nav.isBaked);
        // Exactly one more: the load only dropped the old grid, and the frame after it baked once.
        Assert.Equal(version + 1, nav.gridVersion);
        Assert.True(agent!.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        // The straight way is 10 long, while a way round either end of the wall is at least 16, so
        // only a grid with the wall passes.
        Assert.True(agent.remainingDistance > 12f);   // round the wall of the new scene
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_log_line()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var agent = tw.Agent(Vector3.Zero, "Odd");
        // A refused value leaves the setting as it was, here at the defaults of 3.5, 8 and 0. NaN
        // and infinity are refused as well as a negative speed, each with a line that names the
        // agent and the setting.
        agent.speed = -1f;
        agent.acceleration = float.NaN;
        agent.baseOffset = float.PositiveInfinity;
        Assert.Equal(3.5f, agent.speed);
        Assert.Equal(8f, agent.acceleration);
        Assert.Equal(0f, agent.baseOffset);
        Assert.True(tw.Logged("NavMeshAgent on 'Odd': speed -1 must be a number of at least 0"));
        Assert.True(tw.Logged("NavMeshAgent on 'Odd': acceleration NaN"));
        Assert.True(tw.Logged("NavMeshAgent on 'Odd': baseOffset"));
    }
}
