using SysRandom = System.Random;

namespace DeadshotOps.Game;

/// <summary>
/// Plays a level as a person would, through the same named inputs: walks the navigation paths towards the nearest
/// live enemy, keeps it under the crosshair (the head when it can), fires, reloads, throws grenades at groups and
/// detours for ammunition and health when it runs short. Seeded: a seed gives the same run.
/// Decides at the start of a frame, before the input system samples, from where things stood at the end of the last.
/// </summary>
public sealed class PlayerBot : WorldSystem
{
    /// <summary>Closer than this the bot stops walking and just shoots.</summary>
    public const float EngageDistance = 9f;

    /// <summary>Aim error (degrees) under which it pulls the trigger.</summary>
    public const float FireCone = 3f;

    public const float PathInterval = 0.5f;
    public const float PickupSearchInterval = 2f;

    private readonly List<GameObject> found = new();
    private readonly Dictionary<GameObject, EnemyParts> parts = new();
    private readonly List<genericShooter> guns = new();
    private readonly NavMeshPath path = new();
    private readonly Vector3[] corners = new Vector3[64];
    private int cornerCount;
    private int corner;
    private float nextPath;
    private float nextPickupSearch;
    private float nextGrenade;
    private float nextReloadTry;
    private SysRandom rng = new(1);
    private ScriptedInputSource? input;
    private playercontroller? gunsOf;
    private Transform? pickupGoal;
    private EnemyParts? target;
    private float aimJitterYaw, aimJitterPitch;
    private bool fireHeld;
    private int shotsAtTarget;

    /// <summary>Off: the bot lets go of every input and does nothing.</summary>
    public bool Active { get; private set; }

    /// <summary>Grenades thrown, for the benchmark's summary.</summary>
    public int GrenadesThrown { get; private set; }

    public int PickupDetours { get; private set; }

    // before the input system (-1000), so this frame already sees what the bot decided
    public override int Order => -1100;

    /// <summary>Starts playing with this seed (the same seed gives the same decisions).</summary>
    public void Enable(int seed)
    {
        rng = new SysRandom(seed);
        input = world.GetSystem<InputSystem>().Scripted;
        Active = true;
    }

    public void Disable()
    {
        Active = false;
        ReleaseAll();
    }

    protected override void OnSceneUnloading()
    {
        parts.Clear();
        guns.Clear();
        gunsOf = null;
        target = null;
        pickupGoal = null;
        cornerCount = 0;
        nextPath = nextPickupSearch = nextGrenade = nextReloadTry = 0f;
        ReleaseAll();
    }

