namespace DeadshotOps.Engine;

/// <summary>
/// Walks its object over the walkable grid to a destination: plans a path, follows its corners at
/// <see cref="speed"/>, speeds up and brakes at <see cref="acceleration"/>, turns at <see cref="angularSpeed"/>,
/// stops <see cref="stoppingDistance"/> short, keeps to open cells and out of other agents. The
/// <see cref="NavigationSystem"/> moves every enabled agent right after Update.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private float speedValue = 3.5f;
    private float angularSpeedValue = 120f;
    private float accelerationValue = 8f;
    private float stoppingDistanceValue;
    private float radiusValue = 0.4f;
    private float heightValue = 1.8f;
    private float baseOffsetValue;

    private NavigationSystem? system;
    internal int systemIndex = -1;

    // where the agent stands on the floor (the transform sits baseOffset above it)
    internal Vector3 simPosition;
    internal bool placedOnGrid;
    private int placedVersion = -1;
    private Vector3 lastWritten;
    private bool hasWritten;
    private bool offGridLogged;
    private Vector3 failedAt;
    private int failedVersion = -1;
    private bool badDestinationLogged;
    private bool inactiveLogged;

    private readonly NavMeshPath path = new();
    private int corner;
    private bool hasDestination;
    private Vector3 destinationPoint;
    private Vector3 plannedFor;
    private bool repathWanted;
    private double nextReplan;
    private bool arrived;
    private float arrivedRemaining;
    private float currentSpeed;
    private Vector3 heading;
    private Vector3 velocityValue;
    private Vector3 desiredVelocityValue;
    private bool disturbed;
    private double progressCheck;
    private float progressMark = float.PositiveInfinity;

    /// <summary>Paths planned so far (tests and diagnostics).</summary>
    internal int planCount;

    // ---- settings ----

    /// <summary>Top speed along the path, units per second.</summary>
    public float speed
    {
        get => speedValue;
        set => speedValue = Checked(value, nameof(speed), speedValue);
    }

    /// <summary>Turning speed towards the travel direction, degrees per second.</summary>
    public float angularSpeed
    {
        get => angularSpeedValue;
        set => angularSpeedValue = Checked(value, nameof(angularSpeed), angularSpeedValue);
    }

    /// <summary>How fast speed is gained and lost, units per second squared.</summary>
    public float acceleration
    {
        get => accelerationValue;
        set => accelerationValue = Checked(value, nameof(acceleration), accelerationValue);
    }

    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance
    {
        get => stoppingDistanceValue;
        set => stoppingDistanceValue = Checked(value, nameof(stoppingDistance), stoppingDistanceValue);
    }

    /// <summary>How much room the agent takes among other agents.</summary>
    public float radius
    {
        get => radiusValue;
        set => radiusValue = Checked(value, nameof(radius), radiusValue);
    }

    public float height
    {
        get => heightValue;
        set => heightValue = Checked(value, nameof(height), heightValue);
    }

    /// <summary>How far above the floor the transform is kept.</summary>
    public float baseOffset
    {
        get => baseOffsetValue;
        set
        {
            if (float.IsFinite(value)) baseOffsetValue = value;
            else Debug.LogWarning("NavMeshAgent on '" + name + "': baseOffset " + value + " is not a number; kept " + baseOffsetValue + ".");
        }
    }

    /// <summary>Slow down before the end of the path so the agent stops on it instead of running past.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Move the transform with the agent (off: the agent moves alone; read <see cref="nextPosition"/>).</summary>
    public bool updatePosition { get; set; } = true;

    /// <summary>Turn the transform towards the travel direction.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Stopped agents brake along their path and wait; the path is kept.</summary>
    public bool isStopped { get; set; }

    private float Checked(float value, string what, float keep)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Debug.LogWarning("NavMeshAgent on '" + name + "': " + what + " " + value + " must be a number of at least 0; kept " + keep + ".");
        return keep;
    }

    // ---- state ----

    /// <summary>The destination as placed on the floor (the agent's own position when it has none).</summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationPoint : nextPosition;
        set => SetDestination(value);
    }

    public bool hasPath => path.count > 0 && path.status != NavMeshPathStatus.PathInvalid;

    /// <summary>Paths are planned at once, never in the background.</summary>
    public bool pathPending => false;

    public NavMeshPathStatus pathStatus => path.status;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance => hasPath ? Remaining() : 0f;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath ? path.buffer[Math.Min(corner, path.count - 1)] + Vector3.UnitY * baseOffsetValue : nextPosition;

    /// <summary>The agent's own movement this frame, units per second.</summary>
    public Vector3 velocity
    {
        get => velocityValue;
        set
        {
            var flat = new Vector3(value.X, 0f, value.Z);
            var len = flat.Length();
            if (!float.IsFinite(len)) return;
            currentSpeed = len;
            if (len > 1e-5f) heading = flat / len;
            velocityValue = value;
        }
    }

    /// <summary>The velocity the agent wants this frame, before braking and walls.</summary>
    public Vector3 desiredVelocity => desiredVelocityValue;

    /// <summary>The simulated position (the transform's, unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 nextPosition
    {
        get => placedOnGrid ? simPosition + Vector3.UnitY * baseOffsetValue : transform.position;
        set
        {
            var sys = System;
            if (sys == null || !EnsurePlaced(sys)) return;
            MoveConstrained(sys.Grid!, value - Vector3.UnitY * baseOffsetValue);
            if (updatePosition) Write();
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            var sys = System;
            return sys != null && isActiveAndEnabled && EnsurePlaced(sys);
        }
    }

    private NavigationSystem? System => system ??= gameObject.World.GetSystem<NavigationSystem>();

    // ---- commands ----

    /// <summary>
    /// Sets where to go. A point off the floor goes to the nearest walkable one. False (with a log line) when
    /// the agent is disabled or off the grid, or nothing walkable is near the point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var sys = System;
        if (sys == null || !isActiveAndEnabled)
        {
            if (!inactiveLogged)
            {
                inactiveLogged = true;
                Debug.LogWarning("NavMeshAgent on '" + name + "': SetDestination needs an active, enabled agent.");
            }
            return false;
        }
        if (!EnsurePlaced(sys)) return false;
        var grid = sys.Grid!;
        if (!grid.FindNearestOpen(target, sys.destinationSearchDistance, -1, out _, out var point))
        {
            if (!badDestinationLogged)
            {
                badDestinationLogged = true;
                Debug.LogWarning("NavMeshAgent on '" + name + "': no walkable floor within " + sys.destinationSearchDistance +
                                 " of the destination " + target + ".");
            }
            return false;
        }
        badDestinationLogged = false;
        destinationPoint = point;
        hasDestination = true;
        if (!hasPath)
        {
            Replan(sys, sys.world.Time.timeD);
            return true;
        }
        var moved = point - plannedFor;
        moved.Y = 0f;
        var movedSq = moved.LengthSquared();
        if (movedSq < 1e-6f) return true;
        if (movedSq > 0.0025f) arrived = false;
        // a small step of the destination: move the last corner if it stays in view, else plan again soon
        if (path.status == NavMeshPathStatus.PathComplete && movedSq <= grid.cellSize * grid.cellSize && path.count >= 2 &&
            grid.Segment(path.buffer[path.count - 2], point, out _))
        {
            path.SetLast(point);
            plannedFor = point;
        }
        else
        {
            repathWanted = true;
        }
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        path.ClearCorners();
        corner = 0;
        hasDestination = false;
        repathWanted = false;
        arrived = false;
    }

    /// <summary>Moves the agent to the walkable point nearest to <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = System;
        if (sys == null) return false;
        var grid = sys.Grid;
        if (grid == null)
        {
            sys.ReportNoGrid("NavMeshAgent on '" + name + "'");
            return false;
        }
        ResetPath();
        currentSpeed = 0f;
        velocityValue = Vector3.Zero;
        if (!Place(sys, grid, position - Vector3.UnitY * baseOffsetValue)) return false;
        Write();
        return true;
    }

    /// <summary>Moves by an offset, held back by walls like a step of the agent's own.</summary>
    public void Move(Vector3 offset)
    {
        var sys = System;
        if (sys == null || !EnsurePlaced(sys)) return;
        MoveConstrained(sys.Grid!, simPosition + offset);
        if (updatePosition) Write();
    }

    /// <summary>Plans from the agent to <paramref name="targetPosition"/> without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        var sys = System;
        if (sys == null || !EnsurePlaced(sys)) return false;
        return sys.CalculatePath(simPosition, targetPosition, NavMesh.AllAreas, path);
    }

    /// <summary>
    /// Forgets everything the agent learnt walking (path, destination, speed, heading, where it stood, what it
    /// warned about), keeping its settings: an agent kept for reuse starts its next life as a new one would.
    /// </summary>
    public void ResetState()
    {
        path.ClearCorners();
        path.status = NavMeshPathStatus.PathInvalid;
        corner = 0;
        hasDestination = false;
        destinationPoint = default;
        plannedFor = default;
        repathWanted = false;
        nextReplan = 0;
        arrived = false;
        arrivedRemaining = 0f;
        currentSpeed = 0f;
        heading = default;
        velocityValue = Vector3.Zero;
        desiredVelocityValue = Vector3.Zero;
        disturbed = false;
        progressCheck = 0;
        progressMark = float.PositiveInfinity;
        simPosition = default;
        placedOnGrid = false;
        placedVersion = -1;
        lastWritten = default;
        hasWritten = false;
        offGridLogged = false;
        failedAt = default;
        failedVersion = -1;
        badDestinationLogged = false;
        inactiveLogged = false;
        isStopped = false;
        planCount = 0;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        System?.Register(this);
        placedVersion = -1;
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        currentSpeed = 0f;
        velocityValue = Vector3.Zero;
        desiredVelocityValue = Vector3.Zero;
    }

    // ---- placing ----

    /// <summary>Puts the agent on the grid if it is not (or its transform was moved by someone else); false while off it.</summary>
    internal bool EnsurePlaced(NavigationSystem sys)
    {
        var grid = sys.Grid;
        if (grid == null)
        {
            placedOnGrid = false;
            sys.ReportNoGrid("NavMeshAgent on '" + name + "'");
            return false;
        }
        var version = sys.gridVersion;
        if (placedOnGrid && placedVersion == version)
        {
            if (!updatePosition) return true;
            var tp = transform.position;
            if (!hasWritten || (tp - lastWritten).LengthSquared() <= 1e-6f) return true;
            // moved from outside (spawned, teleported by a script): take the new spot and plan from there
            if (!Place(sys, grid, tp - Vector3.UnitY * baseOffsetValue)) return false;
            if (hasPath) { repathWanted = true; nextReplan = 0; }
            return true;
        }
        var at = transform.position - Vector3.UnitY * baseOffsetValue;
        if (!placedOnGrid && failedVersion == version && (at - failedAt).LengthSquared() <= 1e-6f) return false;
        var wasOther = placedVersion != version && placedVersion >= 0;
        if (!Place(sys, grid, at)) return false;
        if (wasOther && hasDestination)
        {
            path.ClearCorners();
            repathWanted = true;
            nextReplan = 0;
        }
        return true;
    }

    private bool Place(NavigationSystem sys, NavGrid grid, Vector3 at)
    {
        if (grid.FindNearestOpen(at, sys.placementSearchDistance, -1, out _, out var point))
        {
            simPosition = point;
            placedOnGrid = true;
            placedVersion = sys.gridVersion;
            offGridLogged = false;
            return true;
        }
        placedOnGrid = false;
        failedAt = at;
        failedVersion = sys.gridVersion;
        if (!offGridLogged)
        {
            offGridLogged = true;
            Debug.LogWarning("NavMeshAgent on '" + name + "' is not on the walkable grid (at " + at + "); it stays put.");
        }
        return false;
    }

    // ---- moving ----

    private void Replan(NavigationSystem sys, double now)
    {
        repathWanted = false;
        // agents that want a new path in the same frame come back at different times, not all together
        var spread = (float)((systemIndex * 0.618034) % 1.0);
        nextReplan = now + sys.replanInterval * (0.75f + 0.5f * spread);
        plannedFor = destinationPoint;
        var finder = sys.Finder;
        if (finder == null) return;
        planCount++;
        finder.Plan(simPosition, destinationPoint, path, sys.Grid!.cellSize * 2f, sys.Grid.cellSize * 2f);
        corner = 1;
        arrived = false;
    }

    private float Remaining()
    {
        var c = Math.Min(corner, path.count - 1);
        return Vector3.Distance(simPosition, path.buffer[c]) + path.LengthFrom(c);
    }

    /// <summary>This frame's steering and movement along the path, before agents are parted.</summary>
    internal void Tick(NavigationSystem sys, float dt, double now)
    {
        disturbed = false;
        if (!EnsurePlaced(sys)) return;
        if (dt <= 0f) return;
        var grid = sys.Grid!;
        if (repathWanted && hasDestination && now >= nextReplan && sys.TakeReplan()) Replan(sys, now);

        var start = simPosition;
        var desiredSpeed = 0f;
        var direction = heading;
        var following = hasPath && corner < path.count;
        var remaining = 0f;
        if (following)
        {
            // corners already reached are skipped
            while (corner < path.count - 1 && FlatDistanceSq(simPosition, path.buffer[corner]) < 1e-6f) corner++;
            remaining = Remaining();
            // pushed well away from where it stopped: walk back
            if (arrived && remaining > arrivedRemaining + radiusValue + 0.1f) arrived = false;
            if (!arrived && remaining <= stoppingDistanceValue + 1e-3f) Arrive(remaining);
            var toCorner = path.buffer[corner] - simPosition;
            toCorner.Y = 0f;
            if (toCorner.LengthSquared() > 1e-8f) direction = Vector3.Normalize(toCorner);
            if (!arrived && !isStopped)
            {
                desiredSpeed = speedValue;
                if (autoBraking)
                {
                    var left = MathF.Max(0f, remaining - stoppingDistanceValue);
                    desiredSpeed = MathF.Min(desiredSpeed, MathF.Sqrt(2f * MathF.Max(accelerationValue, 0.01f) * left));
                }
            }
        }
        desiredVelocityValue = direction * desiredSpeed;
        // a turn costs speed: none for a slight bend, all of it for turning back
        if (currentSpeed > 0f && heading.LengthSquared() > 0.5f)
        {
            var along = Vector3.Dot(heading, direction);
            if (along < 0.9999f) currentSpeed *= MathF.Max(0f, along);
        }
        currentSpeed = arrived ? 0f : Mathf.MoveTowards(currentSpeed, desiredSpeed, accelerationValue * dt);

        var step = currentSpeed * dt;
        if (step > 0f)
        {
            if (following)
            {
                // never past the stopping point
                step = MathF.Min(step, MathF.Max(0f, remaining - stoppingDistanceValue));
                FollowPath(grid, step);
            }
            else
            {
                MoveConstrained(grid, simPosition + heading * step);
            }
        }
        if (direction.LengthSquared() > 0f && desiredSpeed > 0f) heading = direction;
        velocityValue = (simPosition - start) / dt;
        if (disturbed && step > 0f && currentSpeed > 0f && velocityValue.LengthSquared() < 1e-4f) currentSpeed = 0f;
    }

    private void FollowPath(NavGrid grid, float step)
    {
        while (step > 1e-6f)
        {
            var target = path.buffer[corner];
            var to = target - simPosition;
            to.Y = 0f;
            var d = to.Length();
            if (d <= step)
            {
                if (!MoveConstrained(grid, target)) return;
                step -= d;
                if (corner >= path.count - 1) return;
                corner++;
            }
            else
            {
                MoveConstrained(grid, simPosition + to / d * step);
                return;
            }
        }
    }

    /// <summary>Moves towards <paramref name="goal"/> through open cells only, sliding along a wall; false when it was held back.</summary>
    internal bool MoveConstrained(NavGrid grid, Vector3 goal)
    {
        var from = simPosition;
        var to = goal;
        var free = grid.Segment(from, to, out _);
        if (!free)
        {
            disturbed = true;
            to = new Vector3(goal.X, from.Y, from.Z);
            if (!grid.Segment(from, to, out _))
            {
                to = new Vector3(from.X, from.Y, goal.Z);
                if (!grid.Segment(from, to, out _)) return false;
            }
        }
        if (!grid.TryCell(to.X, to.Z, out var cell) || !grid.IsOpen(cell)) return false;
        to.Y = grid.HeightAt(to.X, to.Z, cell);
        simPosition = to;
        return free;
    }

    internal void Push(NavGrid grid, Vector3 offset)
    {
        if (offset.LengthSquared() < 1e-10f) return;
        MoveConstrained(grid, simPosition + offset);
        disturbed = true;
    }

    /// <summary>
    /// Someone nearer our destination already stands still and we touch them: that is as close as we get. It
    /// passes from one to the next, so a crowd round one spot settles in rings instead of shoving for ever.
    /// </summary>
    internal void ArriveIfBlockedBy(NavMeshAgent other, float contact)
    {
        if (arrived || !hasPath || isStopped) return;
        var otherAtRest = other.arrived || !other.hasPath || other.isStopped || other.currentSpeed < 0.1f;
        if (!otherAtRest) return;
        var end = path.buffer[path.count - 1];
        var remaining = Remaining();
        if (remaining > stoppingDistanceValue + 3f * contact + 0.1f) return;
        if (Vector3.Distance(other.simPosition, end) >= remaining) return;
        Arrive(remaining);
    }

    private void Arrive(float remaining)
    {
        arrived = true;
        arrivedRemaining = remaining;
        currentSpeed = 0f;
    }

    /// <summary>Writes the frame's result to the transform and turns it; asks for a new path if pushed out of view of it.</summary>
    internal void Commit(NavigationSystem sys, float dt, double now)
    {
        if (!placedOnGrid) return;
        if (disturbed && hasPath && !arrived && corner < path.count && sys.Grid is { } grid)
        {
            // pushed past a corner: head for the next one if it is in view instead of walking back
            while (corner < path.count - 1 && grid.Segment(simPosition, path.buffer[corner + 1], out _)) corner++;
            if (!grid.Segment(simPosition, path.buffer[corner], out _))
            {
                repathWanted = true;
                if (nextReplan > now) nextReplan = now;
            }
        }
        // held up (in a crowd, at a wall) for a while: look for another way
        if (hasPath && !arrived && !isStopped && hasDestination)
        {
            if (now >= progressCheck)
            {
                var left = Remaining();
                if (left > progressMark - 0.25f) repathWanted = true;
                progressMark = left;
                progressCheck = now + 1.0;
            }
        }
        else
        {
            progressCheck = now + 1.0;
            progressMark = float.PositiveInfinity;
        }
        if (updatePosition) Write();
        if (updateRotation && dt > 0f)
        {
            var flat = new Vector3(velocityValue.X, 0f, velocityValue.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                var t = transform;
                var want = Mathf.LookRotation(flat, Vector3.UnitY);
                t.rotation = Mathf.RotateTowards(t.rotation, want, angularSpeedValue * dt);
            }
        }
    }

    private void Write()
    {
        var t = transform;
        t.position = simPosition + Vector3.UnitY * baseOffsetValue;
        lastWritten = t.position;
        hasWritten = true;
    }

    private static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
