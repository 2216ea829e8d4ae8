#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// A gun in each hand: shots alternate between the right gun (the shared muzzle, case port, fire source and
/// fire clip) and the left one (the fields named left...).
/// </summary>
public class akimboShooter : GunFamilyBase
{
    public Transform? leftmuzzle;
    public ParticleSystem? leftmuzzlesmoke;
    public Transform? leftshellPos;
    public AudioSource? leftfireAudioSource;
    public AnimationClip? leftfireAnim;

    /// <summary>The next shot comes from the left gun.</summary>
    public bool fireleft;

    protected override void OnEnable() => SetHeadShot(true);

    protected override void FirstFrameHeadShot()
    {
    }

    public override void fire()
    {
        if (animPlaying) return;
        var left = fireleft;
        var from = left ? leftmuzzle : muzzle;
        Shot(from, left ? leftmuzzlesmoke : muzzlesmoke, left ? leftfireAudioSource : fireAudioSource, left ? leftfireAnim : fireAnim,
            fireAnimSpeed, viaDorecoil: true);
        StartCoroutine(shellroutine(shellejectdelay, left ? leftshellPos : shellPos));
        fireleft = !left;
        if (currentammo <= 0) reload();
    }
}
