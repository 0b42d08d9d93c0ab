using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

/// <summary>
/// The relative velocity of a contact's enter is the speed the bodies met with. A heavy box slides at 12 m/s into
/// a wall or a light cone from start points spread over one step's travel (0.24 m), so every way the first touch can fall
/// inside a step is met; a cone is thrown clear within the step it is struck.
/// </summary>
public class ImpactVelocityTests
{
    /// <summary>Keeps the body's velocity going into each step and the first enter from the named object.</summary>
    sealed class ImpactProbe : Behaviour
    {
        public string otherName;
        public Rigidbody rb;
        public Vector3 lastFixedVelocity, velocityBeforeHit, enterRelativeVelocity;
        public int enters, groundEnters;

        protected internal override void FixedUpdate() => lastFixedVelocity = rb.velocity;

        protected internal override void OnCollisionEnter(Collision c)
        {
            if (c.collider.name == "ground") { groundEnters++; return; }
            if (c.collider.name != otherName || enters++ > 0) return;
            velocityBeforeHit = lastFixedVelocity;
            enterRelativeVelocity = c.relativeVelocity;
        }
    }

    public static TheoryData<string, float> Hits()
    {
        var d = new TheoryData<string, float>();
        foreach (var other in new[] { "wall", "cone" })
            for (int i = 0; i < 24; i++) d.Add(other, 0.22f + i * 0.01f);     // 1 cm apart over one step's travel
        return d;
    }

    [Theory, MemberData(nameof(Hits))]
    public void EnterCarriesTheApproachVelocity(string other, float startZ)
    {
        GameObject box = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            box = PhysicsScene.Box("box", new Vector3(0, 0.5f, startZ), Vector3.One, body: true, mass: 1000f);
            if (other == "cone") PhysicsScene.Box("cone", new Vector3(0, 0.4f, 5f), new Vector3(0.4f, 0.8f, 0.4f), body: true, mass: 3f);
            else PhysicsScene.Box("wall", new Vector3(0, 1.5f, 5f), new Vector3(10, 3, 1));
        });
        var probe = box.AddComponent<ImpactProbe>();
        probe.otherName = other;
        probe.rb = box.GetComponent<Rigidbody>();
        rt.Steps(20);
        probe.groundEnters = 0;
        probe.rb.velocity = new Vector3(0, 0, 12f);
        rt.Steps(30);

        Assert.True(probe.enters >= 1, "the box reached the " + other);
        Assert.True(probe.velocityBeforeHit.Z > 10.5f, $"still sliding fast before the hit ({probe.velocityBeforeHit.Z:F2})");
        // Seen from the box the other side comes at it: minus the box's own speed going into the step of the hit.
        Assert.Equal(-probe.velocityBeforeHit.Z, probe.enterRelativeVelocity.Z, 0.2f);
        Assert.InRange(MathF.Abs(probe.enterRelativeVelocity.X) + MathF.Abs(probe.enterRelativeVelocity.Y), 0f, 0.2f);
        // Sliding along the ground is one unbroken contact, not a string of new touches.
        Assert.Equal(0, probe.groundEnters);
    }
}
