#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The belt-fed machine gun: a belt of eight round models shows what is left in the box, shots wander both ways,
/// an empty box takes the long reload, the main camera zooms with the sights, and there is no knife in reach.
/// </summary>
public class machinegun : GunFamilyBase
{
    /// <summary>The round models of the belt, first to last.</summary>
    public List<GameObject> bullets = new();

    /// <summary>The long reload, for an empty box: cover up, a fresh belt laid in, cover down, bolt.</summary>
    public AnimationClip? reloadAnim2;

    /// <summary>Round models on the belt.</summary>
    public const int BeltLength = 8;

    private int shownBelt = -1;

    protected override void Awake()
    {
        base.Awake();
        SetHeadShot(false);
    }

    protected override void FirstFrameHeadShot()
    {
    }

    protected override bool meleeAllowed => false;

    protected override void Update()
    {
        base.Update();
        var n = currentammo > BeltLength - 1 ? BeltLength : Math.Max(0, currentammo);
        if (n != shownBelt)
        {
            shownBelt = n;
            for (var i = 0; i < bullets.Count; i++)
            {
                var b = bullets[i];
                if (b != null && b.activeSelf != i < n) b.SetActive(i < n);
            }
        }
        ZoomMainCamera();
    }

    public override void fire()
    {
        if (animPlaying) return;
        Shot(muzzle, muzzlesmoke, fireAudioSource, fireAnim, fireAnimSpeed, kickMax: 0.05f, pitchSpread: 0.2f);
        StartCoroutine(shellroutine(shellejectdelay, shellPos));
        if (currentammo <= 0) reload();
    }

    public override void reload()
    {
        if (animPlaying || !canreload || isreloading) return;
        var clip = currentammo <= 0 && reloadAnim2 != null ? reloadAnim2 : reloadAnim;
        var length = clip != null ? clip.length : 1f;
        StartCoroutine(reloadRoutine(length));
        StartCoroutine(clipshellRoutine(length * 0.5f));
        PlayOnce(myAudioSource, reloadSound);
        PlayClip(clip);
    }
}