    protected override void OnFrameStart()
    {
        if (!Active || input == null) return;
        var player = playercontroller.instance;
        var cam = Camera.main;
        if (player == null || !player.isActiveAndEnabled || cam == null || !player.respondstoInput || Time.timeScale == 0f)
        {
            ReleaseAll();
            return;
        }
        var now = Time.time;
        var me = player.transform.position;
        var eye = cam.transform.position;
        var gun = HeldGun(player);

        var enemy = Nearest(me, out var nearby);
        if (!ReferenceEquals(enemy, target))
        {
            target = enemy;
            shotsAtTarget = 0;
            NewJitter();
            nextPath = 0f;
        }

        // ---- where to go: a pickup when short, else the target ----
        var lowHealth = player.hitpoints < player.maxhitpoints * 0.35f;
        var lowAmmo = gun != null && gun.ammo + gun.currentammo < gun.clipSize;
        if ((lowHealth || lowAmmo) && now >= nextPickupSearch)
        {
            nextPickupSearch = now + PickupSearchInterval;
            var goal = NearestPickup(me, lowHealth);
            if (goal != null && !ReferenceEquals(goal, pickupGoal))
            {
                pickupGoal = goal;
                PickupDetours++;
                nextPath = 0f;
            }
        }
        if (pickupGoal != null && (!pickupGoal.gameObject.activeInHierarchy || !(lowHealth || lowAmmo))) pickupGoal = null;

        Vector3? walkTo = null;
        var visible = target != null && InSight(eye, target);
        if (pickupGoal != null) walkTo = pickupGoal.position;
        else if (target != null && (!visible || Vector3.Distance(me, target.root.position) > EngageDistance)) walkTo = target.root.position;

        var h = 0f;
        var v = 0f;
        if (walkTo is { } goalPos)
        {
            if (now >= nextPath)
            {
                nextPath = now + PathInterval;
                Plan(me, goalPos);
            }
            var next = NextCorner(me, goalPos);
            var dir = next - me;
            dir.Y = 0f;
            if (dir.LengthSquared() > 0.01f)
            {
                dir = Vector3.Normalize(dir);
                var body = player.transform;
                h = Vector3.Dot(dir, Flat(body.right));
                v = Vector3.Dot(dir, Flat(body.forward));
            }
        }

        // ---- look: the head when it shows, else the chest; no target: face the walk ----
        var mouseX = 0f;
        var mouseY = 0f;
        var aimError = 180f;
        if (target != null)
        {
            var aimAt = target.head != null && visible ? target.head.position : target.root.position + new Vector3(0f, 1.2f, 0f);
            Aim(cam.transform, eye, aimAt, out mouseX, out mouseY, out aimError);
        }
        else if (walkTo is { } w)
        {
            Aim(cam.transform, eye, NextCorner(me, w) + new Vector3(0f, 1.6f, 0f), out mouseX, out _, out _);
        }
        input.SetAxis("Mouse X", mouseX);
        input.SetAxis("Mouse Y", mouseY);
        input.SetAxis("Horizontal", Math.Clamp(h, -1f, 1f));
        input.SetAxis("Vertical", Math.Clamp(v, -1f, 1f));

        // ---- trigger, reload, grenades ----
        var inRange = target != null && visible && Vector3.Distance(eye, target.root.position) < (gun?.range ?? 100f);
        var fire = inRange && aimError < FireCone && gun != null && gun.currentammo > 0;
        // a tap at a time: the single-shot guns want a fresh press per round
        fireHeld = fire && !fireHeld;
        input.SetButton("Fire1", fireHeld);
        if (fireHeld && ++shotsAtTarget % 6 == 0) NewJitter();

        var reload = gun != null && gun.currentammo < gun.clipSize && gun.ammo > 0 && (gun.currentammo == 0 || !inRange) && now >= nextReloadTry;
        if (reload) nextReloadTry = now + 1f;
        input.SetButton("Reload", reload);

        var grenade = nearby >= 3 && now >= nextGrenade && visible && aimError < 10f;
        if (grenade)
        {
            nextGrenade = now + 6f;
            GrenadesThrown++;
        }
        input.SetButton("ThrowGrenade", grenade);
    }

    // a person never lands exactly on the same pixel twice: a small seeded offset per burst
    private void NewJitter()
    {
        aimJitterYaw = (float)(rng.NextDouble() * 2 - 1) * 0.6f;
        aimJitterPitch = (float)(rng.NextDouble() * 2 - 1) * 0.4f;
    }

