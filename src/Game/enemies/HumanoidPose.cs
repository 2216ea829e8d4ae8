namespace DeadshotOps.Game;

public enum HumanoidStyle { Soldier, Zombie }

/// <summary>
/// Poses a primitive humanoid from its brain's animator parameters and its own motion: legs stride with the ground
/// actually covered (backwards when it back-pedals), the soldier's rifle comes up with the "Shoot" blend, the zombie
/// reaches out and claws while "Shoot" is set, and any drop in health makes the body flinch. Nothing is allocated per
/// frame; every joint gets its rotation set from scratch.
/// </summary>
public sealed class HumanoidPose : PoseDriver, IPooledEnemyPart
{
    public HumanoidStyle style;

    /// <summary>The pivot carrying the whole body (the brain's LookAter); eased back to the root's facing while running.</summary>
    public Transform? body;

    public Transform? hips;
    public Transform? torso;
    public Transform? head;
    public Transform? upperArmL;
    public Transform? upperArmR;
    public Transform? forearmL;
    public Transform? forearmR;
    public Transform? thighL;
    public Transform? thighR;
    public Transform? shinL;
    public Transform? shinR;

    /// <summary>The soldier's rifle, held low at rest and level when aiming.</summary>
    public Transform? rifle;

    /// <summary>Ground covered per full stride cycle, walking and running.</summary>
    public float walkStride = 1.25f;
    public float runStride = 1.9f;

    /// <summary>Seconds of one claw of the zombie's strike.</summary>
    public float strikeCycle = 0.9f;

    private static readonly int IsRun = Animator.StringToHash("isRun");
    private static readonly int IsBackward = Animator.StringToHash("isBackward");
    private static readonly int ShootParameter = Animator.StringToHash("Shoot");

    private const float TwoPi = MathF.PI * 2f;

    private EnemyDamageController? health;
    private float lastHealth;
    private Vector3 lastPosition;
    private bool hasLast;
    private float speed;
    private float phase;
    private float run;
    private float back;
    private float aim;
    private float strike;
    private float strikeClock;
    private float flinch;
    private float clock;
    private float hipsHeight = Humanoid.HipHeight;
    private Vector3 rifleRest;

    void IPooledEnemyPart.OnRespawn()
    {
        lastHealth = 0f;
        lastPosition = default;
        hasLast = false;
        speed = phase = run = back = aim = strike = strikeClock = flinch = clock = 0f;
    }

    protected override void OnDriverEnable()
    {
        health = GetComponent<EnemyDamageController>();
        lastHealth = health != null ? health.Health : 0f;
        hasLast = false;
        if (hips != null) hipsHeight = hips.localPosition.Y;
        if (rifle != null) rifleRest = rifle.localPosition;
        // enemies of one wave should not breathe in step; taken from where it stands, so a replay poses the same
        var at = transform.position;
        clock = Fraction(at.X * 0.37f + at.Z * 0.61f) * 10f;
    }

    protected override void Pose(Animator animator, float deltaTime)
    {
        // a paused game holds the pose
        if (deltaTime <= 0f) return;
        var dt = MathF.Min(deltaTime, 0.1f);
        clock += dt;

        MeasureMotion(dt);
        var running = animator.GetBool(IsRun);
        run = Approach(run, running ? 1f : 0f, 6f, dt);
        // "isBackward" is left as it was when the chase starts; a running soldier does not back-pedal
        back = Approach(back, animator.GetBool(IsBackward) && !running ? 1f : 0f, 6f, dt);
        if (style == HumanoidStyle.Soldier) aim = animator.GetFloat(ShootParameter);
        else strike = Approach(strike, animator.GetBool(ShootParameter) ? 1f : 0f, 8f, dt);
        WatchHealth(dt);

        // the brain turns the body to the player only while it shoots; running, it faces where it goes
        if (running && body != null) body.localRotation = Quaternion.Slerp(body.localRotation, Quaternion.Identity, 1f - MathF.Exp(-8f * dt));

        var gait = Mathf.Clamp01(MathF.Abs(speed) / 1.2f);
        var stride = walkStride + (runStride - walkStride) * run;
        phase += MathF.Sign(speed) * MathF.Abs(speed) / stride * TwoPi * dt;
        if (phase > TwoPi) phase -= TwoPi;
        else if (phase < 0f) phase += TwoPi;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase) * (speed < 0f ? -1f : 1f);

        var zombie = style == HumanoidStyle.Zombie;
        var swing = (zombie ? 24f : 25f + 13f * run) * gait * (1f - 0.3f * back);
        var lift = (zombie ? 30f : 30f + 25f * run) * gait;
        SetLocal(thighL, -swing * s, 0f, 0f);
        SetLocal(thighR, swing * s, 0f, zombie ? 4f : 0f);
        SetLocal(shinL, 4f * gait + lift * MathF.Max(0f, c), 0f, 0f);
        SetLocal(shinR, 4f * gait + lift * MathF.Max(0f, -c), 0f, 0f);

        var hipYaw = 7f * s * gait;
        if (hips != null)
        {
            var bob = gait * (0.025f + 0.02f * run) * (MathF.Abs(MathF.Cos(phase)) - 0.7f);
            var lurch = zombie ? 0.03f * gait * s : 0f;
            hips.localPosition = new Vector3(lurch, hipsHeight + bob, 0f);
            hips.localRotation = Mathf.Euler(0f, hipYaw, zombie ? 5f * s * gait : 0f);
        }

