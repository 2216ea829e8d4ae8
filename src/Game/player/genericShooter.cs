using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The rifle and pistol behaviour: poses (hip, aim, run, put away), zoom, spread, recoil, clip and reserve,
/// reload, grenade and melee sequences, muzzle flash and shells. Every shot goes to <see cref="raycastfire"/>.
/// The rate of fire is the fire clip's length: no shot starts while any clip of the gun plays.
/// </summary>
public class genericShooter : Behaviour
{
    // ---- tuning ----
    public int clipSize = 20;
    public int currentammo = 20;
    public int ammo = 200;
    public float damage = 50f;
    public float range = 100f;
    public float force = 500f;
    public int projectilecount = 1;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    protected float inaccuracy = 0.02f;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponaimFOV = 20f;
    public float weaponnormalFOV = 32f;
    public float speed = 1f;
    public float fireAnimSpeed = 1.1f;
    public float recoil = 5f;
    public float runXrotation = 20f;
    public float runYrotation = -20f;
    public float shellejectdelay = 0.1f;

    // ---- poses (local positions of the model) ----
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public Vector3 runposition;

    // ---- scene references ----
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip? emptySound;
    public AudioClip? fireSound;
    public AudioClip? readySound;
    public AudioClip? reloadSound;
    public AnimationClip? fireAnim;
    public AnimationClip? reloadAnim;
    public AnimationClip? readyAnim;
    public AnimationClip? hideAnim;
    public Prefab? shell;
    public Transform? shellPos;
    public Transform? muzzle;
    public ParticleSystem? muzzlesmoke;
    public GameObject? clipShell;
    public Camera? weaponcamera;
    public Transform? recoilCamera;
    public GameObject? grenadethrower;
    public GameObject? meleeweapon;
    public GameObject? rayfirer;
    public GameObject? player;
    public Text? TotalAmmo;
    public Text? Remaining_Ammo;
    public Transform? MainBulletPos;
    public Transform? ExactBulletPos;

    // ---- state ----
    internal bool canaim = true;
    internal bool canfire = true;
    internal bool canreload = true;
    internal bool retract;
    internal bool isreloading;
    internal float nextField;
    internal float weaponnextfield;
    internal Vector3 wantedrotation;

    // ---- found when created ----
    internal raycastfire? weaponfirer;
    internal playercontroller? playercontrol;
    internal Animation? myanimation;
    internal camerarotate? cameracontroller;
    internal weaponselector? inventory;

    // a reload asked for that could not start yet
    private bool reloadAsked;

    private int shownClip = int.MinValue;
    private int shownRounds = int.MinValue;

    /// <summary>The spread used for the next shot.</summary>
    public float currentInaccuracy => inaccuracy;

    protected override void Awake()
    {
        weaponfirer = rayfirer != null ? rayfirer.GetComponent<raycastfire>() : null;
        playercontrol = player != null ? player.GetComponent<playercontroller>() : null;
        myanimation = GetComponent<Animation>();
        cameracontroller = recoilCamera != null ? recoilCamera.GetComponent<camerarotate>() : null;
        if (MainBulletPos != null && ExactBulletPos != null) MainBulletPos.position = ExactBulletPos.position;
        if (myanimation == null) Debug.LogWarning("Gun '" + name + "' has no Animation; it fires every frame the trigger is held.");
    }

    protected override void Start()
    {
        FirstFrameHeadShot();
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        myanimation?.Stop();
        Activate();
    }

    /// <summary>The named message "doRetract": play the put-away clip.</summary>
    public void doRetract()
    {
        if (myanimation != null && hideAnim != null) myanimation.Play(hideAnim.name);
    }

    /// <summary>The named message "doNormal": the activation sequence.</summary>
    public void doNormal() => Activate();

    /// <summary>The named message "pickAmmo": the selector's new reserve for this gun.</summary>
    public void pickAmmo(int newReserve)
    {
        ammo = newReserve;
        // a dry gun is given its reload back once it has rounds to load
        if (ammo > 0) canreload = true;
    }

