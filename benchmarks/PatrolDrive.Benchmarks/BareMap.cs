using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;
using PatrolDrive.Game;
using PatrolDrive.Packages;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// A copy of the engine's physics world of a <see cref="MapRun"/> straight on Jitter2: every body with the same
/// shapes (boxes, spheres, capsules, mesh triangles, offsets), motion type, mass, inertia, damping, pose and
/// velocity, the same gravity and solver settings, trigger and layer pairs left untested as the engine leaves
/// them. The cars get the plain four-ray spring suspension of <see cref="BareCars"/>, fitted to each car's wheels,
/// and wrap on the same lanes. Nothing of the engine runs in its step.
/// </summary>
public sealed class BareMap : IDisposable
{
    public readonly World World = new();
    readonly List<Car> cars = new();
    readonly HashSet<RigidBodyShape> triggers = new();
    readonly HashSet<RigidBodyShape> notGround = new();
    public int UnsupportedShapes { get; private set; }

    sealed class Car
    {
        public RigidBody Body;
        public LaneLoop Lane;
        public Vector3 Com;                    // the body's centre in the car's own space
        public readonly Vector3[] Mounts = new Vector3[4];   // wheel mounts around the centre, car space
        public readonly float[] Reach = new float[4], Spring = new float[4], Damper = new float[4];
        public float SideGrip, Drive;
        public DynamicTree.RayCastFilterPre Ground;
        public int Wraps;
    }

    public BareMap(MapRun run) : this(run.Physics.World, run.Cars) { }

    /// <summary>Copies <paramref name="src"/>; <paramref name="drivers"/> are the cars whose bodies get the plain suspension.</summary>
    public BareMap(World src, IEnumerable<LaneCruise> drivers)
    {
        World.Gravity = src.Gravity;
        World.SubstepCount = src.SubstepCount;
        World.SolverIterations = src.SolverIterations;
        World.SolveMode = src.SolveMode;
        World.AllowDeactivation = src.AllowDeactivation;
        World.EnableAuxiliaryContactPoints = src.EnableAuxiliaryContactPoints;

        var bodyOf = new Dictionary<Engine.Physics.Rigidbody, RigidBody>();
        var layerOf = new Dictionary<RigidBodyShape, int>();
        foreach (var e in src.RigidBodies)
        {
            if (e == src.NullBody) continue;
            var b = World.CreateRigidBody();
            b.MotionType = e.MotionType;
            b.Position = e.Position;
            b.Orientation = e.Orientation;
            foreach (var s in e.Shapes)
            {
                var copy = Copy(s);
                if (copy == null) { UnsupportedShapes++; continue; }
                b.AddShape(copy, MassInertiaUpdateMode.Preserve);
                var col = EngineLinks.ColliderOf(s);
                if (col != null)
                {
                    layerOf[copy] = col.gameObject.layer;
                    if (col.isTrigger) triggers.Add(copy);
                    if (col.isTrigger || (Engine.Physics.Physics.IgnoreRaycastLayer & (1 << col.gameObject.layer)) != 0) notGround.Add(copy);
                }
            }
            if (e.MotionType != MotionType.Static)
            {
                var inv = e.InverseInertia;
                b.SetMassInertia(in inv, 1f / e.Mass, true);
                b.Damping = e.Damping;
                b.AffectedByGravity = e.AffectedByGravity;
                b.AllowedMotion = e.AllowedMotion;
                b.Velocity = e.Velocity;
                b.AngularVelocity = e.AngularVelocity;
                if (!e.IsActive) b.SetActivationState(false);
            }
            b.Friction = e.Friction;
            b.Restitution = e.Restitution;
            b.DeactivationTime = e.DeactivationTime;
            b.DeactivationThreshold = e.DeactivationThreshold;
            b.EnableGyroscopicForces = e.EnableGyroscopicForces;
            b.EnableCcd = e.EnableCcd;
            var rb = EngineLinks.RigidbodyOf(e);
            if (rb is not null) bodyOf[rb] = b;
        }
        World.BroadPhaseFilter = PairFilter.For(triggers, layerOf);

        foreach (var c in drivers)
        {
            var rb = c.car.rigid;
            if (rb is null || !bodyOf.TryGetValue(rb, out var body)) throw new InvalidOperationException($"car \"{c.name}\" has no body in the physics world");
            cars.Add(Fit(c, body));
        }
    }

