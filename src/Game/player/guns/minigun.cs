#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The rotary gun: its barrels spin up whenever it is held ready, a servo whines while they turn, and it fires
/// only once they are at speed. Its stream of rounds cannot start the head-shot camera.
/// </summary>
public class minigun : GunFamilyBase
{
    /// <summary>The barrel cluster that turns.</summary>
    public Transform? barrels;

    /// <summary>The axis the barrels turn about, in their own space.</summary>
    public Vector3 barrelrotatedirection = new(0f, 0f, 1f);

    /// <summary>The barrel speed aimed for, degrees per second: 600 ready, 0 running or put away.</summary>
    public float barrelsrotatespeed;

    /// <summary>The barrel speed now, degrees per second.</summary>
    public float wantedspeed;

    /// <summary>The servo pitch aimed for: 1.0 aiming, 0.3 otherwise.</summary>
    public float pitchspeed = 0.3f;

    public AudioClip? servoSound;
    public AudioSource? servoSource;

    public const float SpinSpeed = 600f;

    /// <summary>Barrel speed from which the gun fires.</summary>
    public const float FiringSpeed = 500f;

    /// <summary>Barrel speed from which the servo is heard.</summary>
    public const float ServoAudible = 0.35f;

    protected override void OnEnable() => SetHeadShot(false);

    protected override void FirstFrameHeadShot()
    {
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // a gun that was put away has stopped turning by the time it comes out again
        wantedspeed = 0f;
        if (servoSource != null) servoSource.Stop();
    }

    protected override void Update()
    {
        base.Update();
        var dt = Time.deltaTime;
        barrelsrotatespeed = retract || running ? 0f : SpinSpeed;
        pitchspeed = aimingNow ? 1f : 0.3f;
        wantedspeed = Mathf.Lerp(wantedspeed, barrelsrotatespeed, 2f * dt);
        if (barrels != null && wantedspeed > 0.01f) barrels.Rotate(barrelrotatedirection * (wantedspeed * dt));

        if (servoSource == null) return;
        servoSource.pitch = Mathf.Lerp(servoSource.pitch, pitchspeed, 2f * dt);
        if (wantedspeed >= ServoAudible && soundOn)
        {
            if (!servoSource.isPlaying)
            {
                servoSource.clip = servoSound;
                servoSource.loop = true;
                servoSource.Play();
            }
        }
        else if (servoSource.isPlaying) servoSource.Stop();
    }

    public override void fire()
    {
        if (wantedspeed < FiringSpeed) return;
        base.fire();
    }
}
