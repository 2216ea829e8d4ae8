#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// Shot resolution on the main camera: spread rays, pushes, tracers, impacts by surface, the damage messages,
/// the crosshair test that drives auto-shoot, the melee ray, and the slow-motion head-shot bullet camera.
/// </summary>
public sealed class raycastfire : Behaviour
{
    // ---- ballistics, written by the gun in hand ----
    public float damage = 50f;
    public float range = 100f;
    public float force = 500f;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public Transform? currentmuzzle;
    public int mask = LayerMask.DefaultRaycastLayers;

    // ---- effect templates ----
    public Prefab? lineprefab;
    public Prefab? impactconcrete;
    public Prefab? impactnodecal;
    public Prefab? impactmetal;
    public Prefab? impactwood;
    public Prefab? impactwater;
    public Prefab? impactglass;
    public Prefab? impactmelee;
    public Prefab?[] impactblood = Array.Empty<Prefab?>();
    public Prefab? BloodSplashPrefab;
    public Prefab? Bullet;

    // ---- screen ----
    public Image? AIM;
    public Image? AimEdges;
    public Image? RotateImage;
    public GameObject? ShootingButton;
    public GameObject? FireButton;
    public GameObject? HeadImage;
    public Transform? BulletPosition;

    // ---- audio ----
    public AudioClip? HeadShot;
    public AudioSource? MyAudioPlayer;

    // ---- working state ----
    public RaycastHit hit;
    private bool hasHit;
    public GameObject? tempHead;

    // counts head-shots, so the fallback of an earlier one knows when a newer flight has taken over
    private int headShotSerial;

    [ResetOnNewWorld, ThreadStatic] public static bool playerDetected;
    [ResetOnNewWorld, ThreadStatic] public static bool AlreadyAutoShoot;
    [ResetOnNewWorld, ThreadStatic] public static bool GunCameraState;
    [ResetOnNewWorld, ThreadStatic] public static bool BulletClonned;

    /// <summary>Game seconds after a head-shot before control comes back if the bullet never arrives.</summary>
    public const float BulletCameraFallback = 4f;

    /// <summary>The time scale of the bullet's flight.</summary>
    public const float BulletTimeScale = 0.6f;

    private static readonly WaitForSeconds pictureTime = new(1.5f);
    private static readonly WaitForSeconds fallbackTime = new(BulletCameraFallback);

    private Camera? view;
    private static readonly Vector3 edgeShake = new(0f, 1f, 0f);
    private static readonly Vector3 edgeFlip = new(180f, 0f, 0f);

    private static readonly Color crosshairRed = new(1f, 0f, 0f);
    private static readonly Color crosshairWhite = Color.white;

    protected override void Awake() => view = GetComponent<Camera>();

    /// <summary>True while the head-shot bullet camera has the main camera switched off.</summary>
    public bool bulletCameraOn => view != null && !view.enabled;

    protected override void Start() => MyAudioPlayer = GetComponent<AudioSource>();

    protected override void Update()
    {
        var t = transform;
        hasHit = Physics.Raycast(t.position, t.forward, out hit, 1000f, PlayerLayers.Sight, QueryTriggerInteraction.UseGlobal);
        if (hasHit)
        {
            var tagged = hit.collider!.tag;
            if (tagged == "flesh" || tagged == "Body")
            {
                if (RotateImage != null) RotateImage.color = crosshairRed;
                // a level that is over fires nothing by itself: the dead and the winners hold their fire
                if (Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultAutoFire) == 1 && !LevelOver())
                {
                    PulseEdges();
                    if (AimEdges != null) AimEdges.color = crosshairRed;
                    playerDetected = true;
                }
                else playerDetected = false;
            }
            else
            {
                playerDetected = false;
                if (RotateImage != null) RotateImage.color = crosshairWhite;
                if (AIM != null) AIM.color = crosshairWhite;
                if (AimEdges != null) AimEdges.color = crosshairWhite;
            }
        }
        else
        {
            playerDetected = false;
            if (AIM != null) AIM.color = crosshairWhite;
            if (AimEdges != null) AimEdges.color = crosshairWhite;
        }

