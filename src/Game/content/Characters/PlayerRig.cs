using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>The level's screen parts the player components write to; any of them may be left out.</summary>
public sealed class PlayerHud
{
    /// <summary>Health label (playercontroller.healthtext).</summary>
    public Text? healthText;

    /// <summary>Filled image showing health (playercontroller.HealthBar); explosions look it up by the tag "HealthBar".</summary>
    public Image? healthBar;

    /// <summary>Full-screen red overlay (playercontroller.DamageColor).</summary>
    public Image? damageOverlay;

    /// <summary>"clip / reserve" label (weaponselector.ammotext).</summary>
    public Text? ammoText;

    /// <summary>Grenade count (weaponselector.grenadetext).</summary>
    public Text? grenadeText;

    /// <summary>The crosshair object the guns show and hide (weaponselector.AIM); the shot's coloured marks go inside it.</summary>
    public GameObject? crosshair;

    /// <summary>The head-shot picture (raycastfire.HeadImage), hidden at rest.</summary>
    public GameObject? headShotPicture;

    /// <summary>Where the on-screen fire button goes (the canvas part holding the touch controls).</summary>
    public Transform? controls;
}

/// <summary>What <see cref="PlayerRig.Build"/> made: the pieces a scene builder wires to the level.</summary>
public sealed class PlayerKit
{
    public required GameObject player;
    public required CharacterController character;
    public required playercontroller body;
    public required playerrotate yaw;
    public required weaponselector weapons;
    public required myPlayerAi aimAssist;
    public required Camera mainCamera;
    public required camerarotate pitch;
    public required raycastfire shots;
    public required Camera weaponCamera;
    public required Transform weaponroot;
    public required Transform head;
    public required genericShooter rifle;
    public required genericShooter pistol;
    public required GameObject grenadeThrower;
    public required GameObject meleeArm;

    /// <summary>The arms' look; the level may recolour it per character (GameManager.ArmMaterial).</summary>
    public required Material armMaterial;

    /// <summary>The manual fire button's object (raycastfire.ShootingButton); made by <see cref="WireHud"/>.</summary>
    public GameObject? shootingButton;

    /// <summary>The object tagged "FireButton" with the "Fire1" touch button (raycastfire.FireButton).</summary>
    public GameObject? fireButton;

    /// <summary>Hooks the player's components to the level's screen and adds the fire button and crosshair marks.</summary>
    public void WireHud(PlayerHud hud)
    {
        body.healthtext = hud.healthText;
        body.HealthBar = hud.healthBar;
        body.DamageColor = hud.damageOverlay;
        weapons.ammotext = hud.ammoText;
        weapons.grenadetext = hud.grenadeText;
        weapons.AIM = hud.crosshair;
        shots.HeadImage = hud.headShotPicture;
        if (hud.crosshair != null) PlayerRig.CrosshairMarks(this, hud.crosshair.transform);
        if (hud.controls != null) PlayerRig.FireButton(this, hud.controls);
    }
}

/// <summary>
/// Builds the player: the body tagged "Player" named "playerController" with its character capsule, look, weapon
/// selector and aim assist; the head and main camera (tagged "MainCamera", with shot resolution); the weapon
/// camera with the rifle and pistol view models, the grenade arm and the knife.
/// </summary>
public static class PlayerRig
{
    public const string PlayerName = "playerController";

    /// <summary>Gun numbers of the rifle and the pistol in the line-up (the weapon selector's and the shop's order).</summary>
    public const int RifleIndex = GunLineup.RifleIndex;
    public const int PistolIndex = GunLineup.PistolIndex;

    /// <summary>
    /// The gameplay scene's entry: the rig wired to the level's screen, left hidden until the level controller
    /// has placed it and shows it.
    /// </summary>
    public static PlayerKit Build(HudRefs hud)
    {
        var kit = Build(Vector3.Zero, Quaternion.Identity);
        kit.WireHud(new PlayerHud
        {
            healthText = hud.healthText,
            healthBar = hud.healthBar,
            damageOverlay = hud.damageOverlay,
            ammoText = hud.ammoText,
            grenadeText = hud.grenadeText,
            crosshair = hud.crosshair,
            headShotPicture = hud.headShotPicture,
            controls = hud.controls,
        });
        kit.player.SetActive(false);
        return kit;
    }

