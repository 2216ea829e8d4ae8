/*
 * Gives the player health, cash, guns, rounds or grenades when a collider tagged Player enters a
 * pickup's trigger. PickUpHandler chooses by its Type and leaves the removal of health and cash to
 * a coroutine. The simple pickups change the weaponselector directly, play its sound and destroy
 * themselves at once. They get that selector through PickupTarget in Start, and look again on
 * contact if it was not there yet.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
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

    /// <summary>
    /// Shared by all pickups, so a removal does not allocate its own wait.
    /// </summary>
    private static readonly WaitForSeconds removeWait = new(RemoveDelay);

    protected override void Update()
    {
        // Health raised elsewhere to 130, say, is back at 100 after this update; lower values are
        // left alone.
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
                // Enabled first, because a disabled source cannot play; a clip already running is
                // not restarted.
                source.enabled = true;
                if (!source.isPlaying && source.clip != null) source.Play();
            }
        }
        // The tagged collider may sit on an object without the component, so the shared instance
        // stands in.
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
        // The object outlives the contact by RemoveDelay, since destroying it at once would cut
        // off its own sound.
        yield return removeWait;
        Destroy(gameObject);
    }
}

/// <summary>Finds the player's weapon selector for the simple pickups.</summary>
internal static class PickupTarget
{
    public static weaponselector? Find(ref GameObject? player)
    {
        // The object found is written back to the caller's field through the ref, so a player set
        // beforehand skips the search by name and later calls reuse it.
        player ??= GameObject.Find("playerController");
        return player != null ? player.GetComponent<weaponselector>() : null;
    }
}

/// <summary>A box of rounds for one gun.</summary>
public sealed class TriggerClip : Behaviour
{
    public int weaponNumber;
    public int ammo;
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        // Without a selector the box stays in place, and the next entry tries again.
        if (selector == null) return;
        selector.PickAmmo(weaponNumber, ammo);
        selector.playSwithSound();
        Destroy(gameObject);
    }
}

/// <summary>Marks a gun as carried.</summary>
public sealed class TriggerWeapon : Behaviour
{
    public int weaponNumber;
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        if (selector == null) return;
        // The unsigned cast rejects both bad ends in one test: -1 becomes 4294967295, which is
        // above any count, so neither it nor a too large number reaches the indexer.
        if ((uint)weaponNumber < (uint)selector.HaveWeapons.Count) selector.HaveWeapons[weaponNumber] = true;
        else Debug.LogWarning("Gun pickup for gun " + weaponNumber + ", which this level does not carry.");
        selector.playSwithSound();
        Destroy(gameObject);
    }
}

/// <summary>One more grenade.</summary>
public sealed class grenadepickup : Behaviour
{
    public GameObject? player;
    private weaponselector? selector;

    protected override void Start() => selector = PickupTarget.Find(ref player);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        selector ??= PickupTarget.Find(ref player);
        // Leaves before the count changes, so a grenade is used up only when it was really added.
        if (selector == null) return;
        selector.grenade += 1;
        selector.playSwithSound();
        Destroy(gameObject);
    }
}