    private void Aim(Transform cam, Vector3 eye, Vector3 at, out float mouseX, out float mouseY, out float error)
    {
        var want = at - eye;
        if (want.LengthSquared() < 1e-6f)
        {
            mouseX = mouseY = 0f;
            error = 0f;
            return;
        }
        want = Vector3.Normalize(want);
        var f = cam.forward;
        var yawNow = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        var yawWant = MathF.Atan2(want.X, want.Z) * Mathf.Rad2Deg;
        var pitchNow = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        var pitchWant = MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) * Mathf.Rad2Deg;
        var dYaw = Mathf.DeltaAngle(yawNow, yawWant) + aimJitterYaw;
        var dPitch = pitchWant - pitchNow + aimJitterPitch;
        error = MathF.Acos(Math.Clamp(Vector3.Dot(f, want), -1f, 1f)) * Mathf.Rad2Deg;
        // the look turns by axis × sensitivity a frame and smooths towards it: half the error a frame settles fast
        var sensX = playerrotate.instance?.currentSensitivity ?? 6f;
        mouseX = Math.Clamp(dYaw * 0.5f / MathF.Max(0.1f, sensX), -3f, 3f);
        mouseY = Math.Clamp(dPitch * 0.5f, -3f, 3f);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }

    private void Plan(Vector3 from, Vector3 to)
    {
        cornerCount = 0;
        corner = 0;
        if (NavMesh.CalculatePath(from, to, path)) cornerCount = path.GetCornersNonAlloc(corners);
    }

    private Vector3 NextCorner(Vector3 me, Vector3 goal)
    {
        while (corner < cornerCount)
        {
            var c = corners[corner];
            var dx = c.X - me.X;
            var dz = c.Z - me.Z;
            if (dx * dx + dz * dz > 0.6f * 0.6f) return c;
            corner++;
        }
        // no path (or walked it): straight at the goal, the body slides along what is in the way
        return goal;
    }

    private bool InSight(Vector3 eye, EnemyParts e)
    {
        var at = e.head != null ? e.head.position : e.root.position + new Vector3(0f, 1.2f, 0f);
        var d = at - eye;
        var dist = d.Length();
        if (dist < 1e-3f) return true;
        if (!Physics.Raycast(eye, d / dist, out var hit, dist + 0.5f)) return true;
        var t = hit.transform;
        // anything of the enemy's own body counts as seeing it
        return t != null && t.root == e.root;
    }

    private EnemyParts? Nearest(Vector3 me, out int nearby)
    {
        nearby = 0;
        world.FindGameObjectsWithTag("Enemy", found);
        EnemyParts? best = null;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < found.Count; i++)
        {
            var go = found[i];
            if (!go.activeInHierarchy) continue;
            var p = PartsOf(go);
            if (p.health == null || p.health.isDead) continue;
            var d = Vector3.DistanceSquared(go.transform.position, me);
            if (d < 15f * 15f) nearby++;
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }
        found.Clear();
        return best;
    }

    private EnemyParts PartsOf(GameObject go)
    {
        // an enemy the pool brought back is somebody new, as a new build would be: a fresh target, not the one it was
        if (parts.TryGetValue(go, out var p) && !p.life.Ended) return p;
        if (parts.Count > 512) parts.Clear(); // dead enemies' entries; rebuilt on demand
        p = new EnemyParts(go.transform, go.GetComponentInChildren<EnemyDamageController>(true), FindHead(go.transform), EnemyLife.Of(go));
        parts[go] = p;
        return p;
    }

    private static Transform? FindHead(Transform t)
    {
        if (t.gameObject.tag == "Head") return t;
        for (var i = 0; i < t.childCount; i++)
        {
            var h = FindHead(t.GetChild(i));
            if (h != null) return h;
        }
        return null;
    }

    private genericShooter? HeldGun(playercontroller player)
    {
        if (!ReferenceEquals(gunsOf, player))
        {
            gunsOf = player;
            guns.Clear();
            player.gameObject.GetComponentsInChildren(guns, true);
        }
        for (var i = 0; i < guns.Count; i++)
        {
            if (guns[i].isActiveAndEnabled) return guns[i];
        }
        return null;
    }

    // a few times a second at most, so the search's arrays are not a per-frame cost
    private Transform? NearestPickup(Vector3 me, bool health)
    {
        Transform? best = null;
        var bestD = 40f * 40f;
        foreach (var p in world.FindObjectsOfType<PickUpHandler>())
        {
            if (health != (p.Type == PickUpType.Health)) continue;
            Consider(p.transform);
        }
        if (!health)
        {
            foreach (var c in world.FindObjectsOfType<TriggerClip>()) Consider(c.transform);
        }
        return best;

        void Consider(Transform t)
        {
            var d = Vector3.DistanceSquared(t.position, me);
            if (d < bestD)
            {
                bestD = d;
                best = t;
            }
        }
    }

    private void ReleaseAll()
    {
        if (input == null) return;
        input.SetAxis("Mouse X", 0f);
        input.SetAxis("Mouse Y", 0f);
        input.SetAxis("Horizontal", 0f);
        input.SetAxis("Vertical", 0f);
        input.SetButton("Fire1", false);
        input.SetButton("Reload", false);
        input.SetButton("ThrowGrenade", false);
        fireHeld = false;
    }

    private sealed record EnemyParts(Transform root, EnemyDamageController? health, Transform? head, EnemyLife life);
}