        if (ShootingButton != null)
        {
            // the bullet camera only suspends auto-fire (it comes back afterwards): no manual button meanwhile,
            // while the switch still shows AUTO FIRE on
            var show = Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultManual) != 1 && !AlreadyAutoShoot;
            if (ShootingButton.activeSelf != show) ShootingButton.SetActive(show);
        }
    }

    private static bool LevelOver() => GameManager.instance is { levelOver: true };

    // The edges shake and flip while an enemy is under the crosshair: a new pulse once the last one has ended,
    // not a pile of tweens started every frame.
    private void PulseEdges()
    {
        if (AimEdges == null) return;
        var go = AimEdges.gameObject;
        if (Tween.Count(go) > 0) return;
        Tween.ShakeScale(go, edgeShake, 0.1f);
        Tween.RotateTo(go, edgeFlip, Tween.DefaultTime);
    }

    /// <summary>One shot of the gun in hand: <see cref="projectilecount"/> rays, each with its own spread.</summary>
    public void fire()
    {
        CombatFeedback.MuzzleFlash();
        for (var i = 0; i < projectilecount; i++) firebullet();
    }

    public void firebullet()
    {
        var t = transform;
        var f = t.forward;
        var u = t.up;
        var r = t.right;
        var a = Random.Range(-inaccuracy, inaccuracy);
        var b = Random.Range(-inaccuracy, inaccuracy);
        var direction = f + u * a + r * b;
        if (!Physics.Raycast(t.position, direction, out var shot, range, mask, QueryTriggerInteraction.UseGlobal)) return;

        var col = shot.collider!;
        var hitTransform = shot.transform!;
        var body = col.attachedRigidbody;
        if (body != null) body.AddForceAtPosition(f * force, shot.point);

        hitTransform.gameObject.SendMessageUpwards("Damage", damage);

        if (lineprefab != null)
        {
            var tracer = EffectPool.Spawn(lineprefab, t.position, t.rotation);
            var line = tracer.GetComponentInChildren<LineRenderer>();
            if (line != null)
            {
                line.SetPosition(0, currentmuzzle != null ? currentmuzzle.position : t.position);
                line.SetPosition(1, shot.point);
            }
        }

        GameObject? impact = null;
        var surface = col.tag;
        switch (surface)
        {
            case "concrete": impact = Place(impactconcrete, shot); break;
            case "nodecal": impact = Place(impactnodecal, shot); break;
            case "metal": impact = Place(impactmetal, shot); break;
            case "wood": impact = Place(impactwood, shot); break;
            case "water": impact = Place(impactwater, shot); break;
            case "glass": impact = Place(impactglass, shot); break;
            case "flesh":
            case "Body":
                impact = Place(BloodEntry(1), shot);
                if (BloodSplashPrefab != null)
                {
                    var splash = EffectPool.Spawn(BloodSplashPrefab, shot.point, Mathf.LookRotation(shot.normal, Vector3.UnitY));
                    EffectPool.Release(splash, 1.2f);
                }
                col.gameObject.GetComponent<BodyPartsDamage>()?.Damage(damage);
                col.gameObject.SendMessage("Damage", damage);
                CombatFeedback.EnemyHit(HitKind.Body);
                break;
            case "Head": CombatFeedback.EnemyHit(HitKind.Head); break;
        }
        CombatFeedback.BulletImpact(surface, shot.point);
        if (impact != null) Stick(impact, hitTransform);

        var gm = GameManager.instance;
        var headShot = (col.gameObject.layer == PlayerLayers.HeadShotNow || surface == "Head") && gm != null && gm.CanHeadShot;
        if (!headShot)
        {
            hitTransform.gameObject.SendMessageUpwards("Damage", 50f);
            return;
        }
        StartBulletCamera(shot, f);
    }

    private Prefab? BloodEntry(int index)
    {
        if (index < impactblood.Length) return impactblood[index];
        return impactblood.Length > 0 ? impactblood[0] : null;
    }

    private static GameObject? Place(Prefab? template, in RaycastHit at)
    {
        if (template == null) return null;
        return EffectPool.Spawn(template, at.point, Mathf.FromToRotation(Vector3.UnitY, at.normal));
    }

    // A random turn about its own up axis, then it rides along with what was hit.
    private static void Stick(GameObject impact, Transform hitTransform)
    {
        impact.transform.Rotate(Vector3.UnitY, Random.Range(-90, 90), Space.Self);
        impact.transform.SetParent(hitTransform, true);
    }

    private void StartBulletCamera(in RaycastHit shot, Vector3 f)
    {
        var col = shot.collider!;
        if (view != null) view.enabled = false;
        tempHead = shot.transform!.gameObject;

        var player = GameObject.FindWithTag("Player");
        if (player != null) FreezePlayer(player, true);

        AlreadyAutoShoot = Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultManual) == 1;
        if (AlreadyAutoShoot) Debug.Log("Active Back AutoShoot");
        Prefs.SetInt(PrefKeys.AutoShoot, 0);

        SetFireControl(FireButton, false);
        col.gameObject.layer = PlayerLayers.HeadShotDone;
        if (BulletPosition != null) BulletPosition.LookAt(shot.point);

        if (Bullet != null)
        {
            var bullet = Instantiate(Bullet, transform.position, transform.rotation);
            Debug.Log("VelocityAding");
            var body = bullet.GetComponent<Rigidbody>();
            body?.AddForceAtPosition(f * Time.deltaTime * 400f, shot.point, ForceMode.VelocityChange);
            bullet.transform.LookAt(shot.transform!.position);
        }

        // the enemy holds still while the bullet flies; placed enemies sit under a map object, so stop at the
        // enemy's own root (tagged "Enemy") rather than the top of the hierarchy
        var root = EnemyRootOf(col.transform);
        var animator = root.GetComponentInChildren<Animator>();
        if (animator != null) animator.enabled = false;
        var agent = root.GetComponentInChildren<NavMeshAgent>();
        if (agent != null) agent.enabled = false;
        var ai = root.GetComponentInChildren<EnemyAIController>();
        if (ai != null) ai.enabled = false;

        headShotSerial++;
        Time.timeScale = BulletTimeScale;
        StartCoroutine(DestroySprite());
        StartCoroutine(ActiveAutoBack());
    }

    private static GameObject EnemyRootOf(Transform part)
    {
        for (var t = part; t != null; t = t.parent)
        {
            if (t.gameObject.CompareTag("Enemy")) return t.gameObject;
        }
        return part.root.gameObject;
    }

    private static void FreezePlayer(GameObject player, bool frozen)
    {
        var body = player.GetComponent<CharacterController>();
        if (body != null) body.enabled = !frozen;
        var pc = player.GetComponent<playercontroller>();
        if (pc != null) pc.enabled = !frozen;
    }

    private static void SetFireControl(GameObject? button, bool on)
    {
        var touch = button != null ? button.GetComponent<TouchButton>() : null;
        if (touch != null) touch.enabled = on;
    }

    /// <summary>The head-shot picture and sound.</summary>
    public IEnumerator DestroySprite()
    {
        if (MyAudioPlayer != null && HeadShot != null) MyAudioPlayer.PlayOneShot(HeadShot);
        if (HeadImage != null) HeadImage.SetActive(true);
        if (GameManager.HeadShotVisual) Debug.Log("BulletClone");
        GameManager.HeadShotVisual = true;
        yield return pictureTime;
        if (HeadImage != null) HeadImage.SetActive(false);
        Debug.Log("HeadShotSoundPlay");
    }

    /// <summary>Gives control back 4 game seconds after a head-shot, whether or not the bullet arrived.</summary>
    public IEnumerator ActiveAutoBack()
    {
        var flight = headShotSerial;
        if (tempHead != null) tempHead.layer = PlayerLayers.HeadShotNow;
        yield return fallbackTime;
        Debug.LogWarning("BackCamera On Miss Head Shot");
        // A head-shot fired after this one landed is in the air now: its bullet, slow motion and camera are
        // its own routine's to end. Restoring here would destroy that bullet in flight and leave its enemy frozen.
        if (flight != headShotSerial) yield break;
        var player = GameObject.FindWithTag("Player");
        if (player != null) FreezePlayer(player, false);
        var bullet = GameObject.FindWithTag("ActionBullet");
        if (bullet != null) Destroy(bullet);
        var main = GameObject.FindWithTag("MainCamera");
        if (main != null)
        {
            main.SetActive(true);
            var cam = main.GetComponent<Camera>();
            if (cam != null) cam.enabled = true;
        }
        SetFireControl(GameObject.FindWithTag("FireButton"), true);
        if (hasHit && hit.transform != null && hit.transform.root != null) Debug.Log("SetBack To The Head");
        RestoreAutoShoot();
        Time.timeScale = 1f;
    }

    /// <summary>Started by the enemy damage model when the bullet arrives: auto-shoot comes back 3 s later.</summary>
    public static IEnumerator AutoShootActive()
    {
        yield return new WaitForSeconds(3f);
        RestoreAutoShoot();
    }

    // The flight only suspends auto-shoot: a player who had it on gets it back once control returns.
    private static void RestoreAutoShoot()
    {
        if (!AlreadyAutoShoot) return;
        AlreadyAutoShoot = false;
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
    }

    /// <summary>Hides the fire button's object (a screen button calls it).</summary>
    public void hideBtn()
    {
        if (FireButton != null) FireButton.SetActive(false);
    }

    /// <summary>The melee strike: a short ray with a wide spread, a fixed push and 50 damage.</summary>
    public void fireMelee()
    {
        var t = transform;
        var f = t.forward;
        var u = t.up;
        var r = t.right;
        var a = Random.Range(-0.1f, 0.1f);
        var b = Random.Range(-0.1f, 0.1f);
        if (!Physics.Raycast(t.position, f + u * a + r * b, out var strike, 3f, mask, QueryTriggerInteraction.UseGlobal)) return;

        var body = strike.collider!.attachedRigidbody;
        if (body != null) body.AddForceAtPosition(f * 500f, strike.point);
        var hitTransform = strike.transform!;
        hitTransform.gameObject.SendMessageUpwards("Damage", 50f);

        GameObject? impact;
        if (hitTransform.CompareTag("flesh"))
        {
            CombatFeedback.EnemyHit(HitKind.Body);
            impact = Place(BloodEntry(0), strike);
            Debug.Log("Object instatiated");
        }
        else impact = Place(impactmelee, strike);
        if (impact != null) Stick(impact, hitTransform);
    }
}

/// <summary>Layer numbers the player side uses, looked up once.</summary>
internal static class PlayerLayers
{
    public static readonly int HeadShotNow = LayerMask.NameToLayer("HeadShotNow");
    public static readonly int HeadShotDone = LayerMask.NameToLayer("HeadShotDone");
    public static readonly int Player = LayerMask.NameToLayer("Player");
    public static readonly int IgnoreRaycast = LayerMask.NameToLayer("Ignore Raycast");
    public static readonly int Weapon = LayerMask.NameToLayer("Weapon");
    public static readonly int Pickup = LayerMask.NameToLayer("Pickup");

    /// <summary>What the crosshair looks through: everything but the view model, flying cases and pickups.</summary>
    public static readonly int Sight = LayerMask.DefaultRaycastLayers & ~(1 << Weapon) & ~(1 << Pickup);
}
