using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>The view models of the line-up and what they share.</summary>
internal static partial class GunModels
{
    /// <summary>
    /// Adds the clip player and the gun component to a built model and gives it the entry's tuning and the model's
    /// parts; the kit is baked here, so every part must exist by now.
    /// </summary>
    public static T Finish<T>(ViewModelKit kit, GunEntry e, GunPoses poses, ViewModelParts parts) where T : genericShooter, new()
    {
        var s = Assemble<T>(kit.root, e, poses, parts);
        kit.Bake();
        return s;
    }

    /// <summary>
    /// Adds the clip player and the gun component to a model under <paramref name="root"/>: the entry's tuning, the
    /// poses, and the model's clips, sounds and parts (a missing ready or put-away clip gets the standard one).
    /// </summary>
    public static T Assemble<T>(GameObject root, GunEntry e, GunPoses poses, ViewModelParts parts) where T : genericShooter, new()
    {
        root.transform.localPosition = poses.normal;
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        parts.ready ??= ReadyClip(e.name + "Ready", 0.5f);
        parts.hide ??= HideClip(e.name + "Hide", 0.3f);
        foreach (var c in new[] { parts.fire, parts.reload, parts.ready, parts.hide })
        {
            if (c != null) anim.AddClip(c);
        }

        var s = root.AddComponent<T>();
        Apply(s, e.tuning);
        s.normalposition = poses.normal;
        s.aimposition = poses.aim;
        s.runposition = poses.run;
        s.retractPos = poses.retract;
        s.runXrotation = poses.runX;
        s.runYrotation = poses.runY;
        s.fireAnim = parts.fire;
        s.reloadAnim = parts.reload;
        s.readyAnim = parts.ready;
        s.hideAnim = parts.hide;
        s.myAudioSource = Source(root, 0.9f);
        s.fireAudioSource = Source(root, 0.75f);
        s.fireSound = parts.fireSound;
        s.reloadSound = parts.reloadSound;
        s.readySound = PlayerAudio.Ready;
        s.emptySound = PlayerAudio.EmptyClick;
        s.clipShell = parts.magazine;
        s.muzzle = parts.muzzle;
        s.muzzlesmoke = parts.smoke;
        s.shellPos = parts.shellPos;
        s.ExactBulletPos = parts.muzzle;
        return s;
    }

    /// <summary>Copies an entry's tuning into a gun component.</summary>
    public static void Apply(genericShooter s, GunTuning t)
    {
        s.damage = t.damage;
        s.range = t.range;
        s.force = t.force;
        s.projectilecount = t.projectiles;
        s.spreadNormal = t.spreadNormal;
        s.spreadAim = t.spreadAim;
        s.clipSize = t.clip;
        s.currentammo = t.clip;
        s.ammo = t.reserve;
        s.recoil = t.recoil;
        s.aimFOV = t.aimFOV;
        s.normalFOV = GunTuning.HipFOV;
        s.weaponaimFOV = t.weaponAimFOV;
        s.weaponnormalFOV = GunTuning.WeaponHipFOV;
        s.fireAnimSpeed = t.fireAnimSpeed;
        s.shellejectdelay = t.shellDelay;
    }

    /// <summary>Adds clips to a gun's clip player (the members' extra motions).</summary>
    public static void AddClips(genericShooter s, params AnimationClip?[] clips)
    {
        var anim = s.GetComponent<Animation>()!;
        foreach (var c in clips)
        {
            if (c != null) anim.AddClip(c);
        }
    }

    /// <summary>A two-handed grip: right hand on the grip, left under the fore-end, forearms out of the view.</summary>
    public static void TwoHands(ViewModelKit k, Transform n, Vector3 grip, Vector3 fore, float gripTilt = 18f)
    {
        k.Hand(n, grip + new Vector3(0.01f, -0.005f, 0.005f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(gripTilt, 0f, 0f));
        k.Forearm(n, grip + new Vector3(0.05f, -0.065f, -0.155f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        k.Hand(n, fore + new Vector3(-0.012f, -0.01f, 0f), new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f));
        k.Forearm(n, fore + new Vector3(-0.1f, -0.1f, -0.12f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
    }

    private static GunBuild Done(genericShooter s) => new() { root = s.gameObject, shooter = s };
}
