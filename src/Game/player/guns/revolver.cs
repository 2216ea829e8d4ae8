#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The six-shooter, in the blaster's form: a slow, heavy double-action shot that turns the cylinder a chamber,
/// the cases staying in it until the reload swings it out, dumps them and tops it up from a speed loader (unfired
/// rounds stay in). A single heavy round may start the head-shot camera.
/// </summary>
public class revolver : BlasterFormGun
{
    /// <summary>The cylinder, turned one chamber per shot about its own z.</summary>
    public Transform? cylinder;

    /// <summary>Degrees per second the cylinder turns to the next chamber.</summary>
    public float cylinderTurnSpeed = 720f;

    private float cylinderAngle;
    private float cylinderTarget;

    protected override void OnEnable() => SetHeadShot(true);

    protected override void Update()
    {
        base.Update();
        if (cylinder == null || cylinderAngle == cylinderTarget) return;
        var before = cylinderAngle;
        cylinderAngle = Mathf.MoveTowards(cylinderAngle, cylinderTarget, cylinderTurnSpeed * Time.deltaTime);
        cylinder.Rotate(0f, 0f, cylinderAngle - before);
    }

    /// <summary>Degrees between chambers.</summary>
    private float Chamber => 360f / Math.Max(1, clipSize);

    public override void fire()
    {
        if (animPlaying) return;
        // the cases stay in the cylinder until the reload
        PlainShot(1f, false);
        cylinderTarget += Chamber;
    }

    public override void reload()
    {
        if (animPlaying || !canreload || isreloading) return;
        StartCoroutine(SpeedLoad());
    }

    private IEnumerator SpeedLoad()
    {
        var length = StartOwnReload(1.6f);
        yield return new WaitForSeconds(length * 0.3f);
        // the empties fall out
        var spent = clipSize - currentammo;
        for (var i = 0; i < spent; i++) StartCoroutine(shellroutine(i * 0.03f, shellPos));
        yield return new WaitForSeconds(length * 0.3f);
        RefillClip(topUp: true);
        yield return new WaitForSeconds(length * 0.4f);
        FinishReload();
    }
}
