using System.Reflection;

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
// and explosive props, and the continue offer. A part without its real counterpart yet uses a stand-in;
// swapping one in is a change to its lines here.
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

    private static void ContinueOffer(HudRefs hud)
    {
        // the rewarded continue of the ad layer, when this build has it
        if (ContentLinks.Add(hud.offerPanel, "RewardIntersitialAdController", ("timerchangeTxt", hud.offerCountdown)) != null) return;
        hud.offerPanel.AddComponent<ContinueOfferStandIn>().timerchangeTxt = hud.offerCountdown;
    }
}

/// <summary>
/// Components of parts of the game still being written (the rewarded continue offer), attached by class name when
/// that class exists in this build, so the scene needs no edit when it arrives.
/// </summary>
internal static class ContentLinks
{
    private const string Namespace = "DeadshotOps.Game.";

    public static Component? Add(GameObject go, string typeName, params (string field, object? value)[] fields)
    {
        var type = typeof(ContentLinks).Assembly.GetType(Namespace + typeName);
        if (type == null || !typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract) return null;
        var c = go.AddComponent(type);
        foreach (var (field, value) in fields) Set(c, field, value);
        return c;
    }

    public static void Set(object target, string member, object? value)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var t = target.GetType();
        var f = t.GetField(member, flags);
        if (f != null && (value == null || f.FieldType.IsInstanceOfType(value)))
        {
            f.SetValue(target, value);
            return;
        }
        var p = t.GetProperty(member, flags);
        if (p != null && p.CanWrite && (value == null || p.PropertyType.IsInstanceOfType(value)))
        {
            p.SetValue(target, value);
            return;
        }
        Debug.LogWarning(t.Name + " has no " + member + " to set.");
    }
}
