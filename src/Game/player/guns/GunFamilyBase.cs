using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// What the members of the gun family share beyond <see cref="genericShooter"/> (whose shot pieces they put together
/// in their own order): the shot-then-pump routine, reload sequences of their own, projectile launches aimed at what
/// the crosshair covers, and the main camera's zoom for the members that use it.
/// </summary>
public abstract class GunFamilyBase : genericShooter
{
    /// <summary>The cycling motion after a shot (pump, bolt, lever); only the members with a pump step use it.</summary>
    public AnimationClip? pumpAnim;
    public AudioClip? pumpSound;

    /// <summary>The main camera (the recoil camera's own camera), for the members that zoom it.</summary>
    protected Camera? mainCamera;

    /// <summary>A timed fire sequence runs: no new shot and no reload until it ends.</summary>
    protected bool busy;

    private bool zoomedMain;

    protected override void Awake()
    {
        base.Awake();
        mainCamera = recoilCamera != null ? recoilCamera.GetComponent<Camera>() : null;
    }

    protected override void OnDisable()
    {
        // the routine that would clear it died with the hidden object
        busy = false;
        if (zoomedMain && mainCamera != null) mainCamera.fieldOfView = normalFOV;
        zoomedMain = false;
    }

    protected bool running => playercontrol != null && playercontrol.running;

    /// <summary>True when this frame's pose step chose the aiming pose.</summary>
    protected bool aimingNow => weaponnextfield == weaponaimFOV && !retract && !running;

    /// <summary>The main camera follows <see cref="genericShooter.nextField"/> at the weapon camera's pace.</summary>
    protected void ZoomMainCamera()
    {
        if (mainCamera == null) return;
        mainCamera.fieldOfView = Mathf.Lerp(mainCamera.fieldOfView, nextField, 2f * Time.deltaTime);
        zoomedMain = true;
    }

    protected static void SetHeadShot(bool allowed)
    {
        var gm = GameManager.instance;
        if (gm != null) gm.CanHeadShot = allowed;
    }

    /// <summary>The reload flags of the shared design, for members with a reload sequence of their own.</summary>
    protected void BeginReload()
    {
        if (playercontrol != null) playercontrol.canclimb = false;
        if (inventory != null) inventory.canswitch = false;
        isreloading = true;
        canaim = false;
        ownReload = true;
    }

    /// <summary>
    /// The start of a member's own reload sequence: the reload flags, the reload sound and the reload clip. Gives
    /// the clip's length, or <paramref name="fallbackLength"/> without one.
    /// </summary>
    protected float StartOwnReload(float fallbackLength)
    {
        var length = reloadAnim != null ? reloadAnim.length : fallbackLength;
        BeginReload();
        PlayOnce(myAudioSource, reloadSound);
        PlayClip(reloadAnim);
        return length;
    }

    /// <summary>The end of a member's own reload sequence.</summary>
    protected void FinishReload()
    {
        ownReload = false;
        EndReload();
    }

    // A member's own reload sequence is running (the shared design's is told apart by its absence).
    private bool ownReload;

    protected override void Activate()
    {
        // put away in the middle of its own reload: the sequence died with the hidden object; what it had loaded
        // stays loaded and the gun comes out ready (the shared design's reload finishes its own way)
        if (isreloading && ownReload)
        {
            ownReload = false;
            FinishInterruptedReload();
        }
        base.Activate();
    }

    /// <summary>Settles a member's own reload that was cut short; by default the rounds loaded so far stay in.</summary>
    protected virtual void FinishInterruptedReload() => EndReload();

    /// <summary>One round from the reserve into the clip, reported to the selector.</summary>
    protected void LoadOneRound()
    {
        if (ammo <= 0 || currentammo >= clipSize) return;
        currentammo += 1;
        ammo -= 1;
        inventory?.UpdateCurrentWeaponAmmo(ammo);
    }

    /// <summary>
    /// The shot, then the pump: rays, sound, fire clip and one round; the fire clip's time; then the pump sound,
    /// the pump clip and a case; the pump clip's time. <paramref name="clipSpeed"/> is the fire clip's speed.
    /// </summary>
    protected IEnumerator ShotThenPump(float clipSpeed, bool viaDorecoil)
    {
        busy = true;
        Shot(muzzle, muzzlesmoke, fireAudioSource, fireAnim, clipSpeed, viaDorecoil: viaDorecoil);
        yield return new WaitForSeconds(Seconds(fireAnim, clipSpeed));
        PlayOnce(myAudioSource, pumpSound);
        PlayClip(pumpAnim);
        StartCoroutine(shellroutine(shellejectdelay, shellPos));
        yield return new WaitForSeconds(Seconds(pumpAnim));
        busy = false;
    }

