/*
 * Runs small physics scenes step by step and checks which trigger messages reach the objects on
 * both sides of an overlap. A ContactProbe on an object logs each message as the event name, a
 * colon and the other object's name, and most tests compare the log entry for entry. Crossing
 * builds the zone and visitor pair that several tests share, while the rest build their own scene
 * through PhysicsScene.Make. Objects are moved or changed first and rt.Steps is called after,
 * because messages are counted per step: the first overlapping step logs an enter, each further
 * one a stay, and the first step apart an exit. An extra step inside an overlap therefore changes
 * the expected arrays.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using P = PatrolDrive.Engine.Physics.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Dynamic and StaticMovedByHand are both moved by writing the transform, but only the first
    /// has a Rigidbody. Kinematic goes through MovePosition. With a static zone, StaticMovedByHand
    /// leaves neither side with a body, and messages are still expected.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, StaticMovedByHand }

    /// <summary>A trigger zone at the origin and a box that moves through it along x, one step per call.</summary>
    sealed class Crossing
    {
        public Runtime rt;
        public GameObject zone, visitor;
        public ContactProbe zoneProbe, visitorProbe;
        /// <summary>
        /// Kept from the constructor because MoveTo picks its way of moving by it.
        /// </summary>
        public Mover mover;

        /// <param name="otherZones">Further static triggers far away: past a handful, resting triggers are searched another way.</param>
        public Crossing(Mover mover, bool zoneIsStatic, int otherZones = 0)
        {
            this.mover = mover;
            rt = PhysicsScene.Make(_ =>
            {
                // At y = 100 these lie far out of the visitor's reach, so they raise the number of
                // resting triggers without adding a log entry.
                for (int i = 0; i < otherZones; i++) PhysicsScene.Box("far zone " + i, new Vector3(i * 10f, 100f, 0), Vector3.One, trigger: true);
                zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
                // The kinematic body makes the zone non-static while keeping gravity and contacts
                // from shifting it off the origin.
                if (!zoneIsStatic) { var rb = zone.AddComponent<Rigidbody>(); rb.isKinematic = true; }
                zoneProbe = zone.AddComponent<ContactProbe>();
                // The zone spans -1 to 1 and the visitor reaches 0.5 either side of its centre, so
                // they overlap while |x| is below 1.5. The start at -5 is well clear.
                visitor = PhysicsScene.Box("visitor", new Vector3(-5, 0, 0), new Vector3(1, 1, 1), body: mover != Mover.StaticMovedByHand);
                if (mover != Mover.StaticMovedByHand)
                {
                    var rb = visitor.GetComponent<Rigidbody>();
                    // Without this a dynamic visitor would sink away from y = 0 between moves and
                    // could miss the zone.
                    rb.useGravity = false;
                    rb.isKinematic = mover == Mover.Kinematic;
                }
                visitorProbe = visitor.AddComponent<ContactProbe>();
            });
        }

        /// <summary>
        /// Places the visitor and runs exactly one step, so each call made during an overlap adds
        /// one entry to both probes' logs. Positions between two calls are not visited: going from
        /// 0 to 5 is a jump for the movers that write the transform.
        /// </summary>
        public void MoveTo(float x)
        {
            var p = new Vector3(x, 0, 0);
            if (mover == Mover.Kinematic) visitor.GetComponent<Rigidbody>().MovePosition(p);
            else visitor.transform.position = p;
            rt.Steps(1);
        }
    }

    /// <summary>
    /// Walks the visitor through the zone for several pairings of body and static collider. The
    /// moves to -0.5, 0, 0.5 and 5 give enter, stay, stay and exit, and both sides must log the
    /// same sequence.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic, true)]
    [InlineData(Mover.Kinematic, true)]
    [InlineData(Mover.StaticMovedByHand, true)]
    [InlineData(Mover.StaticMovedByHand, false)]
    [InlineData(Mover.Dynamic, false)]
    public void EnterStayExitAsABodyCrossesATrigger(Mover mover, bool zoneIsStatic)
    {
        var s = new Crossing(mover, zoneIsStatic);
        // The visitor still waits at -5, so steps without an overlap must leave the log empty.
        s.rt.Steps(2);
        Assert.Empty(s.zoneProbe.log);

        s.MoveTo(-0.5f);
        Assert.Equal(new[] { "TriggerEnter:visitor" }, s.zoneProbe.log);
        Assert.Equal(new[] { "TriggerEnter:zone" }, s.visitorProbe.log);
        s.MoveTo(0f);
        s.MoveTo(0.5f);
        s.MoveTo(5f);
        Assert.Equal(new[] { "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerStay:visitor", "TriggerExit:visitor" }, s.zoneProbe.log);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerExit:zone" }, s.visitorProbe.log);
        Assert.Equal(Vector3.Zero, s.zone.transform.position);                 // a trigger never pushes
        Assert.DoesNotContain(s.zoneProbe.log, e => e.StartsWith("Collision"));
    }

    /// <summary>
    /// Crosses the zone twice with 0, 40 or 80 other triggers resting far off, and expects the same
    /// messages whatever their number.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic, 0)]
    [InlineData(Mover.Dynamic, 40)]
    [InlineData(Mover.Kinematic, 40)]
    [InlineData(Mover.StaticMovedByHand, 40)]
    [InlineData(Mover.Dynamic, 80)]
    [InlineData(Mover.Kinematic, 80)]
    [InlineData(Mover.StaticMovedByHand, 80)]
    public void FewOrManyTriggersAtRestAreMetAlike(Mover mover, int otherZones)
    {
        var s = new Crossing(mover, zoneIsStatic: true, otherZones);
        s.rt.Steps(2);
        // The moves give enter, stay, exit, then enter, stay, exit. The repeated 0.5 checks that a
        // visitor that has not moved since the last step still logs a stay, and the return from 5
        // that a second visit starts with a new enter.
        foreach (float x in new[] { -0.5f, 0f, 5f, 0.5f, 0.5f, -5f }) s.MoveTo(x);
        Assert.Equal(new[] { "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerExit:visitor", "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerExit:visitor" }, s.zoneProbe.log);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone", "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, s.visitorProbe.log);
    }

    /// <summary>
    /// A ball trigger turned every frame on the spot (a spinning pickup) fills the same space, so crossing it reads
    /// as crossing a still one; a ball off its object's centre swings round when the object turns, and what it swings
    /// onto hears it.
    /// </summary>
    [Fact]
    public void ASpinningBallTriggerIsMetLikeAStillOneAndAnOffCentreOneSwingsRound()
    {
        GameObject spinner = null, swinger = null, visitor = null, sitter = null;
        ContactProbe spinnerProbe = null, sitterProbe = null;
        var rt = PhysicsScene.Make(_ =>
        {
            spinner = PhysicsScene.Sphere("spinner", Vector3.Zero, 1f, trigger: true);
            spinnerProbe = spinner.AddComponent<ContactProbe>();
            visitor = PhysicsScene.Box("visitor", new Vector3(-5, 0, 0), Vector3.One, body: true);
            visitor.GetComponent<Rigidbody>().useGravity = false;
            swinger = new GameObject("swinger");
            swinger.transform.position = new Vector3(0, 0, 50);
            // The ball's centre lies 3 along the object's local x, so it starts at world (3, 0,
            // 50), 6 away from the sitter at (-3, 0, 50).
            swinger.AddComponent<SphereCollider>(c => { c.radius = 1f; c.center = new Vector3(3, 0, 0); c.isTrigger = true; });
            sitter = PhysicsScene.Box("sitter", new Vector3(-3, 0, 50), Vector3.One, body: true);
            sitter.GetComponent<Rigidbody>().useGravity = false;
            sitterProbe = sitter.AddComponent<ContactProbe>();
        });
        float yaw = 0f;
        void Step(float x)
        {
            // The angle keeps growing, so the spinner has a new rotation before every step,
            // including those where the visitor is inside it.
            yaw += 37f;
            spinner.transform.rotation = Mathx.Euler(0, yaw, 0);
            visitor.transform.position = new Vector3(x, 0, 0);
            rt.Steps(1);
        }
        // Ball radius 1 plus box half size 0.5 gives an overlap below |x| = 1.5: -1 enters, 0 and
        // 1 stay, 4 exits, and the outer positions log nothing.
        foreach (float x in new[] { -5f, -4f, -1f, 0f, 1f, 4f, 5f }) Step(x);
        Assert.Equal(new[] { "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerStay:visitor", "TriggerExit:visitor" }, spinnerProbe.log);
        Assert.Empty(sitterProbe.log);

        // Half a turn about y carries the ball's centre from x = 3 to x = -3, onto the sitter.
        // Only the trigger's rotation changes here, so the enter has to come from the turn alone.
        swinger.transform.rotation = Mathx.Euler(0, 180, 0);
        rt.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:swinger" }, sitterProbe.log);
    }

    /// <summary>
    /// Many resting triggers on a layer that meets only one other layer (the traffic's waypoints and spawn probes):
    /// a body on that layer passing through one of them is heard, one on a layer the triggers ignore is not, while
    /// other bodies move elsewhere.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(0, false)]
    public void RestingTriggersOnASelectiveLayerHearOnlyTheLayerTheyMeet(int visitorLayer, bool heard)
    {
        const int points = 11, probes = 12;
        ContactProbe probe = null;
        GameObject visitor = null;
        Rigidbody wanderer = null;
        var rt = PhysicsScene.Make(_ =>
        {
            // The third argument is true for every layer but 12, so layer 11 ignores all others,
            // itself included, and meets only the probes layer.
            for (int l = 0; l < 32; l++) P.IgnoreLayerCollision(points, l, l != probes);
            // These rest at z = 20, clear of the visitor's path along z = 0. Only the sphere at
            // the origin carries a probe.
            for (int i = 0; i < 80; i++) PhysicsScene.Sphere("point " + i, new Vector3(10f + i * 3f, 0, 20), 0.5f, trigger: true, layer: points);
            probe = PhysicsScene.Sphere("point", Vector3.Zero, 0.5f, trigger: true, layer: points).AddComponent<ContactProbe>();
            visitor = PhysicsScene.Box("visitor", new Vector3(-5, 0, 0), Vector3.One, body: true, layer: visitorLayer);
            visitor.GetComponent<Rigidbody>().useGravity = false;
            wanderer = PhysicsScene.FloatingBody(new Vector3(0, 0, -30), 1f);
        });
        // Sphere and box each reach 0.5, so they overlap below |x| = 1: 0 enters, 0.2 stays and 3
        // exits. On layer 0 the same path must log nothing.
        foreach (float x in new[] { -5f, -3f, 0f, 0.2f, 3f, 5f })
        {
            visitor.transform.position = new Vector3(x, 0, 0);
            // Set again before each step so that another body is in motion throughout, away at z =
            // -30.
            wanderer.velocity = new Vector3(1, 0, 0);
            rt.Steps(1);
        }
        var expected = heard ? new[] { "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerExit:visitor" } : Array.Empty<string>();
        Assert.Equal(expected, probe.Distinct());
    }

    /// <summary>
    /// Takes the visitor out of an overlap without moving it, in three ways, and expects an exit.
    /// Where it can return, it must be met with an enter and not a continued stay.
    /// </summary>
    [Theory]
    [InlineData("deactivate", Mover.Dynamic)]
    [InlineData("disable collider", Mover.Dynamic)]
    [InlineData("destroy", Mover.Dynamic)]
    [InlineData("deactivate", Mover.StaticMovedByHand)]    // two static colliders that rest overlapping
    [InlineData("disable collider", Mover.StaticMovedByHand)]
    public void DeactivatingRaisesExitAndComingBackRaisesAFreshEnter(string how, Mover mover)
    {
        var s = new Crossing(mover, zoneIsStatic: true);
        s.visitor.transform.position = Vector3.Zero;
        s.rt.Steps(3);
        Assert.Equal(new[] { "TriggerEnter:visitor", "TriggerStay:visitor", "TriggerStay:visitor" }, s.zoneProbe.log);
        s.zoneProbe.log.Clear();

        var box = s.visitor.GetComponent<BoxCollider>();
        switch (how)
        {
            case "deactivate": s.visitor.SetActive(false); break;
            case "disable collider": box.enabled = false; break;
            default: EngineObject.DestroyImmediate(s.visitor); break;
        }
        // Two steps with one expected entry show that the exit is raised once and not repeated. In
        // the destroy case it must still name the visitor, which no longer exists by then.
        s.rt.Steps(2);
        Assert.Equal(new[] { "TriggerExit:visitor" }, s.zoneProbe.log);
        // A destroyed visitor cannot be brought back, so the second half applies only to the other
        // two ways.
        if (how == "destroy") return;

        s.zoneProbe.log.Clear();
        if (how == "deactivate") s.visitor.SetActive(true); else box.enabled = true;
        s.rt.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:visitor" }, s.zoneProbe.log);
    }

    /// <summary>
    /// Switches off the zone instead of the visitor: the side that stays active gets the exit. Only
    /// the visitor's log is cleared, so the zone's log still shows its whole history and would
    /// reveal a late entry.
    /// </summary>
    [Fact]
    public void DeactivatedTriggerRaisesExitOnTheOtherSide()
    {
        var s = new Crossing(Mover.Dynamic, zoneIsStatic: false);
        s.visitor.transform.position = Vector3.Zero;
        s.rt.Steps(2);
        s.visitorProbe.log.Clear();
        s.zone.SetActive(false);
        s.rt.Steps(1);
        Assert.Equal(new[] { "TriggerExit:zone" }, s.visitorProbe.log);
        Assert.Equal(new[] { "TriggerEnter:visitor", "TriggerStay:visitor" }, s.zoneProbe.log);   // inactive objects hear nothing
    }

    /// <summary>
    /// Drops the same crate twice onto one floor, first as a trigger and then solid, to check that
    /// isTrigger can be changed on a collider already in the world.
    /// </summary>
    [Fact]
    public void BodiesFallThroughATriggerFloorUntilItIsMadeSolid()
    {
        GameObject crate = null, floor = null;
        var rt = PhysicsScene.Make(_ =>
        {
            floor = PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: true);
            PhysicsScene.Box("deep floor", new Vector3(0, -20.5f, 0), new Vector3(20, 1, 20));
            crate = PhysicsScene.Box("crate", new Vector3(0, 2, 0), Vector3.One, body: true);
        });
        var probe = crate.AddComponent<ContactProbe>();
        rt.Steps(60);
        // The floor spans y from -1 to 0 and the crate reaches 0.5 up, so below -1.5 it has left
        // the floor entirely, which the exit in the log requires. It must not have met the deep
        // floor yet, as the expected list holds no collision.
        Assert.True(crate.transform.position.Y < -1.5f, "a trigger does not hold the crate up");
        Assert.Equal(new[] { "TriggerEnter:floor", "TriggerStay:floor", "TriggerExit:floor" }, probe.Distinct());

        crate.transform.position = new Vector3(0, 2, 0);
        // Starts the second drop from rest, without the speed gained in the first fall.
        crate.GetComponent<Rigidbody>().velocity = Vector3.Zero;
        floor.GetComponent<BoxCollider>().isTrigger = false;
        rt.Steps(100);
        // Resting on the floor's top at y = 0, a crate of half size 0.5 has its centre at 0.5.
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal("CollisionStay:floor", probe.log[^1]);
    }

    /// <summary>
    /// Changes parents in a running world: a collider's attachedRigidbody and its place in queries
    /// must follow the new hierarchy, both when leaving a body and when joining one.
    /// </summary>
    [Fact]
    public void ATriggerDetachedFromItsCarStaysWhereItWasAndOneAttachedRidesAlong()
    {
        GameObject car = null, blocker = null, zone = null;
        var rt = PhysicsScene.Make(_ =>
        {
            car = PhysicsScene.Box("car", Vector3.Zero, Vector3.One, body: true);
            car.GetComponent<Rigidbody>().useGravity = false;
            blocker = PhysicsScene.Sphere("blocker", new Vector3(0, 0, 3), 0.5f, trigger: true);
            blocker.transform.SetParent(car.transform);
            zone = PhysicsScene.Sphere("zone", new Vector3(10, 0, 0), 0.5f, trigger: true);   // static until attached
        });
        rt.Steps(1);
        Assert.Same(car.GetComponent<Rigidbody>(), blocker.GetComponent<SphereCollider>().attachedRigidbody);

        blocker.transform.SetParent(null);
        // The local position is set outright on the next line, so the zone ends up 3 behind the
        // car wherever it stood before.
        zone.transform.SetParent(car.transform, false);
        zone.transform.localPosition = new Vector3(0, 0, -3);
        car.GetComponent<Rigidbody>().velocity = new Vector3(5, 0, 0);
        rt.Steps(50);                                       // the car moves 5 along x

        Assert.Null(blocker.GetComponent<SphereCollider>().attachedRigidbody);
        Assert.Same(car.GetComponent<Rigidbody>(), zone.GetComponent<SphereCollider>().attachedRigidbody);
        // The full name is used because plain Physics would mean the enclosing test namespace
        // here. The blocker is a trigger, so the check also relies on CheckSphere counting
        // triggers by default.
        Assert.True(PatrolDrive.Engine.Physics.Physics.CheckSphere(new Vector3(0, 0, 3), 0.1f), "the detached blocker stayed behind");
        Assert.True(PatrolDrive.Engine.Physics.Physics.CheckSphere(car.transform.position + new Vector3(0, 0, -3), 0.1f), "the attached zone rides with the car");
        // The zone's former static place must be empty; the car, near x = 5 by now, does not reach
        // it.
        Assert.False(PatrolDrive.Engine.Physics.Physics.CheckSphere(new Vector3(10, 0, 0), 0.1f));
    }

    /// <summary>
    /// A trigger on a child object belongs to the parent's Rigidbody, so its messages go to the
    /// child and to the object holding the body.
    /// </summary>
    [Fact]
    public void ChildTriggerOfABodyIsHeardOnTheBodyObjectToo()
    {
        GameObject car = null, sensor = null;
        var rt = PhysicsScene.Make(_ =>
        {
            car = new GameObject("car");
            var rb = car.AddComponent<Rigidbody>(); rb.useGravity = false;
            car.AddComponent<BoxCollider>();
            sensor = new GameObject("sensor", car.transform);
            sensor.transform.localPosition = new Vector3(0, 0, 3);
            // The sensor spans z from 2 to 4 and holds the marker at 3.5, while the car's own box
            // ends near 0.5. The car's entry can therefore only come through the sensor, and both
            // sides of this meeting are triggers.
            var b = sensor.AddComponent<BoxCollider>(); b.isTrigger = true; b.size = new Vector3(1, 1, 2);
            PhysicsScene.Sphere("marker", new Vector3(0, 0, 3.5f), 0.2f, trigger: true);
        });
        var carProbe = car.AddComponent<ContactProbe>();
        var sensorProbe = sensor.AddComponent<ContactProbe>();
        rt.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:marker" }, sensorProbe.log);
        Assert.Equal(new[] { "TriggerEnter:marker" }, carProbe.log);
        Assert.Same(car.GetComponent<Rigidbody>(), sensor.GetComponent<BoxCollider>().attachedRigidbody);
    }
}
