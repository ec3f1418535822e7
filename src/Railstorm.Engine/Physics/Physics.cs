using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Queries and settings of the current runtime's <see cref="PhysicsWorld"/>. Hits of the "All" and "NonAlloc" forms
/// come nearest first. A ray that starts inside a collider does not report it; a sphere sweep that starts inside one
/// reports it at distance 0 with the origin as point.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    /// <summary>
    /// The value -1 has all 32 bits set, so it also takes in layer 2, which DefaultRaycastLayers
    /// leaves out. The overlap forms use it as their default mask.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up again on each access, so calls follow a change of Runtime.Current. A cached world
    /// would go on answering for the old runtime.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger volumes (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The setting is symmetric: swapping the two layers changes nothing. Both must lie in 0 to 31,
    /// or the world throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Queries already sync by themselves when something moved, so they need no call to this first.
    /// The world ignores the call while its simulation step is running.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The direction needs no unit length, since the world normalizes it and measures maxDistance
    /// in world units. A zero direction, or a maxDistance that is zero, negative or NaN, gives
    /// false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit that is none of <paramref name="ignoredColliders"/> (the caster's own body, say).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggerInteraction, Collider[]? ignoredColliders) =>
        World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignoredColliders);

    /// <summary>The first thing between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (allocates the array; see <see cref="RaycastNonAlloc"/>).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(Scratch.Hits, World.RaycastNonAlloc(origin, direction, Scratch.Hits, maxDistance, layerMask, queryTriggerInteraction));

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> nearest first; returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A negative radius counts as 0, and the world cuts the sweep off at 10,000 units even when
    /// maxDistance is infinite. Unlike a ray, a sweep with maxDistance 0 is valid and tests the
    /// start position alone.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the moving sphere touches, nearest first (allocates the array; see <see cref="SphereCastNonAlloc"/>).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(Scratch.Hits, World.SphereCastNonAlloc(origin, radius, direction, Scratch.Hits, maxDistance, layerMask, queryTriggerInteraction));

    /// <summary>
    /// When more colliders are touched than results can hold, the nearest ones are kept and the
    /// farther ones dropped.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The colliders touching the sphere (allocates the array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The length of the scratch array is the limit here: beyond 1024 touching colliders the
        // rest are left out. The order is that of the tree query, not of distance.
        int n = World.OverlapSphereNonAlloc(position, radius, Scratch.Colliders, layerMask, queryTriggerInteraction);
        if (n == 0) return [];
        var result = Scratch.Colliders.AsSpan(0, n).ToArray();
        // Only the first n slots were written, so clearing those is enough to stop the thread's
        // buffer from keeping colliders reachable.
        Array.Clear(Scratch.Colliders, 0, n);
        return result;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Copies the first count hits into an array of their own and wipes them from the buffer. The
    /// count must come from the query that has just filled this same buffer; the callers ensure
    /// that by reading Scratch.Hits twice on one thread, which yields the same array.
    /// </summary>
    private static RaycastHit[] Collect(RaycastHit[] buffer, int count)
    {
        if (count == 0) return [];
        var result = buffer.AsSpan(0, count).ToArray();
        Array.Clear(buffer, 0, count);
        return result;
    }

    /// <summary>Per-thread buffers behind the allocating forms.</summary>
    private static class Scratch
    {
        /// <summary>
        /// An initializer on a ThreadStatic field runs for one thread only, so the fields start as
        /// null and the properties create the array on each thread's first use.
        /// </summary>
        [ThreadStatic] private static RaycastHit[]? t_hits;
        [ThreadStatic] private static Collider[]? t_colliders;

        public static RaycastHit[] Hits => t_hits ??= new RaycastHit[1024];
        public static Collider[] Colliders => t_colliders ??= new Collider[1024];
    }
}
