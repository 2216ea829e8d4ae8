#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The bat, in the blaster's form: a slow wind-up and a wide, heavy swing that lands as two blows and jolts the
/// view.
/// </summary>
public class baseballbat : MeleeFormGun
{
    /// <summary>Blows the swing lands (each is one strike of shot resolution).</summary>
    public int blows = 2;

    public override void fire()
    {
        if (animPlaying) return;
        PlayClip(fireAnim);
        // the whoosh belongs to the swing, not the wind-up
        if (fireAudioSource != null && fireSound != null && soundOn)
        {
            fireAudioSource.clip = fireSound;
            fireAudioSource.pitch = 0.85f + 0.1f * Random.Range(0f, 1f);
            fireAudioSource.PlayDelayed(strikeDelay * 0.6f);
        }
        StartCoroutine(StrikeAfter(strikeDelay, blows));
        StartCoroutine(Jolt());
    }

    private System.Collections.IEnumerator Jolt()
    {
        yield return new WaitForSeconds(strikeDelay);
        Dorecoil();
    }
}
