/*
 * Lays out a complete level in one static call. Build makes a single MapBuilder and a set of
 * shared materials, places the fixed pieces by coordinates, and finally returns the refs that the
 * builder holds. The private helpers assemble repeated structures from several parts round a
 * ground point, working on that same builder and keeping no state of their own. Positions take +Z
 * as north and +X as east with the ground at height 0, and yaw is in degrees.
 */
namespace DeadshotOps.Game;

/// <summary>
/// "TERRORIST BASE", at dusk: a walled desert compound of mud-brick huts round an inner yard, watchtowers at the
/// corners, sandbag nests, tents, a water tower and a parked truck. The player comes in from the south.
/// </summary>
public static class TerroristBaseMap
{
    public static MapRefs Build()
    {
        var m = new MapBuilder("TerroristBase");
        // Each material is made once and shared, so a new timber colour shows on hut roofs, tower
        // legs, ladders and crates alike. A material does not decide how impacts look: the surface
        // tag is passed separately beside it, so check the tag whenever a piece changes material.
        var sand = MapBuilder.Mat("BaseSand", new Color(0.78f, 0.66f, 0.46f), SurfacePattern.Noise, 0.35f, new Color(0.7f, 0.58f, 0.4f));
        var mud = MapBuilder.Mat("BaseMudBrick", new Color(0.72f, 0.56f, 0.4f), SurfacePattern.Bricks, 1.2f, new Color(0.62f, 0.47f, 0.33f));
        var plaster = MapBuilder.Mat("BasePlaster", new Color(0.82f, 0.72f, 0.58f), SurfacePattern.Noise, 1f, new Color(0.76f, 0.66f, 0.52f));
        var timber = MapBuilder.Mat("BaseTimber", new Color(0.45f, 0.32f, 0.2f), SurfacePattern.Stripes, 2f, new Color(0.36f, 0.25f, 0.15f));
        var bags = MapBuilder.Mat("BaseSandbags", new Color(0.6f, 0.55f, 0.4f), SurfacePattern.Bricks, 2.5f, new Color(0.5f, 0.46f, 0.32f));
        var cloth = MapBuilder.Mat("BaseCloth", new Color(0.42f, 0.44f, 0.3f), SurfacePattern.Stripes, 1f, new Color(0.36f, 0.38f, 0.26f));
        var rust = MapBuilder.Mat("BaseRust", new Color(0.42f, 0.3f, 0.22f), SurfacePattern.Noise, 2f, new Color(0.32f, 0.22f, 0.16f));
        var olive = MapBuilder.Mat("BaseTruck", new Color(0.32f, 0.36f, 0.24f), SurfacePattern.None);
        var tyre = MapBuilder.Mat("BaseTyre", new Color(0.1f, 0.1f, 0.1f));

        m.GroundAndBounds(sand, SurfaceTags.NoDecal, mud, SurfaceTags.Concrete, 5f);

        // the inner yard's walls, with gates south, north and east
        const float y = 1.75f;
        // Boxes are given by centre and full size, so a 3.5 high wall needs its centre at 1.75 to
        // stand on the ground. This one runs from x -18 - 13 = -31 to -18 + 13 = -5 and its twin
        // starts at 5, leaving a gate 10 wide.
        m.Box("YardWallS1", new Vector3(-18f, y, -30f), new Vector3(26f, 3.5f, 1f), mud, SurfaceTags.Concrete);
        m.Box("YardWallS2", new Vector3(18f, y, -30f), new Vector3(26f, 3.5f, 1f), mud, SurfaceTags.Concrete);
        m.Box("YardWallN1", new Vector3(-18f, y, 30f), new Vector3(26f, 3.5f, 1f), mud, SurfaceTags.Concrete);
        m.Box("YardWallN2", new Vector3(18f, y, 30f), new Vector3(26f, 3.5f, 1f), mud, SurfaceTags.Concrete);
        // At 61 long this reaches z -30.5 and 30.5, the outer faces of the south and north walls,
        // so the corners close without a notch.
        m.Box("YardWallW", new Vector3(-30.5f, y, 0f), new Vector3(1f, 3.5f, 61f), mud, SurfaceTags.Concrete);
        // The two east pieces stop at z -3.5 and 3.5, which makes this gate 7 wide.
        m.Box("YardWallE1", new Vector3(30.5f, y, -17f), new Vector3(1f, 3.5f, 27f), mud, SurfaceTags.Concrete);
        m.Box("YardWallE2", new Vector3(30.5f, y, 17f), new Vector3(1f, 3.5f, 27f), mud, SurfaceTags.Concrete);
        // The posts cover the wall ends at x -5 and 5 and narrow the opening to 9.6. The lintel's
        // 12.4 ends flush with their outer faces, and its underside at 4.9 sinks 0.1 into their
        // tops.
        m.Box("GateS_L", new Vector3(-5.5f, 2.5f, -30f), new Vector3(1.4f, 5f, 1.6f), plaster, SurfaceTags.Concrete);
        m.Box("GateS_R", new Vector3(5.5f, 2.5f, -30f), new Vector3(1.4f, 5f, 1.6f), plaster, SurfaceTags.Concrete);
        m.Box("GateS_Lintel", new Vector3(0f, 5.3f, -30f), new Vector3(12.4f, 0.8f, 1.6f), timber, SurfaceTags.Wood);

        // the headquarters in the yard, with a ladder to its roof
        m.Box("HQ", new Vector3(-6f, 3f, 10f), new Vector3(16f, 6f, 10f), plaster, SurfaceTags.Concrete);
        // The building's south face is at z 5, so the parapet and the door are set with their
        // backs exactly on it. The parapet starts at y 6, the roof's height.
        m.Box("HQParapet", new Vector3(-6f, 6.4f, 4.8f), new Vector3(16f, 0.8f, 0.4f), plaster, SurfaceTags.Concrete);
        m.Box("HQDoor", new Vector3(-6f, 1.2f, 4.9f), new Vector3(2f, 2.4f, 0.2f), timber, SurfaceTags.Wood);
        // A ladder's yaw points away from the face it hangs on: 180 for this south side, as in
        // Tower.
        m.Ladder("HQLadder", new Vector3(0f, 0f, 4.8f), 6f, 180f, timber);
        m.Box("Well", new Vector3(14f, 0.5f, -8f), new Vector3(2.6f, 1f, 2.6f), mud, SurfaceTags.Concrete);

        // huts round the yard
        Hut(m, new Vector3(-46f, 0f, -38f), 0f, plaster, timber);
        Hut(m, new Vector3(-46f, 0f, -14f), 90f, plaster, timber);
        Hut(m, new Vector3(46f, 0f, -36f), 0f, plaster, timber);
        Hut(m, new Vector3(46f, 0f, -6f), 90f, plaster, timber);
        Hut(m, new Vector3(-44f, 0f, 38f), 0f, plaster, timber);
        Hut(m, new Vector3(44f, 0f, 40f), 0f, plaster, timber);
        Hut(m, new Vector3(-16f, 0f, 46f), 0f, plaster, timber);
        Hut(m, new Vector3(16f, 0f, 46f), 0f, plaster, timber);
        Hut(m, new Vector3(18f, 0f, 18f), 90f, plaster, timber);

        Tower(m, new Vector3(-52f, 0f, -52f), timber, cloth);
        Tower(m, new Vector3(52f, 0f, -52f), timber, cloth);
        Tower(m, new Vector3(-52f, 0f, 52f), timber, cloth);
        Tower(m, new Vector3(52f, 0f, 52f), timber, cloth);

        // sandbag nests
        m.Sandbags(new Vector3(-16f, 0f, -40f), new Vector3(-10f, 0f, -38f), bags);
        m.Sandbags(new Vector3(10f, 0f, -38f), new Vector3(16f, 0f, -40f), bags);
        m.Sandbags(new Vector3(-20f, 0f, -18f), new Vector3(-14f, 0f, -14f), bags);
        m.Sandbags(new Vector3(14f, 0f, -14f), new Vector3(20f, 0f, -18f), bags);
        m.Sandbags(new Vector3(-4f, 0f, 20f), new Vector3(4f, 0f, 20f), bags);
        m.Sandbags(new Vector3(38f, 0f, 18f), new Vector3(38f, 0f, 26f), bags);
        m.Sandbags(new Vector3(-38f, 0f, 4f), new Vector3(-38f, 0f, 12f), bags);

        // tents and the camp's clutter
        Tent(m, new Vector3(-20f, 0f, -4f), 0f, cloth, timber);
        Tent(m, new Vector3(-20f, 0f, -12f), 0f, cloth, timber);
        Tent(m, new Vector3(40f, 0f, 8f), 90f, cloth, timber);
        WaterTower(m, new Vector3(40f, 0f, -22f), timber, rust);
        Truck(m, new Vector3(-30f, 0f, -44f), 90f, olive, tyre);
        Truck(m, new Vector3(8f, 0f, 38f), 0f, olive, tyre);
        // The two crates' centres are 2 apart (1.6 along x, 1.2 along z), just over twice the 0.99
        // half diagonal of a 1.4 square, so they cannot overlap at whatever yaw.
        m.Box("Crates", new Vector3(20f, 0.7f, -4f), new Vector3(1.4f, 1.4f, 1.4f), timber, SurfaceTags.Wood, 20f);
        m.Box("Crates", new Vector3(21.6f, 0.7f, -2.8f), new Vector3(1.4f, 1.4f, 1.4f), timber, SurfaceTags.Wood, 5f);
        m.Box("OilTank", new Vector3(-40f, 1.2f, 24f), new Vector3(6f, 2.4f, 2.6f), rust, SurfaceTags.Metal, 90f);

        m.Explosive(new Vector3(-10f, 0f, -26f));
        m.Explosive(new Vector3(26f, 0f, -34f));
        m.Explosive(new Vector3(-36f, 0f, 28f));
        m.Explosive(new Vector3(10f, 0f, 26f));
        m.Explosive(new Vector3(24f, 0f, 0f));
        m.Pickup(new Vector3(-40f, 0f, -28f), MapPickup.Health);
        m.Pickup(new Vector3(0f, 0f, 0f), MapPickup.Ammo);
        m.Pickup(new Vector3(36f, 0f, 34f), MapPickup.Grenade);
        m.Pickup(new Vector3(-24f, 0f, 22f), MapPickup.Health);
        m.Pickup(new Vector3(40f, 0f, -46f), MapPickup.Cash);

        // Measured as in Truck, where yaw 0 is +Z, these guards look roughly south to the gate;
        // 210 turns the eastern one a little west and 160 the western one a little east.
        m.Guard(new Vector3(-2f, 0f, -22f), 180f, true);
        m.Guard(new Vector3(22f, 0f, -14f), 210f, true);
        m.Guard(new Vector3(-24f, 0f, 0f), 160f, true);
        m.Starts(0f, new Vector3(-6f, 0f, -52f), new Vector3(-3f, 0f, -48f), new Vector3(0f, 0f, -52f), new Vector3(3f, 0f, -48f), new Vector3(6f, 0f, -52f));
        m.SpawnGrid(-54f, -40f, 54f, 54f, 10f);

        m.Atmosphere(new SkyMaterial("BaseSky", new Color(0.16f, 0.12f, 0.32f), new Color(0.96f, 0.52f, 0.28f), new Color(0.36f, 0.26f, 0.2f)) { exponent = 0.7f },
            new Vector3(14f, 62f, 0f), new Color(1f, 0.64f, 0.4f), 1.05f, new Color(0.46f, 0.36f, 0.38f), new Color(0.82f, 0.52f, 0.36f), 0.011f);
        return m.refs;
    }

