namespace DeadshotOps.Game;

/// <summary>What the scene builder needs back from the player rig it asked for.</summary>
public sealed class PlayerRigParts
{
    /// <summary>The player body's root (tagged "Player"); the level controller's <c>Player</c>.</summary>
    public Transform player = null!;

    /// <summary>The player's arms material, given a random texture at level start (may be null).</summary>
    public Material? armMaterial;

    /// <summary>Textures for the arms; the scene's own camouflage patterns when empty.</summary>
    public readonly List<Texture2D> armTextures = new();
}

// Where the level meets the parts other subsystems build: the player rig, the enemy templates, the map pickups
// and explosive props, and the continue offer.
public static partial class GameplayScene
{
    /// <summary>Rounds in an ammunition box on the maps.</summary>
    public const int AmmoBoxRounds = 60;

    private static PlayerRigParts BuildPlayerRig(HudRefs hud)
    {
        var kit = PlayerRig.Build(hud);
        // the next-gun button switches the gun in hand; the level's own icon cycle follows it
        hud.nextGun.onClick.AddListener(kit.weapons.ChangeGunCustomNext);
        return new PlayerRigParts { player = kit.player.transform, armMaterial = kit.armMaterial };
    }

    private static Prefab TerroristTemplate() => EnemyTemplates.Terrorist;

    private static Prefab ZombieTemplate() => EnemyTemplates.Zombie;

    private static void PlacePickup(Transform parent, Vector3 at, MapPickup kind)
    {
        var template = kind switch
        {
            MapPickup.Health => PickupsPrefabs.Health,
            MapPickup.Cash => PickupsPrefabs.Cash,
            MapPickup.Grenade => PickupsPrefabs.GrenadeBox,
            _ => PickupsPrefabs.Ammo(PlayerRig.RifleIndex, AmmoBoxRounds),
        };
        Component.Instantiate(template, at, Quaternion.Identity, parent);
    }

    private static void PlaceExplosive(Transform parent, Vector3 at) =>
        Component.Instantiate(PickupsPrefabs.Barrel, at, Quaternion.Identity, parent);

    private static void ContinueOffer(HudRefs hud) =>
        hud.offerPanel.AddComponent<RewardIntersitialAdController>().timerchangeTxt = hud.offerCountdown;
}