    public static PlayerKit Build(Vector3 position, Quaternion rotation)
    {
        // cases and view models never touch the player's own capsule
        Physics.IgnoreLayerCollision(WeaponLayer, PlayerLayer);

        var player = new GameObject(PlayerName) { tag = "Player", layer = PlayerLayer };
        player.transform.SetPositionAndRotation(position, rotation);
        var character = player.AddComponent<CharacterController>();
        character.height = 2f;
        character.radius = 0.4f;
        character.center = new Vector3(0f, 1f, 0f);
        character.stepOffset = 0.4f;

        var footsteps = Source(player, 0.55f);
        var voice = Source(player, 0.9f);

        // head (bob) -> main camera (pitch, shots) -> weapon camera -> weaponroot (sway) -> guns
        var head = Node("head", player.transform, Vector3.Zero, null, PlayerLayer);
        var headAnimator = head.AddComponent<Animator>();
        head.AddComponent<HeadBob>().animator = headAnimator;

        var camGo = Node("Main Camera", head.transform, new Vector3(0f, 1.75f, 0f), null, PlayerLayer);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 600f;
        cam.depth = 0f;
        cam.cullingMask = ~(1 << WeaponLayer);
        camGo.AddComponent<AudioListener>();
        var shotAudio = Source(camGo, 1f);
        var pitch = camGo.AddComponent<camerarotate>();
        var bulletPosition = Node("BulletPosition", camGo.transform, Vector3.Zero, null, PlayerLayer);

        var weaponCamGo = Node("WeaponCamera", camGo.transform, Vector3.Zero, null, WeaponLayer);
        var weaponCam = weaponCamGo.AddComponent<Camera>();
        weaponCam.fieldOfView = 32f;
        weaponCam.nearClipPlane = 0.01f;
        weaponCam.farClipPlane = 5f;
        weaponCam.depth = 1f;
        weaponCam.clearFlags = CameraClearFlags.Depth;
        weaponCam.cullingMask = 1 << WeaponLayer;

        var weaponroot = Node("weaponroot", weaponCamGo.transform, Vector3.Zero, null, WeaponLayer);
        var weaponAnimator = weaponroot.AddComponent<Animator>();
        weaponroot.AddComponent<WeaponSway>().animator = weaponAnimator;

        var arms = PlayerMaterials.NewArms();
        var sleeves = PlayerMaterials.NewSleeves();
        var thrower = GrenadeArm(weaponroot.transform, arms, sleeves, player);
        var knife = KnifeArm(weaponroot.transform, arms, sleeves, camGo);

        var shots = camGo.AddComponent<raycastfire>();
        shots.MyAudioPlayer = shotAudio;
        shots.HeadShot = PlayerAudio.HeadShot;
        shots.BulletPosition = bulletPosition.transform;
        shots.mask = LayerMask.DefaultRaycastLayers & ~(1 << WeaponLayer) & ~(1 << PlayerLayer) & ~(1 << PickupLayer);
        shots.lineprefab = EffectsPrefabs.Tracer;
        shots.impactconcrete = EffectsPrefabs.ImpactConcrete;
        shots.impactnodecal = EffectsPrefabs.ImpactNoDecal;
        shots.impactmetal = EffectsPrefabs.ImpactMetal;
        shots.impactwood = EffectsPrefabs.ImpactWood;
        shots.impactwater = EffectsPrefabs.ImpactWater;
        shots.impactglass = EffectsPrefabs.ImpactGlass;
        shots.impactmelee = EffectsPrefabs.ImpactMelee;
        shots.impactblood = EffectsPrefabs.ImpactBlood();
        shots.BloodSplashPrefab = EffectsPrefabs.BloodSplash;
        shots.Bullet = EffectsPrefabs.Bullet;

        // every gun of the line-up, in its order; gun 0 (the pistol every profile owns) starts shown
        var guns = GunLineup.BuildAll(weaponroot.transform, new GunRig
        {
            arms = arms,
            sleeves = sleeves,
            weaponCamera = weaponCam,
            recoilCamera = camGo.transform,
            grenadeThrower = thrower,
            meleeArm = knife,
            rayfirer = camGo,
            player = player,
            shell = EffectsPrefabs.Shell,
            mainBulletPos = bulletPosition.transform,
        });

        var body = player.AddComponent<playercontroller>();
        body.mycamera = camGo.transform;
        body.weaponroot = weaponroot.transform;
        body.head = head.transform;
        body.recoilCamera = camGo.transform;
        body.myAudioSource = footsteps;
        body.myAudioSource2 = voice;
        body.hurtsounds = PlayerAudio.Hurt();
        body.walkloop = PlayerAudio.WalkLoop;
        body.runloop = PlayerAudio.RunLoop;
        body.crouchloop = PlayerAudio.CrouchLoop;
        body.climbloop = PlayerAudio.ClimbLoop;
        body.jumpclip = PlayerAudio.Jump;
        body.landclip = PlayerAudio.Land;
        // a jump you can feel: the launch speed gives about a metre of height against the body's gravity
        body.jumpHeight = 6.5f;
        // a hundred-point body: the pickups' cap, the revive and the health pack's steps are all in those units
        body.maxhitpoints = 100f;
        body.hitpoints = 100f;
        body.regen = 4f;
        body.mask = LayerMask.DefaultRaycastLayers & ~(1 << PlayerLayer) & ~(1 << WeaponLayer);

        var yaw = player.AddComponent<playerrotate>();

        var weapons = player.AddComponent<weaponselector>();
        weapons.GamePlayGuns = guns.ConvertAll(static g => g.transform);
        weapons.switchsound = PlayerAudio.Pickup;
        weapons.myaudioSource = voice;

        var assist = player.AddComponent<myPlayerAi>();
        assist.fpcamera = camGo;

        return new PlayerKit
        {
            player = player,
            character = character,
            body = body,
            yaw = yaw,
            weapons = weapons,
            aimAssist = assist,
            mainCamera = cam,
            pitch = pitch,
            shots = shots,
            weaponCamera = weaponCam,
            weaponroot = weaponroot.transform,
            head = head.transform,
            rifle = guns[RifleIndex],
            pistol = guns[PistolIndex],
            grenadeThrower = thrower,
            meleeArm = knife,
            armMaterial = arms,
        };
    }

