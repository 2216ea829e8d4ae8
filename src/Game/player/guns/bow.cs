#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The bow, in the blaster's form: holding the trigger draws the string (the draw clip holds at full draw), letting
/// go looses an arrow (an instance of <see cref="projectile"/>) whose speed and damage grow with the draw; the
/// reload nocks the next arrow from the quiver. Running with the string drawn lets it down without a shot.
/// </summary>
public class bow : BlasterFormGun
{
    public Prefab? projectile;
    public Transform? projectilePos;

    /// <summary>Drawing the string; it holds at its end until the arrow is loosed.</summary>
    public AnimationClip? drawAnim;
    public AudioClip? drawSound;

    /// <summary>The nocked arrow's model.</summary>
    public GameObject? nockedArrow;

    /// <summary>Seconds to full draw.</summary>
    public float drawTime = 0.8f;

    /// <summary>Share of the arrow's full speed and damage at the lightest draw.</summary>
    public float minimumPull = 0.35f;

    private bool drawing;
    private float drawn;
    private bool pulledThisFrame;

    /// <summary>How far the string is drawn, 0 to 1.</summary>
    public float pull => drawTime > 0f ? Mathf.Clamp01(drawn / drawTime) : 1f;

    public bool isDrawing => drawing;

    protected override void OnDisable()
    {
        base.OnDisable();
        drawing = false;
        drawn = 0f;
    }

    protected override void Update()
    {
        pulledThisFrame = false;
        base.Update();
        if (drawing && !pulledThisFrame)
        {
            if (Pressed("Fire1")) LetDown();
            else Loose();
        }
        var nocked = currentammo > 0;
        if (nockedArrow != null && nockedArrow.activeSelf != nocked) nockedArrow.SetActive(nocked);
    }

    public override void fire()
    {
        if (currentammo <= 0) return;
        if (!drawing)
        {
            if (animPlaying) return;
            drawing = true;
            drawn = 0f;
            if (drawAnim != null && myanimation != null)
            {
                var state = myanimation[drawAnim.name];
                state.wrapMode = WrapMode.ClampForever;
                myanimation.Play(drawAnim.name);
            }
            PlayOnce(myAudioSource, drawSound);
        }
        pulledThisFrame = true;
        drawn += Time.deltaTime;
    }

    private void Loose()
    {
        var p = minimumPull + (1f - minimumPull) * pull;
        drawing = false;
        drawn = 0f;
        myanimation?.Stop();
        var go = SpawnProjectile(projectile, projectilePos);
        var flight = go != null ? go.GetComponent<arrow>() : null;
        if (flight != null)
        {
            flight.speed *= p;
            flight.damage *= p;
        }
        KickCamera();
        PlayFire(fireAudioSource, fireSound);
        PlayClip(fireAnim);
        currentammo -= 1;
    }

    private void LetDown()
    {
        drawing = false;
        drawn = 0f;
        myanimation?.Stop();
        PlayClip(readyAnim);
    }
}
