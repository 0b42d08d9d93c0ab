/*
 * Turns a local centre and size into one physics box in the body's space, and each setter reports
 * the change so the world rebuilds that box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PatrolDrive.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        // Keeps a flat box, such as size (2, 0, 2), from having zero thickness.
        s = Vector3.Max(s, new Vector3(1e-4f));
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // Only a box at the body's origin and unturned can go in without a transform wrapper.
        if (Conv.IsIdentity(rotation) && offset.LengthSquared() < 1e-12f)
            into.Add(new OwnedBox(this, s.J()));
        else
            into.Add(new OwnedTransformed(this, new BoxShape(s.J()), offset.J(), Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.J())));
    }
}
