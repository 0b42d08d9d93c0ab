/*
 * Checks rays, sphere casts, overlaps, layer rules and scene changes by comparing query results
 * with positions worked out from the scene. Range builds the scene shared by the mask, distance
 * and sphere tests, and the others build their own. Queries go through the static Physics class,
 * called P here, or through PhysicsWorld.ForCurrent, so a test can drop the runtime that Make
 * returns unless it needs steps or another scene. The last two tests fill a scene from a seeded
 * random generator and ask the same question in two ways, which must agree.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using P = PatrolDrive.Engine.Physics.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A wall on layer 9 at x = 5, a trigger on layer 0 at x = 2 and a floor on layer 0 under everything.</summary>
    static Runtime Range()
    {
        return PhysicsScene.Make(_ =>
        {
            // Faces that the expected distances rest on: the floor's top is at y = -1, the wall's
            // near side at x = 5, the zone's at x = 1.5 and the hidden box's at x = -4.5. The wall
            // spans y and z from -2 to 2.
            PhysicsScene.Box("floor", new Vector3(0, -1.5f, 0), new Vector3(40, 1, 40));
            PhysicsScene.Box("wall", new Vector3(5.5f, 0, 0), new Vector3(1, 4, 4), layer: 9);
            PhysicsScene.Box("zone", new Vector3(2, 0, 0), new Vector3(1, 1, 1), trigger: true);
            var hidden = PhysicsScene.Box("hidden", new Vector3(-5, 0, 0), Vector3.One, layer: 2);
        });
    }

    /// <summary>
    /// A null name means nothing may be hit, and the numbers after it are not read. Along +x the
    /// zone comes first at 1.5, and the wall at 5 once triggers or layer 0 are left out. With layer
    /// 0 alone and no triggers only the floor remains, and the ray runs level above it.
    /// </summary>
    [Theory]
    // direction, mask, triggers, expected collider, distance, normal
    [InlineData(1f, 0f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "zone", 1.5f, -1f, 0f)]
    [InlineData(1f, 0f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "wall", 5f, -1f, 0f)]
    [InlineData(1f, 0f, 1 << 9, QueryTriggerInteraction.Collide, "wall", 5f, -1f, 0f)]
    [InlineData(1f, 0f, 1 << 0, QueryTriggerInteraction.Ignore, null, 0f, 0f, 0f)]
    [InlineData(0f, -1f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "floor", 1f, 0f, 1f)]
    [InlineData(-1f, 0f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, null, 0f, 0f, 0f)]   // "Ignore Raycast" layer
    [InlineData(-1f, 0f, P.AllLayers, QueryTriggerInteraction.Collide, "hidden", 4.5f, 1f, 0f)]
    public void RaycastHonoursMaskAndTriggersAndReportsDistanceAndNormal(float dx, float dy, int mask, QueryTriggerInteraction q, string expected, float distance, float nx, float ny)
    {
        Range();
        bool hit = P.Raycast(Vector3.Zero, new Vector3(dx, dy, 0), out var h, 100f, mask, q);
        Assert.Equal(expected != null, hit);
        // After a miss there is no hit to compare.
        if (!hit) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        // The ray starts at zero and its direction has length 1, so direction times distance is
        // the hit point.
        Assert.Equal(new Vector3(dx, dy, 0) * distance, h.point);
        Assert.Equal(nx, h.normal.X, 3);
        Assert.Equal(ny, h.normal.Y, 3);
        // A box has no triangles to number, which is reported as -1.
        Assert.Equal(-1, h.triangleIndex);
    }

    [Fact]
    public void RaycastStopsAtMaxDistanceAndIgnoresCollidersItStartsIn()
    {
        Range();
        // The wall's face is at x = 5, so a reach of 4.9 stops short and 5.1 gets there.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, 4.9f, 1 << 9));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, 5.1f, 1 << 9));
        Assert.False(P.Raycast(new Vector3(5.5f, 0, 0), Vector3.UnitY, 100f, 1 << 9), "the ray starts inside the wall");
        var all = P.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitX, 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        // The order counts: nearest first, the zone at 1.5 before the wall at 5. The floor is
        // absent because the ray never meets it.
        Assert.Equal(new[] { "zone", "wall" }, all.Select(h => h.collider.name));
    }

    [Fact]
    public void RayOnAMeshColliderReportsTriangleAndTextureCoordinate()
    {
        GameObject quad = null;
        PhysicsScene.Make(_ =>
        {
            // A 4 × 2 quad in the xz plane at y = 1 (two triangles), with UVs across it, scaled by 2 in x.
            quad = new GameObject("quad");
            quad.transform.position = new Vector3(0, 1, 0);
            quad.transform.localScale = new Vector3(2, 1, 1);
            var mesh = new PatrolDrive.Engine.Rendering.Mesh("quad")
            {
                vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
                uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
                triangles = new[] { 0, 2, 1, 0, 3, 2 },
            };
            // The scale of 2 is on the transform, not in the vertices, so the collider must apply
            // it while texture coordinates still come from the unscaled mesh.
            quad.AddComponent<MeshCollider>().sharedMesh = mesh;
        });

        // World x = 1 is 0.5 in the mesh's own space, which runs from -1 to 1, so u is (0.5 + 1) /
        // 2 = 0.75. In the same way z = -0.5 gives v = 0.25. From y = 5 down to the quad at y = 1
        // is 4.
        Assert.True(P.Raycast(new Vector3(1f, 5, -0.5f), -Vector3.UnitY, out var h));
        Assert.Same(quad.GetComponent<MeshCollider>(), h.collider);
        Assert.Equal(4f, h.distance, 3);
        Assert.Equal(0, h.triangleIndex);                       // below the diagonal from (-1,-1) to (1,1)
        Assert.Equal(0.75f, h.textureCoord.X, 3);               // x = 1 on a quad 4 wide from -2
        Assert.Equal(0.25f, h.textureCoord.Y, 3);
        // Only the size is checked, so a normal on either side of the quad passes.
        Assert.Equal(1f, MathF.Abs(h.normal.Y), 3);

        // The other side of the diagonal, so the second triangle. World x = -1.5 is -0.75 in the
        // mesh, giving u = 0.125, and z = 0.5 gives v = 0.75.
        Assert.True(P.Raycast(new Vector3(-1.5f, 5, 0.5f), -Vector3.UnitY, out h));
        Assert.Equal(1, h.triangleIndex);
        Assert.Equal(0.125f, h.textureCoord.X, 3);
        Assert.Equal(0.75f, h.textureCoord.Y, 3);
    }

    [Fact]
    public void SphereCastFindsWhatTheRayMissesAndOverlapSphereListsColliders()
    {
        Range();
        // A ray along z = 2.3 passes beside the wall (it spans z ±2); a sphere of radius 0.5 clips its edge.
        var origin = new Vector3(0, 0, 2.3f);
        Assert.False(P.Raycast(origin, Vector3.UnitX, 100f, 1 << 9));
        Assert.True(P.SphereCast(origin, 0.5f, Vector3.UnitX, out var h, 100f, 1 << 9));
        Assert.Equal("wall", h.collider.name);
        // Distance is how far the sphere's centre travels, not how far the contact point is. The
        // wall's edge is 0.3 to the side, so a radius of 0.5 touches it when the centre is
        // sqrt(0.25 - 0.09) = 0.4 short of x = 5, at 4.6.
        Assert.InRange(h.distance, 4.4f, 5.0f);
        Assert.InRange(h.point.X, 4.99f, 5.01f);
        Assert.True(h.normal.X < 0f, $"normal faces the caster: {h.normal}");
        // A radius of 0.2 does not bridge the 0.3 between the path and the wall's edge.
        Assert.False(P.SphereCast(origin, 0.2f, Vector3.UnitX, out _, 100f, 1 << 9));

        // The sphere's lowest point just touches the floor's top at y = -1, and that counts as an
        // overlap. Names are sorted so that the test does not depend on the order of the results.
        var near = P.OverlapSphere(new Vector3(2, 0, 0), 1f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "floor", "zone" }, near);
        Assert.Equal(new[] { "floor" }, P.OverlapSphere(new Vector3(2, 0, 0), 1f, P.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.name));
        // The wall's face is 0.4 from this centre, so a radius of 0.5 reaches it and 0.3 does not.
        Assert.Equal(new[] { "wall" }, P.OverlapSphere(new Vector3(4.6f, 0, 0), 0.5f, 1 << 9).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(new Vector3(4.6f, 0, 0), 0.3f, 1 << 9));
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOtherButOtherPairsCollide()
    {
        GameObject ghost = null, crate = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
            ghost = PhysicsScene.Box("ghost", new Vector3(-2, 2, 0), Vector3.One, body: true, layer: 10);
            crate = PhysicsScene.Box("crate", new Vector3(2, 2, 0), Vector3.One, body: true, layer: 11);
        });
        // Called after the boxes exist but before the first step, so the rule has to work for
        // colliders already made. The pair has no order: the next line asks for it the other way
        // round.
        P.IgnoreLayerCollision(8, 10);
        Assert.True(P.GetIgnoreLayerCollision(10, 8));
        Assert.False(P.GetIgnoreLayerCollision(8, 11));
        var probe = ghost.AddComponent<ContactProbe>();
        // In 1.2 s a free fall covers about 7 m, which takes the ghost to about y = -5, while the
        // crate has time to land and settle at 0.5.
        rt.Steps(60);
        Assert.True(ghost.transform.position.Y < -2f, "the ghost falls through the ground");
        Assert.Empty(probe.log);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);

        // Passing false lifts the rule again for the same pair.
        P.IgnoreLayerCollision(8, 10, false);
        Assert.False(P.GetIgnoreLayerCollision(8, 10));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        PhysicsScene.Make();   // the names belong to a runtime
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // An unknown name gives -1, which no real layer uses, so callers can tell it from layer 0.
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        LayerMask.SetLayerName(9, "Traffic");
        Assert.Equal(9, LayerMask.NameToLayer("Traffic"));
        Assert.Equal("Traffic", LayerMask.LayerToName(9));
        // The unknown name must add nothing. Shifting by its -1 would set bit 31 in C#, so GetMask
        // has to leave it out and return 16 + 512 = 528.
        Assert.Equal((1 << 4) | (1 << 9), LayerMask.GetMask("Water", "Traffic", "unknown"));
    }

    [Fact]
    public void NewSceneHasAFreshWorldAndSurvivorsKeepTheirColliders()
    {
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("old", new Vector3(0, 0, 5), Vector3.One);
            var keeper = PhysicsScene.Box("keeper", new Vector3(0, 0, -5), Vector3.One);
            EngineObject.DontDestroyOnLoad(keeper);
        });
        // Kept to show by reference that loading a scene replaces the world instead of emptying
        // it.
        var first = PhysicsWorld.ForCurrent().World;
        rt.RegisterScene(new SceneDefinition(1, "next", _ => PhysicsScene.Box("new", new Vector3(5, 0, 0), Vector3.One)));
        rt.LoadSceneNow(1);
        Assert.NotSame(first, PhysicsWorld.ForCurrent().World);
        // The old box stood at z = 5 and went with its scene. The keeper at z = -5 was marked to
        // survive, so its collider must be found in the new world although it was created in the
        // first one.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(P.Raycast(Vector3.Zero, -Vector3.UnitZ, out var h, 10f));
        Assert.Equal("keeper", h.collider.name);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitX, out h, 10f));
        Assert.Equal("new", h.collider.name);
    }

    [Fact]
    public void ARayCanPassOverTheShapesOfOneBody()
    {
        Rigidbody car = null, other = null;
        PhysicsScene.Make(_ =>
        {
            // The floor's top is at y = -2.5, which is 5.5 below the rays' start at y = 3.
            PhysicsScene.Box("floor", new Vector3(0, -3f, 0), new Vector3(20, 1, 20));
            // A body of two shapes (its own box and a child's), with the ray's start above both.
            var body = PhysicsScene.Box("car", Vector3.Zero, new Vector3(2, 2, 2), body: true);
            var wheel = new GameObject("wheel", body.transform);
            wheel.transform.localPosition = new Vector3(0, -1.5f, 0);
            wheel.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
            car = body.GetComponent<Rigidbody>();
            other = PhysicsScene.Box("other", new Vector3(8, 0, 0), Vector3.One, body: true).GetComponent<Rigidbody>();
            car.useGravity = other.useGravity = false;
        });
        var world = PhysicsWorld.ForCurrent();

        // Both shapes must be passed over. If only the car's own box were, the ray would stop on
        // top of the wheel at y = -1, a distance of 4.
        Assert.True(world.RaycastIgnoring(car, new Vector3(0, 3, 0), -Vector3.UnitY, out var past, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("floor", past.collider.name);
        Assert.Equal(5.5f, past.distance, 3);

        // Passing over a body that is not in the way changes nothing: the car's top at y = 1 is
        // hit after 2.
        Assert.True(world.RaycastIgnoring(other, new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 20f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("car", hit.collider.name);
        Assert.Equal(2f, hit.distance, 3);

        // Only that query passes over the body: the next plain ray meets it again.
        Assert.True(P.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var plain, 20f));
        Assert.Same(car, plain.rigidbody);
        // A reach of 4 ends at y = -1, above the floor, so the query reports a miss rather than
        // falling back to the body it passed over.
        Assert.False(world.RaycastIgnoring(car, new Vector3(0, 3, 0), -Vector3.UnitY, out _, 4f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Collide)]
    [InlineData(1 << 9, QueryTriggerInteraction.Ignore)]
    public void RaysSharingOneQueryHitWhatEachRayAloneHits(int mask, QueryTriggerInteraction q)
    {
        // A cluttered patch: boxes and balls of two layers, some triggers, a tilted slab, and a body whose shapes
        // the rays pass over (a car over its own wheels).
        Rigidbody car = null;
        // A fixed seed gives the same scene and rays on each run. The values depend on the order
        // of the calls to R, so an added or moved call changes everything drawn after it.
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            for (int i = 0; i < 60; i++)
            {
                var at = new Vector3(R(-8, 8), R(0, 2), R(-8, 8));
                // Layer, shape and trigger follow from i by 3, 2 and 7, so they mix: 0 is a
                // trigger box on layer 9, 7 a trigger ball on layer 0, 9 a solid ball on layer 9.
                int layer = i % 3 == 0 ? 9 : 0;
                var go = i % 2 == 0
                    ? PhysicsScene.Box("box" + i, at, new Vector3(R(0.2f, 2), R(0.1f, 1), R(0.2f, 2)), trigger: i % 7 == 0, layer: layer)
                    : PhysicsScene.Sphere("ball" + i, at, R(0.1f, 0.8f), trigger: i % 7 == 0, layer: layer);
                go.transform.rotation = Mathx.Euler(R(0, 40), R(0, 360), 0);
            }
            var body = PhysicsScene.Box("car", new Vector3(0, 1.5f, 0), new Vector3(2, 0.5f, 4), body: true, layer: 9);
            for (int k = 0; k < 4; k++)
            {
                // The bits of k choose the corner: odd or even gives the side, below 2 or not
                // gives the end. The wheels are on layer 9 like the car, so the mask with only
                // that layer meets them too.
                var wheel = new GameObject("wheel" + k, body.transform) { layer = 9 };
                wheel.transform.localPosition = new Vector3(k % 2 == 0 ? -0.8f : 0.8f, -0.5f, k < 2 ? 1.4f : -1.4f);
                wheel.AddComponent<SphereCollider>().radius = 0.3f;
            }
            car = body.GetComponent<Rigidbody>();
            car.useGravity = false;
        });
        var world = PhysicsWorld.ForCurrent();
        Span<Vector3> origins = stackalloc Vector3[4];
        Span<float> reaches = stackalloc float[4];
        Span<RaycastHit> hits = new RaycastHit[4];
        int hitsSeen = 0;
        for (int round = 0; round < 400; round++)
        {
            // Four parallel rays from corners of a car-sized patch, mostly downward, sometimes sideways.
            var centre = new Vector3(R(-7, 7), R(0.5f, 3), R(-7, 7));
            // Each fifth round is mostly level. The direction is not brought to length 1, and both
            // queries get the same one.
            var dir = round % 5 == 0 ? new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)) : new Vector3(R(-0.2f, 0.2f), -1f, R(-0.2f, 0.2f));
            for (int k = 0; k < 4; k++)
            {
                origins[k] = centre + new Vector3(k % 2 == 0 ? -0.9f : 0.9f, R(-0.1f, 0.1f), k < 2 ? 1.5f : -1.5f);
                // Each ray has its own reach, so one ray's limit must not cut short or lengthen
                // another's.
                reaches[k] = R(0.3f, 4f);
            }
            // Even rounds pass over the car and its wheels; odd rounds pass null, which leaves
            // nothing out.
            var ignoring = round % 2 == 0 ? car : null;
            // Bit k of the result tells whether ray k hit. The array is reused between rounds, so
            // hits[k] is read only when its bit is set.
            int bits = world.RaycastsIgnoring(ignoring, origins, reaches, dir, hits, mask, q);
            for (int k = 0; k < 4; k++)
            {
                bool alone = world.RaycastIgnoring(ignoring, origins[k], dir, out var single, reaches[k], mask, q);
                // Hits and misses must agree before the details are compared; a ray that misses
                // both ways has nothing more to check.
                Assert.Equal(alone, (bits & (1 << k)) != 0);
                if (!alone) continue;
                hitsSeen++;
                Assert.Same(single.collider, hits[k].collider);
                // Compared without a tolerance: sharing a query may not change a result even by
                // rounding.
                Assert.Equal(single.distance, hits[k].distance);
                Assert.Equal(single.point, hits[k].point);
                Assert.Equal(single.normal, hits[k].normal);
            }
        }
        // The patch is busy enough that the comparison is not an empty one, even for the one layer.
        Assert.True(hitsSeen > 50, $"only {hitsSeen} of 1600 rays hit anything");
    }

    /// <summary>
    /// A box or ball whose centre is off its object, or that sits turned on a body's child, is hit where the same
    /// shape placed and turned at that centre is hit (to float precision), and missed where it is missed: the offset
    /// shapes take rays in their own space instead of searching their outline.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void OffsetShapesAreHitWhereTheSameShapeAtTheirCentreIsHit(bool ball, bool onABody)
    {
        var rng = new Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var centres = new List<(Vector3 at, Quaternion turn, Vector3 size)>();
        PhysicsScene.Make(_ =>
        {
            var holder = new GameObject("holder");
            // Kinematic, so the holder is a body that gravity and contacts do not move.
            if (onABody) { var rb = holder.AddComponent<Rigidbody>(); rb.isKinematic = true; }
            holder.transform.position = new Vector3(1, 2, 3);
            holder.transform.rotation = Mathx.Euler(10, 30, 0);
            for (int i = 0; i < 12; i++)
            {
                var offset = new Vector3(R(-6, 6), R(-2, 2), R(-6, 6));
                var size = new Vector3(R(0.3f, 2), R(0.3f, 2), R(0.3f, 2));
                // On layer 0 the shape is off its object's origin (on a body: a turned child of it) ...
                var go = new GameObject("offset" + i, onABody ? holder.transform : null);
                // On a body the offset goes into the child's local position and the collider stays
                // centred on the child. Without a body it goes into the collider's own centre
                // instead.
                if (onABody) { go.transform.localPosition = offset; go.transform.localRotation = Mathx.Euler(R(0, 90), R(0, 360), R(0, 90)); }
                else { go.transform.position = holder.transform.position; go.transform.rotation = Mathx.Euler(R(0, 90), R(0, 360), R(0, 90)); }
                // Radius and centre are set in the callback given to AddComponent. A ball uses
                // only size.X, and its twin does the same.
                if (ball) go.AddComponent<SphereCollider>(c => { c.radius = size.X; if (!onABody) c.center = offset; });
                else go.AddComponent<BoxCollider>(c => { c.size = size; if (!onABody) c.center = offset; });
                // ... on layer 1 the same shape is a static collider of its own at that centre.
                var centre = onABody ? go.transform.position : go.transform.position + Vector3.Transform(offset, go.transform.rotation);
                // The centre is where the offset ends up in the world: the child's world position
                // on a body, otherwise the object's position plus the offset turned by its
                // rotation. The twin has no parent, so these world values can be set on it
                // directly.
                var twin = new GameObject("twin" + i) { layer = 1 };
                twin.transform.position = centre;
                twin.transform.rotation = go.transform.rotation;
                if (ball) twin.AddComponent<SphereCollider>().radius = size.X;
                else twin.AddComponent<BoxCollider>().size = size;
                centres.Add((centre, go.transform.rotation, size));
            }
        });
        int hitsSeen = 0;
        for (int round = 0; round < 600; round++)
        {
            // Rounds go through the 12 shapes in turn, which gives each one 50 rays.
            var (at, _, _) = centres[round % centres.Count];
            // Rays at one of the shapes from a few metres away, some glancing past it.
            var origin = at + new Vector3(R(-4, 4), R(-4, 4), R(-4, 4));
            // The direction leads from the start to a point within 1.5 of the centre on each axis.
            // A start may lie inside a shape, and then both copies of it must be passed over
            // alike.
            var dir = at + new Vector3(R(-1.5f, 1.5f), R(-1.5f, 1.5f), R(-1.5f, 1.5f)) - origin;
            // The masks keep the two sets apart: layer 0 holds only the offset shapes and layer 1
            // only their twins, though they fill the same space.
            bool offsetHit = P.Raycast(origin, dir, out var a, 20f, 1 << 0, QueryTriggerInteraction.Ignore);
            bool twinHit = P.Raycast(origin, dir, out var b, 20f, 1 << 1, QueryTriggerInteraction.Ignore);
            Assert.Equal(twinHit, offsetHit);
            if (!twinHit) continue;
            hitsSeen++;
            // Only the number after the prefix is compared, so "offset7" must pair with "twin7".
            // Where shapes overlap, both rays must also choose the same nearest one.
            Assert.Equal("twin" + a.collider.name["offset".Length..], b.collider.name);
            // A small tolerance is needed here because the two shapes get their place and turn by
            // different sums, which round differently.
            Assert.Equal(b.distance, a.distance, 3e-4f);
            Assert.True(Vector3.Distance(a.normal, b.normal) < 1e-3f, $"normal {a.normal} against {b.normal}");
        }
        Assert.True(hitsSeen > 200, $"only {hitsSeen} of 600 rays hit anything");
    }
}
