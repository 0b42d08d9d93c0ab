/*
 * Turns a centre and radius into one sphere for the physics engine: both setters call
 * ShapeChanged, and BuildShapes adds exactly one shape to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PatrolDrive.Engine.Physics;

/// <summary>A sphere around <see cref="center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The floor keeps a zero radius or scale from producing a zero-size sphere.
        float r = MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), 1e-4f);
        // Scaling comes before rotation, so it acts along the unrotated axes.
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // The length is squared, so offsets shorter than 1e-6 are dropped and need no transform
        // wrapper.
        if (offset.LengthSquared() < 1e-12f) into.Add(new OwnedSphere(this, r));
        else into.Add(new OwnedTransformed(this, new SphereShape(r), offset.J(), Jitter2.LinearMath.JMatrix.Identity));
    }
}