    /// <summary>
    /// The roof slab rests on the body at y 3.2 and overhangs it by 0.4 on each side. Both are
    /// offset straight up, so yaw leaves their positions alone; only the door needs a turned
    /// offset.
    /// </summary>
    private static void Hut(MapBuilder m, Vector3 at, float yaw, Material walls, Material timber)
    {
        m.Box("Hut", at + new Vector3(0f, 1.6f, 0f), new Vector3(6f, 3.2f, 5f), walls, SurfaceTags.Concrete, yaw);
        m.Box("HutRoof", at + new Vector3(0f, 3.35f, 0f), new Vector3(6.8f, 0.3f, 5.8f), timber, SurfaceTags.Wood, yaw);
        var rad = yaw * MathF.PI / 180f;
        // Points out of the door side: yaw 0 gives (0, 0, -1), south, and 90 gives (-1, 0, 0),
        // west.
        var front = new Vector3(-MathF.Sin(rad), 0f, -MathF.Cos(rad));
        // The wall face is 2.5 from the centre, so a 0.08 thick door centred at 2.52 sinks 0.02
        // into it and shows 0.06 outside.
        m.Decor("HutDoor", at + front * 2.52f + new Vector3(0f, 1.1f, 0f), new Vector3(1.2f, 2.2f, 0.08f), timber, yaw);
    }

