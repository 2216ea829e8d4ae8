namespace DeadshotOps.Game;

/// <summary>
/// What a soldier or a zombie knows of the player each frame, found the one way both brains find it: the level's
/// player, how far he is, and whether a ray from one unit up the enemy's own up reaches him (his collider, tagged
/// "Player", or his body, tagged "Body") before anything else.
/// </summary>
public struct EnemySenses
{
    /// <summary>The level's player, taken from its controller; null until the level hands one over.</summary>
    public Transform? player;

    /// <summary>Distance from the enemy to the player, this frame.</summary>
    public float distance;

    /// <summary>The last sight ray's hit.</summary>
    public RaycastHit hit;

    private bool warnedNoPlayer;

    /// <summary>
    /// Makes sure the player is known: taken from the level when it is not yet (the level may hand it over late, or
    /// never in a bare test scene, which <paramref name="brain"/> notes once, saying it has no player to
    /// <paramref name="verb"/>). False while there is none.
    /// </summary>
    public bool FindPlayer(Behaviour brain, string verb)
    {
        if (player != null) return true;
        var gm = GameManager.instance;
        player = gm != null ? gm.Player : null;
        if (player != null) return true;
        if (!warnedNoPlayer)
        {
            warnedNoPlayer = true;
            Debug.LogWarning(brain.GetType().Name + " on '" + brain.name + "': no player to " + verb + "; standing by.");
        }
        return false;
    }

    /// <summary>Measures the distance from <paramref name="self"/> to the player, without a sight ray.</summary>
    public float Measure(Transform self)
    {
        distance = Vector3.Distance(self.position, player!.position);
        return distance;
    }

    /// <summary>
    /// Measures the distance from <paramref name="self"/> to the player and casts the sight ray at him, at most that
    /// long. True when the ray hit something; <paramref name="seen"/> then tells whether it was the player.
    /// </summary>
    public bool Look(Transform self, out bool seen)
    {
        var position = self.position;
        var target = player!.position;
        distance = Vector3.Distance(position, target);
        seen = false;
        if (!Physics.Raycast(position + self.up, target - position, out hit, distance)) return false;
        var other = hit.collider!.gameObject;
        seen = other.CompareTag("Player") || other.CompareTag("Body");
        return true;
    }
}
