/*
 * Tests two parts of the object model: what cloning a template does with the references its
 * components hold, and how transforms pass poses down a hierarchy. The clone test fills a Wiring
 * component with references into and out of the template, then compares the copy field by field.
 * The transform tests run from single hand-worked poses to a long random run, which checks world
 * matrices and version numbers against a plain recomputation.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Tests.Core;

/// <summary>
/// Holds one field for each shape of value the clone test looks at: object, component, array, list,
/// plain numbers and a reference that leaves the hierarchy.
/// </summary>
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
        // Everything but "outside" points into the template itself, so a clone that merely copied
        // these references would still drive the template's parts.
        w.target = chassis; w.inner = chassis.transform; w.peers = new[] { w }; w.items.Add(chassis); w.outside = outside;

        var clone = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var cw = clone.GetComponent<Wiring>();
        var cChassis = clone.transform.Find("Chassis").gameObject;

        Assert.NotSame(w, cw);
        Assert.Same(cChassis, cw.target);
        Assert.Same(cChassis.transform, cw.inner);
        // Both the array and its element matter: had the clone shared the array, this element
        // would still be the template's own component.
        Assert.Same(cw, cw.peers[0]);
        Assert.Same(cChassis, cw.items[0]);
        // Plain arrays are copied too, with equal contents, so tuning one car leaves the
        // template's numbers alone.
        Assert.NotSame(w.tuning, cw.tuning);
        Assert.Equal(w.tuning, cw.tuning);
        Assert.Same(outside, cw.outside);
        Assert.Equal(new Vector3(5, 0, 0), clone.transform.position);
        Assert.False(clone.IsTemplate);
        Assert.True(chassis.IsTemplate);
        Assert.DoesNotContain(chassis, SceneManager.GetActiveScene().AllObjects); // template parts are not in the scene
        Assert.NotNull(GameObject.Find("car(Clone)/Chassis"));
    }

    /// <summary>
    /// Forward is +Z at rest. The cases fix the signs: positive yaw turns towards +X and positive
    /// pitch turns down.
    /// </summary>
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
        // Several angle triples can describe one rotation, so the angles read back are not
        // compared with those set; they are applied to a second transform and the two rotations
        // compared.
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
        // The child sits 2 ahead of the parent. After the yaw "ahead" is +X, so it lands at 10 + 2
        // = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);
        child.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.position) < 1e-4f);
        parent.LookAt(new Vector3(10, 0, -5));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), parent.forward) < 1e-4f);
    }

    [Fact]
    public void WorldMatricesAndVersionsFollowEveryChangeAboveThemHoweverChangesAndReadsInterleave()
    {
        // Eight transforms in two branches get random changes (local and world poses, scales, a new parent) and
        // random reads, so several changes often come between two reads. A world matrix read must be the product
        // of the local matrices up the chain, to the last bit, and a version read after a change of the transform
        // or one above it must differ from the one read before (and stay the same when nothing above changed).
        World.Make();
        // The fixed seed repeats the same sequence on each run, so a step number in a failure
        // message can be reached again.
        var rng = new Random(5);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        var nodes = new Transform[8];
        // Nodes 0 and 4 start as roots, giving two chains of four: t0 to t3 and t4 to t7.
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = new GameObject("t" + i, i == 0 || i == 4 ? null : nodes[i - 1]).transform;
        // Null until the first version read of a node, which has nothing to compare with and only
        // sets the baseline.
        var lastRead = new int?[nodes.Length];
        var changed = new bool[nodes.Length];

        void MarkChanged(Transform t)
        {
            // A change reaches the whole subtree. This relies on IsChildOf being true for t
            // itself, or the changed node would go unmarked.
            for (int i = 0; i < nodes.Length; i++) if (nodes[i].IsChildOf(t)) changed[i] = true;
        }

        static Matrix4x4 Reference(Transform t)
        {
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // rotation, translation, then the parents up to the root. The factors must stay in
            // this order, because the comparison below is exact.
            var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            return t.parent == null ? local : local * Reference(t.parent);
        }

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Length)];
            switch (rng.Next(8))
            {
                // The node is marked even if it already had this pose, so writing equal values
                // must also give a new version.
                case 6: t.localPosition = Vector3.Zero; t.localRotation = Quaternion.Identity; t.localScale = Vector3.One; MarkChanged(t); break;
                case 0: t.localPosition = new Vector3(R(5), R(5), R(5)); MarkChanged(t); break;
                case 1: t.localRotation = Mathx.Euler(R(180), R(180), R(180)); MarkChanged(t); break;
                // Each factor stays between 0.5 and 1.5, so no scale reaches zero and the world
                // poses set below children can be converted back to local ones.
                case 2: t.localScale = new Vector3(1 + R(0.5f), 1 + R(0.5f), 1 + R(0.5f)); MarkChanged(t); break;
                case 3: t.position = new Vector3(R(20), R(20), R(20)); MarkChanged(t); break;
                case 4: t.rotation = Mathx.Euler(R(180), R(180), R(180)); MarkChanged(t); break;
                case 5:
                    var p = nodes[rng.Next(nodes.Length)];
                    // A parent taken from t's own subtree would close a loop and the walk up the
                    // chain would not end, so t becomes a root instead. Picking the present parent
                    // changes nothing and is not marked.
                    if (p == t || p.IsChildOf(t)) p = null;
                    if (p != t.parent) { t.SetParent(p, rng.Next(2) == 0); MarkChanged(t); }
                    break;
                default:
                    // Only this case reads a version. Changes therefore pile up in "changed" until
                    // their node is picked, and the flag is cleared only together with a new
                    // baseline.
                    int k = rng.Next(nodes.Length);
                    int v = nodes[k].Version;
                    if (lastRead[k] is int before)
                        Assert.True(changed[k] ? v != before : v == before, $"step {step}: version of t{k} {before} then {v}, changed {changed[k]}");
                    lastRead[k] = v;
                    changed[k] = false;
                    break;
            }
            // Index 0 means all nodes are read, about one step in three (1/4 + 3/4 × 1/8 = 11/32).
            // Otherwise a single node is read and the others keep their pending changes for a
            // later step.
            int first = rng.Next(4) == 0 ? 0 : rng.Next(nodes.Length), last = first == 0 ? nodes.Length : first + 1;
            for (int i = first; i < last; i++)
            {
                var m = nodes[i].localToWorldMatrix;
                var r = Reference(nodes[i]);
                for (int e = 0; e < 16; e++)
                    Assert.True(m[e / 4, e % 4] == r[e / 4, e % 4], $"step {step}: t{i} world [{e / 4},{e % 4}] {m[e / 4, e % 4]}, product of the locals {r[e / 4, e % 4]}");
            }
        }
    }
}