    /// <summary>The activation sequence (first frame and "doNormal").</summary>
    protected virtual void Activate()
    {
        reloadAsked = false;
        myAudioSource?.Stop();
        fireAudioSource?.Stop();

        if (weaponfirer == null && rayfirer != null) weaponfirer = rayfirer.GetComponent<raycastfire>();
        if (weaponfirer != null)
        {
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.damage = damage;
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.projectilecount = projectilecount;
        }

        if (inventory == null && player != null)
        {
            inventory = player.GetComponent<weaponselector>();
            inventory?.InitCurrentWeaponAmmo(ammo);
        }

        inventory?.showAIM(false);

        if (isreloading)
        {
            // put away mid-reload: the routine died with the hidden object, so finish the reload now
            // (rounds moved, flags restored) and come out ready
            CompleteReload();
        }

        if (clipShell != null) clipShell.SetActive(true);
        PlayOnce(myAudioSource, readySound);
        if (myanimation != null && readyAnim != null) myanimation.Play(readyAnim.name);
        canaim = true;
        canfire = true;
        inventory?.showAIM(true);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var step = speed * dt;
        ShowAmmoLabels();
        ReloadOnButton();
        FollowSpreadZoomAndClip(dt);
        var animPlaying = this.animPlaying;
        ThrowGrenadeOnButton(animPlaying);
        MeleeOnButton(animPlaying);
        ChoosePose(step);
        TurnTowardsWantedRotation(step);
        HandleEmptyClip();
        CrosshairAndTrigger();
    }

    // The clip and round labels, rewritten only when their number changes.
    private void ShowAmmoLabels()
    {
        if (TotalAmmo != null && clipSize != shownClip)
        {
            shownClip = clipSize;
            TotalAmmo.text = PlayerLabels.Of(clipSize);
        }
        if (Remaining_Ammo != null && currentammo != shownRounds)
        {
            shownRounds = currentammo;
            Remaining_Ammo.text = PlayerLabels.Of(currentammo);
        }
    }

    // A tap of "Reload" while a clip plays (a shot, a pump) is kept and starts the reload once it ends.
    private void ReloadOnButton()
    {
        if (TouchInput.GetButtonDown("Reload")) reloadAsked = true;
        if (!reloadAsked && !TouchInput.GetButton("Reload")) return;
        if (currentammo < clipSize && ammo >= 1)
        {
            reload();
            if (isreloading) reloadAsked = false;
        }
        else reloadAsked = false;
    }

    // The firer's spread, the weapon camera's zoom towards its target, and the selector's copy of the clip.
    private void FollowSpreadZoomAndClip(float dt)
    {
        if (weaponfirer != null) weaponfirer.inaccuracy = inaccuracy;
        if (weaponcamera != null) weaponcamera.fieldOfView = Mathf.Lerp(weaponcamera.fieldOfView, weaponnextfield, 2f * dt);
        if (inventory != null) inventory.currentammo = currentammo;
    }

    // A grenade, at most one a second.
    private void ThrowGrenadeOnButton(bool animPlaying)
    {
        if (TouchInput.GetButton("ThrowGrenade") && !animPlaying && inventory != null && inventory.grenade >= 1 && canfire
            && Time.timeSinceLevelLoad > inventory.lastGrenade + 1f)
        {
            inventory.lastGrenade = Time.timeSinceLevelLoad;
            StartCoroutine(throwGrenade());
        }
    }

    private void MeleeOnButton(bool animPlaying)
    {
        if (meleeAllowed && TouchInput.GetButton("Melee") && !animPlaying && canfire) StartCoroutine(meleeAttack());
    }

