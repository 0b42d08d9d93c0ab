using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void HeadOnHitReportsRelativeVelocityAndContactsOnBothSides()
    {
        GameObject a = null, b = null;
        var rt = PhysicsScene.Make(_ =>
        {
            a = PhysicsScene.Box("a", new Vector3(-2, 0, 0), Vector3.One, body: true);
            b = PhysicsScene.Box("b", new Vector3(2, 0, 0), Vector3.One, body: true);
            foreach (var go in new[] { a, b }) go.GetComponent<Rigidbody>().useGravity = false;
        });
        var pa = a.AddComponent<ContactProbe>();
        var pb = b.AddComponent<ContactProbe>();
        a.GetComponent<Rigidbody>().velocity = new Vector3(5, 0, 0);
        b.GetComponent<Rigidbody>().velocity = new Vector3(-5, 0, 0);
        rt.Steps(40);

        Assert.Equal("CollisionEnter:b", pa.log[0]);
        Assert.Equal("CollisionEnter:a", pb.log[0]);
        // Seen from a, b comes at it with 10 toward -x; seen from b the other way round.
        Assert.Equal(-10f, pa.enterRelativeVelocity.X, 1);
        Assert.Equal(10f, pb.enterRelativeVelocity.X, 1);
        Assert.NotEmpty(pa.enterContacts);
        foreach (var c in pa.enterContacts)
        {
            Assert.Equal(-1f, c.normal.X, 2);               // from b toward a
            Assert.InRange(c.point.X, -0.1f, 0.1f);          // on the faces that met, half way
        }
        Assert.All(pb.enterContacts, c => Assert.Equal(1f, c.normal.X, 2));
        Assert.True(a.transform.position.X < b.transform.position.X - 0.95f, "the boxes do not pass through each other");
    }

    [Fact]
    public void ContactStaysWhileRestingAndExitsWhenLifted()
    {
        GameObject crate = null;
        var rt = PhysicsScene.Make(_ =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            crate = PhysicsScene.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One, body: true);
        });
        var probe = crate.AddComponent<ContactProbe>();
        var ground = GameObject.Find("ground").AddComponent<ContactProbe>();
        rt.Steps(60);
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionStay:ground" }, probe.Distinct());
        Assert.Equal(new[] { "CollisionEnter:crate", "CollisionStay:crate" }, ground.Distinct());

        crate.transform.position = new Vector3(0, 5, 0);
        rt.Steps(1);
        Assert.Equal("CollisionExit:ground", probe.log[^1]);
        Assert.Equal("CollisionExit:crate", ground.log[^1]);
    }

    [Fact]
    public void CrashesOfOneStepAreHeardInTheOrderTheCollidersWereMade()
    {
        // Twelve crates dropped side by side land in the same step. The physics finds their contacts in an order
        // of its own (which changes from process to process); the ground hears them in the order they were made.
        const int crates = 12;
        GameObject ground = null;
        var rt = PhysicsScene.Make(_ =>
        {
            ground = PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            for (int i = 0; i < crates; i++)
                PhysicsScene.Box("crate" + i, new Vector3(-33 + 6 * (i % 6), 1f, -6 + 12 * (i / 6)), Vector3.One, body: true);
        });
        var probe = ground.AddComponent<ContactProbe>();
        rt.Steps(40);

        var expected = Enumerable.Range(0, crates).Select(i => "CollisionEnter:crate" + i);
        Assert.Equal(expected, probe.log.Where(e => e.StartsWith("CollisionEnter:")));
        Assert.Contains("CollisionStay:crate0", probe.log);
    }
}
