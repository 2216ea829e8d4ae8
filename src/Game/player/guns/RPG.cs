namespace DeadshotOps.Game;

/// <summary>
/// The rocket launcher: a shot sends off a rocket (an instance of <see cref="projectile"/> from
/// <see cref="projectilePos"/>) instead of casting rays, and the loaded rocket's model goes with it until the
/// reload puts the next one in. No case, and no head-shot camera.
/// </summary>
public class RPG : GunFamilyBase
{
    /// <summary>The loaded rocket's model in the tube's mouth.</summary>
    public GameObject? rocket;

    public Prefab? projectile;
    public Transform? projectilePos;

    protected override void OnEnable() => SetHeadShot(false);

    protected override void FirstFrameHeadShot()
    {
    }

    protected override void Update()
    {
        base.Update();
        // the next rocket shows once the reload has moved it into the tube
        ShowLoaded(rocket);
    }

    public override void fire()
    {
        if (animPlaying) return;
        Launch(projectile, projectilePos, rocket, fireAnimSpeed, viaDorecoil: true, withFlash: true);
        if (currentammo <= 0) reload();
    }
}
