/*
 * Builds small physics worlds for tests and records what happens in them. Make creates the
 * runtime, sets the shared physics settings and loads one scene, whose callback creates objects
 * with Box, Sphere or FloatingBody. Steps then moves time on, and a ContactProbe added to an
 * object logs the reactions it hears during those steps.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

/// <summary>A fresh runtime with the physics system and one scene built by the test.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// Tests work out expected speeds with 0.02 written in directly, so a change here must be
    /// matched there.
    /// </summary>
    public const float Step = 0.02f;

    public static Runtime Make(Action<Scene> build = null)
    {
        var rt = new Runtime();
        // These settings are reached through a static class rather than through rt, so each test
        // starts by putting them at known values. The full name is needed because plain Physics
        // means the test namespace here.
        PatrolDrive.Engine.Physics.Physics.ResetCollisionMatrix();
        PatrolDrive.Engine.Physics.Physics.gravity = new Vector3(0, -9.81f, 0);
        PatrolDrive.Engine.Physics.Physics.queriesHitTriggers = true;
        PhysicsWorld.Install(rt);
        // Physics is already installed when the callback creates its colliders and bodies. Without
        // a callback the scene is empty.
        rt.RegisterScene(new SceneDefinition(0, "PhysicsTest", build ?? (_ => { })));
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(this Runtime rt, int steps)
    {
        for (int i = 0; i < steps; i++) rt.Frame(Step);
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // Without a body the box is a static collider and mass is ignored.
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, float mass = 1f, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A free body in empty space: gravity off, no drag.</summary>
    public static Rigidbody FloatingBody(Vector3 position, float mass)
    {
        // The body still has a unit box collider, so two of them placed closer than 1 apart would
        // touch.
        var go = Box("floating", position, Vector3.One, body: true, mass: mass);
        var rb = go.GetComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        return rb;
    }
}

/// <summary>Writes each trigger and contact reaction it hears as "Kind:otherName" and keeps the last collision seen.</summary>
public sealed class ContactProbe : Behaviour
{
    public readonly List<string> log = new();
    public Vector3 enterRelativeVelocity;
    public ContactPoint[] enterContacts = Array.Empty<ContactPoint>();
    public Collision lastCollision;

    protected internal override void OnTriggerEnter(Collider other) => log.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerStay(Collider other) => log.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => log.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        log.Add("CollisionEnter:" + c.collider.name);
        enterRelativeVelocity = c.relativeVelocity;
        // Copied so that later writes to the collision's array cannot change what the test reads.
        // A later enter replaces it.
        enterContacts = (ContactPoint[])c.contacts.Clone();
    }

    /// <summary>
    /// Only a stay sets lastCollision, so it is null until a contact has outlasted its enter.
    /// </summary>
    protected internal override void OnCollisionStay(Collision c) { log.Add("CollisionStay:" + c.collider.name); lastCollision = c; }
    protected internal override void OnCollisionExit(Collision c) => log.Add("CollisionExit:" + c.collider.name);

    /// <summary>The log without repeated neighbours ("Stay" many times reads as one).</summary>
    public List<string> Distinct()
    {
        var r = new List<string>();
        // Only neighbours are compared, so stays from two objects that alternate in the log are
        // all kept.
        foreach (var e in log) if (r.Count == 0 || r[^1] != e) r.Add(e);
        return r;
    }
}
