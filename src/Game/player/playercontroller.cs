/*
 * Moves the player's body once a frame from the touch sticks and keeps its stance, sounds and
 * health in step. Update turns the view's yaw and the stick into moveDirection, through Climb or
 * Walk, then settles death, feeds the camera and animators, and hands the move to the
 * CharacterController. Only afterwards does it compare ground contact, heal and fade the hurt
 * overlay. The order matters: the first ground reading is the previous move's result, while
 * landing needs the new one together with an air time not yet reset. Other components reach the
 * body through the static instance.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>
/// The player's body: walking, running, crouching, jumping, falling and ladders from the sticks, plus health,
/// regeneration, the hurt reaction and death. Sits beside <see cref="playerrotate"/> and <see cref="weaponselector"/>.
/// </summary>
public sealed partial class playercontroller : Behaviour
{
    // ---- tuning ----
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    /// <summary>
    /// Despite the name, an upward launch speed in units a second: OnGround writes it straight into
    /// moveDirection.Y, and gravity wears it down from there.
    /// </summary>
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    public float gravity = 20f;
    public float normalHeight = 2f;
    public float crouchHeight = 1f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    public float climbspeed = 2f;
    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;
    /// <summary>
    /// Points a second: at 100, a climb from 0 to 1000 takes 10 seconds.
    /// </summary>
    public float regen = 100f;
    public float falltreshold = 2f;
    public float falldamage = 10f;
    public float dampTime = 2f;
    public bool respondstoInput = true;
    public bool canclimb = true;
    public bool canrun = true;
    /// <summary>
    /// Armed while true: CheckDeath clears it as it handles a death, and setting it again on a dead
    /// body makes the next CheckDeath revive it. Raise hitpoints above 0 by then, or the same call
    /// can go on to handle a second death.
    /// </summary>
    public bool checkR = true;

    // ---- scene references ----
    public Transform? mycamera;
    public Transform? weaponroot;
    public Transform? head;
    public Transform? recoilCamera;
    public Text? healthtext;
    public Image? HealthBar;
    public Image? DamageColor;
    public RawImage[] painflashtexture = Array.Empty<RawImage>();
    public AudioClip?[] hurtsounds = Array.Empty<AudioClip?>();
    /// <summary>
    /// Carries the looping footsteps and climbing sound; landing and hurt sounds check that it is
    /// idle before they play on myAudioSource2.
    /// </summary>
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public AudioClip? walkloop;
    public AudioClip? runloop;
    public AudioClip? crouchloop;
    public AudioClip? climbloop;
    public AudioClip? jumpclip;
    public AudioClip? landclip;
    public int mask = LayerMask.DefaultRaycastLayers;

    // ---- ladder inputs, written by Ladder every physics step ----
    public bool climbladder;
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;

    // ---- working state ----
    private float speed;
    private bool isRun;
    public bool running;
    private bool crouching;
    internal bool canrun2 = true;
    private float airTime;
    private bool prevGrounded;
    private float nextjump = 1.2f;
    private float nextcheck;
    private Vector3 moveDirection;
    private Vector3 targetDirection;
    private Vector3 targetVelocity;
    private Vector3 forward;
    private Vector3 right;
    public Vector3 localvelocity;
    private Vector3 addVector;
    private float cameranextposition;
    private float cameranewpositionY;
    private Vector3 cameranewposition;
    private string healthstring = "";

    // ---- class-wide ----
    [ResetOnNewWorld, ThreadStatic] public static playercontroller? instance;
    [ResetOnNewWorld, ThreadStatic] public static bool isTakingDamage;
    [ResetOnNewWorld, ThreadStatic] public static float temp;

    // ---- found when created ----
    private CharacterController? controller;
    private playerrotate? rotatescript;
    private weaponselector? inventory;
    private Animator? weaponanimator;
    private Animator? headanimator;
    private Transform reference = null!;
    private bool missingBodyLogged;
    private bool dead;

    /// <summary>The landing sound plays at most once in this many seconds.</summary>
    public const float LandSoundGap = 0.8f;

    /// <summary>True while crouched (read by tests and the HUD).</summary>
    public bool isCrouching => crouching;

    /// <summary>Seconds since the body left the ground (0 while grounded or climbing).</summary>
    public float airborneTime => airTime;

    /// <summary>The text last computed for the health label.</summary>
    public string healthLabel => healthstring;

    /// <summary>
    /// Dead and not revived: from the death step until the continue offer hands back <see cref="checkR"/> (with
    /// <see cref="hitpoints"/> 100). Nothing hurts or heals the body meanwhile, and it shows 0.
    /// </summary>
    public bool isDead => dead && !checkR;

    // a won level: the body takes no more harm and cannot die
    private static bool LevelWon => GameManager.instance is { levelDone: true };

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        rotatescript = GetComponent<playerrotate>();
        inventory = GetComponent<weaponselector>();
        weaponanimator = weaponroot != null ? weaponroot.GetComponent<Animator>() : null;
        headanimator = head != null ? head.GetComponent<Animator>() : null;
        // A separate scene object, so setting its angles turns neither body nor camera; OnDestroy
        // has to remove it, since it is not a child of this one.
        reference = new GameObject("playerYawReference").transform;
        if (controller == null) Debug.LogError("playercontroller on '" + name + "' has no CharacterController; the body will not move.");
    }

    protected override void OnEnable()
    {
        instance = this;
        // switched back on after the bullet camera; a dead body stays dead until the revive re-arms it
        if (!dead) checkR = true;
        // switched back on after the bullet camera: the body takes its capsule back with it, so control really returns
        if (controller != null && !controller.enabled) controller.enabled = true;
    }

    protected override void Start()
    {
        speed = normalspeed;
        cameranextposition = camerahighposition;
        if (painflashtexture.Length >= 2)
        {
            var r1 = Random.Range(0, 2);
            var r2 = Random.Range(0, 2);
            var a = painflashtexture[r1];
            var b = painflashtexture[r2];
            if (a != null && b != null) b.color = a.color.WithAlpha(0f);
        }
    }

    protected override void OnDestroy()
    {
        if (reference != null) Destroy(reference.gameObject);
        // A newer body may have registered itself already; only the registered one may clear the
        // shared state.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            // the routine that would clear the hurt flag dies with this body: don't carry the overlay into the next level
            isTakingDamage = false;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var now = Time.time;
        var sound = PlayerSfx.On;
        var grounded = controller != null && controller.isGrounded;

        FollowViewYaw();
        var h = TouchInput.GetAxisRaw("Horizontal");
        var v = TouchInput.GetAxisRaw("Vertical");
        ReadLocalVelocity();
        ChooseRunFromStick(v);

        // Standing on the ground wins over the ladder, so at its foot the body walks, and a
        // crouched stance keeps canclimb false.
        if (climbladder && !grounded && canclimb) Climb(v, sound);
        else Walk(h, v, grounded, dt, now, sound);

        // moveDirection is already chosen here, so a death stops the walking from the next frame
        // on; harm from a fall comes later, in LandOrTakeOff, and is judged next frame.
        CheckDeath();
        FollowStanceAndFeedAnimators(grounded, dt);
        MoveBody(dt);
        LandOrTakeOff(sound);
        Regenerate(dt);
        FadeHurtOverlay(dt);
    }

    // Walking follows the view's yaw, never its pitch.
    private void FollowViewYaw()
    {
        var camYaw = mycamera != null ? mycamera.eulerAngles.Y : transform.eulerAngles.Y;
        reference.eulerAngles = new Vector3(0f, camYaw, 0f);
        forward = reference.forward;
        // The forward vector turned a quarter to the right in the flat: (0, 0, 1) gives (1, 0, 0).
        right = new Vector3(forward.Z, 0f, -forward.X);
    }

    private void ReadLocalVelocity()
    {
        var velocity = controller != null ? controller.velocity : Vector3.Zero;
        localvelocity = transform.InverseTransformDirection(velocity);
    }

    // Running needs no button: the stick pushed nearly all the way.
    private void ChooseRunFromStick(float v)
    {
        // Only a forward push counts: v at 0.94 walks, and so does a full pull back at -1.
        isRun = v >= 0.95f;
        speed = isRun ? runspeed : normalspeed;
    }

    private void Climb(float v, bool sound)
    {
        if (inventory != null) inventory.hideweapons = true;
        airTime = 0f;
        crouching = false;
        // The share of the current speed actually travelled: at 4, under 0.4 units a second counts
        // as hanging still and silences the loop.
        if (localvelocity.Length() / speed >= 0.1f && sound)
        {
            if (myAudioSource != null)
            {
                SetClip(myAudioSource, climbloop);
                if (!myAudioSource.isPlaying)
                {
                    myAudioSource.loop = true;
                    myAudioSource.Play();
                }
            }
        }
        else myAudioSource?.Stop();

        var d = ladderposition - transform.position;
        // Pulls the body towards ladderposition. Within 0.05 units the pull is dropped, which also
        // keeps Normalize away from a zero vector, whose result would be NaN.
        addVector = d.Length() > 0.05f ? Vector3.Normalize(d) : Vector3.Zero;
        if (rotatescript != null)
        {
            rotatescript.climbing = true;
            rotatescript.ladderforward = ladderforward;
        }
        targetDirection = Mathf.Normalized(climbdirection * v) + addVector;
        // The whole vector is replaced, Y included, so any fall speed from before the ladder is
        // dropped.
        moveDirection = targetDirection * climbspeed;
    }

    // Walking, standing or airborne.
    private void Walk(float h, float v, bool grounded, float dt, float now, bool sound)
    {
        if (inventory != null) inventory.hideweapons = false;
        if (rotatescript != null) rotatescript.climbing = false;
        targetDirection = Mathf.Normalized(right * h + forward * v);
        targetVelocity = targetDirection;

        if (grounded) OnGround(now, sound);
        else InAir(dt, now);

        // Worked out again because OnGround may have just changed the stance; crouching outranks
        // the run stick.
        speed = crouching ? crouchspeed : isRun ? runspeed : normalspeed;
        running = isRun && !crouching;

        if (respondstoInput)
        {
            targetVelocity *= speed;
            // X and Z only: Y belongs to the jump and gravity and must carry over between frames.
            moveDirection.X = targetVelocity.X;
            moveDirection.Z = targetVelocity.Z;
        }
        else
        {
            moveDirection.X = 0f;
            moveDirection.Z = 0f;
        }
    }

    private void OnGround(float now, bool sound)
    {
        airTime = 0f;
        if (TouchInput.GetButtonDown("Crouch")) crouchcheck();
        // After the crouch button, so the toggle reaches the capsule and the camera's target
        // height in the same frame.
        ApplyStance();

        if (TouchInput.GetButton("Jump") && now > nextjump)
        {
            nextjump = now + jumpinterval;
            moveDirection.Y = jumpHeight;
            if (sound && jumpclip != null) myAudioSource?.PlayOneShot(jumpclip);
            SetBoth(BodyAnimator.Jump, true);
            // Jumping out of a crouch stands up if there is room. ApplyStance has already run, so
            // the capsule grows at the next grounded frame.
            if (crouching) crouchcheck();
        }
        else SetBoth(BodyAnimator.Jump, false);

        Footsteps(sound);
    }

    private void InAir(float dt, float now)
    {
        airTime += dt;
        moveDirection.Y -= gravity * dt;
        // Renewed every airborne frame, so the wait runs from landing: touching down at 10 s
        // allows a jump after about 11.5.
        nextjump = now + jumpinterval;
        myAudioSource?.Pause();
    }

    // The camera's height follows the stance; the head and the view model hear the body.
    private void FollowStanceAndFeedAnimators(bool grounded, float dt)
    {
        var cam = mycamera;
        if (cam != null)
        {
            // At 60 frames a second, dt * 4 closes about 7% of the remaining gap per frame, so the
            // camera slows as it arrives.
            cameranewpositionY = Mathf.Lerp(cam.localPosition.Y, cameranextposition, dt * 4f);
        }
        var speedNow = localvelocity.Length();
        if (weaponanimator != null)
        {
            weaponanimator.SetBool(BodyAnimator.Grounded, grounded);
            weaponanimator.SetFloat(BodyAnimator.Speed, speedNow, dampTime, 0.1f);
        }
        if (headanimator != null)
        {
            headanimator.SetBool(BodyAnimator.Grounded, grounded);
            headanimator.SetFloat(BodyAnimator.Speed, speedNow, dampTime, 0.1f);
        }
        if (cam != null)
        {
            var lp = cam.localPosition;
            cameranewposition = new Vector3(lp.X, cameranewpositionY, lp.Z);
            cam.localPosition = cameranewposition;
        }
    }

    private void MoveBody(float dt)
    {
        // The capsule is switched off during the head-shot bullet camera, and a disabled
        // controller must not be moved.
        if (controller != null && controller.enabled) controller.Move(moveDirection * dt);
        else if (controller == null && !missingBodyLogged) missingBodyLogged = true;
    }

    private void LandOrTakeOff(bool sound)
    {
        var groundedNow = controller != null && controller.isGrounded;
        if (!prevGrounded && groundedNow)
        {
            // airTime still holds the whole fall, as OnGround clears it only next frame: 2.5 s at
            // the defaults costs 2.5 * 10 * 2 = 50 points.
            if (airTime > falltreshold) Damage(airTime * falldamage * 2f);
            if ((myAudioSource == null || !myAudioSource.isPlaying) && Time.time > nextcheck && sound && landclip != null)
                myAudioSource2?.PlayOneShot(landclip);
            // Set by silent landings too, so quick repeated touchdowns keep extending the quiet.
            nextcheck = Time.time + LandSoundGap;
        }
        else if (prevGrounded && !groundedNow)
        {
            if (sound && jumpclip != null) myAudioSource2?.PlayOneShot(jumpclip);
        }
        prevGrounded = groundedNow;
    }

    /// <summary>
    /// Runs every grounded frame, so values written to canrun, canrun2 or canclimb from outside
    /// last only until the next one.
    /// </summary>
    private void ApplyStance()
    {
        if (crouching)
        {
            canrun = false;
            SetCapsule(crouchHeight);
            canrun2 = false;
            canclimb = false;
            cameranextposition = cameralowposition;
        }
        else
        {
            canrun = true;
            SetCapsule(normalHeight);
            canrun2 = true;
            canclimb = true;
            cameranextposition = camerahighposition;
        }
    }

    private void SetCapsule(float height)
    {
        if (controller == null) return;
        // Half the height as centre keeps the capsule's foot at the body's origin in both stances:
        // 2 gives 1, 1 gives 0.5.
        var c = new Vector3(0f, height * 0.5f, 0f);
        if (controller.center != c) controller.center = c;
        if (controller.height != height) controller.height = height;
    }

    private void Footsteps(bool sound)
    {
        var src = myAudioSource;
        if (src == null) return;
        if (localvelocity.Length() / speed >= 0.1f)
        {
            var clip = src.clip;
            // Exact comparison holds because speed is only copied from the tuning fields, never
            // computed.
            if (speed == runspeed)
            {
                if (clip == walkloop || clip == crouchloop) SetClip(src, runloop);
            }
            else if (speed == crouchspeed)
            {
                if (clip == walkloop || clip == runloop) SetClip(src, crouchloop);
            }
            else SetClip(src, walkloop);
            if (!src.isPlaying && sound)
            {
                src.loop = true;
                src.Play();
            }
        }
        else src.Pause();
    }

    private static void SetClip(AudioSource src, AudioClip? clip)
    {
        if (src.clip != clip) src.clip = clip;
    }

    private void SetBoth(int parameter, bool value)
    {
        weaponanimator?.SetBool(parameter, value);
        headanimator?.SetBool(parameter, value);
    }

    /// <summary>Toggles crouching, but only with 2.2 units of free room above the body.</summary>
    public void crouchcheck()
    {
        // The ray rises from the body's origin, 0.2 beyond the standing height of 2. A hit leaves
        // the stance unchanged, whether crouched or standing.
        if (!Physics.Raycast(transform.position, Vector3.UnitY, 2.2f, mask)) crouching = !crouching;
    }

}
