#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>The combat knife, in the blaster's form: quick, light strikes, a thrust and a slash in turn.</summary>
public class knife : MeleeFormGun
{
    /// <summary>The strikes, used in turn.</summary>
    public List<AnimationClip> strikes = new();

    private int next;

    public override void fire()
    {
        if (animPlaying) return;
        var clip = strikes.Count > 0 ? strikes[next % strikes.Count] : fireAnim;
        next++;
        Swing(clip);
    }
}
