using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using P = PatrolDrive.Engine.Physics.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

public class ShapeTests
{
    public enum Kind { Box, RotatedBox, ScaledBox, OffsetSphere, ScaledSphere, CapsuleAlongX, CapsuleAlongY, ChildBoxOfRotatedBody }

    /// <summary>Builds one collider near the origin; rays from the six sides then measure its surface.</summary>
    static void Build(Kind kind)
    {
        var go = new GameObject(kind.ToString());
        switch (kind)
        {
            case Kind.Box: go.AddComponent<BoxCollider>().size = new Vector3(2, 4, 6); break;
            case Kind.RotatedBox:
                go.transform.rotation = Mathx.Euler(0, 90, 0);          // local z (6 long) now lies along world x
                go.AddComponent<BoxCollider>().size = new Vector3(2, 4, 6); break;
            case Kind.ScaledBox:
                go.transform.localScale = new Vector3(2, 4, 6);
                go.AddComponent<BoxCollider>(); break;
            case Kind.OffsetSphere:
                var s = go.AddComponent<SphereCollider>(); s.radius = 1f; s.center = new Vector3(2, 0, 0); break;
            case Kind.ScaledSphere:
                go.transform.localScale = new Vector3(1, 3, 1);
                go.AddComponent<SphereCollider>().radius = 1f; break;         // the largest axis sets the radius: 3
            case Kind.CapsuleAlongX:
                var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.5f; c.height = 4f; c.direction = 0; break;
            case Kind.CapsuleAlongY:
                var cy = go.AddComponent<CapsuleCollider>(); cy.radius = 0.5f; cy.height = 4f; break;
            case Kind.ChildBoxOfRotatedBody:
                go.transform.rotation = Mathx.Euler(0, 0, 90);              // local y now points along world -x
                var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = true;
                var child = new GameObject("child", go.transform);
                child.transform.localPosition = new Vector3(0, 1, 0);
                child.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1); break;
        }
    }

    [Theory]
    // kind, half extents seen along world x, y, z (distance from a ray origin 10 away minus 10), centre x
    [InlineData(Kind.Box, 1f, 2f, 3f, 0f)]
    [InlineData(Kind.RotatedBox, 3f, 2f, 1f, 0f)]
    [InlineData(Kind.ScaledBox, 1f, 2f, 3f, 0f)]
    [InlineData(Kind.OffsetSphere, 1f, 1f, 1f, 2f)]
    [InlineData(Kind.ScaledSphere, 3f, 3f, 3f, 0f)]
    [InlineData(Kind.CapsuleAlongX, 2f, 0.5f, 0.5f, 0f)]
    [InlineData(Kind.CapsuleAlongY, 0.5f, 2f, 0.5f, 0f)]
    [InlineData(Kind.ChildBoxOfRotatedBody, 0.5f, 0.5f, 0.5f, -1f)]
    public void CollidersTakeTheirSizeCentreRotationAndScale(Kind kind, float hx, float hy, float hz, float cx)
    {
        var rt = PhysicsScene.Make(_ => Build(kind));
        rt.Steps(1);
        var centre = new Vector3(cx, 0, 0);
        var probes = new (Vector3 dir, float half)[]
        {
            (Vector3.UnitX, hx), (-Vector3.UnitX, hx), (Vector3.UnitY, hy), (-Vector3.UnitY, hy), (Vector3.UnitZ, hz), (-Vector3.UnitZ, hz),
        };
        foreach (var (dir, half) in probes)
        {
            Assert.True(P.Raycast(centre + dir * 10f, -dir, out var h, 20f), $"{kind}: ray from {dir} misses");
            Assert.Equal(10f - half, h.distance, 2);
            Assert.Equal(1f, Vector3.Dot(h.normal, dir), 2);
        }
    }

    [Fact]
    public void ChangingASizeRebuildsTheShape()
    {
        BoxCollider box = null;
        var rt = PhysicsScene.Make(_ => box = new GameObject("b").AddComponent<BoxCollider>());
        Assert.True(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var h));
        Assert.Equal(9.5f, h.distance, 3);
        box.size = new Vector3(4, 1, 1);
        Assert.True(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out h));
        Assert.Equal(8f, h.distance, 3);
    }

    [Fact]
    public void MovingAStaticColliderMovesItsShape()
    {
        GameObject go = null;
        var rt = PhysicsScene.Make(_ => go = PhysicsScene.Box("b", Vector3.Zero, Vector3.One));
        go.transform.position = new Vector3(0, 0, 5);
        rt.Steps(1);
        Assert.False(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, 20f));
        Assert.True(P.Raycast(new Vector3(10, 0, 5), -Vector3.UnitX, 20f));
    }

    [Fact]
    public void StepsAllocateNothingOnceTheSceneHasSettled()
    {
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            for (int i = 0; i < 5; i++) PhysicsScene.Box("crate" + i, new Vector3(i * 2f, 0.5f, 0), Vector3.One, body: true).AddComponent<Silent>();
            PhysicsScene.Box("zone", new Vector3(4, 0.5f, 0), new Vector3(6, 2, 2), trigger: true);
            var kin = PhysicsScene.Box("kin", new Vector3(0, 3, 0), Vector3.One, body: true);
            kin.GetComponent<Rigidbody>().isKinematic = true;
            kin.GetComponent<BoxCollider>().isTrigger = true;
        });
        var world = PhysicsWorld.ForCurrent();
        var kinBody = GameObject.Find("kin").GetComponent<Rigidbody>();
        var crate = GameObject.Find("crate0").GetComponent<Rigidbody>();
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        void Work(int i)
        {
            kinBody.MovePosition(new Vector3(MathF.Sin(i * 0.1f), 3, 0));
            crate.AddForce(new Vector3(0, 1, 0));
            P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            P.SphereCast(new Vector3(0, 5, 0), 0.3f, -Vector3.UnitY, out _, 10f);
            P.RaycastNonAlloc(new Vector3(4, 5, 0), -Vector3.UnitY, hits, 10f, P.AllLayers, QueryTriggerInteraction.Collide);
            P.OverlapSphereNonAlloc(new Vector3(4, 0.5f, 0), 1f, found);
            world.Step(PhysicsScene.Step);
        }
        for (int i = 0; i < 100; i++) Work(i);
        Assert.Equal(0, Allocations.During(() => { for (int i = 100; i < 200; i++) Work(i); }));
        Assert.True(Silent.heard > 0, "contact and trigger reactions were raised");
    }

    /// <summary>
    /// Bodies that join a running world and touch things for the first time (crates dropped onto the ground and onto
    /// each other, then onto a static box none has touched, as town cars spawn onto a street mid-drive) allocate
    /// nothing while they land: their contact lists and islands were sized when they were made. A first drop, not
    /// counted, lands crates the same way, so what the process does once (its first contacts ever) is behind us.
    /// Jitter numbers shapes from one counter for the whole process, and the shard of its contact table a contact
    /// lands in follows those numbers; the shapes made elsewhere first (other worlds, tests alongside) shift them,
    /// which once made a new shard's table now and then on a first touch, so the scene is built after a few shifts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    public void FirstTouchesOfNewBodiesAllocateNothing(int shapesMadeElsewhere)
    {
        if (shapesMadeElsewhere > 0) Jitter2.World.RequestId(shapesMadeElsewhere);
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            PhysicsScene.Box("kerb", new Vector3(12, 0.2f, -8), new Vector3(2, 0.4f, 2));
            PhysicsScene.Box("kerb2", new Vector3(12, 0.2f, 8), new Vector3(2, 0.4f, 2));
        });
        rt.Steps(5);
        void Drop(float z)
        {
            for (int i = 0; i < 6; i++)
            {
                var crate = PhysicsScene.Box("crate" + i, new Vector3(i < 3 ? i * 0.3f : 12f, 1f + i * 1.1f, z), Vector3.One, body: true);
                crate.AddComponent<Silent>();
            }
            rt.Steps(1);   // the crates join the world here
        }
        Drop(-8f);
        rt.Steps(120);
        int heardBefore = Silent.heard;
        Drop(8f);
        long bytes = Allocations.During(() => rt.Steps(120));
        Assert.Equal(0, bytes);
        Assert.True(Silent.heard > heardBefore, "the crates landed and touched");
    }

    /// <summary>Hears reactions without allocating, so the measurement sees only the engine.</summary>
    sealed class Silent : Behaviour
    {
        public static int heard;
        protected internal override void OnCollisionStay(Collision c) { if (c.contactCount > 0) heard++; }
        protected internal override void OnTriggerStay(Collider other) => heard++;
    }
}
