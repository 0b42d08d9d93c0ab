using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that overlap (triggers) or touch (contacts), with the objects that hear about it.</summary>
    struct TriggerPair
    {
        public Collider a, b;
        public GameObject aBody, bBody;   // the rigidbody objects when they differ from the collider objects
        public long key;
    }

    sealed class ContactRecord
    {
        public Collider a, b;
        public GameObject aBody, bBody;
        public long key;
        public int seenStep;
        public bool fresh;
        public readonly Collision forA = new(), forB = new();
        public readonly List<ContactPoint> points = new(8);
        ContactPoint[][] sizesA = Sizes(), sizesB = Sizes();

        /// <summary>An array for each point count a contact of two shapes gives (one to four), made with the record.</summary>
        static ContactPoint[][] Sizes()
        {
            var sizes = new ContactPoint[9][];
            for (int n = 1; n < sizes.Length; n++) sizes[n] = new ContactPoint[n];
            return sizes;
        }

        /// <summary>An array of exactly <paramref name="n"/> points for one side, kept for reuse.</summary>
        public ContactPoint[] Array(int n, bool sideB)
        {
            if (n == 0) return System.Array.Empty<ContactPoint>();
            ref var sizes = ref sideB ? ref sizesB : ref sizesA;
            if (n >= sizes.Length) System.Array.Resize(ref sizes, n + 1);
            return sizes[n] ??= new ContactPoint[n];
        }
    }

    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct PendingEvent
    {
        public EventKind kind;
        public TriggerPair pair;
        public ContactRecord record;
    }

    /// <summary>Trigger pairs and contacts the lists hold from the start, so a busy street does not grow them mid-drive.</summary>
    const int PairsAtStart = 256, ContactRecordsAtStart = 64;
    List<TriggerPair> triggerPairs = new(PairsAtStart), previousTriggerPairs = new(PairsAtStart);
    HashSet<long> triggerKeys = new(PairsAtStart), previousTriggerKeys = new(PairsAtStart);
    readonly Dictionary<long, ContactRecord> contactRecords = new(2 * ContactRecordsAtStart);
    readonly Stack<ContactRecord> recordPool = FilledPool();
    readonly List<long> endedContacts = new(ContactRecordsAtStart);

    static Stack<ContactRecord> FilledPool()
    {
        var pool = new Stack<ContactRecord>(2 * ContactRecordsAtStart);
        for (int i = 0; i < ContactRecordsAtStart; i++) pool.Push(new ContactRecord());
        return pool;
    }
    readonly List<PendingEvent> events = new(64);
    readonly List<IDynamicTreeProxy> candidates = new(32);

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    void ClearEventState()
    {
        triggerPairs.Clear(); previousTriggerPairs.Clear();
        triggerKeys.Clear(); previousTriggerKeys.Clear();
        foreach (var r in contactRecords.Values) recordPool.Push(r);
        contactRecords.Clear();
        events.Clear();
    }

    static GameObject BodyObject(Collider c)
    {
        var rb = c.body?.rigidbody;
        return rb != null && rb.gameObject != c.gameObject ? rb.gameObject : null;
    }

    // ---------------------------------------------------------------- triggers

    /// <summary>
    /// Our own overlap pass. A trigger that moves (on a body, or a static one that was placed or moved) looks up the
    /// shapes whose boxes meet its own in the broad phase's tree and tests each pair exactly; this also finds
    /// triggers on static and kinematic bodies, which the contact pipeline never pairs. Triggers at rest only need
    /// what moved: while they are few, their boxes are held against the broad-phase box of each moving body (a
    /// handful of box tests per body, where a tree query of a large trigger such as the sea walks half the map);
    /// when there are many, whatever moved looks them up in the tree instead. Pairs of two unmoved static colliders
    /// carry over from the last pass.
    /// </summary>
    void FindTriggerPairs()
    {
        (previousTriggerPairs, triggerPairs) = (triggerPairs, previousTriggerPairs);
        (previousTriggerKeys, triggerKeys) = (triggerKeys, previousTriggerKeys);
        triggerPairs.Clear();
        triggerKeys.Clear();

        restingTriggers.Clear();
        uint moverLayers = MoverLayers();
        for (int ci = 0; ci < triggerColliders.Count; ci++)
        {
            var c = triggerColliders[ci];
            // A trigger at rest meets only what moved; one whose layer collides with no layer that moved (the
            // traffic's waypoints, which only the spawn areas meet) has nothing new to meet this step.
            if (IsResting(c)) { if ((Physics.CollidingLayers(c.gameObject.layer) & moverLayers) != 0) restingTriggers.Add(c); }
            else FindOverlaps(c, onlyRestingTriggers: false);
        }
        if (restingTriggers.Count > 0)
        {
            if (restingTriggers.Count <= FewRestingTriggers) RestingTriggersMeetMovers();
            else MoversLookUpRestingTriggers();
        }
        // Two resting colliders overlap now exactly when they did before.
        for (int i = 0; i < previousTriggerPairs.Count; i++)
        {
            var p = previousTriggerPairs[i];
            if (p.a.body == null || p.b.body == null || !IsResting(p.a) || !IsResting(p.b)) continue;
            if (!(p.a.isTrigger || p.b.isTrigger) || triggerKeys.Contains(p.key)) continue;
            if (!Physics.LayersCollide(p.a.gameObject.layer, p.b.gameObject.layer) || (ignoredPairs.Count > 0 && ignoredPairs.Contains(p.key))) continue;
            triggerKeys.Add(p.key);
            triggerPairs.Add(p);
        }
        for (int i = 0; i < movedStatics.Count; i++) movedStatics[i].moved = false;
        movedStatics.Clear();

        for (int i = 0; i < triggerPairs.Count; i++)
            events.Add(new PendingEvent { kind = previousTriggerKeys.Contains(triggerPairs[i].key) ? EventKind.TriggerStay : EventKind.TriggerEnter, pair = triggerPairs[i] });
        for (int i = 0; i < previousTriggerPairs.Count; i++)
            if (!triggerKeys.Contains(previousTriggerPairs[i].key))
                events.Add(new PendingEvent { kind = EventKind.TriggerExit, pair = previousTriggerPairs[i] });
    }

    /// <summary>The layers of the solid colliders that may have moved since the last pass: on bodies, or static and moved.</summary>
    uint MoverLayers()
    {
        uint layers = 0;
        for (int bi = 0; bi < movingBodies.Count; bi++)
        {
            var list = movingBodies[bi].colliders;
            for (int ci = 0; ci < list.Count; ci++) if (!list[ci].isTrigger) layers |= 1u << list[ci].gameObject.layer;
        }
        for (int bi = 0; bi < movedStatics.Count; bi++)
        {
            var c = movedStatics[bi].staticCollider;
            if (c.body == movedStatics[bi] && !c.isTrigger) layers |= 1u << c.gameObject.layer;
        }
        return layers;
    }

    /// <summary>Up to this many triggers at rest are held against every moving body's box; past it the tree is asked.</summary>
    const int FewRestingTriggers = 64;
    readonly List<Collider> restingTriggers = new(FewRestingTriggers);
    /// <summary>The box round each resting trigger's shapes, side by side with <see cref="restingTriggers"/>.</summary>
    JBoundingBox[] restingBoxes = new JBoundingBox[FewRestingTriggers];

    void BoxResting()
    {
        for (int i = 0; i < restingTriggers.Count; i++)
        {
            var shapes = restingTriggers[i].shapes;
            var box = shapes.Count > 0 ? shapes[0].WorldBoundingBox : default;
            for (int si = 1; si < shapes.Count; si++) { var b = shapes[si].WorldBoundingBox; box = JBoundingBox.CreateMerged(in box, in b); }
            restingBoxes[i] = box;
        }
    }

    void RestingTriggersMeetMovers()
    {
        BoxResting();
        for (int bi = 0; bi < movingBodies.Count; bi++)
        {
            var pb = movingBodies[bi];
            var list = pb.colliders;
            if (!BoxOf(list, out var bodyBox)) continue;
            for (int ti = 0; ti < restingTriggers.Count; ti++)
            {
                // One box for the whole trigger first: most triggers are nowhere near most bodies.
                if (!Overlap(in restingBoxes[ti], in bodyBox)) continue;
                var t = restingTriggers[ti];
                if (!Meets(t, in bodyBox)) continue;
                // Triggers on the body look for what they meet themselves.
                for (int ci = 0; ci < list.Count; ci++) if (!list[ci].isTrigger) TestPair(t, list[ci]);
            }
        }
        for (int bi = 0; bi < movedStatics.Count; bi++)
        {
            var c = movedStatics[bi].staticCollider;
            if (c.body != movedStatics[bi] || c.isTrigger) continue;
            for (int ti = 0; ti < restingTriggers.Count; ti++) TestPair(restingTriggers[ti], c);
        }
    }

    void MoversLookUpRestingTriggers()
    {
        for (int bi = 0; bi < movingBodies.Count; bi++)
        {
            var list = movingBodies[bi].colliders;
            for (int ci = 0; ci < list.Count; ci++) if (!list[ci].isTrigger) FindOverlaps(list[ci], onlyRestingTriggers: true);
        }
        for (int bi = 0; bi < movedStatics.Count; bi++)
        {
            var c = movedStatics[bi].staticCollider;
            if (c.body == movedStatics[bi] && !c.isTrigger) FindOverlaps(c, onlyRestingTriggers: true);
        }
    }

    /// <summary>The box around every shape of <paramref name="list"/>; false when they have none.</summary>
    static bool BoxOf(List<Collider> list, out JBoundingBox box)
    {
        box = default;
        bool any = false;
        for (int ci = 0; ci < list.Count; ci++)
        {
            var shapes = list[ci].shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var b = shapes[si].WorldBoundingBox;
                box = any ? JBoundingBox.CreateMerged(in box, in b) : b;
                any = true;
            }
        }
        return any;
    }

    static bool Meets(Collider c, in JBoundingBox box)
    {
        for (int si = 0; si < c.shapes.Count; si++)
        {
            var b = c.shapes[si].WorldBoundingBox;
            if (Overlap(in b, in box)) return true;
        }
        return false;
    }

    static bool Overlap(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>Records the pair of trigger <paramref name="t"/> and collider <paramref name="o"/> when any of their shapes overlap.</summary>
    void TestPair(Collider t, Collider o)
    {
        if (o.body == null || o.body == t.body || !Physics.LayersCollide(t.gameObject.layer, o.gameObject.layer)) return;
        long key = PairKey(t.Id, o.Id);
        if (triggerKeys.Contains(key) || (ignoredPairs.Count > 0 && ignoredPairs.Contains(key))) return;
        for (int i = 0; i < t.shapes.Count; i++)
        {
            var ts = t.shapes[i];
            var tb = ts.WorldBoundingBox;
            for (int k = 0; k < o.shapes.Count; k++)
            {
                var os = o.shapes[k];
                var ob = os.WorldBoundingBox;
                if (!Overlap(in tb, in ob) || !ShapesOverlap(ts, os)) continue;
                triggerKeys.Add(key);
                triggerPairs.Add(new TriggerPair { a = t, b = o, aBody = BodyObject(t), bBody = BodyObject(o), key = key });
                return;
            }
        }
    }

    /// <summary>On a static body that has not moved since the last pass.</summary>
    static bool IsResting(Collider c) => c.body.IsStatic && !c.body.moved;

    /// <summary>
    /// Pairs of <paramref name="c"/> with the colliders its shapes overlap, found through the broad phase's tree;
    /// with <paramref name="onlyRestingTriggers"/> (a collider that moved looking for triggers at rest) only those.
    /// </summary>
    void FindOverlaps(Collider c, bool onlyRestingTriggers)
    {
        var tree = world.DynamicTree;
        var sink = new ProxySink { list = candidates };
        int layer = c.gameObject.layer;
        for (int si = 0; si < c.shapes.Count; si++)
        {
            var s = c.shapes[si];
            var box = s.WorldBoundingBox;
            candidates.Clear();
            tree.Query(ref sink, in box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape os) continue;
                if (os.RigidBody?.Tag is not PhysicsBody ob || ob == c.body) continue;
                if (os is not IColliderShape owned) continue;
                var o = owned.Owner;
                if (o.body != ob) continue;
                if (onlyRestingTriggers && !(o.isTrigger && IsResting(o))) continue;
                if (!Physics.LayersCollide(layer, o.gameObject.layer)) continue;
                long key = PairKey(c.Id, o.Id);
                if (triggerKeys.Contains(key)) continue;
                if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) continue;
                if (!ShapesOverlap(s, os)) continue;
                triggerKeys.Add(key);
                triggerPairs.Add(new TriggerPair { a = c, b = o, aBody = BodyObject(c), bBody = BodyObject(o), key = key });
            }
        }
    }

    static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody; var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        var pa = ja.Position; var pb = jb.Position;
        var oa = ja.Orientation; var ob = jb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>A contact of Jitter's list with the two shape ids it is sorted by.</summary>
    struct ContactSlot
    {
        public ulong key1, key2;
        public int index;
    }

    static readonly Comparison<ContactSlot> ByShapes = (x, y) => x.key1 != y.key1 ? x.key1.CompareTo(y.key1) : x.key2.CompareTo(y.key2);

    ContactSlot[] contactOrder = new ContactSlot[64];

    /// <summary>
    /// Reads the contacts in order of their shape ids, not in the order Jitter keeps them: that order follows the
    /// order in which its broad phase found the pairs, which differs from process to process, and it would decide
    /// the order of the reactions and of the points within one collision.
    /// </summary>
    void FindContactPairs()
    {
        var contacts = world.RawData.Contacts;
        if (contactOrder.Length < contacts.Length) Array.Resize(ref contactOrder, Math.Max(contacts.Length, 2 * contactOrder.Length));
        for (int i = 0; i < contacts.Length; i++)
            contactOrder[i] = new ContactSlot { key1 = contacts[i].Key.Key1, key2 = contacts[i].Key.Key2, index = i };
        contactOrder.AsSpan(0, contacts.Length).Sort(ByShapes);
        for (int o = 0; o < contacts.Length; o++)
        {
            ref var cd = ref contacts[contactOrder[o].index];
            uint valid = TouchingSlots(ref cd);
            if (valid == 0) continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var s1) || !shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Owner; var c2 = s2.Owner;
            if (c1.isTrigger || c2.isTrigger) continue;
            long key = PairKey(c1.Id, c2.Id);
            if (!contactRecords.TryGetValue(key, out var rec))
            {
                rec = recordPool.Count > 0 ? recordPool.Pop() : new ContactRecord();
                bool c1First = c1.Id < c2.Id;
                rec.a = c1First ? c1 : c2;
                rec.b = c1First ? c2 : c1;
                rec.key = key;
                rec.fresh = true;
                rec.seenStep = -1;
                contactRecords.Add(key, rec);
            }
            if (rec.seenStep != stepCount)
            {
                rec.seenStep = stepCount;
                rec.points.Clear();
                rec.aBody = BodyObject(rec.a);
                rec.bBody = BodyObject(rec.b);
            }
            // The contact pushes shape 2 along the normal; for the side of shape 1 it points the other way.
            var body1 = ((RigidBodyShape)s1).RigidBody;
            var body2 = ((RigidBodyShape)s2).RigidBody;
            var p1Base = body1.Position; var p2Base = body2.Position;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, k);
                var pA = (p1Base + ct.RelativePosition1).N();
                var pB = (p2Base + ct.RelativePosition2).N();
                var n = ct.Normal.N();
                var nForA = rec.a == c1 ? -n : n;
                rec.points.Add(new ContactPoint
                {
                    point = (pA + pB) * 0.5f,
                    normal = nForA,
                    separation = Vector3.Dot(pB - pA, n),
                    thisCollider = rec.a,
                    otherCollider = rec.b,
                });
            }
        }

        endedContacts.Clear();
        foreach (var kv in contactRecords)
        {
            var rec = kv.Value;
            if (rec.seenStep == stepCount)
            {
                Fill(rec);
                events.Add(new PendingEvent { kind = rec.fresh ? EventKind.CollisionEnter : EventKind.CollisionStay, record = rec });
                rec.fresh = false;
            }
            else
            {
                rec.forA.contacts = rec.forB.contacts = System.Array.Empty<ContactPoint>();
                events.Add(new PendingEvent { kind = EventKind.CollisionExit, record = rec });
                endedContacts.Add(kv.Key);
            }
        }
        foreach (var k in endedContacts) contactRecords.Remove(k);
    }

    /// <summary>
    /// The contact slots that count as touching this step: those still valid after the step, and those the solver
    /// pushed with in this step even though they broke as the bodies moved apart. A hard knock often stops or throws
    /// a light body within one step, so its contact is gone before we look; leaving those out raised the enter a
    /// step later (if at all), with the velocities the bodies had after the knock instead of the approach speed.
    /// </summary>
    static uint TouchingSlots(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        uint slots = mask & 0xFu;
        uint solvedOnly = (mask >> 4) & 0xFu & ~slots;
        for (int k = 0; k < 4; k++)
            if ((solvedOnly & (1u << k)) != 0 && ContactAt(ref cd, k).Impulse > 0f) slots |= 1u << k;
        return slots;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static Vector3 PreStepVelocity(Collider c) => c.body?.rigidbody?.preStepVelocity ?? Vector3.Zero;

    static void Fill(ContactRecord rec)
    {
        int n = rec.points.Count;
        var arrA = rec.Array(n, false);
        rec.forA.collider = rec.b;
        rec.forB.collider = rec.a;
        var va = PreStepVelocity(rec.a); var vb = PreStepVelocity(rec.b);
        rec.forA.relativeVelocity = vb - va;
        rec.forB.relativeVelocity = va - vb;
        for (int i = 0; i < n; i++) arrA[i] = rec.points[i];
        rec.forA.contacts = arrA;
        // The other side sees the same points with the normal flipped; it gets its own array.
        var arrB = rec.Array(n, true);
        for (int i = 0; i < n; i++)
        {
            var p = rec.points[i];
            arrB[i] = new ContactPoint { point = p.point, normal = -p.normal, separation = p.separation, thisCollider = rec.b, otherCollider = rec.a };
        }
        rec.forB.contacts = arrB;
    }

    // ---------------------------------------------------------------- delivery

    void RaiseEvents()
    {
        // Reactions may add or remove colliders; those changes wait for the next flush, so the lists stay valid.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    Send(e.kind, e.pair.a, e.pair.aBody, e.pair.b, null);
                    Send(e.kind, e.pair.b, e.pair.bBody, e.pair.a, null);
                    break;
                default:
                    Send(e.kind, e.record.a, e.record.aBody, e.record.b, e.record.forA);
                    Send(e.kind, e.record.b, e.record.bBody, e.record.a, e.record.forB);
                    if (e.kind == EventKind.CollisionExit) recordPool.Push(e.record);
                    break;
            }
        }
        events.Clear();
    }

    /// <summary>
    /// Raises one reaction on the collider's object and, when the collider is a shape of a rigidbody further up,
    /// on the rigidbody's object too: triggers hear the other collider, contacts their side of the collision.
    /// </summary>
    static void Send(EventKind kind, Collider self, GameObject bodyObject, Collider other, Collision collision)
    {
        if (self.gameObject != null) SendTo(kind, self.gameObject, other, collision);
        if (bodyObject != null) SendTo(kind, bodyObject, other, collision);
    }

    static void SendTo(EventKind kind, GameObject go, Collider other, Collision collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        // A reaction may add components (they hear from the next step on) or remove some (the rest still hear).
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) { Runtime.Report(b, kind.ToString(), ex); }
        }
    }
}
