/*
 * Checks what a police car does when it is hit or hits something: it queues nitro, arms props,
 * dents its body mesh and raises Collided. Parked builds the scene, lets the car settle and
 * returns a Bed holding the recorders and the undented mesh. Some tests then pass a handmade
 * Collision to ReactToCollision, which fixes speed and contacts exactly. Others let the physics
 * produce the collision from a moving car or crate, which covers the whole path.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Packages.Tests;

public class PoliceCarCollisionTests
{
    sealed class Bed
    {
        public Runtime rt;
        public PoliceCarController car;
        public NitroRecorder nitro = new();
        public readonly List<Collision> collided = new();
        /// <summary>
        /// The shared body mesh, with a separate copy of its vertices below; dents and repairs are
        /// compared with that copy, which later changes to the mesh cannot reach.
        /// </summary>
        public Mesh template;
        public Vector3[] original;
    }

    /// <summary>
    /// The extra callback runs while the scene is being built: the car is set by then, but the
    /// bed's runtime, template and original vertices are still null.
    /// </summary>
    static Bed Parked(Action<Bed> extra = null)
    {
        var bed = new Bed();
        bed.rt = CarBed.Make(_ =>
        {
            bed.car = CarBed.Car(new Vector3(0, 0.3f, 0));
            extra?.Invoke(bed);
        });
        bed.car.nitro = bed.nitro;
        bed.car.Collided += c => bed.collided.Add(c);
        bed.template = bed.car.transform.Find("Chassis/body").GetComponent<MeshFilter>().sharedMesh;
        bed.original = (Vector3[])bed.template.vertices.Clone();
        // The car starts at y 0.3 and needs time to settle on its wheels. Touches recorded during
        // these 75 steps are cleared, so a test sees only its own.
        bed.rt.Seconds(1.5f);
        bed.collided.Clear();
        return bed;
    }

    static float Dent(Bed bed) => bed.car.damage.MaxDisplacement();

    /// <summary>
    /// Speeds 4.9 and 5 pin the threshold at 5, inclusive. Nitro needs a contact, that speed,
    /// damage switched on and a target that is not static. Arming needs the first three and the
    /// props tag, so a static prop is armed without giving nitro.
    /// </summary>
    public static TheoryData<int, float, bool, bool, string, bool, bool> Rules => new()
    {
        // contacts, impact speed, damage on, other is static, other's tag → nitro queued, prop armed
        { 0, 12f, true, false, "props", false, false },
        { 1, 4.9f, true, false, "props", false, false },
        { 1, 5f, true, false, "Untagged", true, false },
        { 2, 12f, true, false, "props", true, true },
        { 1, 12f, false, false, "props", false, false },
        { 1, 12f, true, true, "Untagged", false, false },
        { 1, 12f, true, true, "props", false, true },
    };

    [Theory, MemberData(nameof(Rules))]
    public void KnockRuleQueuesNitroAndArmsProps(int contacts, float speed, bool damage, bool otherStatic, string tag, bool nitroQueued, bool armed)
    {
        GameObject other = null;
        var bed = Parked(_ => other = CarBed.Box("other", new Vector3(0, 0.8f, 6f), Vector3.One, tag: tag));
        other.isStatic = otherStatic;
        var prop = other.AddComponent<PropRecorder>();
        bed.car.useDamage = damage;

        // The contacts lie on the body's front face at z 2.2, spaced 0.3 m apart. With a count of
        // zero the array is empty, and even a hit at speed 12 must then change nothing.
        var points = new ContactPoint[contacts];
        for (int i = 0; i < contacts; i++)
            points[i] = new ContactPoint { point = new Vector3(0.3f * i, 0.8f, 2.2f), normal = -Vector3.UnitZ, otherCollider = other.GetComponent<Collider>() };
        var hit = new Collision { collider = other.GetComponent<Collider>(), relativeVelocity = new Vector3(0f, 0f, -speed), contacts = points };
        bed.car.ReactToCollision(hit);

        Assert.Equal(nitroQueued ? 1 : 0, bed.nitro.queued.Count);
        if (nitroQueued) Assert.InRange(bed.nitro.queued[0], 0.05f, 0.08f);
        Assert.Equal(armed ? 1 : 0, prop.armed);
        // Denting ignores tag and static flag: the two rows with a static target queue no nitro
        // but must still leave a dent.
        bool rulePassed = contacts >= 1 && speed >= 5f && damage;
        Assert.Equal(rulePassed, Dent(bed) > 0.01f);
        Assert.Same(hit, Assert.Single(bed.collided));                     // raised in every case
    }

    [Fact]
    public void APropIsFoundOnItsBodyWhenTheColliderIsAChild()
    {
        GameObject part = null; PropRecorder prop = null;
        var bed = Parked(_ =>
        {
            var root = new GameObject("cone") { tag = "props" };
            root.transform.position = new Vector3(0, 0.5f, 8f);
            root.AddComponent<Rigidbody>();
            prop = root.AddComponent<PropRecorder>();
            // The child carries only the collider. Tag and recorder sit on the root with the
            // rigidbody, so both have to be looked up there.
            part = new GameObject("coneBase", root.transform);
            part.AddComponent<BoxCollider>();
        });
        var c = new Collision { collider = part.GetComponent<Collider>(), relativeVelocity = new Vector3(0, 0, -9f), contacts = new[] { new ContactPoint { point = new Vector3(0, 0.8f, 2.2f), normal = -Vector3.UnitZ } } };
        bed.car.ReactToCollision(c);
        Assert.Equal(1, prop.armed);
        Assert.Single(bed.nitro.queued);
    }

    [Fact]
    public void AThrownCrateDentsTheFrontAndTopsUpTheNitro()
    {
        Rigidbody crate = null;
        var bed = Parked(b =>
        {
            var go = CarBed.Box("crate", new Vector3(0f, 0.8f, 6f), new Vector3(1f, 1f, 1f), mass: 300f, tag: "props");
            crate = go.GetComponent<Rigidbody>();
            // Without gravity the crate hovers at its height while the car settles, and without
            // drag it keeps its full speed until it strikes.
            crate.useGravity = false;
            crate.drag = 0f;
        });
        var prop = crate.gameObject.AddComponent<PropRecorder>();
        // The crate's near face is at z 5.5 and the car's nose at about 2.2, so at 10 m/s the hit
        // comes after roughly a third of a second, well within the second that follows.
        crate.velocity = new Vector3(0f, 0f, -10f);
        bed.rt.Seconds(1f);

        var hit = Assert.Single(bed.collided, c => c.gameObject == crate.gameObject);
        Assert.Single(bed.nitro.queued);
        Assert.Equal(1, prop.armed);
        // The dent is at the front, where the crate struck; the back is untouched.
        var verts = bed.car.bodyMesh.mesh.vertices;
        // The grid puts vertices at z 2.2, 1.32, 0.44 and their negatives, so the 1.5 limits pick
        // just the two end rows; vertices in between count for neither.
        float front = 0f, back = 0f;
        for (int i = 0; i < verts.Length; i++)
        {
            float moved = Vector3.Distance(verts[i], bed.original[i]);
            if (bed.original[i].Z > 1.5f) front = MathF.Max(front, moved); else if (bed.original[i].Z < -1.5f) back = MathF.Max(back, moved);
        }
        Assert.True(front > 0.02f, $"front dented by {front:F3}");
        Assert.Equal(0f, back);
    }

    [Fact]
    public void DrivingIntoAStaticWallDentsButGivesNoNitro()
    {
        var bed = Parked(_ => CarBed.Box("wall", new Vector3(0f, 1.5f, 20f), new Vector3(10f, 3f, 1f)).isStatic = true);
        // The wall's face is at z 19.5, which leaves the nose about 17 m of full throttle to pass
        // the knock speed of 5.
        bed.car.throttleInput = 1f;
        bed.rt.Seconds(4f);

        Assert.Contains(bed.collided, c => c.gameObject.name == "wall");
        Assert.Empty(bed.nitro.queued);
        Assert.True(Dent(bed) > 0.02f);
    }

    [Fact]
    public void AWallClonedFromAStaticTemplateStaysStatic()
    {
        var template = GameObject.CreateTemplate("barrier");
        template.isStatic = true;
        template.AddComponent<BoxCollider>().size = new Vector3(10f, 3f, 1f);
        // Having no rigidbody, the clone stands still either way. The copied flag is what counts:
        // without it the wall would be an ordinary target and the hit would queue nitro.
        var bed = Parked(_ => EngineObject.Instantiate(template, new Vector3(0f, 1.5f, 20f), Quaternion.Identity));
        bed.car.throttleInput = 1f;
        bed.rt.Seconds(4f);
        Assert.Contains(bed.collided, c => c.gameObject.isStatic);
        Assert.Empty(bed.nitro.queued);
    }

    [Fact]
    public void DentsAreCappedAndRepairPutsEveryVertexBack()
    {
        GameObject wall = null;
        var bed = Parked(_ => wall = CarBed.Box("wall", new Vector3(0f, 1f, 5f), Vector3.One));
        var collider = wall.GetComponent<Collider>();
        // Each round strikes the same point at speed 200, so the displacement would keep adding up
        // if nothing capped it.
        for (int i = 0; i < 5; i++)
        {
            bed.rt.Steps(10);                                           // five knocks, not one held against the wall
            bed.car.ReactToCollision(new Collision
            {
                collider = collider,
                relativeVelocity = new Vector3(0f, 0f, -200f),
                contacts = new[] { new ContactPoint { point = new Vector3(0.5f, 0.9f, 2.2f), normal = -Vector3.UnitZ } },
            });
        }
        float dent = Dent(bed);
        Assert.True(dent > 0.1f);
        // The small margin allows for float rounding in the measured length.
        Assert.True(dent <= bed.car.damage.maxDepth + 1e-4f, $"dent {dent} deeper than the cap");
        Assert.Equal(bed.original, bed.template.vertices);              // the car dents its own copy, never the shared mesh

        bed.car.Repair();
        // The comparison is exact, so a repair has to restore the vertex positions without any
        // rounding residue.
        Assert.Equal(bed.original, bed.car.bodyMesh.mesh.vertices);
        Assert.Equal(0f, Dent(bed));
    }

    [Fact]
    public void TouchingTheObjectJustKnockedIsStillThatKnock()
    {
        // A cone run over can touch, come free and touch the car again a step later: one knock, not two.
        GameObject cone = null, bin = null;
        var bed = Parked(_ =>
        {
            cone = CarBed.Box("cone", new Vector3(-2f, 0.4f, 6f), new Vector3(0.4f, 0.7f, 0.4f), tag: "props");
            bin = CarBed.Box("bin", new Vector3(2f, 0.5f, 6f), Vector3.One, tag: "props");
        });
        var coneProp = cone.AddComponent<PropRecorder>();
        var binProp = bin.AddComponent<PropRecorder>();
        // Each call builds a new Collision, so a repeated touch can be recognised only by the
        // object hit, not by the instance passed in.
        Collision Hit(GameObject other) => new()
        {
            collider = other.GetComponent<Collider>(),
            relativeVelocity = new Vector3(0f, 0f, -12f),
            contacts = new[] { new ContactPoint { point = new Vector3(0f, 0.6f, 2.2f), normal = -Vector3.UnitZ } },
        };

        bed.car.ReactToCollision(Hit(cone));
        // Two steps are 0.04 s, short enough for the next touch to belong to the first knock; the
        // later wait of ten steps is 0.2 s.
        bed.rt.Steps(2);
        bed.car.ReactToCollision(Hit(cone));                            // the same knock
        Assert.Single(bed.nitro.queued);
        Assert.Equal(1, coneProp.armed);

        bed.car.ReactToCollision(Hit(bin));                             // something else: a knock of its own
        bed.rt.Steps(10);
        bed.car.ReactToCollision(Hit(cone));                            // the cone again, a while later: a new knock
        // The three entries are cone, bin and cone again. The quick second touch of the cone adds
        // none, but it does make the fourth Collided event.
        Assert.Equal(3, bed.nitro.queued.Count);
        Assert.Equal(1, binProp.armed);
        Assert.Equal(2, coneProp.armed);
        Assert.Equal(4, bed.collided.Count);                            // every touch is still raised
    }
}
