namespace DeadshotOps.Game;

// The rail route's land, rails, stations and train.
public static partial class RailRouteScene
{
    private sealed class Looks
    {
        public readonly Material grass = new("RailGrass", new Color(0.36f, 0.5f, 0.25f)) { pattern = SurfacePattern.Noise, patternScale = 0.08f, patternColor = new Color(0.3f, 0.43f, 0.2f) };
        public readonly Material paint = new("RailPaint", Color.white);
        public readonly Material barrier = new("Barrier", new Color(0.86f, 0.16f, 0.12f)) { pattern = SurfacePattern.Stripes, patternScale = 2f, patternColor = new Color(0.95f, 0.95f, 0.92f) };
        public readonly Material post = new("BarrierPost", new Color(0.3f, 0.3f, 0.32f));
        public readonly Material redLamp = new("BarrierLamp", new Color(1f, 0.2f, 0.15f), MaterialMode.Unlit) { emission = new Color(1f, 0.15f, 0.1f) };
        public readonly Material loco = new("LocoBody", new Color(0.12f, 0.3f, 0.2f));
        public readonly Material coach = new("CoachBody", new Color(0.55f, 0.12f, 0.1f));
        public readonly Material trim = new("TrainTrim", new Color(0.85f, 0.7f, 0.25f));
        public readonly Material iron = new("TrainIron", new Color(0.12f, 0.12f, 0.13f));
        public readonly Material seat = new("CoachSeat", new Color(0.2f, 0.28f, 0.5f)) { pattern = SurfacePattern.Stripes, patternScale = 6f, patternColor = new Color(0.16f, 0.22f, 0.42f) };
        public readonly Material wood = new("CoachFloor", new Color(0.45f, 0.3f, 0.16f)) { pattern = SurfacePattern.Stripes, patternScale = 3f, patternColor = new Color(0.38f, 0.25f, 0.13f) };
        public readonly Material panel = new("CoachPanel", new Color(0.78f, 0.72f, 0.6f));
        public readonly Material warmLamp = new("CoachLamp", new Color(1f, 0.88f, 0.6f), MaterialMode.Unlit) { emission = new Color(1f, 0.85f, 0.55f) };
        public readonly Material headLamp = new("HeadLamp", new Color(1f, 0.98f, 0.85f), MaterialMode.Unlit) { emission = new Color(1f, 0.95f, 0.8f) };
        public readonly Material beam = new("HeadBeam", new Color(1f, 0.97f, 0.8f, 0.14f), MaterialMode.Transparent) { emission = new Color(0.5f, 0.48f, 0.4f) };
        public readonly Material platform = new("Platform", new Color(0.62f, 0.6f, 0.56f)) { pattern = SurfacePattern.Checker, patternScale = 0.5f, patternColor = new Color(0.55f, 0.53f, 0.5f) };
        public readonly Material brick = new("StationBrick", new Color(0.66f, 0.4f, 0.3f)) { pattern = SurfacePattern.Bricks, patternScale = 1.2f, patternColor = new Color(0.85f, 0.8f, 0.72f) };
    }

    private static readonly Color[] StationColors =
    {
        new(0.2f, 0.45f, 0.85f), new(0.6f, 0.6f, 0.62f), new(0.55f, 0.35f, 0.15f), new(0.75f, 0.6f, 0.2f), new(0.92f, 0.92f, 0.95f),
    };

    private static void Ground(Transform root, Looks look)
    {
        var g = new GameObject("Ground", root);
        g.transform.position = new Vector3(0f, -0.5f, 190f);
        g.transform.localScale = new Vector3(700f, 1f, 700f);
        var r = g.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = look.grass;
        r.isStatic = true;
    }

