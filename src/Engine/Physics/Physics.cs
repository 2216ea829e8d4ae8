/*
 * Gives game code a static entry point to the physics of whichever world is current, holding no
 * state of its own beyond constants. Each call fetches that world's PhysicsSystem and forwards to
 * it; the overloads only unpack a Ray, drop the hit or turn two points into a ray. The system then
 * checks the input, stores the layer and trigger filter and searches. That filter and the hit
 * lists are fields shared by successive queries, so queries must not run concurrently or during a
 * step.
 */
namespace DeadshotOps.Engine;

/// <summary>
/// The physics of the current world: gravity, the layer matrix and the queries.
/// Ray-like queries (rays, line casts, sphere casts) skip trigger colliders unless asked with
/// <see cref="QueryTriggerInteraction.Collide"/> (or <see cref="QueryTriggerInteraction.UseGlobal"/> with
/// <see cref="queriesHitTriggers"/> on); overlap queries follow <see cref="queriesHitTriggers"/> by default.
/// A ray that starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Constant because default parameter values must be; callers compile the value in, so a change
    /// needs them rebuilt.
    /// </summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.Everything;
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, which selects layer 2 alone when a query
    /// tests mask &amp; (1 &lt;&lt; layer).
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Looked up on every use, so calls follow a change of World.Current; a cached reference would
    /// keep talking to the old world.
    /// </summary>
    private static PhysicsSystem S => World.Current.GetSystem<PhysicsSystem>();

    public static Vector3 gravity
    {
        get => S.gravity;
        set => S.gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default on).</summary>
    public static bool queriesHitTriggers
    {
        // Read when a query starts, and only for UseGlobal. The ray and sphere cast defaults are
        // Ignore, so changing this leaves them alone.
        get => S.queriesHitTriggers;
        set => S.queriesHitTriggers = value;
    }

    // ---- rays: the first hit ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is normalised first, so distances are in world units: (0,0,2) with maxDistance
    /// 10 reaches 10, not 20. A near-zero direction, a non-finite origin or direction, or a
    /// negative or NaN maxDistance returns false with a default hitInfo.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first hit between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(start, end - start, out _, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The offset's length becomes the limit: from (0,0,0) to (3,0,4) the ray runs along
    /// (0.6,0,0.8) for 5 units. Equal points leave no direction, so the result is false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    // ---- rays: every hit, nearest first ----

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Reports one hit per collider, the nearest among its shapes. The sort is not stable, so equal
    /// distances have no promised order.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits (sorted) and returns how many it wrote.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Hits are collected and sorted before copying, so 5 hits and an array of 3 give the nearest 3
    /// and return 3. Entries past the returned count keep their old contents; a null array logs an
    /// error and returns 0.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere sweeps ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The distance is how far the sphere's centre travels: with radius 1 and a wall 10 ahead, it
    /// is 9 while the point lies on the wall. Shapes already overlapped at the start are passed by.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A zero, negative or non-finite radius returns false; it does not turn into a plain ray.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        S.SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Colliders come once each in shape id order, not by distance, so a short array may leave out
    /// the nearest. Radius 0 still tests a tiny sphere; a negative one finds nothing.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Gathers every overlap before answering, so it saves no search work over OverlapSphere. Its
    /// default mask also differs from the AllLayers used there, so the two can disagree on the same
    /// sphere.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    // ---- layer matrix ----

    /// <summary>Stops (or restarts) contacts and triggers between two layers; queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Takes layer numbers, not masks: layer 2 is passed as 2, not as IgnoreRaycastLayer.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);
}
