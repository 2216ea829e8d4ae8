/*
 * Lays out the night-time military base by issuing a fixed series of calls to one MapBuilder.
 * Materials come first because the shapes after them share them; then follow the ground, the
 * buildings, the lights, the cover, the items, the guards and starts, and finally the sky and
 * light. The builder gathers what the game needs to know in its refs, which Build returns.
 * Positions are in world units with y up, the ground at 0 and the middle of the map at the origin;
 * the player's end is at negative z, called south here.
 */
namespace DeadshotOps.Game;

/// <summary>
/// "BLACK OPS", at night: a fenced military facility under floodlights, with a hangar, a command bunker, an office
/// with lit windows, a helipad, a radar mast, generators and concrete barriers.
/// </summary>
public static class BlackOpsMap
{
    public static MapRefs Build()
    {
        var m = new MapBuilder("BlackOps");
        var asphalt = MapBuilder.Mat("OpsAsphalt", new Color(0.3f, 0.31f, 0.34f), SurfacePattern.Noise, 0.6f, new Color(0.25f, 0.26f, 0.29f));
        var concrete = MapBuilder.Mat("OpsConcrete", new Color(0.46f, 0.47f, 0.48f), SurfacePattern.Checker, 0.4f, new Color(0.42f, 0.43f, 0.44f));
        var wall = MapBuilder.Mat("OpsWall", new Color(0.4f, 0.41f, 0.43f), SurfacePattern.Bricks, 0.6f, new Color(0.34f, 0.35f, 0.37f));
        var metal = MapBuilder.Mat("OpsMetal", new Color(0.3f, 0.34f, 0.3f), SurfacePattern.Stripes, 1.5f, new Color(0.25f, 0.28f, 0.25f));
        // Half transparent, so the level can be seen through the fences. It is shared by the
        // strips on top of the outer walls and the two free-standing fences in the yard.
        var fence = new Material("OpsFence", new Color(0.55f, 0.58f, 0.6f, 0.5f), MaterialMode.Transparent) { pattern = SurfacePattern.Checker, patternScale = 4f, patternColor = new Color(0.2f, 0.22f, 0.24f, 0.3f) };
        var glass = new Material("OpsWindow", new Color(0.95f, 0.85f, 0.5f, 0.75f), MaterialMode.Transparent) { emission = new Color(0.7f, 0.6f, 0.3f) };
        var lamp = new Material("OpsLamp", new Color(1f, 0.98f, 0.9f), MaterialMode.Unlit) { emission = new Color(1f, 0.95f, 0.8f) };
        // the ground a lamp lights: it glows of its own, so it reads lit whatever the moon does
        var pool = new Material("OpsLightPool", new Color(0.5f, 0.47f, 0.4f)) { pattern = SurfacePattern.Noise, patternScale = 0.6f, patternColor = new Color(0.44f, 0.41f, 0.35f), emission = new Color(0.62f, 0.55f, 0.36f) };
        var poolEdge = new Material("OpsLightPoolEdge", new Color(0.4f, 0.38f, 0.34f)) { pattern = SurfacePattern.Noise, patternScale = 0.6f, patternColor = new Color(0.35f, 0.33f, 0.29f), emission = new Color(0.3f, 0.27f, 0.18f) };
        var paint = MapBuilder.Mat("OpsPaint", new Color(0.85f, 0.85f, 0.8f));
        var hazard = MapBuilder.Mat("OpsHazard", new Color(0.9f, 0.75f, 0.1f), SurfacePattern.Stripes, 2f, new Color(0.1f, 0.1f, 0.1f));
        var wood = MapBuilder.Mat("OpsWood", new Color(0.5f, 0.38f, 0.22f), SurfacePattern.Stripes, 3f);

        m.GroundAndBounds(asphalt, SurfaceTags.Concrete, wall, SurfaceTags.Concrete, 4f);
        // The strips are 2 high and centred at 5, so they run from 4 to 6 and begin at the 4 given
        // to GroundAndBounds above. Change the two together, or a gap or an overlap appears.
        foreach (var z in new[] { -61f, 61f }) m.Decor("FenceTop", new Vector3(0f, 5f, z), new Vector3(124f, 2f, 0.1f), fence);
        foreach (var x in new[] { -61f, 61f }) m.Decor("FenceTop", new Vector3(x, 5f, 0f), new Vector3(0.1f, 2f, 124f), fence);

        // the hangar, open to the south
        m.Box("HangarBack", new Vector3(32f, 5f, 50f), new Vector3(26f, 10f, 1f), metal, SurfaceTags.Metal);
        m.Box("HangarW", new Vector3(19.5f, 5f, 39f), new Vector3(1f, 10f, 22f), metal, SurfaceTags.Metal);
        m.Box("HangarE", new Vector3(44.5f, 5f, 39f), new Vector3(1f, 10f, 22f), metal, SurfaceTags.Metal);
        // Its underside is at 10.3 - 0.3 = 10, exactly the top of the walls, and it reaches half a
        // unit past them on each side.
        m.Box("HangarRoof", new Vector3(32f, 10.3f, 39f), new Vector3(27f, 0.6f, 23f), metal, SurfaceTags.Metal);
        m.Box("HangarLight", new Vector3(32f, 9.8f, 39f), new Vector3(10f, 0.2f, 1f), lamp, SurfaceTags.Glass);
        m.Crates(new Vector3(24f, 0f, 46f), 4, 90f, wood);
        m.Box("HangarTruck", new Vector3(38f, 1.4f, 38f), new Vector3(2.6f, 2.8f, 7f), metal, SurfaceTags.Metal);

        // the command bunker and its roof reached by a ladder
        m.Box("Bunker", new Vector3(-30f, 2.5f, 32f), new Vector3(20f, 5f, 12f), concrete, SurfaceTags.Concrete);
        // The bunker's front face is at z = 32 - 6 = 26. The slit is centred just before it and
        // 0.15 deep, so it stands out by 0.125 and is not buried in the wall.
        m.Box("BunkerSlit", new Vector3(-30f, 3.4f, 25.95f), new Vector3(14f, 0.5f, 0.15f), glass, SurfaceTags.Glass);
        // The height of 5 equals the bunker's, so the ladder ends at the roof edge. If the bunker
        // is made taller, the ladder must grow with it.
        m.Ladder("BunkerLadder", new Vector3(-22f, 0f, 25.8f), 5f, 180f, hazard);
        // A cylinder is placed by its foot, unlike a box: it starts on the roof at 5 and rises 6
        // to 11, where the dish is mounted.
        m.Cylinder("RadarMast", new Vector3(-34f, 5f, 34f), 0.3f, 6f, metal, SurfaceTags.Metal);
        m.Box("RadarDish", new Vector3(-34f, 11.5f, 34f), new Vector3(4f, 2.5f, 0.3f), paint, SurfaceTags.Metal, 30f);

        // the office, with lit windows
        m.Box("Office", new Vector3(-36f, 3f, -28f), new Vector3(16f, 6f, 10f), wall, SurfaceTags.Concrete);
        for (var i = 0; i < 4; i++)
        {
            // Windows are centred at x = -42, -38, -34 and -30, in two rows. They sit slightly
            // proud of the office's front face at z = -23, for the same reason as the bunker slit.
            m.Box("OfficeWindow", new Vector3(-42f + i * 4f, 2f, -22.95f), new Vector3(2.6f, 1.4f, 0.15f), glass, SurfaceTags.Glass);
            m.Box("OfficeWindow", new Vector3(-42f + i * 4f, 4.4f, -22.95f), new Vector3(2.6f, 1.4f, 0.15f), glass, SurfaceTags.Glass);
        }

        // the helipad, flat enough to walk on
        m.Box("Helipad", new Vector3(8f, 0.05f, 4f), new Vector3(14f, 0.1f, 14f), concrete, SurfaceTags.Concrete);
        // The pad's top is at 0.1 and the paint's underside at 0.11. That small gap keeps the two
        // surfaces from flickering into each other.
        m.Decor("HeliH1", new Vector3(6f, 0.12f, 4f), new Vector3(0.6f, 0.02f, 5f), paint);
        m.Decor("HeliH2", new Vector3(10f, 0.12f, 4f), new Vector3(0.6f, 0.02f, 5f), paint);
        m.Decor("HeliH3", new Vector3(8f, 0.12f, 4f), new Vector3(4f, 0.02f, 0.6f), paint);

        // floodlights and the pools of light under them
        foreach (var p in new[] { new Vector3(-46f, 0f, -46f), new Vector3(46f, 0f, -46f), new Vector3(-46f, 0f, 8f), new Vector3(46f, 0f, 10f), new Vector3(-6f, 0f, 46f) })
        {
            m.Cylinder("FloodPole", p, 0.3f, 12f, metal, SurfaceTags.Metal);
            // Turns the lamp towards the middle of the map, with 0 degrees facing positive z. For
            // the pole at (-46, -46) this is Atan2(46, 46), or 45 degrees.
            m.Decor("FloodLamp", p + new Vector3(0f, 12.3f, 0f), new Vector3(2.4f, 0.8f, 1.2f), lamp, MathF.Atan2(-p.X, -p.Z) * 180f / MathF.PI);
            // Shifts the pool 6 units from the pole towards the middle, the way the lamp faces;
            // for the pole at (-46, -46) that is about 4.24 along both x and z. A pole at the
            // origin would have no direction to normalise, so none may stand there.
            var toward = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)) * 6f;
            // a bright core and a dimmer ring: light falling off away from the lamp
            m.Decor("LightPoolEdge", p + toward + new Vector3(0f, 0.012f, 0f), new Vector3(24f, 0.01f, 24f), poolEdge, 0f, null, Mesh.Cylinder);
            // The core lies 0.004 above the ring, so it is drawn over it without flicker, and both
            // lie just above the ground. With a width of 15 inside 24, the ring shows as a band
            // 4.5 wide.
            m.Decor("LightPool", p + toward + new Vector3(0f, 0.016f, 0f), new Vector3(15f, 0.01f, 15f), pool, 0f, null, Mesh.Cylinder);
        }

        // barriers, generators and fences across the yard
        foreach (var (p, yaw) in new[]
        {
            (new Vector3(-12f, 0f, -30f), 0f), (new Vector3(-6f, 0f, -30f), 0f), (new Vector3(14f, 0f, -24f), 90f),
            (new Vector3(20f, 0f, -8f), 30f), (new Vector3(-18f, 0f, 6f), 90f), (new Vector3(-8f, 0f, 20f), 0f),
            (new Vector3(30f, 0f, 16f), 0f), (new Vector3(48f, 0f, -20f), 90f),
        })
        {
            // The list holds points on the ground, so half the height of 1.1 is added here to
            // stand the barrier on it.
            m.Box("Barrier", p + new Vector3(0f, 0.55f, 0f), new Vector3(3.2f, 1.1f, 0.7f), concrete, SurfaceTags.Concrete, yaw);
        }
        m.Box("Generator", new Vector3(30f, 1f, -36f), new Vector3(4f, 2f, 2.2f), metal, SurfaceTags.Metal);
        m.Box("Generator", new Vector3(36f, 1f, -36f), new Vector3(4f, 2f, 2.2f), metal, SurfaceTags.Metal);
        m.Box("FenceA", new Vector3(-20f, 1.3f, -12f), new Vector3(12f, 2.6f, 0.15f), fence, SurfaceTags.Metal);
        m.Box("FenceB", new Vector3(40f, 1.3f, 22f), new Vector3(0.15f, 2.6f, 10f), fence, SurfaceTags.Metal);
        m.Box("Watch", new Vector3(14f, 1.4f, -42f), new Vector3(3f, 2.8f, 3f), hazard, SurfaceTags.Metal);

        m.Explosive(new Vector3(27f, 0f, -33f));
        m.Explosive(new Vector3(-24f, 0f, 24f));
        m.Explosive(new Vector3(16f, 0f, 30f));
        m.Explosive(new Vector3(-14f, 0f, -26f));
        m.Pickup(new Vector3(-28f, 0f, -18f), MapPickup.Health);
        // Lies in the exact middle of the helipad, so it has to move along if the pad does.
        m.Pickup(new Vector3(8f, 0f, 4f), MapPickup.Ammo);
        m.Pickup(new Vector3(32f, 0f, 30f), MapPickup.Grenade);
        m.Pickup(new Vector3(-48f, 0f, 48f), MapPickup.Health);
        m.Pickup(new Vector3(48f, 0f, -50f), MapPickup.Cash);

        m.Guard(new Vector3(-10f, 0f, -22f), 180f, true);
        m.Guard(new Vector3(20f, 0f, 0f), 220f, true);
        // Stands inside the hangar near the grenade pickup and faces south, out of the open side.
        m.Guard(new Vector3(30f, 0f, 32f), 180f, true);
        // The five starts lie at z = -50 to -54, inside the southern wall, and the leading 0 faces
        // them north into the yard. Keep barriers and other solid shapes away from these points.
        m.Starts(0f, new Vector3(0f, 0f, -52f), new Vector3(-4f, 0f, -50f), new Vector3(4f, 0f, -50f), new Vector3(-8f, 0f, -54f), new Vector3(8f, 0f, -54f));
        m.SpawnGrid(-54f, -36f, 54f, 54f, 10f);

        m.Atmosphere(new SkyMaterial("OpsSky", new Color(0.01f, 0.02f, 0.06f), new Color(0.07f, 0.09f, 0.17f), new Color(0.02f, 0.02f, 0.03f)),
            // a bright moon and a blue night ambient: dark in mood, but an enemy 30 units off still reads against the yard
            new Vector3(38f, 150f, 0f), new Color(0.62f, 0.7f, 0.95f), 1f, new Color(0.56f, 0.6f, 0.72f), new Color(0.12f, 0.13f, 0.2f), 0.01f);
        return m.refs;
    }
}