    Car Fit(LaneCruise cruise, RigidBody body)
    {
        var pc = cruise.car;
        var rot = body.Orientation.N();
        var car = new Car { Body = body, Lane = cruise.lane };
        car.Com = Vector3.Transform(body.Position.N() - pc.transform.position, Quaternion.Inverse(rot));
        var wheels = new[] { pc.FrontLeft, pc.FrontRight, pc.RearLeft, pc.RearRight };
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            car.Mounts[i] = w.localPoint - car.Com;
            car.Reach[i] = w.suspensionLength + w.radius;
            car.Spring[i] = w.spring;
            car.Damper[i] = w.damper;
        }
        // The grip and drive of the plain car, scaled from its 1200 kg to this car's weight.
        float mass = body.Mass;
        var plain = new CarTuning();
        car.SideGrip = plain.SideGrip * mass / plain.Mass;
        car.Drive = plain.Drive * mass / plain.Mass;
        var own = body;
        var skip = notGround;
        car.Ground = proxy => proxy is RigidBodyShape s && s.RigidBody != own && (skip.Count == 0 || !skip.Contains(s));
        return car;
    }

    static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        TransformedShape t => Copy(t.OriginalShape) is { } inner ? new TransformedShape(inner, t.Translation, t.Transformation) : null,
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TriangleShape tr => new TriangleShape(tr.Mesh, tr.Index),
        _ => null,
    };

    /// <summary>One fixed step: suspension rays and forces for every car, the lane wrap, then the world step.</summary>
    public void Step(float dt)
    {
        for (int k = 0; k < cars.Count; k++)
        {
            var c = cars[k];
            var body = c.Body;
            var rot = body.Orientation.N();
            var pos = body.Position.N();
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var v = body.Velocity.N(); var w = body.AngularVelocity.N();
            float speed = Vector3.Dot(v, forward);
            for (int i = 0; i < 4; i++)
            {
                var p = pos + Vector3.Transform(c.Mounts[i], rot);
                if (!World.DynamicTree.RayCast(p.J(), (-up).J(), c.Reach[i], c.Ground, null, out _, out _, out float lambda)) continue;
                var pv = v + Vector3.Cross(w, p - pos);
                float spring = MathF.Max(0f, c.Spring[i] * (c.Reach[i] - lambda) - c.Damper[i] * Vector3.Dot(pv, up));
                var f = up * spring - right * (Vector3.Dot(pv, right) * c.SideGrip);
                if (speed < LaneCruise.DefaultCruiseSpeed) f += forward * (c.Drive / 4f);
                var jf = f.J(); var jp = p.J();
                body.AddForce(jf, jp);
            }
            var root = pos - Vector3.Transform(c.Com, rot);
            if (c.Lane.Wrap(ref root))
            {
                body.Position = (root + Vector3.Transform(c.Com, rot)).J();
                c.Wraps++;
            }
        }
        World.Step(dt, false);
    }

    public WorldCounts Counts() => WorldCounts.Of(World, triggers.Contains);

    /// <summary>Where each car is: its root position, its up axis, its lane and how often it wrapped.</summary>
    public IEnumerable<(Vector3 position, Vector3 up, float speed, LaneLoop lane, int wraps)> CarStates()
    {
        foreach (var c in cars)
        {
            var rot = c.Body.Orientation.N();
            var root = c.Body.Position.N() - Vector3.Transform(c.Com, rot);
            yield return (root, Vector3.Transform(Vector3.UnitY, rot), Vector3.Dot(c.Body.Velocity.N(), Vector3.Transform(Vector3.UnitZ, rot)), c.Lane, c.Wraps);
        }
    }

    public void Dispose() => World.Dispose();

    /// <summary>The pairs the engine never tests: anything with a trigger, and layers the collision matrix keeps apart.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly HashSet<RigidBodyShape> triggers;
        readonly Dictionary<RigidBodyShape, int> layers;   // null when every layer in use meets every other

        PairFilter(HashSet<RigidBodyShape> triggers, Dictionary<RigidBodyShape, int> layers) { this.triggers = triggers; this.layers = layers; }

        public static PairFilter For(HashSet<RigidBodyShape> triggers, Dictionary<RigidBodyShape, int> layerOf)
        {
            var used = layerOf.Values.Distinct().ToArray();
            bool matrixMatters = used.Any(a => used.Any(b => Engine.Physics.Physics.GetIgnoreLayerCollision(a, b)));
            if (triggers.Count == 0 && !matrixMatters) return null;
            return new PairFilter(triggers, matrixMatters ? layerOf : null);
        }

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (triggers.Count > 0 && (triggers.Contains(sa) || triggers.Contains(sb))) return false;
            if (layers == null) return true;
            return !(layers.TryGetValue(sa, out int la) && layers.TryGetValue(sb, out int lb) && Engine.Physics.Physics.GetIgnoreLayerCollision(la, lb));
        }
    }
}

/// <summary>Conversions between System.Numerics and Jitter2 vectors.</summary>
static class Jv
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
