#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The blaster: "Aim" flips the sights every frame it is held (and <see cref="AimToggle"/> flips them once);
/// the main camera zooms with the weapon camera; each shot is followed by the pump step; the fire clip plays at
/// its own pace. It keeps no ammunition labels, asks no sound setting, ignores auto-shoot, never halves its kick
/// and leaves the head-shot switch as it finds it.
/// </summary>
public class blaster : GunFamilyBase
{
    /// <summary>The sights are up (flipped by "Aim").</summary>
    public bool aiming;

    /// <summary>Flips the sights; also for an on-screen button.</summary>
    public void AimToggle() => aiming = !aiming;

    protected override void Awake()
    {
        base.Awake();
        TotalAmmo = null;
        Remaining_Ammo = null;
    }

    protected override void FirstFrameHeadShot()
    {
    }

    protected override void Activate()
    {
        myanimation?.Stop();
        base.Activate();
    }

    protected override bool AimPressed() => aiming;

    protected override void OnAimFrame()
    {
    }

    protected override bool TriggerPulled() => Pressed("Fire1");

    protected override bool soundOn => true;

    /// <summary>Whether "Aim" flips the sights this frame.</summary>
    protected virtual bool AimFlipWanted() => Pressed("Aim");

    protected override void Update()
    {
        if (AimFlipWanted()) AimToggle();
        base.Update();
        ZoomMainCamera();
    }

    public override void fire()
    {
        if (animPlaying || busy) return;
        StartCoroutine(ShotThenPump(1f, false));
    }
}
