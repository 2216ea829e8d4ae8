/*
 * Builds the dock map through one MapBuilder and returns its MapRefs, with the root still
 * inactive. Build works from hand-placed coordinates that depend on each other: decks, roofs,
 * windows and ladders are set against the faces of the boxes they belong to, so moving one means
 * moving its partners. Crane adds a whole crane at a given x, and ContainerTint supplies container
 * colors here and in ContainersMap. Spawn points come last because they are tested against the
 * footprints the solids have left.
 */
namespace DeadshotOps.Game;

/// <summary>
/// "SHIPYARD", by day: a concrete dock on the water with a ship's hull moored along the quay, two gantry cranes,
/// a warehouse, an office block, a container yard and crates. The player comes in from the south gate.
/// </summary>
public static class ShipyardMap
{
    public static MapRefs Build()
    {
        var m = new MapBuilder("Shipyard");
        var concrete = MapBuilder.Mat("ShipyardConcrete", new Color(0.62f, 0.61f, 0.58f), SurfacePattern.Checker, 0.25f, new Color(0.56f, 0.55f, 0.52f));
        var wall = MapBuilder.Mat("ShipyardWall", new Color(0.7f, 0.68f, 0.62f), SurfacePattern.Bricks, 1f, new Color(0.58f, 0.56f, 0.5f));
        var steel = MapBuilder.Mat("ShipyardSteel", new Color(0.9f, 0.72f, 0.16f), SurfacePattern.Stripes, 1.5f, new Color(0.2f, 0.2f, 0.2f));
        var hull = MapBuilder.Mat("ShipyardHull", new Color(0.5f, 0.12f, 0.1f), SurfacePattern.Stripes, 0.2f, new Color(0.42f, 0.1f, 0.09f));
        var paint = MapBuilder.Mat("ShipyardPaint", new Color(0.86f, 0.86f, 0.84f));
        var box = MapBuilder.Mat("ShipyardContainer", Color.white, SurfacePattern.Stripes, 2.5f, new Color(0.8f, 0.8f, 0.8f));
        var wood = MapBuilder.Mat("ShipyardWood", new Color(0.62f, 0.45f, 0.25f), SurfacePattern.Stripes, 3f, new Color(0.5f, 0.35f, 0.18f));
        var glass = new Material("ShipyardGlass", new Color(0.45f, 0.65f, 0.8f, 0.55f), MaterialMode.Transparent);
        var water = new Material("ShipyardWater", new Color(0.12f, 0.32f, 0.42f)) { pattern = SurfacePattern.Noise, patternScale = 0.15f, patternColor = new Color(0.16f, 0.4f, 0.5f) };
        var rail = MapBuilder.Mat("ShipyardRail", new Color(0.3f, 0.3f, 0.32f));

        // Comes first because it empties the footprint list that the spawn grid later reads.
        m.GroundAndBounds(concrete, SurfaceTags.Concrete, wall, SurfaceTags.Concrete, 5f);

        // the water north of the quay, and the kerb that keeps walkers out of it
        m.Box("Water", new Vector3(0f, 0.02f, 46f), new Vector3(120f, 0.04f, 28f), water, SurfaceTags.Water);
        // The water's top, at 0.04, is too low to leave a footprint, so only this kerb and the
        // limits of the spawn grid keep points off it.
        m.Box("Kerb", new Vector3(0f, 0.6f, 31.5f), new Vector3(120f, 1.2f, 0.8f), steel, SurfaceTags.Concrete);
        for (var x = -55f; x <= 55f; x += 11f) m.Cylinder("Bollard", new Vector3(x, 0f, 30.2f), 0.3f, 0.9f, rail, SurfaceTags.Metal);

        // the moored ship
        m.Box("Hull", new Vector3(-8f, 3f, 46f), new Vector3(78f, 10f, 14f), hull, SurfaceTags.Metal);
        m.Box("Deck", new Vector3(-8f, 8.1f, 46f), new Vector3(76f, 0.3f, 13f), paint, SurfaceTags.Metal);
        m.Box("Bridge", new Vector3(22f, 12f, 46f), new Vector3(12f, 8f, 10f), paint, SurfaceTags.Metal);
        m.Box("BridgeWindows", new Vector3(22f, 14.5f, 40.9f), new Vector3(11f, 1.4f, 0.2f), glass, SurfaceTags.Glass);
        m.Cylinder("Funnel", new Vector3(12f, 8.2f, 46f), 1.8f, 7f, hull, SurfaceTags.Metal);
        // The deck's top is 8.1 + 0.15 = 8.25, which is the floor height given here. Steps of 13
        // leave 1 between containers, and the last ends at x = 9, short of the funnel at 10.2.
        for (var i = 0; i < 4; i++) m.Container(new Vector3(-36f + i * 13f, 0f, 46f), 8.25f, 0f, box, ContainerTint(i));

        Crane(m, -28f, steel, glass);
        Crane(m, 24f, steel, glass);

        // the warehouse, south-west, open through its north door
        m.Box("WarehouseS", new Vector3(-45f, 4.5f, -56f), new Vector3(22f, 9f, 1f), wall, SurfaceTags.Concrete);
        m.Box("WarehouseW", new Vector3(-55.5f, 4.5f, -47f), new Vector3(1f, 9f, 18f), wall, SurfaceTags.Concrete);
        m.Box("WarehouseE", new Vector3(-34.5f, 4.5f, -47f), new Vector3(1f, 9f, 18f), wall, SurfaceTags.Concrete);
        m.Box("WarehouseN1", new Vector3(-51f, 4.5f, -38.5f), new Vector3(10f, 9f, 1f), wall, SurfaceTags.Concrete);
        m.Box("WarehouseN2", new Vector3(-37.5f, 4.5f, -38.5f), new Vector3(5f, 9f, 1f), wall, SurfaceTags.Concrete);
        // The two north walls stop at x = -46 and x = -40, which leaves a door 6 wide. The head
        // starts at y = 6, above walking height, so it adds no footprint and the doorway counts as
        // open.
        m.Box("WarehouseDoorHead", new Vector3(-43f, 7.5f, -38.5f), new Vector3(6f, 3f, 1f), wall, SurfaceTags.Concrete);
        // Rests on the wall tops at y = 9 and overhangs them by 0.5 to the west and east. The tint
        // replaces the default color of the shared steel material on this renderer.
        m.Box("WarehouseRoof", new Vector3(-45f, 9.2f, -47f), new Vector3(23f, 0.4f, 19f), steel, SurfaceTags.Metal, tint: new Color(0.5f, 0.5f, 0.55f));
        m.Crates(new Vector3(-52f, 0f, -52f), 4, 0f, wood);
        // Yaw 90 makes the row run towards negative z: the crates stand at z = -50 and -51.7.
        m.Crates(new Vector3(-40f, 0f, -50f), 2, 90f, wood);

        // the dock office, south-east, with its windows
        m.Box("Office", new Vector3(46f, 3.5f, -50f), new Vector3(20f, 7f, 12f), paint, SurfaceTags.Concrete);
        // The panes touch the north face of the office at z = -44. The last is centered at 39 + 3
        // * 4.6 = 52.8 and ends at 54.3, inside the corner at 56.
        for (var i = 0; i < 4; i++) m.Box("OfficeWindow", new Vector3(39f + i * 4.6f, 4.2f, -43.9f), new Vector3(3f, 1.6f, 0.2f), glass, SurfaceTags.Glass);
        m.Box("OfficeStair", new Vector3(34.5f, 1.2f, -47f), new Vector3(3f, 2.4f, 4f), concrete, SurfaceTags.Concrete);

        // the container yard, east, with a ladder onto the stacks
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 2; i++)
            {
                var c = new Vector3(36f + i * 14f, 0f, 2f + row * 9f);
                m.Container(c, 0f, 0f, box, ContainerTint(row * 2 + i));
                // Adding 3 to the index keeps the upper color different from the lower one, since
                // the tints repeat every six: 3 below gives 6 above, which wraps to 0.
                m.Container(c, 2.6f, 0f, box, ContainerTint(row * 2 + i + 3));
            }
        }
        // Its height matches two stacked containers, and yaw 180 places the climbing volume on the
        // south side, away from the stack.
        m.Ladder("YardLadder", new Vector3(32f, 0f, 0.3f), 5.2f, 180f, rail);
        m.Container(new Vector3(-40f, 0f, -6f), 0f, 90f, box, ContainerTint(5));
        m.Container(new Vector3(-20f, 0f, 18f), 0f, 0f, box, ContainerTint(2));
        // A turned box blocks spawn points over its whole axis-aligned bounds: at 30 degrees this
        // one covers about 11.6 by 8.2, more than the container itself.
        m.Container(new Vector3(6f, 0f, -14f), 0f, 30f, box, ContainerTint(1));

        // crates and cover across the dock
        m.Crates(new Vector3(-12f, 0f, -24f), 3, 0f, wood);
        m.Crates(new Vector3(14f, 0f, -30f), 3, 90f, wood);
        m.Crates(new Vector3(-30f, 0f, -18f), 2, 45f, wood);
        m.Crates(new Vector3(22f, 0f, 4f), 3, 0f, wood);
        m.Crates(new Vector3(-4f, 0f, 12f), 2, 0f, wood);
        m.Crates(new Vector3(-48f, 0f, 14f), 3, 90f, wood);
        // With its top at 0.2, below the 0.3 that Footprint requires, the pallet does not block
        // spawn points.
        m.Box("Pallet", new Vector3(2f, 0.1f, -36f), new Vector3(2.4f, 0.2f, 2.4f), wood, SurfaceTags.Wood);

        m.Explosive(new Vector3(-8f, 0f, -20f));
        m.Explosive(new Vector3(18f, 0f, -26f));
        m.Explosive(new Vector3(27f, 0f, 9f));
        m.Explosive(new Vector3(-34f, 0f, -24f));
        m.Pickup(new Vector3(-45f, 0f, -46f), MapPickup.Health);
        m.Pickup(new Vector3(30f, 0f, -20f), MapPickup.Ammo);
        m.Pickup(new Vector3(0f, 0f, 22f), MapPickup.Grenade);
        m.Pickup(new Vector3(-22f, 0f, 2f), MapPickup.Cash);
        m.Pickup(new Vector3(44f, 0f, 24f), MapPickup.Health);

        m.Guard(new Vector3(-20f, 0f, 6f), 180f, true);
        m.Guard(new Vector3(18f, 0f, -6f), 200f, true);
        m.Guard(new Vector3(40f, 0f, 16f), 220f, true);
        m.Starts(0f, new Vector3(-6f, 0f, -50f), new Vector3(-3f, 0f, -46f), new Vector3(0f, 0f, -50f), new Vector3(3f, 0f, -46f), new Vector3(6f, 0f, -50f));
        // Jitter reaches 1 in z at this step, so points stay between z = -35 and 27: north of the
        // player starts and buildings, and south of the bollards and water.
        m.SpawnGrid(-54f, -34f, 54f, 27f, 10f);

        // The fog color repeats the sky's second color, so change the two together to keep them
        // matched.
        m.Atmosphere(new SkyMaterial("ShipyardSky", new Color(0.22f, 0.47f, 0.84f), new Color(0.76f, 0.86f, 0.95f), new Color(0.42f, 0.47f, 0.52f)),
            new Vector3(52f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 1.15f, new Color(0.42f, 0.45f, 0.5f), new Color(0.76f, 0.86f, 0.95f), 0.005f);
        return m.refs;
    }

    /// <summary>
    /// Adds one crane centered on x; its z values are fixed to this quay, so it can only slide
    /// along it. Only the legs reach walking height, which leaves the ground between them open to
    /// spawn points.
    /// </summary>
    private static void Crane(MapBuilder m, float x, Material steel, Material glass)
    {
        foreach (var dx in new[] { -5f, 5f })
        {
            foreach (var z in new[] { 19f, 28f })
                m.Box("CraneLeg", new Vector3(x + dx, 9f, z), new Vector3(1f, 18f, 1f), steel, SurfaceTags.Metal);
            m.Box("CraneRail", new Vector3(x + dx, 17.5f, 23.5f), new Vector3(1f, 1f, 10f), steel, SurfaceTags.Metal);
        }
        m.Box("CraneBeam", new Vector3(x, 18.5f, 23.5f), new Vector3(12f, 1.2f, 1.2f), steel, SurfaceTags.Metal);
        // Runs from z = 15 to 49, over the kerb and the hull, and its underside at 19.1 clears the
        // bridge top at 16.
        m.Box("CraneBoom", new Vector3(x, 19.6f, 32f), new Vector3(2f, 1f, 34f), steel, SurfaceTags.Metal);
        m.Box("CraneCab", new Vector3(x, 16.6f, 30f), new Vector3(3f, 2.4f, 3f), steel, SurfaceTags.Metal);
        m.Box("CraneCabGlass", new Vector3(x, 16.8f, 28.4f), new Vector3(2.6f, 1.2f, 0.2f), glass, SurfaceTags.Glass);
        m.Box("CraneHook", new Vector3(x, 12f, 38f), new Vector3(0.6f, 1.2f, 0.6f), steel, SurfaceTags.Metal);
    }

    /// <summary>
    /// Wraps the index, so callers may pass any sum of row, slot and level: 8 gives the color of 2.
    /// The last arm takes remainder 5 and also negative remainders.
    /// </summary>
    internal static Color ContainerTint(int i) => (i % 6) switch
    {
        0 => new Color(0.72f, 0.16f, 0.12f),
        1 => new Color(0.12f, 0.32f, 0.62f),
        2 => new Color(0.18f, 0.5f, 0.25f),
        3 => new Color(0.88f, 0.5f, 0.12f),
        4 => new Color(0.85f, 0.85f, 0.82f),
        _ => new Color(0.55f, 0.2f, 0.45f),
    };
}
