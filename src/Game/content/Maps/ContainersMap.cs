/*
 * Builds the container terminal through one MapBuilder and returns its MapRefs. Ground and walls
 * come first, then container rows computed from row and slot numbers, so each run gives the same
 * layout, then hand-placed props, pickups, guards and starts. Solids that reach walking height
 * leave footprints in the builder, and SpawnGrid tests its points against them, so it must follow
 * the last solid or explosive. The root is still inactive on return; fog and ambient light apply
 * once it is switched on.
 */
namespace DeadshotOps.Game;

/// <summary>
/// "CONTAINERS", under an overcast sky: rows of shipping containers stacked one to three high form lanes across
/// the terminal, with gaps between them to cut through, a gantry crane, light masts and ladders onto the stacks.
/// </summary>
public static class ContainersMap
{
    /// <summary>
    /// Eight rows put the last one at z = -36 + 7 * 12 = 48; a ninth would land at z = 60, in the
    /// north wall.
    /// </summary>
    public const int Rows = 8;

    public static MapRefs Build()
    {
        var m = new MapBuilder("Containers");
        var asphalt = MapBuilder.Mat("YardAsphalt", new Color(0.36f, 0.37f, 0.38f), SurfacePattern.Noise, 0.5f, new Color(0.32f, 0.33f, 0.34f));
        var fence = MapBuilder.Mat("YardFence", new Color(0.5f, 0.52f, 0.55f), SurfacePattern.Stripes, 4f, new Color(0.38f, 0.4f, 0.42f));
        var box = MapBuilder.Mat("YardContainer", Color.white, SurfacePattern.Stripes, 2.5f, new Color(0.78f, 0.78f, 0.78f));
        var steel = MapBuilder.Mat("YardSteel", new Color(0.2f, 0.45f, 0.72f), SurfacePattern.Stripes, 1.2f, new Color(0.9f, 0.9f, 0.9f));
        var paint = MapBuilder.Mat("YardLines", new Color(0.7f, 0.6f, 0.18f));
        var pole = MapBuilder.Mat("YardPole", new Color(0.42f, 0.43f, 0.45f));
        var lamp = new Material("YardLamp", new Color(1f, 0.97f, 0.85f), MaterialMode.Unlit) { emission = new Color(0.9f, 0.85f, 0.6f) };
        var wood = MapBuilder.Mat("YardWood", new Color(0.6f, 0.44f, 0.25f), SurfacePattern.Stripes, 3f);
        var glass = new Material("YardGlass", new Color(0.5f, 0.68f, 0.8f, 0.5f), MaterialMode.Transparent);

        // Must come before the other solids: it clears the footprint list, so anything built
        // earlier would no longer block spawn points.
        m.GroundAndBounds(asphalt, SurfaceTags.Concrete, fence, SurfaceTags.Metal, 6f);
        for (var x = -50f; x <= 50f; x += 20f) m.Decor("LaneLine", new Vector3(x, 0.01f, -46f), new Vector3(0.2f, 0.02f, 20f), paint);

        var ladders = 0;
        for (var r = 0; r < Rows; r++)
        {
            var z = -36f + r * 12f;
            var offset = (r % 3) * 5f;
            var k = 0;
            // Slots are 17 apart and a container is 12 long, leaving 5 to walk through. The
            // condition keeps the east end below x = 59. A skipped slot still advances k.
            for (var x = -52f + offset; x + 6f < MapBuilder.Half - 1f; x += 17f, k++)
            {
                // irregular openings to cut between the lanes
                if ((r + k) % 4 == 0) continue;
                // Gives one to three levels: row 1, slot 2 makes 1 + 13 % 3 = 2.
                var height = 1 + (r * 7 + k * 3) % 3;
                for (var level = 0; level < height; level++)
                    m.Container(new Vector3(x, 0f, z), level * 2.6f, 0f, box, ShipyardMap.ContainerTint(r * 5 + k * 2 + level));
                // Two levels reach 2 * 2.6 = 5.2, the ladder's height. Yaw 180 turns its climbing
                // volume south into the lane, and the foot stands 0.2 clear of the container face
                // at z - 1.25.
                if (height == 2 && ladders < 3 && k % 2 == 1)
                {
                    ladders++;
                    m.Ladder("StackLadder", new Vector3(x - 3f, 0f, z - 1.45f), 5.2f, 180f, pole);
                }
            }
        }

        // a gantry crane across the lane in the middle of the terminal
        foreach (var dx in new[] { -5f, 5f })
        {
            // These depths keep the legs between the container rows at z = 0 and z = 12.
            foreach (var dz in new[] { 2.6f, 9.4f })
                m.Box("GantryLeg", new Vector3(30f + dx, 7f, dz), new Vector3(0.9f, 14f, 0.9f), steel, SurfaceTags.Metal);
        }
        m.Box("GantryBeam", new Vector3(30f, 14.4f, 6f), new Vector3(12f, 1f, 8f), steel, SurfaceTags.Metal);
        m.Box("GantryCab", new Vector3(30f, 12.6f, 6f), new Vector3(2.6f, 2.2f, 2.6f), steel, SurfaceTags.Metal);
        m.Box("GantryCabGlass", new Vector3(30f, 12.8f, 4.65f), new Vector3(2.2f, 1.1f, 0.15f), glass, SurfaceTags.Glass);

        // light masts in the lanes
        foreach (var p in new[] { new Vector3(-45f, 0f, -30f), new Vector3(-15f, 0f, -6f), new Vector3(15f, 0f, 18f), new Vector3(45f, 0f, 42f), new Vector3(-40f, 0f, 30f) })
        {
            m.Cylinder("LightMast", p, 0.25f, 11f, pole, SurfaceTags.Metal);
            // The mast ends at 11 and the lamp spans 11 to 11.4, so it rests on top.
            m.Decor("Lamp", p + new Vector3(0f, 11.2f, 0f), new Vector3(1.6f, 0.4f, 0.8f), lamp);
        }

        // the gate house and clutter by the way in
        m.Box("GateHouse", new Vector3(-30f, 1.6f, -52f), new Vector3(5f, 3.2f, 4f), steel, SurfaceTags.Metal);
        m.Box("GateHouseWindow", new Vector3(-30f, 2f, -49.95f), new Vector3(3.6f, 1.2f, 0.15f), glass, SurfaceTags.Glass);
        m.Box("Barrier", new Vector3(-20f, 0.5f, -46f), new Vector3(6f, 1f, 0.6f), paint, SurfaceTags.Concrete);
        m.Box("Barrier", new Vector3(20f, 0.5f, -46f), new Vector3(6f, 1f, 0.6f), paint, SurfaceTags.Concrete);
        m.Crates(new Vector3(30f, 0f, -52f), 3, 0f, wood);
        m.Box("Forklift", new Vector3(12f, 1f, -40f), new Vector3(1.6f, 2f, 2.8f), paint, SurfaceTags.Metal, 20f);

        m.Explosive(new Vector3(-8f, 0f, -44f));
        m.Explosive(new Vector3(24f, 0f, -18f));
        m.Explosive(new Vector3(-30f, 0f, 6f));
        m.Explosive(new Vector3(6f, 0f, 30f));
        m.Pickup(new Vector3(-40f, 0f, -18f), MapPickup.Health);
        m.Pickup(new Vector3(40f, 0f, -6f), MapPickup.Ammo);
        m.Pickup(new Vector3(0f, 0f, 18f), MapPickup.Grenade);
        m.Pickup(new Vector3(-20f, 0f, 42f), MapPickup.Health);
        m.Pickup(new Vector3(48f, 0f, -30f), MapPickup.Cash);

        m.Guard(new Vector3(-10f, 0f, -18f), 180f, false);
        m.Guard(new Vector3(20f, 0f, -6f), 200f, false);
        m.Guard(new Vector3(-30f, 0f, 18f), 160f, false);
        m.Starts(0f, new Vector3(-6f, 0f, -54f), new Vector3(-3f, 0f, -50f), new Vector3(0f, 0f, -54f), new Vector3(3f, 0f, -50f), new Vector3(6f, 0f, -54f));
        // Grid lines at z = -30, -18 and so on run midway between container rows. Jitter shifts z
        // by at most 1.2, so the containers reject no point; masts and explosives still can.
        // Starting at -30 keeps spawns away from the player starts.
        m.SpawnGrid(-54f, -30f, 54f, 54f, 12f);

        m.Atmosphere(new SkyMaterial("YardSky", new Color(0.52f, 0.55f, 0.6f), new Color(0.76f, 0.78f, 0.79f), new Color(0.44f, 0.44f, 0.45f)),
            new Vector3(66f, 25f, 0f), new Color(0.9f, 0.92f, 0.95f), 0.8f, new Color(0.56f, 0.58f, 0.62f), new Color(0.72f, 0.74f, 0.76f), 0.014f);
        return m.refs;
    }
}
