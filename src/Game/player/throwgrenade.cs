/*
 * Spends one grenade from the player's weaponselector and launches it after a delay, while the
 * sound and the throw animation start at once. That running animation is also what blocks a second
 * throw.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>The grenade-throw child: the throw clip and, after <see cref="ejectdelay"/>, the grenade itself.</summary>
public sealed class throwgrenade : Behaviour
{
    public float throwforce = 200f;
    public float ejectdelay = 1f;
    public Prefab? projectile;
    public AudioClip? throwSound;
    public AudioSource? myAudioSource;
    public GameObject? player;

    private Animation? myanimation;
    private weaponselector? selector;

    protected override void Awake() => myanimation = GetComponent<Animation>();

    public void throwstuff()
    {
        // Looked up on demand and then kept; a lookup that finds nothing is tried again on the
        // next call.
        if (player == null) player = GameObject.Find("playerController");
        if (selector == null && player != null) selector = player.GetComponent<weaponselector>();
        if ((myanimation != null && myanimation.isPlaying) || selector == null || selector.grenade < 1) return;

        selector.grenade -= 1;
        StartCoroutine(Throw(ejectdelay));
        if (myAudioSource != null && throwSound != null && PlayerSfx.On)
        {
            myAudioSource.clip = throwSound;
            myAudioSource.pitch = PlayerSfx.VariedPitch();
            myAudioSource.Play();
        }
        myanimation?.Play("throwAnim");
    }

    private IEnumerator Throw(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (projectile == null) yield break;
        var go = Instantiate(projectile, transform.position, transform.rotation);
        yield return null;
        // The grenade may have been destroyed during the frame just waited.
        if (go == null) yield break;
        // The force follows the grenade's own axes: a throwforce of 200 gives 50 up and 200
        // forward, about 14 degrees above straight ahead.
        go.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, throwforce * 0.25f, throwforce));
    }
}