    // ---- projectiles ----

    /// <summary>
    /// The world point the main camera shows where the weapon camera draws <paramref name="at"/>: the two cameras
    /// share a place but not a field of view, so a point of the view model is pushed out from the view's centre by
    /// the ratio of their half-angle tangents. Things that leave the gun (projectiles, flames) start there.
    /// </summary>
    protected Vector3 MainViewPoint(Transform at)
    {
        if (weaponcamera == null || mainCamera == null) return at.position;
        var eye = weaponcamera.transform;
        var p = eye.InverseTransformPoint(at.position);
        var weaponTan = MathF.Tan(weaponcamera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (p.Z <= 0.01f || weaponTan <= 1e-4f) return at.position;
        var k = MathF.Tan(mainCamera.fieldOfView * 0.5f * Mathf.Deg2Rad) / weaponTan;
        return eye.TransformPoint(new Vector3(p.X * k, p.Y * k, p.Z));
    }

    /// <summary>
    /// Where the crosshair points: the first thing on the shot mask within <see cref="genericShooter.range"/>,
    /// else the end of that reach. Projectiles leave the gun towards it, so they land under the crosshair although
    /// the view model is drawn with its own field of view.
    /// </summary>
    protected Vector3 AimPoint()
    {
        var view = weaponfirer != null ? weaponfirer.transform : recoilCamera;
        if (view == null) return transform.position + transform.forward * range;
        var mask = weaponfirer != null ? weaponfirer.mask : LayerMask.DefaultRaycastLayers;
        var from = view.position;
        var dir = view.forward;
        return Physics.Raycast(from, dir, out var hit, range, mask, QueryTriggerInteraction.Ignore) ? hit.point : from + dir * range;
    }

    /// <summary>
    /// One round sent off as an instance of <paramref name="template"/> from <paramref name="from"/> instead of rays:
    /// the model's kick back by a random amount in [<paramref name="kickMin"/>, <paramref name="kickMax"/>], the
    /// camera's kick, the flash when <paramref name="withFlash"/>, the projectile, the loaded round's model
    /// (<paramref name="loaded"/>) gone with it, the fire sound, the fire clip at <paramref name="clipSpeed"/>, and
    /// one round less in the clip.
    /// </summary>
    protected void Launch(Prefab? template, Transform? from, GameObject? loaded, float clipSpeed, bool viaDorecoil, bool withFlash,
        float kickMin = -0.05f, float kickMax = -0.01f)
    {
        Kick(kickMin, kickMax);
        if (viaDorecoil) Dorecoil();
        else KickCamera();
        if (withFlash) StartCoroutine(muzzleflash(muzzle, muzzlesmoke));
        SpawnProjectile(template, from);
        if (loaded != null) loaded.SetActive(false);
        PlayFire(fireAudioSource, fireSound);
        PlayClip(fireAnim, clipSpeed);
        currentammo -= 1;
    }

    /// <summary>The loaded round's model shows while the clip holds a round (the reload puts the next one in).</summary>
    protected void ShowLoaded(GameObject? loaded)
    {
        var on = currentammo > 0;
        if (loaded != null && loaded.activeSelf != on) loaded.SetActive(on);
    }

    /// <summary>An instance of <paramref name="template"/> at <paramref name="at"/>, facing the aim point.</summary>
    protected GameObject? SpawnProjectile(Prefab? template, Transform? at)
    {
        if (template == null)
        {
            Debug.LogWarning("Gun '" + name + "' has no projectile template; the shot is lost.");
            return null;
        }
        var origin = at != null ? MainViewPoint(at) : transform.position;
        var dir = AimPoint() - origin;
        var rotation = dir.LengthSquared() > 1e-6f ? Mathf.LookRotation(dir, Vector3.UnitY) : (at != null ? at.rotation : transform.rotation);
        var go = Instantiate(template, origin, rotation);
        // the shot's own mask, so a projectile hits what a bullet from this gun would
        var flight = go.GetComponent<ProjectileFlight>();
        if (flight != null && weaponfirer != null) flight.mask = weaponfirer.mask;
        return go;
    }
}
