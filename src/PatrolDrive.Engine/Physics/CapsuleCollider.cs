/*
 * Builds a capsule, or a ball when no straight part is left, in the body's space. The shape is
 * made along y, then turned to the chosen axis and moved to the scaled centre. Each setter reports
 * its change so the world rebuilds the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> end to end (caps included) along the local axis
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    /// <summary>
    /// Turns +y onto +x for 0 and onto +z for 2.
    /// </summary>
    static Quaternion AxisFromY(int dir) => dir switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The radius follows the larger scale across the axis, the height the scale along it. Upright
    /// with radius 0.5, height 2 and scale (1, 3, 2): r = 1, length = 6 - 2 = 4.
    /// </summary>
    void Scaled(Vector3 scale, out float r, out float length)
    {
        var a = Vector3.Abs(scale);
        float axis = _direction == 0 ? a.X : _direction == 2 ? a.Z : a.Y;
        float side = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        r = MathF.Max(MathF.Abs(_radius) * side, 1e-4f);
        // Length excludes both caps, and stops at zero when they use up the height.
        length = MathF.Max(0f, MathF.Abs(_height) * axis - 2f * r);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Scaled(scale, out float r, out float length);
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // The right-hand factor applies first: y goes to the capsule's axis, then the collider's
        // rotation turns it.
        var rot = rotation * AxisFromY(_direction);
        RigidBodyShape inner = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        if (Conv.IsIdentity(rot) && offset.LengthSquared() < 1e-12f)
            into.Add(length > 1e-5f ? new OwnedCapsule(this, r, length) : new OwnedSphere(this, r));
        else
            into.Add(new OwnedTransformed(this, inner, offset.J(), JMatrix.CreateFromQuaternion(rot.J())));
    }
}
