namespace DeadshotOps.Game;

/// <summary>
/// The rail route: a locomotive and a carriage run out of the start station over a branching line with four
/// junctions and five stations. Before each junction the ride stops and asks which way to go; the switch can be
/// thrown again on screen or with the keys until the train is over the points. Three camera views (inside the
/// carriage, behind the train, overhead) sit on buttons and the keys 1 to 3.
/// </summary>
public static partial class RailRouteScene
{
    public const string Name = "RailRoute";

    /// <summary>The route's number in the older family's "Mode_no": its lights follow the camera view.</summary>
    public const int RouteMode = CameraChaing.LitMode;

    // distances back from a junction at which the line re-arms the switch, asks for a direction and locks the points
    public const float RearmBefore = 60f;
    public const float PromptBefore = 40f;
    public const float LockBefore = 12f;

    public static void Build(World world)
    {
        Time.timeScale = 1f;
        Prefs.SetInt(PrefKeys.Mode_no, RouteMode);
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Sky();

        var net = Network();
        var root = new GameObject("RailRoute");
        var look = new Looks();
        Ground(root.transform, look);
        foreach (var s in net.all) Track(root.transform, s);
        foreach (var st in net.stations) Station(root.transform, look, st.segment);
        Scenery(root.transform);

        var train = Train(look, net.start);
        var hud = BuildHud(train);

        var switcher = new GameObject("SwtichController").AddComponent<SwtichController>();
        switcher.LeftTrackSelected = hud.leftSelected;
        switcher.RightTrackSelected = hud.rightSelected;
        for (var j = 0; j < net.junctions.Count; j++)
        {
            var (segment, junction) = net.junctions[j];
            Junction(root.transform, look, segment, junction, hud, switcher);
        }

        var cams = new GameObject("CameraChaing").AddComponent<CameraChaing>();
        cams.cameraTargets.AddRange(train.views);
        cams.TrainInteror = train.interior;
        cams.TrainInteriorLights = train.interiorLights;
        cams.TrainExteriorLights = train.exteriorLights;
        WireHudButtons(hud, switcher, cams);

        var controls = hud.root.AddComponent<RailRouteControls>();
        controls.cameras = cams;
        controls.switcher = switcher;

        // the route's own gameplay sound: its click plays on every button
        var click = hud.root.AddComponent<AudioSource>();
        click.playOnAwake = false;
        click.clip = LevelAudio.Click;
        hud.root.AddComponent<GamePlaySound>().sound = click;
    }

    private static void Sky()
    {
        SceneSky.Outdoor(new SkyMaterial("RailSky", new Color(0.34f, 0.55f, 0.86f), new Color(0.86f, 0.84f, 0.76f), new Color(0.32f, 0.36f, 0.26f)),
            new Color(0.8f, 0.82f, 0.8f), 0.0035f, new Color(0.42f, 0.43f, 0.46f), new Vector3(48f, -35f, 0f), 1.05f);
    }

    /// <summary>The shape of the line: where each stretch runs, what ends it, and the stations.</summary>
    public sealed class NetworkRefs
    {
        public required RailSegment start;
        public readonly List<RailSegment> all = new();
        public readonly List<(RailSegment segment, RailJunction junction)> junctions = new();
        public readonly List<(RailSegment segment, string name)> stations = new();
    }

    /// <summary>Station names, left to right across the map.</summary>
    public static readonly string[] StationNames = { "HARBOUR", "QUARRY", "TIMBER MILL", "OLD DEPOT", "SUMMIT" };

    public static NetworkRefs Network()
    {
        static Vector3 P(float x, float z) => new(x, 0f, z);
        var trunk = new RailSegment("Trunk", P(0, -60), P(0, 0), P(0, 80));
        var west = new RailSegment("West line", P(0, 80), P(-8, 115), P(-50, 160), P(-90, 200));
        var east = new RailSegment("East line", P(0, 80), P(8, 115), P(50, 160), P(90, 200));
        var harbour = new RailSegment("Harbour line", P(-90, 200), P(-112, 228), P(-170, 250), P(-235, 255));
        var north = new RailSegment("North line", P(-90, 200), P(-82, 240), P(-80, 300), P(-80, 340));
        var quarry = new RailSegment("Quarry line", P(-80, 340), P(-90, 378), P(-140, 420), P(-195, 432));
        var mill = new RailSegment("Mill line", P(-80, 340), P(-70, 378), P(-30, 420), P(25, 432));
        var depot = new RailSegment("Depot line", P(90, 200), P(84, 240), P(80, 300), P(80, 365));
        var summit = new RailSegment("Summit line", P(90, 200), P(112, 228), P(170, 250), P(235, 255));

        var net = new NetworkRefs { start = trunk };
        net.all.AddRange(new[] { trunk, west, east, harbour, north, quarry, mill, depot, summit });
        Fork(net, trunk, 0, west, east, "HARBOUR, QUARRY or TIMBER MILL", "OLD DEPOT or SUMMIT");
        Fork(net, west, 1, harbour, north, "HARBOUR", "QUARRY or TIMBER MILL");
        Fork(net, east, 2, depot, summit, "OLD DEPOT", "SUMMIT");
        Fork(net, north, 3, quarry, mill, "QUARRY", "TIMBER MILL");
        End(net, harbour, StationNames[0]);
        End(net, quarry, StationNames[1]);
        End(net, mill, StationNames[2]);
        End(net, depot, StationNames[3]);
        End(net, summit, StationNames[4]);
        return net;
    }

