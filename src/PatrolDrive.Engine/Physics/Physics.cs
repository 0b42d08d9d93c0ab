using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// World-wide physics settings and queries: gravity, the layer collision matrix (both kept per runtime), ray casts,
/// sphere casts and overlap tests against the loaded scene. Queries see the world as of the last step, plus colliders added since.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    // The settings belong to the current runtime (see RuntimeState).
    sealed class Settings
    {
        public Vector3 gravity = new(0f, -9.81f, 0f);
        public bool queriesHitTriggers = true;
        // Bit j of row i set: layers i and j do not collide. Kept symmetric.
        public readonly uint[] ignoreMatrix = new uint[32];
    }

    static Settings S => RuntimeState<Settings>.Current;

    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) { Log.Warning($"IgnoreLayerCollision: layers {layer1} and {layer2} must be 0 to 31"); return; }
        var m = S.ignoreMatrix;
        if (ignore) { m[layer1] |= 1u << layer2; m[layer2] |= 1u << layer1; }
        else { m[layer1] &= ~(1u << layer2); m[layer2] &= ~(1u << layer1); }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 <= 31 && (uint)layer2 <= 31 && (S.ignoreMatrix[layer1] & (1u << layer2)) != 0;

    /// <summary>Every layer collides with every other again (tests and scene builders start from this).</summary>
    public static void ResetCollisionMatrix() => Array.Clear(S.ignoreMatrix);

    internal static bool LayersCollide(int a, int b) => (S.ignoreMatrix[a] & (1u << b)) == 0;

    /// <summary>A bit for every layer that layer <paramref name="a"/> collides with.</summary>
    internal static uint CollidingLayers(int a) => ~S.ignoreMatrix[a];

    static PhysicsWorld World => PhysicsWorld.ForCurrent();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) { hitInfo = default; return false; }
        return w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) return Array.Empty<RaycastHit>();
        w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, w.HitScratch);
        return w.HitScratch.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null || results == null) return 0;
        int n = Math.Min(w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, w.HitScratch), results.Length);
        for (int i = 0; i < n; i++) results[i] = w.HitScratch[i];
        return n;
    }

    // ---------------------------------------------------------------- spheres

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; colliders it starts inside are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) { hitInfo = default; return false; }
        return w.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>The colliders that overlap a sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) return Array.Empty<Collider>();
        w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, w.OverlapScratch);
        return w.OverlapScratch.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null || results == null) return 0;
        int n = Math.Min(w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, w.OverlapScratch), results.Length);
        for (int i = 0; i < n; i++) results[i] = w.OverlapScratch[i];
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        return w != null && w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, w.OverlapScratch) > 0;
    }
}
