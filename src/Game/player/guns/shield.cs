#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The riot shield, in the blaster's form: "Aim" brings it up to cover the body (the view looks through its
/// slot), the trigger bashes with its face: a short lunge forward that knocks back what it meets.
/// </summary>
public class shield : MeleeFormGun
{
    /// <summary>Push given to a rigid body the bash meets, along the view.</summary>
    public float bashForce = 900f;

    /// <summary>How far the bash reaches.</summary>
    public float bashReach = 2.2f;

    public override void fire()
    {
        if (animPlaying) return;
        Swing(fireAnim);
        StartCoroutine(Shove());
    }

    private System.Collections.IEnumerator Shove()
    {
        yield return new WaitForSeconds(strikeDelay);
        var view = weaponfirer != null ? weaponfirer.transform : null;
        if (view == null) yield break;
        var mask = weaponfirer!.mask;
        if (!Physics.Raycast(view.position, view.forward, out var hit, bashReach, mask, QueryTriggerInteraction.Ignore)) yield break;
        var body = hit.rigidbody;
        if (body != null) body.AddForceAtPosition(view.forward * bashForce, hit.point);
    }
}
