using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Benchmarks;

/// <summary>
/// Reads back, from the engine's Jitter2 world, which collider made a shape and which rigidbody owns a body. The
/// engine keeps these links internal; the benchmark needs them once, while it builds the bare copy of a world,
/// and never while it is timing.
/// </summary>
public static class EngineLinks
{
    public static Collider ColliderOf(RigidBodyShape shape)
        => shape.GetType().GetProperty("Owner", BindingFlags.Public | BindingFlags.Instance)?.GetValue(shape) as Collider;

    public static Rigidbody RigidbodyOf(RigidBody body)
        => body.Tag?.GetType().GetField("rigidbody", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(body.Tag) as Rigidbody;
}