    /// <summary>Ballast, sleepers and two rails along a stretch, merged into one mesh.</summary>
    private static void Track(Transform root, RailSegment s)
    {
        const float step = 2f;
        const float gauge = 1.5f;
        var parts = new List<CombineInstance>();
        var ballast = new Color(0.45f, 0.42f, 0.38f);
        var sleeper = new Color(0.3f, 0.2f, 0.12f);
        var steel = new Color(0.55f, 0.56f, 0.6f);
        for (var d = 0f; d < s.length; d += step)
        {
            var a = s.PointAt(d);
            var b = s.PointAt(Math.Min(s.length, d + step));
            var dir = b - a;
            var len = dir.Length();
            if (len < 1e-4f) continue;
            var rot = Mathf.LookRotation(dir / len);
            var mid = (a + b) * 0.5f;
            var side = Vector3.Transform(Vector3.UnitX, rot);
            parts.Add(Piece(mid + new Vector3(0f, 0.1f, 0f), rot, new Vector3(3.6f, 0.2f, len + 0.05f), ballast));
            parts.Add(Piece(a + new Vector3(0f, 0.26f, 0f), rot, new Vector3(2.6f, 0.14f, 0.35f), sleeper));
            parts.Add(Piece(mid + side * (gauge * 0.5f) + new Vector3(0f, 0.4f, 0f), rot, new Vector3(0.12f, 0.16f, len + 0.05f), steel));
            parts.Add(Piece(mid - side * (gauge * 0.5f) + new Vector3(0f, 0.4f, 0f), rot, new Vector3(0.12f, 0.16f, len + 0.05f), steel));
        }
        Merged(root, "Track " + s.name, parts);
    }

