using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    int queryMask;
    bool queryTriggers;
    PhysicsBody queryIgnores;     // a body whose shapes the query in progress passes over
    DynamicTree.RayCastFilterPre rayPre;
    DynamicTree.RayCastFilterPost rayPost;
    DynamicTree.SweepCastFilterPre sweepPre;
    DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<RaycastHit> hitScratch = new(16);
    readonly List<Collider> overlapScratch = new(16);

    void InitQueries()
    {
        // Made once: the filters read the mask of the query in progress from fields.
        rayPre = proxy => Accepts(proxy);
        rayPost = r => r.Normal.LengthSquared() > 0f;          // a ray that starts inside a collider does not hit it
        sweepPre = proxy => Accepts(proxy);
        sweepPost = r => r.Lambda > 0f;                          // nor does a sweep that starts overlapping one
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if ((queryMask & (1 << c.gameObject.layer)) == 0) return false;
        if (queryIgnores != null && ReferenceEquals(c.body, queryIgnores)) return false;
        return queryTriggers || !c.isTrigger;
    }

    void BeginQuery(int mask, QueryTriggerInteraction q)
    {
        Flush();
        queryMask = mask;
        queryIgnores = null;
        queryTriggers = q switch { QueryTriggerInteraction.Ignore => false, QueryTriggerInteraction.Collide => true, _ => Physics.queriesHitTriggers };
    }

    static float Reach(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : 1e30f;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f) return false;
        BeginQuery(mask, q);
        var d = Vector3.Normalize(direction);
        if (!world.DynamicTree.RayCast(origin.J(), d.J(), Reach(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        hit = MakeHit((IColliderShape)proxy, origin + d * lambda, normal.N(), lambda);
        return true;
    }

    /// <summary>
    /// <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/> that
    /// passes over the colliders of <paramref name="ignoring"/> before any shape test: the nearest hit that is not
    /// part of that body (a wheel's ray from inside its own car).
    /// </summary>
    public bool RaycastIgnoring(Rigidbody ignoring, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        queryIgnores = ignoring is null ? null : ignoring.body;
        try
        {
            var d = Vector3.Normalize(direction);
            if (!world.DynamicTree.RayCast(origin.J(), d.J(), Reach(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
            hit = MakeHit((IColliderShape)proxy, origin + d * lambda, normal.N(), lambda);
            return true;
        }
        finally { queryIgnores = null; }
    }

    readonly List<IDynamicTreeProxy> rayCandidates = new(32);

    /// <summary>
    /// <see cref="RaycastIgnoring"/> for a few short rays along one <paramref name="direction"/> (a car's wheels):
    /// the tree is walked once for the box round all of them, then each ray is tested against the shapes found
    /// there, so <paramref name="hits"/>[i] and the result's bit i are what ray i alone would give. Returns a bit
    /// per ray that hit.
    /// </summary>
    public int RaycastsIgnoring(Rigidbody ignoring, ReadOnlySpan<Vector3> origins, ReadOnlySpan<float> reaches, Vector3 direction,
        Span<RaycastHit> hits, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        int count = Math.Min(Math.Min(origins.Length, reaches.Length), Math.Min(hits.Length, 31));
        for (int i = 0; i < count; i++) hits[i] = default;
        if (count == 0 || direction.LengthSquared() < 1e-20f) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        queryIgnores = ignoring is null ? null : ignoring.body;
        try
        {
            var d = Vector3.Normalize(direction);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                var end = origins[i] + d * Reach(reaches[i]);
                min = Vector3.Min(min, Vector3.Min(origins[i], end));
                max = Vector3.Max(max, Vector3.Max(origins[i], end));
            }
            var box = new JBoundingBox(min.J(), max.J());
            rayCandidates.Clear();
            var sink = new ProxySink { list = rayCandidates };
            world.DynamicTree.Query(ref sink, in box);
            var dj = d.J();
            int found = 0;
            for (int i = 0; i < count; i++)
            {
                var o = origins[i].J();
                // The nearest hit short of the reach; of two at the same distance the first found, as a single ray.
                float best = Reach(reaches[i]);
                RigidBodyShape bestShape = null;
                JVector bestNormal = default;
                // A shape whose box in the tree misses the box round this ray is not one a ray alone would test.
                var end = origins[i] + d * best;
                var rayMin = Vector3.Min(origins[i], end).J();
                var rayMax = Vector3.Max(origins[i], end).J();
                var nodes = world.DynamicTree.Nodes;
                for (int k = 0; k < rayCandidates.Count; k++)
                {
                    ref readonly var cb = ref nodes[rayCandidates[k].NodePtr].ExpandedBox;
                    if (cb.Max.X < rayMin.X || cb.Min.X > rayMax.X || cb.Max.Y < rayMin.Y || cb.Min.Y > rayMax.Y
                        || cb.Max.Z < rayMin.Z || cb.Min.Z > rayMax.Z) continue;
                    if (!Accepts(rayCandidates[k]) || rayCandidates[k] is not RigidBodyShape shape) continue;
                    if (!shape.RayCast(in o, in dj, out var n, out float lambda) || !(lambda < best) || n.LengthSquared() == 0f) continue;
                    best = lambda; bestShape = shape; bestNormal = n;
                }
                if (bestShape is null) continue;
                hits[i] = MakeHit((IColliderShape)bestShape, origins[i] + d * best, bestNormal.N(), best);
                found |= 1 << i;
            }
            return found;
        }
        finally { queryIgnores = null; }
    }

    RaycastHit MakeHit(IColliderShape shape, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit { point = point, normal = normal, distance = distance, collider = shape.Owner, triangleIndex = -1 };
        if (shape is OwnedTriangle tri && shape.Owner is MeshCollider mesh)
        {
            hit.triangleIndex = tri.SourceTriangle;
            mesh.Surface(tri.SourceTriangle, point, out hit.barycentricCoordinate, out hit.textureCoord);
        }
        return hit;
    }

    /// <summary>Every collider the ray meets within reach, nearest first (one hit per collider).</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> results)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-20f) return 0;
        BeginQuery(mask, q);
        var d = Vector3.Normalize(direction);
        var o = origin.J(); var dj = d.J();
        float reach = Reach(maxDistance);
        candidates.Clear();
        var sink = new ProxySink { list = candidates };
        world.DynamicTree.Query(ref sink, in o, in dj);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i]) || candidates[i] is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in dj, out var n, out float lambda) || lambda > reach || n.LengthSquared() == 0f) continue;
            var owner = ((IColliderShape)s).Owner;
            int existing = -1;
            for (int k = 0; k < results.Count; k++) if (ReferenceEquals(results[k].collider, owner)) { existing = k; break; }
            if (existing >= 0)
            {
                if (results[existing].distance <= lambda) continue;
                results.RemoveAt(existing);
            }
            results.Add(MakeHit((IColliderShape)s, origin + d * lambda, n.N(), lambda));
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-20f || !(radius > 0f)) return false;
        BeginQuery(mask, q);
        var d = Vector3.Normalize(direction);
        var pos = origin.J(); var dj = d.J();
        if (!world.DynamicTree.SweepCastSphere(radius, in pos, in dj, Reach(maxDistance), sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        var n = normal.N();
        if (Vector3.Dot(n, d) > 0f) n = -n;                     // report the surface normal, facing the caster
        hit = MakeHit((IColliderShape)proxy, pointB.N(), n.LengthSquared() > 0f ? Vector3.Normalize(n) : -d, lambda);
        return true;
    }

    /// <summary>Colliders overlapping a sphere (each once).</summary>
    internal int OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        BeginQuery(mask, q);
        var r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox((position - new Vector3(r)).J(), (position + new Vector3(r)).J());
        candidates.Clear();
        var sink = new ProxySink { list = candidates };
        world.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var centre = position.J();
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!Accepts(candidates[i]) || candidates[i] is not RigidBodyShape s) continue;
            var owner = ((IColliderShape)s).Owner;
            if (results.Contains(owner)) continue;
            var jb = s.RigidBody;
            var pb = jb.Position; var ob = jb.Orientation;
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in ob, in centre, in pb)) results.Add(owner);
        }
        return results.Count;
    }

    static readonly Comparison<RaycastHit> ByDistance = (x, y) => x.distance.CompareTo(y.distance);

    internal List<RaycastHit> HitScratch => hitScratch;
    internal List<Collider> OverlapScratch => overlapScratch;
}
