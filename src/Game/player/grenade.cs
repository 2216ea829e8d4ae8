/*
 * Start spends the grenade flag and starts the fuse coroutine, which waits and then swaps the
 * object for an explosion instance.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
using System.Collections;

namespace DeadshotOps.Game;

/// <summary>The thrown grenade: clears the "Gernade" flag when thrown and explodes after its fuse.</summary>
public sealed class grenade : Behaviour
{
    public float waitTime = 2f;
    public Prefab? explosion;

    protected override void Start()
    {
        Prefs.SetInt(PrefKeys.Gernade, 0);
        // The fuse dies with this object: if it is deactivated early, nothing explodes.
        StartCoroutine(Fuse());
    }

    private IEnumerator Fuse()
    {
        yield return new WaitForSeconds(waitTime);
        Explode();
    }

    private void Explode()
    {
        Debug.Log("Explosion Works");
        // Without a template the grenade just disappears.
        if (explosion != null) Instantiate(explosion, transform.position, transform.rotation);
        Destroy(gameObject);
    }
}
