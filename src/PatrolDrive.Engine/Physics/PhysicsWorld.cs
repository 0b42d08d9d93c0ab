using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// The physics of the loaded scene, on one Jitter2 world that is replaced when a scene loads. Each fixed step it
/// applies structural changes (colliders and bodies that came, went or changed), pushes moved transforms and
/// kinematic targets into the world, steps it, writes dynamic poses back, and raises trigger and contact
/// reactions. Install it once per runtime with <see cref="Install"/>.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem
{
    readonly Runtime runtime;
    World world;
    readonly List<PhysicsBody> movingBodies = new(64);
    readonly List<PhysicsBody> staticBodies = new(256);
    readonly List<Collider> colliders = new(256);
    readonly List<Collider> triggerColliders = new(64);
    readonly List<PhysicsBody> movedStatics = new(16);
    readonly Dictionary<ulong, IColliderShape> shapesById = new(512);
    // Structural changes are applied in the order they were asked for: that order decides the order of bodies and
    // shapes in Jitter's world, and so the float results of every step after.
    readonly ArrivalOrder<Collider> dirtyColliders = new();
    readonly ArrivalOrder<Collider> rebuildColliders = new();
    readonly ArrivalOrder<Rigidbody> dirtyBodies = new();
    readonly List<Collider> colliderScratch = new();
    readonly List<Rigidbody> bodyScratch = new();
    readonly List<PhysicsBody> massScratch = new();
    readonly List<RigidBodyShape> shapeScratch = new(8);
    readonly HashSet<long> ignoredPairs = new();
    readonly BroadFilter broadFilter;
    readonly NarrowFilter narrowFilter;
    int stepCount;

    [ThreadStatic] static Runtime cachedRuntime;
    [ThreadStatic] static PhysicsWorld cachedWorld;

    /// <summary>The Jitter2 world of the loaded scene (benchmarks and diagnostics read it).</summary>
    public World World => world;
    public int StepCount => stepCount;
    public int BodyCount => movingBodies.Count + staticBodies.Count;

    PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        broadFilter = new BroadFilter(this);
        narrowFilter = new NarrowFilter();
        CreateWorld();
        InitQueries();
    }

    /// <summary>Adds the physics system to a runtime (once) and returns it.</summary>
    public static PhysicsWorld Install(Runtime rt)
    {
        var existing = rt.GetSystem<PhysicsWorld>();
        if (existing != null) return existing;
        var w = new PhysicsWorld(rt);
        rt.AddSystem(w);
        cachedRuntime = rt;
        cachedWorld = w;
        // Objects built before the system existed join now.
        foreach (var scene in new[] { rt.PersistentScene, rt.ActiveScene })
            foreach (var go in scene.AllObjects)
                foreach (var c in go.components)
                {
                    if (c is Collider col) w.MarkDirty(col, false);
                    else if (c is Rigidbody rb) w.MarkDirty(rb);
                }
        return w;
    }

    /// <summary>The physics system of the current runtime, or null when it has none.</summary>
    public static PhysicsWorld ForCurrent()
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        if (!ReferenceEquals(rt, cachedRuntime))
        {
            cachedRuntime = rt;
            cachedWorld = rt.GetSystem<PhysicsWorld>();
        }
        return cachedWorld;
    }

    /// <summary>An empty world made and warmed up ahead (<see cref="PrepareNextWorld"/>), for the next scene change.</summary>
    World spare;

    /// <summary>
    /// Makes and warms up the empty world the next scene will start in, now, so that the scene change only swaps it
    /// in (the loading screens call this while they show; a new world and its warm-up take a couple of milliseconds,
    /// which the change's own frame then does without). Nothing happens when one is ready already.
    /// </summary>
    public void PrepareNextWorld() => spare ??= NewWorld();

    /// <summary>Whether a world made ahead waits for the next scene change.</summary>
    public bool NextWorldReady => spare != null;

    void CreateWorld()
    {
        world = spare ?? NewWorld();
        spare = null;
        narrowFilter.inner = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = narrowFilter;
        world.BroadPhaseFilter = broadFilter;
        world.Gravity = Physics.gravity.J();
    }

    /// <summary>A new world with Jitter's own filters, warmed up; ours go in when it becomes the scene's.</summary>
    static World NewWorld()
    {
        var world = new World { Gravity = Physics.gravity.J() };
        // Jitter keeps its candidate pairs in a table hashed with the process's random hash seed, so the order in
        // which it finds new contacts, and with the regular solver the order it solves them in, changes from one
        // process to the next: a car that landed on two ground triangles in one step drove on along another line.
        // The deterministic solver sorts the contacts by their shapes first; the contact reactions sort the same way.
        world.SolveMode = SolveMode.Deterministic;
        WarmUp(world);
        JitterWorkingSets.Size(world);
        return world;
    }

    /// <summary>Resting contacts the warm-up makes, more than a drive holds at once.</summary>
    const int WarmUpContacts = 64;

    /// <summary>
    /// Jitter sizes its contact, island and solver lists the first time they are needed, which showed up as some
    /// 37 KB allocated by a step in the middle of a drive (its first contact of a body's own). A scene of its own,
    /// far below the map, stepped three times and removed before any body of ours joins, sizes them now.
    /// </summary>
    static void WarmUp(World w)
    {
        var bodies = new List<RigidBody>(WarmUpContacts + 1);
        const float depth = -10000f;
        var ground = w.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(4f * WarmUpContacts, 1f, 4f), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0, depth, 0);
        bodies.Add(ground);
        for (int i = 0; i < WarmUpContacts; i++)
        {
            var box = w.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            // Sunk a centimetre into the ground, so each box touches it in the first step.
            box.Position = new JVector(4f * (i - WarmUpContacts / 2), depth + 0.99f, 0);
            bodies.Add(box);
        }
        w.Step(0.02f, false);
        w.Step(0.02f, false);
        // Lifted clear, the boxes lose their contacts in a step the way a drive does, which keeps the contacts'
        // records for reuse.
        for (int i = 1; i < bodies.Count; i++) bodies[i].Position += new JVector(0, 10f, 0);
        w.Step(0.02f, false);
        foreach (var b in bodies) w.Remove(b);
    }

    // ---------------------------------------------------------------- IRuntimeSystem

    void IRuntimeSystem.FixedStep(float dt)
    {
        try { Step(dt); }
        catch (Exception e) { Log.Error($"physics step failed: {e}"); }
    }

    void IRuntimeSystem.SceneUnloading(Scene scene) => ResetWorld();

    void IRuntimeSystem.SceneLoaded(Scene scene) => Flush();

    /// <summary>Drops every body and starts an empty world; surviving objects rejoin at the next flush.</summary>
    void ResetWorld()
    {
        foreach (var pb in movingBodies)
        {
            pb.rigidbody.StoreState();
            pb.rigidbody.body = null;
            dirtyBodies.Add(pb.rigidbody);
        }
        foreach (var c in colliders)
        {
            c.body = null;
            c.shapes.Clear();
            c.worldIndex = -1;
            dirtyColliders.Add(c);
        }
        foreach (var c in triggerColliders) c.triggerIndex = -1;
        triggerColliders.Clear();
        movedStatics.Clear();
        movingBodies.Clear();
        staticBodies.Clear();
        colliders.Clear();
        shapesById.Clear();
        ClearEventState();
        world.Dispose();
        CreateWorld();
    }

    /// <summary>One physics step: structure, transforms in, step, poses out, reactions.</summary>
    public void Step(float dt)
    {
        Flush();
        SyncIn(dt);
        // On this thread only, so that no result of a step depends on the timing of worker threads.
        try { world.Step(dt, false); }
        catch (Exception e) { Log.Error($"physics step failed: {e}"); }
        SyncOut();
        stepCount++;
        FindTriggerPairs();
        FindContactPairs();
        RaiseEvents();
    }

    // ---------------------------------------------------------------- structure

    internal void MarkDirty(Collider c, bool rebuild)
    {
        if (c.gameObject == null || c.gameObject.IsTemplate) return;
        dirtyColliders.Add(c);
        if (rebuild) rebuildColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.gameObject == null || rb.gameObject.IsTemplate) return;
        dirtyBodies.Add(rb);
    }

    /// <summary>Applies the structural changes made since the last flush (queries and steps call this first).</summary>
    public void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && !massPending) return;

        if (dirtyBodies.Count > 0)
        {
            bodyScratch.Clear();
            dirtyBodies.MoveTo(bodyScratch);
            foreach (var rb in bodyScratch)
            {
                bool want = rb.WantsWorld;
                if (!want && rb.body != null) RemoveMoving(rb);
                else if (want && rb.body == null) AddMoving(rb);
            }
        }

        while (dirtyColliders.Count > 0)
        {
            colliderScratch.Clear();
            dirtyColliders.MoveTo(colliderScratch);
            foreach (var c in colliderScratch) Resolve(c);
        }
        rebuildColliders.Clear();

        massScratch.Clear();
        foreach (var pb in movingBodies) if (pb.massDirty) massScratch.Add(pb);
        foreach (var pb in massScratch) UpdateMass(pb);
        massPending = false;
    }

    internal bool massPending;

    void AddMoving(Rigidbody rb)
    {
        var j = JitterWorkingSets.SizeBody(world.CreateRigidBody());
        var pb = new PhysicsBody(this, j, rb, null) { massDirty = true };
        rb.body = pb;
        rb.comInUse = rb.CenterOfMassSet ? rb.CenterOfMassValue : Vector3.Zero;
        var t = rb.transform;
        j.Position = (t.position + Vector3.Transform(rb.comInUse, t.rotation)).J();
        j.Orientation = t.rotation.J();
        j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.useGravity;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        if (!rb.isKinematic)
        {
            j.Velocity = rb.StoredVelocity.J();
            j.AngularVelocity = rb.StoredAngularVelocity.J();
        }
        pb.transformVersion = t.Version;
        Append(movingBodies, pb, BodySlot);
        foreach (var c in rb.GetComponentsInChildren<Collider>(true)) dirtyColliders.Add(c);
    }

    void RemoveMoving(Rigidbody rb)
    {
        var pb = rb.body;
        rb.StoreState();
        for (int i = pb.colliders.Count - 1; i >= 0; i--)
        {
            var c = pb.colliders[i];
            Detach(c);
            dirtyColliders.Add(c);     // may become static or join a body further up
        }
        world.Remove(pb.jitter);
        SwapRemove(movingBodies, pb, BodySlot);
        rb.body = null;
        rb.hasMoveTarget = rb.hasRotateTarget = false;
    }

    /// <summary>
    /// A set that hands its items back in the order they first came. (A HashSet happens to enumerate that way
    /// while nothing is removed from it, but it does not promise to, and the physics must not depend on chance.)
    /// </summary>
    sealed class ArrivalOrder<T> where T : class
    {
        readonly HashSet<T> members = new();
        readonly List<T> order = new();

        public int Count => order.Count;
        public void Add(T item) { if (members.Add(item)) order.Add(item); }
        public bool Contains(T item) => members.Contains(item);
        public void Clear() { members.Clear(); order.Clear(); }

        /// <summary>Appends the items to <paramref name="target"/> in arrival order and empties the set.</summary>
        public void MoveTo(List<T> target)
        {
            target.AddRange(order);
            Clear();
        }
    }

    /// <summary>Where an item sits in the list that holds it (-1 when it is in none).</summary>
    delegate ref int SlotOf<T>(T item);

    static readonly SlotOf<PhysicsBody> BodySlot = pb => ref pb.index;
    static readonly SlotOf<Collider> ColliderSlot = c => ref c.worldIndex;
    static readonly SlotOf<Collider> TriggerSlot = c => ref c.triggerIndex;

    /// <summary>Adds <paramref name="item"/> at the end of <paramref name="list"/> and remembers its slot.</summary>
    static void Append<T>(List<T> list, T item, SlotOf<T> slot) where T : class
    {
        slot(item) = list.Count;
        list.Add(item);
    }

    /// <summary>
    /// Takes <paramref name="item"/> out of <paramref name="list"/> in constant time: the last item moves into
    /// its slot. The lists of bodies, colliders and triggers are unordered, so nothing depends on their order.
    /// </summary>
    static void SwapRemove<T>(List<T> list, T item, SlotOf<T> slot) where T : class
    {
        int i = slot(item), last = list.Count - 1;
        if (i < 0) return;
        if (i <= last && ReferenceEquals(list[i], item))
        {
            var moved = list[last];
            list[i] = moved;
            slot(moved) = i;
            list.RemoveAt(last);
        }
        else list.Remove(item);   // a stale slot: never expected, but the item must not stay behind
        slot(item) = -1;
    }

    /// <summary>The nearest rigidbody on the collider's object or above it that has a body in the world.</summary>
    static PhysicsBody OwnerOf(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.WantsWorld) return rb.body;
        }
        return null;
    }

    void Resolve(Collider c)
    {
        if (!c.WantsWorld) { Detach(c); return; }
        var owner = OwnerOf(c);
        // A rigidbody above that is not in the world yet will pull this collider in when it is added.
        if (owner == null && HasPendingRigidbodyAbove(c)) { Detach(c); return; }
        bool rebuild = rebuildColliders.Contains(c);
        if (c.body != null)
        {
            bool sameOwner = owner == null ? c.body.IsStatic : c.body == owner;
            if (sameOwner && !rebuild) return;
            Detach(c);
        }
        Attach(c, owner);
    }

    static bool HasPendingRigidbodyAbove(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.WantsWorld && rb.body == null) return true;
        }
        return false;
    }

    void Attach(Collider c, PhysicsBody owner)
    {
        shapeScratch.Clear();
        var t = c.transform;
        try
        {
            if (owner == null)
            {
                c.BuildShapes(shapeScratch, Vector3.Zero, Quaternion.Identity, t.lossyScale);
                if (shapeScratch.Count == 0) return;
                var j = JitterWorkingSets.SizeBody(world.CreateRigidBody());
                j.MotionType = MotionType.Static;
                j.Position = t.position.J();
                j.Orientation = t.rotation.J();
                var pb = new PhysicsBody(this, j, null, c) { transformVersion = t.Version, lastScale = t.lossyScale };
                foreach (var s in shapeScratch) j.AddShape(s, MassInertiaUpdateMode.Preserve);
                pb.roundAtOrigin = AllSpheresAtOrigin(shapeScratch);
                pb.colliders.Add(c);
                Append(staticBodies, pb, BodySlot);
                MarkMoved(pb);
                c.body = pb;
            }
            else
            {
                var rbt = owner.rigidbody.transform;
                var inv = Quaternion.Inverse(rbt.rotation);
                var pos = Vector3.Transform(t.position - rbt.position, inv) - owner.rigidbody.comInUse;
                var rot = Quaternion.Normalize(inv * t.rotation);
                c.BuildShapes(shapeScratch, pos, rot, t.lossyScale);
                if (shapeScratch.Count == 0) return;
                foreach (var s in shapeScratch) owner.jitter.AddShape(s, MassInertiaUpdateMode.Preserve);
                owner.colliders.Add(c);
                owner.massDirty = true;
                c.body = owner;
            }
        }
        catch (Exception e)
        {
            Log.Error($"collider on \"{c.gameObject.name}\" could not join the physics world: {e.Message}");
            shapeScratch.Clear();
            return;
        }
        c.shapes.AddRange(shapeScratch);
        foreach (var s in shapeScratch) shapesById[s.ShapeId] = (IColliderShape)s;
        Append(colliders, c, ColliderSlot);
        if (c.isTrigger) AddTrigger(c);
    }

    /// <summary>True when every shape is a ball centred on the body's origin, so turning the body changes nothing.</summary>
    static bool AllSpheresAtOrigin(List<RigidBodyShape> shapes)
    {
        foreach (var s in shapes) if (s is not OwnedSphere) return false;
        return shapes.Count > 0;
    }

    void MarkMoved(PhysicsBody pb)
    {
        if (pb.moved) return;
        pb.moved = true;
        movedStatics.Add(pb);
    }

    void AddTrigger(Collider c)
    {
        if (c.triggerIndex < 0) Append(triggerColliders, c, TriggerSlot);
    }

    void RemoveTrigger(Collider c) => SwapRemove(triggerColliders, c, TriggerSlot);

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.body == null) return;
        if (c.isTrigger) AddTrigger(c); else RemoveTrigger(c);
        // Shape pairs that Jitter already tracks are tested again from the next step on.
        if (c.body.IsStatic) MarkMoved(c.body);
        else c.body.jitter.SetActivationState(true);
    }

    void Detach(Collider c)
    {
        var pb = c.body;
        if (pb == null) return;
        foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
        if (pb.IsStatic)
        {
            world.Remove(pb.jitter);
            SwapRemove(staticBodies, pb, BodySlot);
        }
        else
        {
            // A body whose rigidbody went in the same frame has already left the world with its shapes.
            if (pb.rigidbody != null && pb.jitter != null)
                foreach (var s in c.shapes) pb.jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            pb.colliders.Remove(c);
            pb.massDirty = true;
        }
        c.shapes.Clear();
        c.body = null;
        RemoveTrigger(c);
        SwapRemove(colliders, c, ColliderSlot);
    }

    /// <summary>Mass, inertia and (unless set by code) the centre of mass from the body's shapes.</summary>
    void UpdateMass(PhysicsBody pb)
    {
        pb.massDirty = false;
        var rb = pb.rigidbody;
        var j = pb.jitter;
        var t = rb.transform;

        Vector3 com;
        if (rb.CenterOfMassSet) com = rb.CenterOfMassValue;
        else
        {
            // Shapes are placed relative to the centre in use; their own mass centres give the new one.
            Vector3 sum = Vector3.Zero; float total = 0f;
            foreach (var c in pb.colliders)
                foreach (var s in c.shapes)
                {
                    if (s is TriangleShape) continue;
                    s.CalculateMassInertia(out _, out var sc, out float m);
                    sum += sc.N() * m; total += m;
                }
            com = total > 0f ? rb.comInUse + sum / total : rb.comInUse;
        }
        if (Vector3.DistanceSquared(com, rb.comInUse) > 1e-10f)
        {
            rb.comInUse = com;
            j.Position = (t.position + Vector3.Transform(com, t.rotation)).J();
            // Re-place every shape around the new centre.
            colliderScratch.Clear();
            colliderScratch.AddRange(pb.colliders);
            foreach (var c in colliderScratch) { Detach(c); Attach(c, pb); }
            pb.massDirty = false;
        }

        bool hasTriangles = false;
        foreach (var c in pb.colliders) if (c is MeshCollider) hasTriangles = true;
        try
        {
            if (j.Shapes.Count == 0 || hasTriangles)
            {
                // Triangle soups have no volume; treat the body as a solid box of its bounds.
                var size = Vector3.One;
                if (j.Shapes.Count > 0)
                {
                    var bb = j.Shapes[0].WorldBoundingBox;
                    for (int i = 1; i < j.Shapes.Count; i++) { var o = j.Shapes[i].WorldBoundingBox; bb = JBoundingBox.CreateMerged(in bb, in o); }
                    size = Vector3.Max((bb.Max - bb.Min).N(), new Vector3(0.01f));
                }
                float m = rb.mass / 12f;
                var inertia = new JSymmetricMatrix(m * (size.Y * size.Y + size.Z * size.Z), 0, 0, m * (size.X * size.X + size.Z * size.Z), 0, m * (size.X * size.X + size.Y * size.Y));
                j.SetMassInertia(in inertia, rb.mass, false);
            }
            else j.SetMassInertia(rb.mass);
        }
        catch (Exception e)
        {
            Log.Error($"mass of \"{rb.gameObject.name}\" could not be worked out from its colliders: {e.Message}");
        }
    }

    // ---------------------------------------------------------------- transforms in and out

    void SyncIn(float dt)
    {
        world.Gravity = Physics.gravity.J();
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            var rb = pb.rigidbody;
            var j = pb.jitter;
            var t = rb.transform;
            if (t.Version != pb.transformVersion) Teleport(pb);

            if (pb.dampingDt != dt)
            {
                pb.dampingDt = dt;
                j.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            }

            if (rb.isKinematic)
            {
                var v = JVector.Zero; var w = JVector.Zero;
                if (rb.hasMoveTarget)
                    v = ((rb.movePosition + Vector3.Transform(rb.comInUse, rb.hasRotateTarget ? rb.moveRotation : j.Orientation.N())) - j.Position.N()).J() * (1f / dt);
                if (rb.hasRotateTarget)
                {
                    var dq = rb.moveRotation * Quaternion.Inverse(j.Orientation.N());
                    if (dq.W < 0f) dq = -dq;
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    if (s > 1e-6f)
                    {
                        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                        w = (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).J();
                    }
                }
                j.Velocity = v;
                j.AngularVelocity = w;
                if (rb.hasMoveTarget || rb.hasRotateTarget) j.SetActivationState(true);
            }
            else if (rb.pendingVelocity != Vector3.Zero || rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocity != Vector3.Zero)
            {
                if (!Conv.Finite(rb.pendingVelocity) || !Conv.Finite(rb.pendingAngularImpulse) || !Conv.Finite(rb.pendingAngularVelocity))
                {
                    Log.Error($"a force on \"{rb.gameObject.name}\" is not a number; the forces of this step are dropped");
                    rb.pendingVelocity = rb.pendingAngularImpulse = rb.pendingAngularVelocity = Vector3.Zero;
                }
                j.Velocity += rb.pendingVelocity.J();
                var angImp = rb.pendingAngularImpulse.J();
                var dw = JVector.Transform(angImp, j.Data.InverseInertiaWorld) + rb.pendingAngularVelocity.J();
                j.AngularVelocity += dw;
                rb.pendingVelocity = rb.pendingAngularImpulse = rb.pendingAngularVelocity = Vector3.Zero;
                j.SetActivationState(true);
            }
            if (!rb.isKinematic)
            {
                var w = j.AngularVelocity;
                float max = rb.maxAngularVelocity;
                if (w.LengthSquared() > max * max) j.AngularVelocity = w * (max / w.Length());
            }
            rb.preStepVelocity = j.Velocity.N();
        }

        for (int i = 0; i < staticBodies.Count; i++)
        {
            var pb = staticBodies[i];
            var t = pb.staticCollider.transform;
            if (t.Version == pb.transformVersion) continue;
            pb.transformVersion = t.Version;
            var scale = t.lossyScale;
            if (Vector3.DistanceSquared(scale, pb.lastScale) > 1e-10f)
            {
                var c = pb.staticCollider;
                Detach(c);
                Attach(c, null);
                i--;   // the list changed under us; look at this slot again
                continue;
            }
            var position = t.position.J();
            // A ball turning on its own centre (a spinning pickup's trigger) fills the same space: the world's tree
            // and the trigger pass need not hear of it, which for Jitter means taking the body out and back in.
            if (position == pb.jitter.Position && pb.roundAtOrigin) continue;
            pb.jitter.Position = position;
            pb.jitter.Orientation = t.rotation.J();
            MarkMoved(pb);
        }
    }

    void Teleport(PhysicsBody pb)
    {
        var rb = pb.rigidbody;
        var t = rb.transform;
        var rot = t.rotation;
        var pos = t.position + Vector3.Transform(rb.comInUse, rot);
        pb.transformVersion = t.Version;
        if (!Conv.Finite(pos) || !Conv.Finite(rot))
        {
            Log.Error($"\"{rb.gameObject.name}\" was moved to a position that is not a number; it stays where its body is");
            return;
        }
        pb.jitter.Position = pos.J();
        pb.jitter.Orientation = rot.J();
        pb.jitter.SetActivationState(true);
    }

    /// <summary>Moves the body to its transform at once (position/rotation set through the rigidbody).</summary>
    internal void TeleportNow(Rigidbody rb)
    {
        if (rb.body != null) Teleport(rb.body);
    }

    void SyncOut()
    {
        for (int i = 0; i < movingBodies.Count; i++)
        {
            var pb = movingBodies[i];
            var rb = pb.rigidbody;
            var j = pb.jitter;
            bool targeted = rb.hasMoveTarget || rb.hasRotateTarget;
            if (!j.IsActive && !targeted) continue;
            var rot = j.Orientation.N();
            var pos = j.Position.N() - Vector3.Transform(rb.comInUse, rot);
            var t = rb.transform;
            t.SetPositionAndRotation(pos, rot);
            pb.transformVersion = t.Version;
            if (targeted)
            {
                rb.hasMoveTarget = rb.hasRotateTarget = false;
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
        }
    }

    // ---------------------------------------------------------------- filters

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a.Id, b.Id);
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Layer matrix, explicitly ignored pairs and triggers, before any shape test (asked every step).</summary>
    sealed class BroadFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld owner;
        public BroadFilter(PhysicsWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner; var cb = b.Owner;
            // Trigger overlaps come from our own pass; testing their shapes here would only be thrown away.
            if (ca.isTrigger || cb.isTrigger) return false;
            if (!Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return owner.ignoredPairs.Count == 0 || !owner.ignoredPairs.Contains(PairKey(ca.Id, cb.Id));
        }
    }

    /// <summary>Triggers overlap without pushing: any of their contacts that got this far are dropped here.</summary>
    sealed class NarrowFilter : INarrowPhaseFilter
    {
        public INarrowPhaseFilter inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && a.Owner.isTrigger) return false;
            if (shapeB is IColliderShape b && b.Owner.isTrigger) return false;
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