    // Put away, running, aiming or at the hip, first match wins: the model's place, the wanted tilt, the spread
    // and the two fields of view.
    private void ChoosePose(float step)
    {
        var running = playercontrol != null && playercontrol.running;
        if (retract)
        {
            canaim = false;
            canfire = false;
            transform.localPosition = Mathf.MoveTowards(transform.localPosition, retractPos, step * 2f);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else if (running)
        {
            canfire = false;
            transform.localPosition = Mathf.MoveTowards(transform.localPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            nextField = normalFOV;
            weaponnextfield = weaponnormalFOV;
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (AimPressed() && canaim)
            {
                inaccuracy = spreadAim;
                transform.localPosition = Mathf.MoveTowards(transform.localPosition, aimposition, step);
                weaponnextfield = weaponaimFOV;
                nextField = aimFOV;
                OnAimFrame();
            }
            else
            {
                inaccuracy = spreadNormal;
                transform.localPosition = Mathf.MoveTowards(transform.localPosition, normalposition, step);
                nextField = normalFOV;
                weaponnextfield = weaponnormalFOV;
            }
        }
    }

    private void TurnTowardsWantedRotation(float step)
    {
        var want = Mathf.FromEuler(wantedrotation);
        transform.localRotation = Quaternion.Lerp(transform.localRotation, want, Mathf.Clamp01(step * 3f));
    }

    // An empty clip reloads from the reserve; with the reserve empty too the gun is dry and clicks.
    private void HandleEmptyClip()
    {
        if (currentammo > 0) return;
        if (ammo > 0) reload();
        else
        {
            canfire = false;
            canreload = false;
            if (Pressed("Fire1") && (myAudioSource == null || !myAudioSource.isPlaying) && soundOn)
                PlayOnce(myAudioSource, emptySound);
        }
    }

    // The crosshair and the trigger; nothing fires while the bullet camera flies (a mouse button is no touch
    // button the flight could switch off).
    private void CrosshairAndTrigger()
    {
        if (isreloading || !canfire || (weaponfirer != null && weaponfirer.bulletCameraOn))
        {
            inventory?.showAIM(false);
            return;
        }
        inventory?.showAIM(weaponnextfield != weaponaimFOV);
        if (TriggerPulled()) fire();
    }

    // ---- what the rest of the gun family changes (player/guns); each default is this gun's own rule ----

    /// <summary>On the first frame: head-shots may start the bullet camera while this gun is held.</summary>
    protected virtual void FirstFrameHeadShot()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.CanHeadShot = true;
    }

    /// <summary>Whether the aiming pose is wanted this frame.</summary>
    protected virtual bool AimPressed() => Pressed("Aim");

    /// <summary>Every aiming frame: the kick is halved and never restored, so the sights steady after a moment.</summary>
    protected virtual void OnAimFrame() => recoil *= 0.5f;

    /// <summary>Whether the trigger is pulled this frame (the fire button or auto-shoot).</summary>
    protected virtual bool TriggerPulled() => Pressed("Fire1") || raycastfire.playerDetected;

    /// <summary>Whether the melee strike may start from this gun.</summary>
    protected virtual bool meleeAllowed => true;

    /// <summary>Whether the gun's sounds play (the effects setting).</summary>
    protected virtual bool soundOn => PlayerSfx.On;

    protected static bool Pressed(string button) => TouchInput.GetButton(button) || TouchInput.GetAxis(button) > 0.1f;

    /// <summary>One shot, refused while any clip of the gun plays.</summary>
    public virtual void fire()
    {
        if (animPlaying) return;
        Shot(muzzle, muzzlesmoke, fireAudioSource, fireAnim, fireAnimSpeed);
        StartCoroutine(shellroutine(shellejectdelay, shellPos));
        if (currentammo <= 0) reload();
    }

    /// <summary>Starts a reload unless a clip plays, the gun is dry or a reload already runs.</summary>
    public virtual void reload()
    {
        if (animPlaying || !canreload || isreloading) return;
        var length = reloadAnim != null ? reloadAnim.length : 1f;
        StartCoroutine(reloadRoutine(length));
        StartCoroutine(clipshellRoutine(length * 0.5f));
        PlayOnce(myAudioSource, reloadSound);
        if (myanimation != null && reloadAnim != null) myanimation.Play(reloadAnim.name);
    }

    protected IEnumerator reloadRoutine(float length)
    {
        if (playercontrol != null) playercontrol.canclimb = false;
        if (inventory != null) inventory.canswitch = false;
        isreloading = true;
        refilledThisReload = false;
        canaim = false;
        yield return new WaitForSeconds(length * 0.5f);
        RefillClip();
        refilledThisReload = true;
        yield return new WaitForSeconds(length * 0.5f);
        EndReload();
    }

    // set once the running reload has moved its rounds, so a reload finished on the next draw doesn't take a second clip
    private bool refilledThisReload;

    /// <summary>
    /// Whether a reload tops the clip up from the reserve (a fuel tank, a bag of charges) instead of swapping it
    /// whole with the rounds still in it.
    /// </summary>
    protected virtual bool topsUpOnReload => false;

    // A magazine is swapped as a whole: rounds still in it are thrown away with it. A tank or a bag is topped up.
    protected void RefillClip() => RefillClip(topsUpOnReload);

    /// <summary>Fills the clip from the reserve, topping it up or swapping it whole, and tells the selector.</summary>
    protected void RefillClip(bool topUp)
    {
        var n = Math.Min(topUp ? clipSize - currentammo : clipSize, ammo);
        currentammo = topUp ? currentammo + n : n;
        ammo -= n;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
    }

    protected void EndReload()
    {
        isreloading = false;
        canaim = true;
        if (inventory != null) inventory.canswitch = true;
        if (playercontrol != null) playercontrol.canclimb = true;
    }

    private void CompleteReload()
    {
        if (!refilledThisReload) RefillClip();
        EndReload();
    }

    protected IEnumerator clipshellRoutine(float t)
    {
        if (clipShell != null) clipShell.SetActive(false);
        yield return new WaitForSeconds(t);
        if (clipShell != null) clipShell.SetActive(true);
    }

    private IEnumerator throwGrenade()
    {
        canfire = false;
        retract = true;
        var thrower = grenadethrower;
        if (thrower != null)
        {
            thrower.SetActive(true);
            thrower.BroadcastMessage("throwstuff");
        }
        yield return new WaitForSeconds(DefaultClipLength(thrower));
        retract = false;
        canaim = true;
        canfire = true;
        if (thrower != null) thrower.SetActive(false);
    }

    private IEnumerator meleeAttack()
    {
        var striker = meleeweapon;
        if (striker != null && striker.activeSelf) yield break;
        retract = true;
        canfire = false;
        if (striker != null)
        {
            striker.SetActive(true);
            striker.BroadcastMessage("melee");
        }
        yield return new WaitForSeconds(DefaultClipLength(striker));
        retract = false;
        canaim = true;
        canfire = true;
        if (striker != null) striker.SetActive(false);
    }

    protected static float DefaultClipLength(GameObject? go)
    {
        var anim = go != null ? go.GetComponent<Animation>() : null;
        return anim != null && anim.clip != null ? anim.clip.length : 1f;
    }

    // ---- the pieces of a shot, in one place for the whole gun family: the model's kick, the camera's kick, the
    // muzzle flash, the rays, the fire sound, the fire clip and the spent case. This gun puts them together in its
    // fire step; every other member puts together its own from the same pieces. ----

    // one wait shared by every flash: a shot allocates no more than it must
    private static readonly WaitForSeconds flashWait = new(0.05f);

    // the last case delay's wait, kept: the eject delay is a tuning value that seldom changes
    private WaitForSeconds? shellWait;

    protected bool animPlaying => myanimation != null && myanimation.isPlaying;

    /// <summary>
    /// One round through the rays: the model's kick back by a random amount in [-0.05, <paramref name="kickMax"/>],
    /// the camera's kick (added to the pitch, or handed to the camera's recoil handler), the flash at
    /// <paramref name="from"/>, the rays from it, the fire sound on <paramref name="source"/>, the fire clip at
    /// <paramref name="clipSpeed"/>, and one round less in the clip.
    /// </summary>
    protected void Shot(Transform? from, ParticleSystem? smoke, AudioSource? source, AnimationClip? clip, float clipSpeed,
        float kickMax = -0.01f, float pitchSpread = 0.1f, bool viaDorecoil = false)
    {
        Kick(-0.05f, kickMax);
        if (viaDorecoil) Dorecoil();
        else KickCamera();
        StartCoroutine(muzzleflash(from, smoke));
        CastRays(from);
        PlayFire(source, fireSound, pitchSpread);
        PlayClip(clip, clipSpeed);
        currentammo -= 1;
    }

    /// <summary>The model is thrown back along its own z by a random amount in [min, max].</summary>
    protected void Kick(float min, float max)
    {
        var lp = transform.localPosition;
        lp.Z += Random.Range(min, max);
        transform.localPosition = lp;
    }

    /// <summary>The upward camera kick: added straight to the pitch.</summary>
    protected void KickCamera()
    {
        if (cameracontroller != null) cameracontroller.rotationY += recoil * Time.deltaTime * 20f;
    }

    /// <summary>The same kick handed to the camera's own recoil handler.</summary>
    protected void Dorecoil()
    {
        if (cameracontroller != null) cameracontroller.dorecoil(recoil);
    }

    /// <summary>Hands the shot to shot resolution from the given muzzle.</summary>
    protected void CastRays(Transform? from)
    {
        if (weaponfirer == null) return;
        weaponfirer.currentmuzzle = from;
        weaponfirer.fire();
    }

    /// <summary>A fire sound at a pitch of 0.9 plus up to <paramref name="pitchSpread"/> (sound on).</summary>
    protected void PlayFire(AudioSource? source, AudioClip? clip, float pitchSpread = 0.1f)
    {
        if (source == null || clip == null || !soundOn) return;
        source.clip = clip;
        source.loop = false;
        source.pitch = 0.9f + pitchSpread * Random.Range(0f, 1f);
        source.Play();
    }

    /// <summary>A clip once on a source, at full volume (sound on).</summary>
    protected void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null || !soundOn) return;
        source.clip = clip;
        source.loop = false;
        source.volume = 1f;
        source.Play();
    }

    /// <summary>Plays a clip of the gun's own animation player at a speed (1 is the clip's own pace).</summary>
    protected void PlayClip(AnimationClip? clip, float clipSpeed = 1f)
    {
        if (myanimation == null || clip == null) return;
        myanimation[clip.name].speed = clipSpeed;
        myanimation.Play(clip.name);
    }

    /// <summary>Seconds a clip takes at a speed; a missing clip takes none.</summary>
    protected static float Seconds(AnimationClip? clip, float clipSpeed = 1f) =>
        clip == null ? 0f : clip.length / (clipSpeed > 0f ? clipSpeed : 1f);

    /// <summary>The flash at <paramref name="at"/>: a puff of smoke, a random roll, shown for 50 ms.</summary>
    protected IEnumerator muzzleflash(Transform? at, ParticleSystem? smoke)
    {
        smoke?.Emit(1);
        if (at == null) yield break;
        at.localRotation = Mathf.Euler(0f, 0f, Random.Range(0f, 360f));
        at.gameObject.SetActive(true);
        yield return flashWait;
        at.gameObject.SetActive(false);
    }

    /// <summary>
    /// A spent case from <paramref name="at"/> after <paramref name="t"/> seconds (at once for none): thrown out
    /// to the side with a spin, a frame after it appears, turned at random about the vertical.
    /// </summary>
    protected IEnumerator shellroutine(float t, Transform? at)
    {
        if (t > 0f)
        {
            if (shellWait == null || shellWait.seconds != t) shellWait = new WaitForSeconds(t);
            yield return shellWait;
        }
        if (shell == null || at == null) yield break;
        var go = EffectPool.Spawn(shell, at.position, at.rotation);
        yield return null;
        if (go == null || go.IsDestroyed) yield break;
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.AddRelativeForce(new Vector3(60f, 70f, 0f));
            body.AddRelativeTorque(new Vector3(500f, 20f, 800f));
        }
        go.transform.localRotation = transform.localRotation * Mathf.Euler(0f, Random.Range(-90f, 90f), 0f);
    }
}
