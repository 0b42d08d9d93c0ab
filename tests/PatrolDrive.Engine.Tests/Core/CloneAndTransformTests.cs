using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

public class Wiring : Behaviour
{
    public GameObject target;
    public Transform inner;
    public Wiring[] peers;
    public List<GameObject> items = new();
    public float[] tuning = { 1, 2 };
    public GameObject outside;
}

public class CloneAndTransformTests
{
    [Fact]
    public void CloneRedirectsReferencesInsideTheHierarchyAndSharesOutsideOnes()
    {
        GameObject template = null, outside = null;
        World.Make(_ => outside = new GameObject("world"));
        template = GameObject.CreateTemplate("car");
        var chassis = new GameObject("Chassis", template.transform);
        var w = template.AddComponent<Wiring>();
        w.target = chassis; w.inner = chassis.transform; w.peers = new[] { w }; w.items.Add(chassis); w.outside = outside;

        var clone = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cw = clone.GetComponent<Wiring>();
        var cChassis = clone.transform.Find("Chassis").gameObject;

        Assert.NotSame(w, cw);
        Assert.Same(cChassis, cw.target);
        Assert.Same(cChassis.transform, cw.inner);
        Assert.Same(cw, cw.peers[0]);
        Assert.Same(cChassis, cw.items[0]);
        Assert.NotSame(w.tuning, cw.tuning);
        Assert.Equal(w.tuning, cw.tuning);
        Assert.Same(outside, cw.outside);
        Assert.Equal(new Vector3(5, 0, 0), clone.transform.position);
        Assert.False(clone.IsTemplate);
        Assert.True(chassis.IsTemplate);
        Assert.DoesNotContain(chassis, SceneManager.GetActiveScene().AllObjects); // template parts are not in the scene
        Assert.NotNull(GameObject.Find("car(Clone)/Chassis"));
    }

    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },    // yaw right
        { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },   // pitch down
        { new Vector3(0, 180, 0), new Vector3(0, 0, -1) },
        { new Vector3(0, 0, 90), new Vector3(0, 0, 1) },    // roll keeps forward
    };

    [Theory, MemberData(nameof(EulerCases))]
    public void EulerAnglesTurnTheForwardAxis(Vector3 euler, Vector3 expectedForward)
    {
        World.Make();
        var t = new GameObject("a").transform;
        t.eulerAngles = euler;
        Assert.True(Vector3.Distance(expectedForward, t.forward) < 1e-4f, $"{t.forward}");
        var back = t.eulerAngles;
        var again = new GameObject("b").transform;
        again.eulerAngles = back;
        Assert.True(Mathx.Angle(t.rotation, again.rotation) < 0.01f);
    }

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        World.Make();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.position = new Vector3(0, 0, 2);
        child.SetParent(parent, true);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);
        child.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);
        parent.LookAt(new Vector3(10, 0, -5));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), parent.forward) < 1e-4f);
    }
}