        var breathe = MathF.Sin(clock * TwoPi * 0.3f);
        var lean = zombie
            ? 15f + 8f * run * gait + 3f * breathe
            : 3f + 10f * run * gait - 7f * back + 1.2f * breathe;
        var lunge = zombie ? StrikeLunge() : 0f;
        lean += 14f * lunge - 24f * flinch;
        SetLocal(torso, lean, -hipYaw * 1.2f, 0f);
        SetLocal(head, -lean * 0.55f - 14f * flinch, 0f, zombie ? 12f + 4f * breathe : 0f);

        if (zombie) PoseClaws(gait, s, breathe, dt);
        else PoseRifle(gait, s, lean);
    }

    // ---- soldier ----

    private void PoseRifle(float gait, float s, float lean)
    {
        var w = Mathf.Clamp01(aim);
        var bounce = 6f * gait * s * (1f - w);
        SetBlend(upperArmR, new Vector3(-22f + bounce, -8f, 10f), new Vector3(-78f, -28f, 4f), w, flinch);
        SetBlend(forearmR, new Vector3(-72f, 0f, 0f), new Vector3(-48f, 0f, 0f), w, 0f);
        SetBlend(upperArmL, new Vector3(-42f - bounce, 32f, -6f), new Vector3(-82f, 42f, 0f), w, flinch);
        SetBlend(forearmL, new Vector3(-58f, 0f, 0f), new Vector3(-22f, 0f, 0f), w, 0f);
        if (rifle != null)
        {
            // the barrel stays level under the body's lean once the rifle is up
            var pitch = 32f * (1f - w) - lean * w;
            rifle.localRotation = Mathf.Euler(pitch, 0f, 0f);
            rifle.localPosition = rifleRest + new Vector3(0f, 0.08f * w, 0.03f * w);
        }
    }

    // ---- zombie ----

    private void PoseClaws(float gait, float s, float breathe, float dt)
    {
        var sway = 5f * breathe + 7f * gait * s;
        var clawL = -82f + sway;
        var clawR = -82f - sway;
        if (strike > 0.01f)
        {
            var reach = StrikeReach();
            clawL += (reach - clawL) * strike;
            clawR += (StrikeReach(0.12f) - clawR) * strike;
        }
        SetLocal(upperArmL, clawL - 16f * flinch, 10f, 0f);
        SetLocal(upperArmR, clawR - 16f * flinch, -10f, 0f);
        SetLocal(forearmL, -18f - 10f * strike, 0f, 0f);
        SetLocal(forearmR, -18f - 10f * strike, 0f, 0f);
        if (strike > 0.01f) strikeClock += dt;
        else strikeClock = 0f;
    }

    // Raise, slam, recover: the arm's pitch over one claw.
    private float StrikeReach(float offset = 0f)
    {
        var p = Fraction(strikeClock / strikeCycle + offset);
        if (p < 0.55f) return Mathf.Lerp(-82f, -150f, Mathf.SmoothStep(0f, 1f, p / 0.55f));
        if (p < 0.72f) return Mathf.Lerp(-150f, -30f, (p - 0.55f) / 0.17f);
        return Mathf.Lerp(-30f, -82f, (p - 0.72f) / 0.28f);
    }

    private float StrikeLunge()
    {
        if (strike <= 0.01f) return 0f;
        var p = Fraction(strikeClock / strikeCycle);
        var l = p < 0.55f ? -0.3f * p / 0.55f : p < 0.72f ? Mathf.Lerp(-0.3f, 1f, (p - 0.55f) / 0.17f) : Mathf.Lerp(1f, 0f, (p - 0.72f) / 0.28f);
        return l * strike;
    }

    // ---- shared ----

    private void MeasureMotion(float dt)
    {
        var pos = transform.position;
        var v = hasLast ? (pos - lastPosition) / dt : Vector3.Zero;
        lastPosition = pos;
        hasLast = true;
        v.Y = 0f;
        var facing = body != null ? body.forward : transform.forward;
        facing.Y = 0f;
        var along = Vector3.Dot(v, facing);
        var magnitude = v.Length();
        // a teleport (a spawn, a warp) is no stride
        if (magnitude > 20f) magnitude = 0f;
        speed = Approach(speed, along < 0f ? -magnitude : magnitude, 10f, dt);
    }

    private void WatchHealth(float dt)
    {
        if (health != null)
        {
            var h = health.Health;
            if (h < lastHealth - 0.01f) flinch = MathF.Min(1f, flinch + 0.45f + (lastHealth - h) / 250f);
            lastHealth = h;
        }
        flinch *= MathF.Exp(-5f * dt);
    }

    private static void SetLocal(Transform? joint, float x, float y, float z)
    {
        if (joint != null) joint.localRotation = Mathf.Euler(x, y, z);
    }

    private static void SetBlend(Transform? joint, Vector3 from, Vector3 to, float w, float flinchAmount)
    {
        if (joint == null) return;
        var e = from + (to - from) * w;
        joint.localRotation = Mathf.Euler(e.X - 20f * flinchAmount, e.Y, e.Z + 12f * flinchAmount);
    }

    private static float Approach(float current, float target, float rate, float dt) =>
        current + (target - current) * (1f - MathF.Exp(-rate * dt));

    private static float Fraction(float v) => v - MathF.Floor(v);
}
