#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The fire bottle: no aiming pose; the fire step plays the throw and, once it has run, an instance of
/// <see cref="projectile"/> leaves <see cref="projectilePos"/> pushed by <see cref="throwforce"/>.
/// </summary>
public class molotov : GunFamilyBase
{
    public Prefab? projectile;
    public Transform? projectilePos;

    /// <summary>The push of the throw, along the hand's forward with a quarter of it upwards.</summary>
    public float throwforce = 200f;

    /// <summary>The lit bottle in the hand; it leaves with the throw and the next one shows after it.</summary>
    public GameObject? bottle;

    private bool released;

    protected override void FirstFrameHeadShot()
    {
    }

    protected override bool AimPressed() => false;

    protected override void OnDisable()
    {
        base.OnDisable();
        released = false;
    }

    protected override void Update()
    {
        base.Update();
        // the bottle being thrown is still in the hand until it is let go
        var inHand = !released && (currentammo > 0 || busy);
        if (bottle != null && bottle.activeSelf != inHand) bottle.SetActive(inHand);
    }

    public override void fire()
    {
        if (animPlaying || busy) return;
        StartCoroutine(Throw());
    }

    private IEnumerator Throw()
    {
        busy = true;
        PlayFire(fireAudioSource, fireSound);
        PlayClip(fireAnim, fireAnimSpeed);
        currentammo -= 1;
        yield return new WaitForSeconds(Seconds(fireAnim, fireAnimSpeed));
        released = true;
        var go = SpawnProjectile(projectile, projectilePos);
        var flight = go != null ? go.GetComponent<ProjectileFlight>() : null;
        flight?.Throw(new Vector3(0f, throwforce * 0.25f, throwforce));
        // the next bottle comes up from below once the hand is back
        yield return new WaitForSeconds(0.25f);
        released = false;
        busy = false;
    }
}
