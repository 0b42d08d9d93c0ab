/*
 * Builds the box-tile layout in a Jitter2 world and steps its cars by hand. The constructor makes
 * static tiles, static marker spheres and dynamic car boxes, and keeps the car bodies in a list.
 * Step reads each car's pose and velocity, casts a ray per wheel, adds the forces from the
 * layout's car tuning, wraps the car, and then advances the whole world once. The forces only
 * gather on the bodies until that final world step.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PatrolDrive.Benchmarks;

/// <summary>The same layout straight on Jitter2: the same shapes, rays and forces, none of the engine in between.</summary>
public sealed class BareCars
{
    readonly CarsOnBoxGround layout;
    public readonly World World = new();
    readonly List<RigidBody> cars = new();
    /// <summary>
    /// A wheel ray starts on the underside of its own car's box, so dynamic bodies must be refused
    /// or the ray could hit the car that casts it.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre groundOnly = proxy => proxy is RigidBodyShape s && s.RigidBody.MotionType == MotionType.Static;

    public BareCars(CarsOnBoxGround layout)
    {
        this.layout = layout;
        foreach (var (center, size) in layout.Tiles())
        {
            var tile = World.CreateRigidBody();
            tile.AddShape(new BoxShape(J(size)));
            tile.Position = J(center);
            tile.MotionType = MotionType.Static;
        }
        // Markers overlap without pushing, as triggers do on the engine side: their pairs are never tested.
        foreach (var at in layout.MarkerPositions())
        {
            var marker = World.CreateRigidBody();
            marker.MotionType = MotionType.Static;
            marker.Position = J(at);
            var shape = new SphereShape(0.5f);
            marker.AddShape(shape);
            markerShapes.Add(shape);
        }
        // With no markers there is no filter at all, so the default layout pays nothing per pair.
        if (markerShapes.Count > 0) World.BroadPhaseFilter = new SkipMarkers(markerShapes);
        foreach (var start in layout.CarStarts())
        {
            var car = World.CreateRigidBody();
            car.AddShape(new BoxShape(J(layout.Car.BodySize)));
            // Comes after AddShape because the inertia is worked out from the attached shape and
            // scaled to this mass.
            car.SetMassInertia(layout.Car.Mass);
            car.Position = J(start);
            car.Damping = (0f, 0.05f * 0.02f);
            cars.Add(car);
        }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this set exists when the constructor
    /// fills it, although it is declared below.
    /// </summary>
    readonly HashSet<RigidBodyShape> markerShapes = new();

    sealed class SkipMarkers(HashSet<RigidBodyShape> markers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => !(a is RigidBodyShape sa && markers.Contains(sa)) && !(b is RigidBodyShape sb && markers.Contains(sb));
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);

    public void Step(float dt)
    {
        var tune = layout.Car;
        foreach (var car in cars)
        {
            var rot = new Quaternion(car.Orientation.X, car.Orientation.Y, car.Orientation.Z, car.Orientation.W);
            var pos = N(car.Position);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var v = N(car.Velocity); var w = N(car.AngularVelocity);
            float speed = Vector3.Dot(v, forward);
            for (int k = 0; k < tune.Wheels.Length; k++)
            {
                var p = pos + Vector3.Transform(tune.Wheels[k], rot);
                // The direction has unit length, so lambda is a distance. At the start height of
                // 1.1 a mount sits at 0.6 above the tiles: 1.0 - 0.6 = 0.4 of compression, times
                // 40000 gives 16000 of spring force. A miss adds nothing for that wheel.
                if (!World.DynamicTree.RayCast(J(p), J(-up), tune.RayLength, groundOnly, null, out _, out _, out float lambda)) continue;
                var f = J(tune.WheelForce(lambda, v + Vector3.Cross(w, p - pos), up, right, forward, speed));
                var jp = J(p);
                car.AddForce(f, jp);
            }
            // Wrapping waits until the forces are in, since the wheel points were computed from
            // the old position. Velocity is kept.
            if (layout.Wrap(ref pos)) car.Position = J(pos);
        }
        World.Step(dt, false);
    }

    /// <summary>
    /// Needs at least one car; with none the division gives NaN.
    /// </summary>
    public float AverageHeight()
    {
        float sum = 0f;
        foreach (var c in cars) sum += c.Position.Y;
        return sum / cars.Count;
    }
}
