/*
 * Runs rigid bodies through short scripted scenes and checks their motion, forces, contacts,
 * cloning and sleep against worked-out numbers. Each test builds its scene in the callback given
 * to PhysicsScene.Make, which hands the objects out through captured locals. It then alternates
 * between changing a body and calling Steps, where one step is one frame of 0.02 s. Forces show in
 * the velocity only after a step, so a test pushes first, steps, then reads. Tests that need exact
 * speeds use FloatingBody, which has no gravity or drag; tests with a ground put its top face at y
 * = 0.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void FallingBoxLandsOnTheGroundAndComesToRest()
    {
        // Filled in by the scene callback. Make loads the scene before it returns, so the local is
        // set by the time it is used below.
        GameObject crate = null;
        var rt = PhysicsScene.Make(_ =>
        {
            // The ground is 1 thick and centred at y = -0.5, so its top is at y = 0 and a unit
            // crate at rest has its centre at y = 0.5.
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One, body: true, mass: 2f);
        });
        var rb = crate.GetComponent<Rigidbody>();
        // Ten steps are 0.2 s. Free fall then gives about 1.96 m/s and a drop of about 0.2 m, well
        // past both limits below and still far above the ground.
        rt.Steps(10);
        Assert.True(crate.transform.position.Y < 3f - 0.1f, "the crate falls under gravity");
        Assert.True(rb.velocity.Y < -1f);

        // Another 3 s. The crate's 2.5 m fall takes about 0.7 s, which leaves over two seconds to
        // settle.
        rt.Steps(150);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);   // resting on the top face at y = 0
        Assert.True(rb.velocity.Length() < 0.05f, $"at rest, but moving at {rb.velocity}");
        Assert.InRange(MathF.Abs(crate.transform.position.X), 0f, 0.01f);
    }

    /// <summary>
    /// Force is scaled by the step time and divided by the mass, Acceleration only scaled by time,
    /// Impulse only divided by mass, VelocityChange neither. With mass 2 a push of 10 gives 0.1,
    /// 0.2, 5 and 10; the rows with mass 0.5 give 0.4 and 20, so a mode that wrongly ignores or
    /// uses mass is caught.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected velocity change for a push of 10 along x in one 0.02 s step
        { ForceMode.Force, 2f, 10f * 0.02f / 2f },
        { ForceMode.Acceleration, 2f, 10f * 0.02f },
        { ForceMode.Impulse, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 2f, 10f },
        { ForceMode.Force, 0.5f, 10f * 0.02f / 0.5f },
        { ForceMode.Impulse, 0.5f, 10f / 0.5f },
    };

    [Theory, MemberData(nameof(ForceModes))]
    public void ForceModeGivesTheExpectedVelocityChangeInOneStep(ForceMode mode, float mass, float expected)
    {
        Rigidbody rb = null;
        var rt = PhysicsScene.Make(_ => rb = PhysicsScene.FloatingBody(new Vector3(0, 10, 0), mass));
        // A step without a push must leave the body still, so the speed read later comes from the
        // push alone.
        rt.Steps(1);
        Assert.Equal(0f, rb.velocity.X, 5);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        rt.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3);
        rt.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3);   // applied once, not every step
    }

    [Fact]
    public void DragSlowsABodyByAFactorEachStep()
    {
        Rigidbody rb = null;
        var rt = PhysicsScene.Make(_ => rb = PhysicsScene.FloatingBody(Vector3.Zero, 1f));
        // Set after FloatingBody, which puts drag at zero. One step keeps 1 - 5 * 0.02 = 0.9 of
        // the speed, so 10 becomes 9.
        rb.drag = 5f;
        rb.velocity = new Vector3(10, 0, 0);
        rt.Steps(1);
        Assert.Equal(10f * (1f - 5f * 0.02f), rb.velocity.X, 2);
    }

    [Fact]
    public void ExplosionPushesAwayFromTheCentreAndFallsOffWithDistance()
    {
        Rigidbody near = null, far = null, outside = null, above = null;
        var rt = PhysicsScene.Make(_ =>
        {
            // With mass 1 the impulse equals the speed gained. The push falls off in a straight
            // line to zero at the radius: 2 of 10 away leaves 80, 6 of 10 away leaves 40.
            near = PhysicsScene.FloatingBody(new Vector3(2, 0, 0), 1f);
            far = PhysicsScene.FloatingBody(new Vector3(0, 0, -6), 1f);
            outside = PhysicsScene.FloatingBody(new Vector3(20, 0, 0), 1f);
            above = PhysicsScene.FloatingBody(new Vector3(0, 0, 40), 1f);
        });
        rt.Steps(1);
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        // This body is 10 from its own explosion centre, inside the radius of 20. The push alone
        // would run along z, so any upward speed comes from the modifier of 3; only the signs are
        // checked.
        above.AddExplosionForce(100f, new Vector3(0, 0, 30), 20f, 3f, ForceMode.Impulse);
        rt.Steps(1);

        Assert.Equal(100f * (1f - 2f / 10f), near.velocity.X, 2);            // straight away from the centre
        Assert.Equal(0f, near.velocity.Y, 3);
        Assert.Equal(-100f * (1f - 6f / 10f), far.velocity.Z, 2);
        Assert.Equal(Vector3.Zero, outside.velocity);                         // beyond the radius
        Assert.True(above.velocity.Y > 0f && above.velocity.Z > 0f, $"upward modifier lifts the body: {above.velocity}");
    }

    [Fact]
    public void TorqueAndPointForcesTurnTheBody()
    {
        Rigidbody spun = null, pushed = null;
        var rt = PhysicsScene.Make(_ =>
        {
            spun = PhysicsScene.FloatingBody(new Vector3(0, 0, 0), 1f);
            pushed = PhysicsScene.FloatingBody(new Vector3(10, 0, 0), 1f);
        });
        rt.Steps(1);
        // VelocityChange leaves inertia out, so a torque of 1 is read back as 1 rad/s.
        spun.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        // A push on the +x face toward +z turns the body about -y... and about +y for a point at -x.
        pushed.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(9.5f, 0, 0), ForceMode.Impulse);
        rt.Steps(1);
        Assert.Equal(1f, spun.angularVelocity.Y, 3);
        // Added to the 1 rad/s already there, this would make the turning about 50 rad/s, so the
        // next step has to cut it to the cap.
        spun.AddTorque(new Vector3(0, 0, 50), ForceMode.VelocityChange);
        rt.Steps(1);
        Assert.Equal(spun.maxAngularVelocity, spun.angularVelocity.Length(), 2);   // turning is capped (7 rad/s by default)
        // An impulse off the centre still moves the body as a whole by impulse over mass, here 1 /
        // 1; the offset only adds turning.
        Assert.Equal(1f, pushed.velocity.Z, 3);
        // The arm from the centre is -0.5 along x, so an impulse of 1 along z gives +0.5 about y.
        // A uniform unit cube of mass 1 has inertia 1/6, which makes about 3 rad/s.
        Assert.True(pushed.angularVelocity.Y > 0.5f, $"point push turns the body: {pushed.angularVelocity}");
        // Point velocity is the body's velocity plus angular velocity crossed with the arm.
        // Turning about +y moves a point at +x toward -z, so this point's z speed is lower.
        var pv = pushed.GetPointVelocity(pushed.worldCenterOfMass + new Vector3(1, 0, 0));
        Assert.True(pv.Z < pushed.velocity.Z, "the far side moves slower while it turns");
        Assert.Equal(7f, spun.maxAngularVelocity);
    }

    [Fact]
    public void KinematicBodyMovedByCodePushesADynamicOne()
    {
        GameObject pusher = null, ball = null, pusher2 = null, ball2 = null;
        var rt = PhysicsScene.Make(_ =>
        {
            // Two pusher and ball pairs stand 20 apart in z, so they cannot disturb each other. In
            // each pair the facing sides are 0.2 apart, which the pusher covers in four moves of
            // 0.05.
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            pusher = PhysicsScene.Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
            pusher.GetComponent<Rigidbody>().isKinematic = true;
            ball = PhysicsScene.Box("ball", new Vector3(1.2f, 0.5f, 0), Vector3.One, body: true);
            pusher2 = PhysicsScene.Box("pusher2", new Vector3(0, 0.5f, 20), Vector3.One, body: true);
            pusher2.GetComponent<Rigidbody>().isKinematic = true;
            ball2 = PhysicsScene.Box("ball2", new Vector3(1.2f, 0.5f, 20), Vector3.One, body: true);
        });
        rt.Steps(5);
        var rb = pusher.GetComponent<Rigidbody>();
        for (int i = 1; i <= 60; i++)
        {
            rb.MovePosition(new Vector3(i * 0.05f, 0.5f, 0));          // through the rigidbody
            pusher2.transform.position = new Vector3(i * 0.05f, 0.5f, 20); // by moving the transform
            rt.Steps(1);
        }
        Assert.Equal(3f, pusher.transform.position.X, 2);               // the kinematic body went where it was sent
        Assert.Equal(0.5f, pusher.transform.position.Y, 3);
        // Touching unit boxes have centres 1 apart, so a pushed ball ends near x = 4 or beyond.
        // One that was passed through would still be near 1.2.
        Assert.True(ball.transform.position.X > 3f + 0.4f, $"pushed ahead of the kinematic box: {ball.transform.position}");
        Assert.True(ball2.transform.position.X > 3f + 0.4f, $"pushed ahead of the moved box: {ball2.transform.position}");
    }

    [Fact]
    public void ChildCollidersAreShapesOfTheParentBody()
    {
        GameObject car = null, wheel = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            car = new GameObject("car");
            car.transform.position = new Vector3(0, 3, 0);
            // The car has no collider of its own, so the wheel's sphere is the body's only shape.
            car.AddComponent<Rigidbody>().mass = 10f;
            wheel = new GameObject("wheel", car.transform);
            wheel.transform.localPosition = new Vector3(0, -1, 0);
            wheel.AddComponent<SphereCollider>().radius = 0.5f;
        });
        var ground = GameObject.Find("ground").AddComponent<ContactProbe>();
        // Long enough for the contact to last past its first step: ContactProbe sets lastCollision
        // on a stay, not on an enter.
        rt.Steps(150);
        var col = wheel.GetComponent<SphereCollider>();
        Assert.Equal("CollisionEnter:wheel", ground.log[0]);
        Assert.Same(car, ground.lastCollision.gameObject);               // the other side is the body's object
        Assert.Same(col, ground.lastCollision.collider);
        Assert.Same(car.GetComponent<Rigidbody>(), col.attachedRigidbody);
        // The child sphere carries the whole body: its bottom rests on the ground.
        Assert.InRange(wheel.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(car.transform.position.Y, 1.45f, 1.55f);
        Assert.Equal(new Vector3(0, -1, 0), car.GetComponent<Rigidbody>().centerOfMass);   // worked out from the collider
    }

    [Fact]
    public void ClonesOfATemplateAreBodiesOfTheirOwn()
    {
        var template = GameObject.CreateTemplate("crate");
        // The body is on the root and the collider on a child, so a clone works only if it copies
        // the child and ties that collider to its own body.
        template.AddComponent<Rigidbody>().mass = 3f;
        var shell = new GameObject("shell", template.transform);
        shell.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        GameObject a = null, b = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            a = EngineObject.Instantiate(template, new Vector3(-2, 2, 0), Quaternion.Identity);
            b = EngineObject.Instantiate(template, new Vector3(2, 4, 0), Quaternion.Identity);
        });
        rt.Steps(150);
        Assert.InRange(a.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(b.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, b.GetComponent<Rigidbody>().mass);
        Assert.Equal(Vector3.Zero, template.transform.position);     // the template itself never takes part
        // The hit names the child's collider, while its rigidbody and transform are those of the
        // object that carries the body.
        Assert.True(PatrolDrive.Engine.Physics.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(b.transform.GetChild(0).GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(b.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Same(b.transform, hit.transform);
    }

    [Theory]
    [InlineData("velocity", "is not a number; ignored")]
    [InlineData("force", "is not a number; the forces of this step are dropped")]
    [InlineData("position", "is not a number; it stays where its body is")]
    public void ValuesThatAreNotNumbersAreLoggedAndLeaveTheBodySound(string what, string logged)
    {
        Rigidbody rb = null;
        var rt = PhysicsScene.Make(_ => rb = PhysicsScene.FloatingBody(new Vector3(0, 5, 0), 1f));
        rb.velocity = new Vector3(1, 0, 0);
        rt.Steps(1);
        using var log = Log.Capture();
        var nan = new Vector3(float.NaN, 0, 0);
        // Each case spoils one component of one input; the default branch serves "position".
        switch (what)
        {
            case "velocity": rb.velocity = nan; break;
            case "force": rb.AddForce(nan); break;
            default: rb.transform.position = nan; break;
        }
        rt.Steps(5);
        Assert.True(log.ContainsFragment(logged), string.Join("\n", log.Lines));
        // Without drag or gravity the speed of 1 set earlier must survive the bad value, and a
        // position above zero shows the body kept moving.
        Assert.Equal(1f, rb.velocity.X, 3);
        Assert.True(float.IsFinite(rb.position.X) && rb.position.X > 0f);
        Assert.True(float.IsFinite(rb.transform.position.X), "the body writes its sound pose back");
    }

    [Fact]
    public void SleepingBodyWakesWhenPushed()
    {
        Rigidbody rb = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            rb = PhysicsScene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true).GetComponent<Rigidbody>();
        });
        rt.Steps(5);
        rb.Sleep();
        rt.Steps(2);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // One step of gravity takes about 0.2 off the push of 5, leaving about 4.8.
        rt.Steps(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.velocity.Y > 4f);
    }
}
