/*
 * Builds the layout as an engine scene and drives each car from its own fixed step. Build
 * registers a scene callback that creates tiles, trigger markers and cars, then loads that scene
 * and returns the runtime, which the caller advances frame by frame. Each SuspensionCar shares the
 * one layout object and takes its wheel positions, forces and wrap rule from it, so a change to
 * the layout reaches every car.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Benchmarks;

/// <summary>The layout built as a scene of the engine: colliders, rigidbodies and a suspension behaviour per car.</summary>
public static class EngineCars
{
    /// <summary>
    /// Must differ from the layer in GroundMask: layer 8 is bit 256 and the mask is 1, so wheel
    /// rays pass through car bodies.
    /// </summary>
    public const int CarLayer = 8;

    public static Runtime Build(CarsOnBoxGround layout)
    {
        var rt = new Runtime();
        PhysicsWorld.Install(rt);
        rt.RegisterScene(new SceneDefinition(0, "cars", _ =>
        {
            int n = 0;
            foreach (var (center, size) in layout.Tiles())
            {
                var tile = new GameObject("tile" + n++);
                tile.transform.position = center;
                tile.AddComponent<BoxCollider>().size = size;
            }
            n = 0;
            foreach (var at in layout.MarkerPositions())
            {
                var marker = new GameObject("marker" + n++);
                marker.transform.position = at;
                var s = marker.AddComponent<SphereCollider>();
                s.radius = 0.5f;
                s.isTrigger = true;
            }
            n = 0;
            foreach (var start in layout.CarStarts())
            {
                var car = new GameObject("car" + n++) { layer = CarLayer };
                car.transform.position = start;
                car.AddComponent<BoxCollider>().size = layout.Car.BodySize;
                var rb = car.AddComponent<Rigidbody>();
                rb.mass = layout.Car.Mass;
                // Puts the centre of mass at the car's origin, which is also the point the wheel
                // offsets are measured from.
                rb.centerOfMass = Vector3.Zero;
                // Added after the Rigidbody, which Awake looks up. The layout is assigned only
                // afterwards, so Awake must not read it.
                car.AddComponent<SuspensionCar>().layout = layout;
            }
        }));
        rt.LoadSceneNow(0);
        return rt;
    }
}

/// <summary>The car's physics step through the engine: rays with a layer mask, point forces on the rigidbody.</summary>
public sealed class SuspensionCar : Behaviour
{
    public CarsOnBoxGround layout;
    Rigidbody rb;
    const int GroundMask = 1 << 0;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var car = layout.Car;
        var t = transform;
        var up = t.up; var right = t.right; var forward = t.forward;
        float speed = Vector3.Dot(rb.velocity, forward);
        for (int w = 0; w < car.Wheels.Length; w++)
        {
            var p = t.TransformPoint(car.Wheels[w]);
            if (!PatrolDrive.Engine.Physics.Physics.Raycast(p, -up, out var hit, car.RayLength, GroundMask)) continue;
            rb.AddForceAtPosition(car.WheelForce(hit.distance, rb.GetPointVelocity(p), up, right, forward, speed), p);
        }
        var pos = t.position;
        // With the default layout the limit is 100 - 20 = 80, so a car at z 80.3 moves to -79.7
        // and keeps its x and height.
        if (layout.Wrap(ref pos)) t.position = pos;
    }
}
