#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The crossbow: a shot looses a bolt (an instance of <see cref="projectile"/> from <see cref="projectilePos"/>)
/// instead of casting rays; the bolt on the rail goes with it until the reload lays the next one.
/// </summary>
public class crossbow : GunFamilyBase
{
    /// <summary>The bolt lying on the rail.</summary>
    public GameObject? arrow;

    public Prefab? projectile;
    public Transform? projectilePos;

    protected override void FirstFrameHeadShot()
    {
    }

    protected override void Update()
    {
        base.Update();
        ShowLoaded(arrow);
    }

    public override void fire()
    {
        if (animPlaying) return;
        Launch(projectile, projectilePos, arrow, fireAnimSpeed, viaDorecoil: false, withFlash: false);
        StartCoroutine(shellroutine(shellejectdelay, shellPos));
        if (currentammo <= 0) reload();
    }
}