    private static void Tower(MapBuilder m, Vector3 at, Material timber, Material cloth)
    {
        foreach (var dx in new[] { -1.6f, 1.6f })
        {
            foreach (var dz in new[] { -1.6f, 1.6f })
                m.Box("TowerLeg", at + new Vector3(dx, 3.5f, dz), new Vector3(0.35f, 7f, 0.35f), timber, SurfaceTags.Wood);
        }
        m.Box("TowerFloor", at + new Vector3(0f, 7.1f, 0f), new Vector3(4.2f, 0.25f, 4.2f), timber, SurfaceTags.Wood);
        m.Box("TowerRailN", at + new Vector3(0f, 7.8f, 2f), new Vector3(4.2f, 1.1f, 0.15f), timber, SurfaceTags.Wood);
        m.Box("TowerRailW", at + new Vector3(-2f, 7.8f, 0f), new Vector3(0.15f, 1.1f, 4.2f), timber, SurfaceTags.Wood);
        m.Box("TowerRailE", at + new Vector3(2f, 7.8f, 0f), new Vector3(0.15f, 1.1f, 4.2f), timber, SurfaceTags.Wood);
        m.Box("TowerRoof", at + new Vector3(0f, 9.6f, 0f), new Vector3(4.8f, 0.2f, 4.8f), cloth, SurfaceTags.NoDecal);
        // the ladder climbs the side that faces the compound's middle
        var side = at.Z < 0f ? 1f : -1f;
        // The 2.1 is half the floor's width, which puts the ladder at the floor's edge, and 7.2
        // ends just under the floor's top at 7.225. A tower at z -52 gets side 1, a ladder at z
        // -49.9 and yaw 0; one at z 52 gets z 49.9 and yaw 180.
        m.Ladder("TowerLadder", at + new Vector3(0f, 0f, side * 2.1f), 7.2f, side > 0f ? 0f : 180f, timber);
    }