    // The grenade hand: hidden until a throw; the grenade leaves from this object's place, ahead of the body.
    private static GameObject GrenadeArm(Transform weaponroot, Material arms, Material sleeves, GameObject player)
    {
        var go = Node("GrenadeThrower", weaponroot, new Vector3(0.12f, -0.02f, 0.7f), null, WeaponLayer);
        var arm = Node("arm", go.transform, new Vector3(0.02f, -0.36f, -0.32f), null, WeaponLayer);
        var hand = Node("hand", arm.transform, Vector3.Zero, null, WeaponLayer);
        Box("palm", hand.transform, arms, Vector3.Zero, new Vector3(0.06f, 0.05f, 0.08f), null, WeaponLayer);
        PickupsPrefabs.GrenadeLook(Node("grenade", hand.transform, new Vector3(0f, 0.045f, 0.01f), null, WeaponLayer).transform, 1f, WeaponLayer);
        Part("forearm", hand.transform, Mesh.Capsule, sleeves, new Vector3(0.02f, -0.06f, -0.16f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(-70f, 0f, 0f), WeaponLayer);

        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var clip = RigClips.Throw("throwAnim", 1.3f, 1f);
        anim.clip = clip;
        var t = go.AddComponent<throwgrenade>();
        t.projectile = PickupsPrefabs.ThrownGrenade;
        t.throwSound = PlayerAudio.Throw;
        t.myAudioSource = Source(go, 0.8f);
        t.player = player;
        SetLayer(go, WeaponLayer);
        go.SetActive(false);
        return go;
    }

    // The knife hand: a thrust or a slash, then a short ray from the camera.
    private static GameObject KnifeArm(Transform weaponroot, Material arms, Material sleeves, GameObject rayfirer)
    {
        var go = Node("MeleeWeapon", weaponroot, new Vector3(0f, 0f, 0.45f), null, WeaponLayer);
        var arm = Node("arm", go.transform, new Vector3(0.16f, -0.3f, -0.1f), null, WeaponLayer);
        Box("fist", arm.transform, arms, Vector3.Zero, new Vector3(0.045f, 0.05f, 0.06f), null, WeaponLayer);
        // the knife rises out of the fist, blade up and forward, so the view sees it over the hand
        var knife = Node("knife", arm.transform, new Vector3(0f, 0.02f, 0.01f), new Vector3(-62f, 0f, 0f), WeaponLayer);
        Box("handle", knife.transform, PlayerMaterials.Polymer, new Vector3(0f, 0f, 0.01f), new Vector3(0.02f, 0.024f, 0.05f), null, WeaponLayer);
        Box("guard", knife.transform, PlayerMaterials.Steel, new Vector3(0f, 0f, 0.038f), new Vector3(0.045f, 0.01f, 0.008f), null, WeaponLayer);
        Box("blade", knife.transform, PlayerMaterials.Blade, new Vector3(0f, 0f, 0.1f), new Vector3(0.005f, 0.026f, 0.12f), null, WeaponLayer);
        Box("edge", knife.transform, PlayerMaterials.Steel, new Vector3(0f, -0.014f, 0.1f), new Vector3(0.003f, 0.004f, 0.115f), null, WeaponLayer);
        Part("forearm", arm.transform, Mesh.Capsule, sleeves, new Vector3(0.03f, -0.08f, -0.12f), new Vector3(0.075f, 0.13f, 0.075f), new Vector3(-40f, 10f, 0f), WeaponLayer);

        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var thrust = RigClips.Strike("meleeAttack", 0.5f, 0f);
        var slash = RigClips.Strike("meleeSlash", 0.5f, 70f);
        anim.clip = thrust;
        anim.AddClip(slash);
        var m = go.AddComponent<meleeWeapon>();
        m.attackAnims = new AnimationClip?[] { thrust, slash };
        m.attackSound = PlayerAudio.MeleeSwing;
        m.myAudioSource = Source(go, 0.8f);
        m.rayfirer = rayfirer;
        m.firedelay = 0.22f;
        SetLayer(go, WeaponLayer);
        go.SetActive(false);
        return go;
    }

    /// <summary>The crosshair's coloured marks: the corner edges (red while an enemy is under them) and a diamond.</summary>
    internal static void CrosshairMarks(PlayerKit parts, Transform crosshair)
    {
        var edgeColor = new Color(1f, 1f, 1f, 0.85f);
        var edges = UiImage(crosshair, "AimEdges", new Vector2(0f, 34f), new Vector2(26f, 3f), edgeColor);
        UiImage(edges.transform, "EdgeBottom", new Vector2(0f, -68f), new Vector2(26f, 3f), edgeColor);
        UiImage(edges.transform, "EdgeLeft", new Vector2(-34f, -34f), new Vector2(3f, 26f), edgeColor);
        UiImage(edges.transform, "EdgeRight", new Vector2(34f, -34f), new Vector2(3f, 26f), edgeColor);
        edges.gameObject.AddComponent<CrosshairTint>();
        var diamond = UiImage(crosshair, "RotateImage", Vector2.Zero, new Vector2(9f, 9f), new Color(1f, 1f, 1f, 0.9f));
        diamond.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        parts.shots.AimEdges = edges;
        parts.shots.RotateImage = diamond;
        parts.shots.AIM = UiImage(crosshair, "AimDot", Vector2.Zero, new Vector2(3f, 3f), Color.white);
    }

    /// <summary>The manual fire button: shown while auto-shoot is off, tagged "FireButton" for the bullet camera.</summary>
    internal static void FireButton(PlayerKit parts, Transform controls)
    {
        var holder = RectTransform.Create("ShootingButton", controls).Place(new Vector2(1f, 0f), new Vector2(-212f, 212f), new Vector2(135f, 135f));
        var face = RectTransform.Create("FireButton", holder.transform).Stretch();
        face.gameObject.tag = "FireButton";
        var img = face.gameObject.AddComponent<Image>();
        img.color = new Color(0.85f, 0.2f, 0.15f, 0.45f);
        var touch = face.gameObject.AddComponent<TouchButton>();
        touch.buttonName = "Fire1";
        var label = RectTransform.Create("Caption", face.transform).Stretch().gameObject.AddComponent<Text>();
        label.text = "FIRE";
        label.fontSize = 36;
        label.bold = true;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 1f, 1f, 0.9f);
        parts.shootingButton = holder.gameObject;
        parts.fireButton = face.gameObject;
        parts.shots.ShootingButton = holder.gameObject;
        parts.shots.FireButton = face.gameObject;
    }

    private static Image UiImage(Transform parent, string name, Vector2 pos, Vector2 size, Color color)
    {
        var img = RectTransform.Create(name, parent).Place(new Vector2(0.5f, 0.5f), pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }
}