    private static void Fork(NetworkRefs net, RailSegment into, int number, RailSegment left, RailSegment right, string leftTo, string rightTo)
    {
        var go = new GameObject("Junction" + (number + 1));
        go.transform.position = into.PointAt(into.length);
        var j = go.AddComponent<RailJunction>();
        j.number = number;
        j.leftLeadsTo = leftTo;
        j.rightLeadsTo = rightTo;
        into.junction = j;
        into.left = left;
        into.right = right;
        net.junctions.Add((into, j));
    }

    private static void End(NetworkRefs net, RailSegment s, string station)
    {
        s.destination = station;
        net.stations.Add((s, station));
    }

    /// <summary>
    /// A junction's pieces on the line leading to it: the re-arming trigger, the prompt and the lock at the points;
    /// its two blockers on the first metres of the line each one closes.
    /// </summary>
    private static void Junction(Transform root, Looks look, RailSegment into, RailJunction junction, HudRefs hud, SwtichController switcher)
    {
        var k = junction.number;
        var end = into.length;
        var rearm = Volume(root, "Rearm" + (k + 1), into, end - RearmBefore);
        var checker = Volume(root, "ControllChecker" + (k + 1), into, end - LockBefore).AddComponent<ControllChecker>();
        var trigger = rearm.AddComponent<GameObjectTrigger>();
        trigger.TagName = Tags.Player;
        trigger.onTriggerEnter.AddListener(() => checker.TriggerCheckker(k));

        var indicator = Volume(root, "TrainIndicator" + (k + 1), into, end - PromptBefore).AddComponent<TrainIndicator>();
        indicator.value = k;
        indicator.arrowImage.AddRange(hud.prompts);
        for (var i = 0; i < hud.prompts.Count; i++) indicator.LeftRightButtons.Add(hud.switchPad);
        hud.Prompt(k, junction, indicator);

        // the left blocker stands across the right-hand line, and the other way round
        var leftBlocker = Blocker(root, look, "Junction" + (k + 1) + "LeftBlocker", into.right!);
        var rightBlocker = Blocker(root, look, "Junction" + (k + 1) + "RightBlocker", into.left!);
        rightBlocker.SetActive(false);
        junction.LeftBlocker = leftBlocker;
        junction.RightBlocker = rightBlocker;
        switcher.RailRoad_Colliders.Add(leftBlocker);
        switcher.RailRoad_Colliders.Add(rightBlocker);
    }

    private static GameObject Volume(Transform root, string name, RailSegment s, float at)
    {
        var go = new GameObject(name, root);
        go.transform.position = s.PointAt(at) + new Vector3(0f, 2f, 0f);
        go.transform.rotation = Mathf.LookRotation(s.DirectionAt(at));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(9f, 6f, 3f);
        return go;
    }

    private static GameObject Blocker(Transform root, Looks look, string name, RailSegment closes)
    {
        const float at = 14f;
        var go = new GameObject(name, root);
        go.transform.position = closes.PointAt(at);
        go.transform.rotation = Mathf.LookRotation(closes.DirectionAt(at));
        Part(go.transform, look.barrier, Mesh.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(4.2f, 0.45f, 0.3f));
        Part(go.transform, look.post, Mesh.Cube, new Vector3(-2f, 0.6f, 0f), new Vector3(0.25f, 1.2f, 0.25f));
        Part(go.transform, look.post, Mesh.Cube, new Vector3(2f, 0.6f, 0f), new Vector3(0.25f, 1.2f, 0.25f));
        Part(go.transform, look.redLamp, Mesh.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(4.2f, 2f, 0.4f);
        return go;
    }

    internal static MeshRenderer Part(Transform parent, Material mat, Mesh mesh, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var go = new GameObject(mat.name, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (euler is { } e) go.transform.localRotation = Mathf.FromEuler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return r;
    }
}
