using System.Collections;

namespace DeadshotOps.Game;

public enum PickUpType
{
    Guns = 0,
    Grenade = 1,
    Health = 2,
    CashReward = 3,
}

/// <summary>
/// The game's own pickup (gun, health, cash), dropped by enemies or placed in a level. While any of them exists
/// it caps the player's health at 100 every frame.
/// </summary>
public sealed class PickUpHandler : Behaviour
{
    public PickUpType Type;
    public int Index;

    /// <summary>Seconds between taking a health or cash pickup and its removal.</summary>
    public const float RemoveDelay = 0.5f;

    private static readonly WaitForSeconds removeWait = new(RemoveDelay);

    protected override void Update()
    {
        var p = playercontroller.instance;
        if (p != null && p.hitpoints > 100f) p.hitpoints = 100f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (PlayerSfx.On)
        {
            var source = GetComponent<AudioSource>();
            if (source != null)
            {
                source.enabled = true;
                if (!source.isPlaying && source.clip != null) source.Play();
            }
        }
        var body = other.GetComponent<playercontroller>() ?? playercontroller.instance;
        switch (Type)
        {
            case PickUpType.CashReward:
                body?.CashReward();
                StartCoroutine(Remove());
                break;
            case PickUpType.Health:
                body?.HealthReceived();
                StartCoroutine(Remove());
                break;
            case PickUpType.Guns:
                var selector = other.GetComponent<weaponselector>();
                selector?.PickUpWeapon(Index);
                break;
            case PickUpType.Grenade:
                break;
        }
    }

    private IEnumerator Remove()
    {
        yield return removeWait;
        Destroy(gameObject);
    }
}