    private static void Tent(MapBuilder m, Vector3 at, float yaw, Material cloth, Material timber)
    {
        m.Box("Tent", at + new Vector3(0f, 0.9f, 0f), new Vector3(4f, 1.8f, 5f), cloth, SurfaceTags.NoDecal, yaw);
        m.Box("TentRidge", at + new Vector3(0f, 2f, 0f), new Vector3(2.2f, 0.6f, 5.2f), cloth, SurfaceTags.NoDecal, yaw);
        // One thin slab stands in for the poles: it shows 0.1 past each end of the ridge and 0.2
        // above it.
        m.Decor("TentPole", at + new Vector3(0f, 1.2f, 0f), new Vector3(0.1f, 2.6f, 5.4f), timber, yaw);
    }

    private static void WaterTower(MapBuilder m, Vector3 at, Material timber, Material rust)
    {
        foreach (var dx in new[] { -1.5f, 1.5f })
        {
            foreach (var dz in new[] { -1.5f, 1.5f })
                m.Box("WaterTowerLeg", at + new Vector3(dx, 3f, dz), new Vector3(0.3f, 6f, 0.3f), timber, SurfaceTags.Wood);
        }
        // Height 6 is where the legs end, so change both together.
        m.Cylinder("WaterTank", at + new Vector3(0f, 6f, 0f), 2.2f, 3.4f, rust, SurfaceTags.Metal);
    }

    private static void Truck(MapBuilder m, Vector3 at, float yaw, Material body, Material tyre)
    {
        // Yaw turns each box only about its own centre, so the offsets between parts must be built
        // from these turned axes or the truck would come apart. At yaw 90, fwd is +X and right is
        // -Z.
        var rad = yaw * MathF.PI / 180f;
        var fwd = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        var right = new Vector3(MathF.Cos(rad), 0f, -MathF.Sin(rad));
        // Along fwd the bed covers -3.5 to 1.5 and the cab 1.5 to 3.7, so they meet without a gap.
        m.Box("TruckBed", at + new Vector3(0f, 1.5f, 0f) - fwd * 1f, new Vector3(2.6f, 1.8f, 5f), body, SurfaceTags.Metal, yaw);
        m.Box("TruckCab", at + new Vector3(0f, 1.6f, 0f) + fwd * 2.6f, new Vector3(2.5f, 2.2f, 2.2f), body, SurfaceTags.Metal, yaw);
        // Half the bed's width is 1.3, so each 0.4 thick wheel stands half outside it.
        foreach (var s in new[] { -1.3f, 1.3f })
        {
            foreach (var f in new[] { -2.4f, 2.6f })
                m.Decor("Wheel", at + right * s + fwd * f + new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 1f), tyre, yaw);
        }
    }
}
