#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The remote charges, in the blaster's form: a press throws a sticky charge (an instance of
/// <see cref="projectile"/>) that clings to what it hits; with charges out, the next press thumbs the detonator and
/// every one of them goes off. Each action needs its own press.
/// </summary>
public class remoter : BlasterFormGun
{
    public Prefab? projectile;
    public Transform? projectilePos;

    /// <summary>The push of the throw, along the hand's forward with a quarter of it upwards.</summary>
    public float throwforce = 160f;

    /// <summary>Seconds into the throw clip at which the charge leaves the hand.</summary>
    public float releaseAt = 0.3f;

    /// <summary>The charge in the hand.</summary>
    public GameObject? heldCharge;

    /// <summary>Seconds between the detonator's click and the blasts.</summary>
    public float detonateDelay = 0.15f;

    // the charges not thrown yet stay in the bag when it is refilled
    protected override bool topsUpOnReload => true;

    private readonly List<RemoteCharge> planted = new();
    private bool armed = true;
    private bool throwing;
    private bool released;

    /// <summary>Charges out and waiting for the detonator.</summary>
    public int chargesOut
    {
        get
        {
            planted.RemoveAll(static c => c == null || c.IsDestroyed);
            return planted.Count;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // a throw cut short by putting the charges away ends with the charge still in the hand
        throwing = false;
        released = false;
    }

    protected override void Update()
    {
        var pressed = Pressed("Fire1");
        // the detonator works dry too: the last charge thrown must still go off
        if (pressed && armed && !busy && !retract && !running && !isreloading && planted.Count > 0)
        {
            armed = false;
            StartCoroutine(Detonate());
        }
        base.Update();
        if (!pressed) armed = true;
        // the charge being thrown stays in the hand until it is let go
        var inHand = !released && (currentammo > 0 || throwing);
        if (heldCharge != null && heldCharge.activeSelf != inHand) heldCharge.SetActive(inHand);
    }

    public override void fire()
    {
        if (!armed || animPlaying || busy || planted.Count > 0 || currentammo <= 0) return;
        armed = false;
        StartCoroutine(Throw());
    }

    private IEnumerator Throw()
    {
        busy = true;
        throwing = true;
        PlayClip(fireAnim);
        PlayFire(fireAudioSource, fireSound);
        currentammo -= 1;
        yield return new WaitForSeconds(Math.Min(releaseAt, Seconds(fireAnim)));
        released = true;
        var go = SpawnProjectile(projectile, projectilePos);
        var charge = go != null ? go.GetComponent<RemoteCharge>() : null;
        if (charge != null)
        {
            charge.Throw(new Vector3(0f, throwforce * 0.25f, throwforce));
            planted.Add(charge);
        }
        yield return new WaitForSeconds(Math.Max(0f, Seconds(fireAnim) - releaseAt));
        released = false;
        throwing = false;
        busy = false;
    }

    private IEnumerator Detonate()
    {
        busy = true;
        PlayOnce(myAudioSource, pumpSound);
        PlayClip(pumpAnim);
        yield return new WaitForSeconds(detonateDelay);
        for (var i = 0; i < planted.Count; i++)
        {
            var c = planted[i];
            if (c != null && !c.IsDestroyed) c.Detonate();
        }
        planted.Clear();
        yield return new WaitForSeconds(Math.Max(0f, Seconds(pumpAnim) - detonateDelay));
        busy = false;
    }
}
