using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Small worlds for the player tests: ground, walls, a bare body, the full rig, enemy-like targets.</summary>
internal static class PlayerFixtures
{
    /// <summary>A silent clip of a given length (the audio model times it even without a device).</summary>
    public static AudioClip Clip(string name, float seconds) => AudioSynth.ToClip(name, AudioSynth.Silence(seconds));

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float size = 200f)
    {
        var go = new GameObject("Floor");
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Block(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public sealed class Body
    {
        public required GameObject go;
        public required playercontroller pc;
        public required CharacterController cc;
        public required Transform camera;
        public required AudioSource steps;
        public required AudioSource voice;
    }

    /// <summary>A bare body: capsule, controller, a camera child, its two sources and short clips.</summary>
    public static Body BareBody(Vector3 feet, Action<playercontroller>? configure = null)
    {
        var go = new GameObject("playerController") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.height = 2f;
        cc.radius = 0.4f;
        cc.center = new Vector3(0f, 1f, 0f);
        var cam = new GameObject("Main Camera", go.transform);
        cam.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        var steps = go.AddComponent<AudioSource>();
        steps.playOnAwake = false;
        var voice = go.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        var pc = go.AddComponent<playercontroller>();
        pc.mycamera = cam.transform;
        pc.myAudioSource = steps;
        pc.myAudioSource2 = voice;
        pc.walkloop = Clip("walk", 1f);
        pc.runloop = Clip("run", 0.7f);
        pc.crouchloop = Clip("crouch", 1.5f);
        pc.climbloop = Clip("climb", 0.9f);
        pc.jumpclip = Clip("jump", 0.25f);
        pc.landclip = Clip("land", 0.3f);
        pc.hurtsounds = new AudioClip?[] { Clip("hurt1", 0.3f), Clip("hurt2", 0.3f), Clip("hurt3", 0.3f) };
        pc.mask = LayerMask.DefaultRaycastLayers & ~(1 << LayerMask.NameToLayer("Player"));
        configure?.Invoke(pc);
        return new Body { go = go, pc = pc, cc = cc, camera = cam.transform, steps = steps, voice = voice };
    }

    /// <summary>Steps until the body stands on something (after a spawn or a fall); false if it never does.</summary>
    public static bool Settle(TestWorld tw, CharacterController cc, int maxFrames = 400) =>
        tw.StepUntil(() => cc.isGrounded, maxFrames) && Step(tw, 2);

    private static bool Step(TestWorld tw, int frames)
    {
        tw.Step(frames);
        return true;
    }

    /// <summary>
    /// The full player rig standing at <paramref name="feet"/> on a floor, with a minimal screen wired in; it starts with
    /// the rifle in hand unless the profile already chose a gun.
    /// </summary>
    public static PlayerKit Rig(TestWorld tw, Vector3 feet, bool withHud = true)
    {
        if (!Prefs.HasKey(PrefKeys.SelectedGun)) Prefs.SetInt(PrefKeys.SelectedGun, PlayerRig.RifleIndex);
        return tw.Build(() =>
        {
            Floor();
            var parts = PlayerRig.Build(feet, Quaternion.Identity);
            if (withHud) parts.WireHud(Hud());
            return parts;
        });
    }

    /// <summary>
    /// A level controller that never runs (its object stays hidden) but is the live instance, so the player's
    /// calls into it (the failed panel, the head-shot switch) have somewhere to go.
    /// </summary>
    public static GameManager DormantLevel(bool canHeadShot = true)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        gm.CanHeadShot = canHeadShot;
        GameManager.instance = gm;
        return gm;
    }

    /// <summary>The screen parts the player writes to, on their own canvas.</summary>
    public static PlayerHud Hud()
    {
        var canvas = new GameObject("TestHud").AddComponent<Canvas>();
        var root = canvas.transform;
        Image Img(string name)
        {
            var img = RectTransform.Create(name, root).Stretch().gameObject.AddComponent<Image>();
            img.raycastTarget = false;
            return img;
        }
        Text Label(string name) => RectTransform.Create(name, root).Stretch().gameObject.AddComponent<Text>();
        var bar = Img("HealthBar");
        bar.gameObject.tag = "HealthBar";
        bar.type = ImageType.Filled;
        var overlay = Img("DamageOverlay");
        overlay.color = new Color(0.8f, 0f, 0f, 0f);
        var crosshair = RectTransform.Create("AIM", root).Stretch().gameObject;
        var picture = RectTransform.Create("HeadShotPicture", root).Stretch().gameObject;
        picture.SetActive(false);
        var controls = RectTransform.Create("Controls", root).Stretch();
        return new PlayerHud
        {
            healthBar = bar,
            healthText = Label("HealthText"),
            damageOverlay = overlay,
            ammoText = Label("AmmoText"),
            grenadeText = Label("GrenadeText"),
            crosshair = crosshair,
            headShotPicture = picture,
            controls = controls.transform,
        };
    }
}

/// <summary>Counts the "Damage" messages that reach an enemy's root from its parts.</summary>
public sealed class DamageCounter : Behaviour
{
    public readonly List<float> received = new();

    public void Damage(float damage) => received.Add(damage);
}

/// <summary>Counts the selector's messages to a gun.</summary>
public sealed class GunProbe : Behaviour
{
    public int retracts;
    public int normals;
    public readonly List<int> ammoMessages = new();

    public void doRetract() => retracts++;

    public void doNormal() => normals++;

    public void pickAmmo(int reserve) => ammoMessages.Add(reserve);
}
