namespace DeadshotOps.Game;

/// <summary>
/// Runs the train along the track network on game time: the locomotive leads, the carriage follows a fixed gap
/// behind on the same rails; at each junction the points decide the way, and the ride ends at the station the
/// chosen lines lead to.
/// </summary>
public sealed class TrainRide : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static TrainRide? instance;

    public RailSegment? start;
    public Transform? carriage;

    /// <summary>Units per second of game time.</summary>
    public float speed = 16f;

    /// <summary>Distance between the locomotive's centre and the carriage's.</summary>
    public float carriageGap = 13f;

    /// <summary>Called once, with the station's name, when the train stops there.</summary>
    public Action<string>? arrived;

    private RailSegment? current;
    private RailSegment? previous;
    private float distance;

    /// <summary>The station the ride ended at; empty while the train runs.</summary>
    public string destination { get; private set; } = "";

    public RailSegment? segment => current;

    /// <summary>Distance travelled along the current stretch.</summary>
    public float along => distance;

    public bool hasArrived => destination.Length > 0;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        current = start;
        // the carriage starts on the rails too, behind the locomotive
        distance = carriageGap + 1f;
        Place();
    }

    protected override void Update()
    {
        if (current == null || hasArrived) return;
        distance += speed * Time.deltaTime;
        while (distance >= current.length)
        {
            var junction = current.junction;
            var next = junction != null ? current.Branch(junction.Branch()) : null;
            if (next == null)
            {
                distance = current.length;
                Arrive();
                break;
            }
            Debug.Log("Train takes the " + (junction!.Branch() == 0 ? "left" : "right") + " line at junction " + (junction.number + 1) + ".");
            distance -= current.length;
            previous = current;
            current = next;
        }
        Place();
    }

    private void Arrive()
    {
        destination = current!.destination.Length > 0 ? current.destination : current.name;
        Debug.Log("Train arrived at " + destination + ".");
        arrived?.Invoke(destination);
    }

    private void Place()
    {
        if (current == null) return;
        Put(transform, current, distance);
        if (carriage == null) return;
        var back = distance - carriageGap;
        if (back >= 0f || previous == null) Put(carriage, current, Math.Max(0f, back));
        else Put(carriage, previous, Math.Max(0f, previous.length + back));
    }

    private static void Put(Transform t, RailSegment s, float d)
    {
        t.position = s.PointAt(d);
        t.rotation = Mathf.LookRotation(s.DirectionAt(d));
    }
}