    private static CombineInstance Piece(Vector3 at, Quaternion rot, Vector3 size, Color color, Mesh? mesh = null) =>
        new(mesh ?? Mesh.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at), color);

    private static readonly Lazy<Material> mergedPaint = new(() => new Material("RailMerged", Color.white));

    private static void Merged(Transform root, string name, List<CombineInstance> parts)
    {
        var go = new GameObject(name, root);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Combine(parts, name);
        r.material = mergedPaint.Value;
        r.isStatic = true;
    }

    private static void Station(Transform root, Looks look, RailSegment s)
    {
        var index = Array.IndexOf(StationNames, s.destination);
        var end = s.PointAt(s.length);
        var dir = s.DirectionAt(s.length);
        var rot = Mathf.LookRotation(dir);
        var st = new GameObject("Station " + s.destination, root);
        st.transform.position = end - dir * 8f;
        st.transform.rotation = rot;
        Static(Part(st.transform, look.platform, Mesh.Cube, new Vector3(4.2f, 0.6f, 0f), new Vector3(4f, 1.2f, 26f)));
        Static(Part(st.transform, look.brick, Mesh.Cube, new Vector3(9.5f, 3f, 0f), new Vector3(6f, 6f, 14f)));
        var roof = new Material("StationRoof " + s.destination, index >= 0 ? StationColors[index] : Color.white);
        Static(Part(st.transform, roof, Mesh.Cube, new Vector3(9.5f, 6.5f, 0f), new Vector3(7f, 1f, 15f)));
        Static(Part(st.transform, roof, Mesh.Cube, new Vector3(3f, 5.5f, -9f), new Vector3(3.5f, 1.6f, 0.3f)));
        Static(Part(st.transform, look.post, Mesh.Cube, new Vector3(3f, 2.4f, -9f), new Vector3(0.25f, 4.8f, 0.25f)));
        // buffer stop at the end of the line
        var stop = new GameObject("Buffer", root);
        stop.transform.position = end + dir * 3f;
        stop.transform.rotation = rot;
        Static(Part(stop.transform, look.barrier, Mesh.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(3f, 0.8f, 0.6f)));
    }

    private static void Static(MeshRenderer r) => r.isStatic = true;

    /// <summary>Trees and far hills, one merged mesh each.</summary>
    private static void Scenery(Transform root)
    {
        var rng = new RandomSource(1717);
        var trees = new List<CombineInstance>();
        for (var i = 0; i < 140; i++)
        {
            var p = new Vector3(rng.Range(-300f, 300f), 0f, rng.Range(-120f, 520f));
            // keep the trees off the lines' corridor near the middle
            if (MathF.Abs(p.X) < 14f && p.Z < 100f) continue;
            var h = rng.Range(4f, 8f);
            trees.Add(Piece(p + new Vector3(0f, h * 0.35f, 0f), Quaternion.Identity, new Vector3(0.6f, h * 0.35f, 0.6f), new Color(0.35f, 0.24f, 0.14f), Mesh.Cylinder));
            trees.Add(Piece(p + new Vector3(0f, h * 0.8f, 0f), Quaternion.Identity, new Vector3(h * 0.55f, h * 0.6f, h * 0.55f),
                Color.Lerp(new Color(0.16f, 0.36f, 0.16f), new Color(0.3f, 0.45f, 0.18f), rng.Range(0f, 1f)), Mesh.Sphere));
        }
        Merged(root, "Trees", trees);
        var hills = new List<CombineInstance>();
        for (var i = 0; i < 14; i++)
        {
            var a = i / 14f * MathF.PI * 2f;
            var p = new Vector3(MathF.Cos(a) * 360f, -10f, 190f + MathF.Sin(a) * 360f);
            var s = rng.Range(60f, 110f);
            hills.Add(Piece(p, Quaternion.Identity, new Vector3(s * 1.6f, s * 0.7f, s * 1.6f), new Color(0.33f, 0.42f, 0.3f), Mesh.Sphere));
        }
        Merged(root, "Hills", hills);
    }

    /// <summary>What the train builder made.</summary>
    public sealed class TrainRefs
    {
        public required GameObject locomotive;
        public required GameObject carriage;
        public required TrainRide ride;
        public required GameObject interior;
        public required GameObject interiorLights;
        public required GameObject exteriorLights;
        public required GameObject[] views;
    }

    private static TrainRefs Train(Looks look, RailSegment start)
    {
        var loco = new GameObject("Locomotive") { tag = Tags.Player };
        var body = loco.AddComponent<BoxCollider>();
        body.center = new Vector3(0f, 2f, 0f);
        body.size = new Vector3(3f, 4f, 10f);
        loco.AddComponent<Rigidbody>().isKinematic = true;
        var t = loco.transform;
        Part(t, look.iron, Mesh.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(2.8f, 0.5f, 10f));
        Part(t, look.loco, Mesh.Cylinder, new Vector3(0f, 2.2f, 1.2f), new Vector3(2.2f, 3.3f, 2.2f), new Vector3(90f, 0f, 0f));
        Part(t, look.trim, Mesh.Cylinder, new Vector3(0f, 2.2f, 4.5f), new Vector3(2.25f, 0.1f, 2.25f), new Vector3(90f, 0f, 0f));
        Part(t, look.loco, Mesh.Cube, new Vector3(0f, 2.6f, -3.2f), new Vector3(2.9f, 3.2f, 3f));
        Part(t, look.iron, Mesh.Cube, new Vector3(0f, 4.35f, -3.2f), new Vector3(3.2f, 0.3f, 3.4f));
        Part(t, look.iron, Mesh.Cylinder, new Vector3(0f, 3.9f, 3.3f), new Vector3(0.6f, 0.7f, 0.6f));
        Part(t, look.trim, Mesh.Cube, new Vector3(0f, 1.25f, 5.1f), new Vector3(2.8f, 0.3f, 0.3f));
        for (var i = 0; i < 3; i++)
        {
            for (var sgn = -1; sgn <= 1; sgn += 2)
            {
                Part(t, look.iron, Mesh.Cylinder, new Vector3(sgn * 1.45f, 0.8f, 3f - i * 3f), new Vector3(1.4f, 0.1f, 1.4f), new Vector3(0f, 0f, 90f));
            }
        }

        var car = new GameObject("Carriage");
        var c = car.transform;
        Part(c, look.iron, Mesh.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(2.9f, 0.3f, 11f));
        Part(c, look.coach, Mesh.Cube, new Vector3(0f, 3.75f, 0f), new Vector3(3.1f, 0.3f, 11.2f));
        // side walls: a band below the windows, a band above, pillars between
        for (var sgn = -1; sgn <= 1; sgn += 2)
        {
            Part(c, look.coach, Mesh.Cube, new Vector3(sgn * 1.45f, 1.45f, 0f), new Vector3(0.12f, 1.1f, 11f));
            Part(c, look.coach, Mesh.Cube, new Vector3(sgn * 1.45f, 3.35f, 0f), new Vector3(0.12f, 0.5f, 11f));
            for (var p = 0; p < 6; p++) Part(c, look.coach, Mesh.Cube, new Vector3(sgn * 1.45f, 2.5f, -5.3f + p * 2.12f), new Vector3(0.12f, 1.2f, 0.35f));
        }
        for (var sgn = -1; sgn <= 1; sgn += 2)
        {
            Part(c, look.coach, Mesh.Cube, new Vector3(-1f, 2.3f, sgn * 5.45f), new Vector3(0.9f, 2.8f, 0.12f));
            Part(c, look.coach, Mesh.Cube, new Vector3(1f, 2.3f, sgn * 5.45f), new Vector3(0.9f, 2.8f, 0.12f));
            Part(c, look.coach, Mesh.Cube, new Vector3(0f, 3.35f, sgn * 5.45f), new Vector3(1.2f, 0.6f, 0.12f));
        }
        for (var i = 0; i < 2; i++)
        {
            for (var sgn = -1; sgn <= 1; sgn += 2)
            {
                Part(c, look.iron, Mesh.Cylinder, new Vector3(sgn * 1.45f, 0.6f, -3.5f + i * 7f), new Vector3(1.1f, 0.1f, 1.1f), new Vector3(0f, 0f, 90f));
            }
        }

        var interior = new GameObject("TrainInterior", c);
        var it = interior.transform;
        Part(it, look.wood, Mesh.Cube, new Vector3(0f, 0.92f, 0f), new Vector3(2.78f, 0.05f, 10.8f));
        Part(it, look.panel, Mesh.Cube, new Vector3(0f, 3.58f, 0f), new Vector3(2.8f, 0.05f, 10.8f));
        for (var row = 0; row < 5; row++)
        {
            var z = -4f + row * 2f;
            for (var sgn = -1; sgn <= 1; sgn += 2)
            {
                Part(it, look.seat, Mesh.Cube, new Vector3(sgn * 0.85f, 1.3f, z), new Vector3(0.95f, 0.35f, 0.7f));
                Part(it, look.seat, Mesh.Cube, new Vector3(sgn * 0.85f, 1.8f, z - 0.35f), new Vector3(0.95f, 0.8f, 0.14f));
            }
        }

        var inLights = new GameObject("TrainInteriorLights", c);
        for (var i = 0; i < 4; i++) Part(inLights.transform, look.warmLamp, Mesh.Cube, new Vector3(0f, 3.5f, -4.2f + i * 2.8f), new Vector3(0.5f, 0.08f, 1f));
        var inLamp = new GameObject("InteriorLamp", inLights.transform);
        inLamp.transform.localPosition = new Vector3(0f, 3.2f, 0f);
        var il = inLamp.AddComponent<Light>();
        il.type = LightType.Point;
        il.color = new Color(1f, 0.86f, 0.6f);
        il.range = 7f;

        var outLights = new GameObject("TrainExteriorLights", t);
        Part(outLights.transform, look.headLamp, Mesh.Sphere, new Vector3(0f, 3.1f, 4.7f), new Vector3(0.7f, 0.7f, 0.3f));
        Part(outLights.transform, look.headLamp, Mesh.Sphere, new Vector3(-1.1f, 1.4f, 5.2f), new Vector3(0.35f, 0.35f, 0.2f));
        Part(outLights.transform, look.headLamp, Mesh.Sphere, new Vector3(1.1f, 1.4f, 5.2f), new Vector3(0.35f, 0.35f, 0.2f));
        Part(outLights.transform, look.beam, Mesh.Cylinder, new Vector3(0f, 2.6f, 14f), new Vector3(3.5f, 9f, 1.6f), new Vector3(90f, 0f, 0f));
        var head = new GameObject("HeadLight", outLights.transform);
        head.transform.localPosition = new Vector3(0f, 3.1f, 5f);
        var hl = head.AddComponent<Light>();
        hl.type = LightType.Spot;
        hl.range = 40f;
        outLights.SetActive(false);

        // view 0: inside the carriage, flying its opening path; 1: behind the train; 2: high above it
        var rig = new GameObject("InteriorRig", c);
        rig.transform.localPosition = new Vector3(0f, 2.1f, 0.5f);
        var inside = View("InteriorCamera", rig.transform, 2f, 70f);
        inside.transform.localPosition = CameraMoving.Path[0];
        inside.AddComponent<CameraMoving>().targetObject = c;
        inside.AddComponent<CameraTarget>().TargetName = "TrainInterior";
        var chase = View("ChaseCamera", c, 1f, 60f);
        chase.transform.localPosition = new Vector3(0f, 6.5f, -17f);
        chase.transform.localRotation = Mathf.Euler(14f, 0f, 0f);
        chase.AddComponent<FreeLookCameraTarget>().TargetName = "Locomotive";
        var top = View("OverheadCamera", null, 0f, 55f);
        var follow = top.AddComponent<RailOverheadCamera>();
        follow.target = t;

        var ride = loco.AddComponent<TrainRide>();
        ride.start = start;
        ride.carriage = c;
        return new TrainRefs
        {
            locomotive = loco,
            carriage = car,
            ride = ride,
            interior = interior,
            interiorLights = inLights,
            exteriorLights = outLights,
            views = new[] { inside, chase, top },
        };
    }

    private static GameObject View(string name, Transform? parent, float depth, float fov)
    {
        var go = new GameObject(name, parent);
        if (depth >= 2f) go.tag = Tags.MainCamera;
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 900f;
        return go;
    }
}
