using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PatrolDrive.Engine.Physics;

/// <summary>A physics shape that knows which collider it was made for, so hits and contacts map back in O(1).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IColliderShape
{
    public Collider Owner { get; }
    public OwnedBox(Collider owner, JVector size) : base(size) { Owner = owner; }
}

internal sealed class OwnedSphere : SphereShape, IColliderShape
{
    public Collider Owner { get; }
    public OwnedSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
}

internal sealed class OwnedCapsule : CapsuleShape, IColliderShape
{
    public Collider Owner { get; }
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
}

/// <summary>A shape placed off the body's origin, rotated or scaled.</summary>
internal sealed class OwnedTransformed : TransformedShape, IColliderShape
{
    public Collider Owner { get; }
    /// <summary>The inner shape has an exact ray test and is only turned and moved: rays are cast in its own space.</summary>
    readonly bool exactRay;

    public OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear) : base(inner, translation, linear)
    {
        Owner = owner;
        exactRay = inner is BoxShape or SphereShape && IsRotation(linear);
    }

    /// <summary>
    /// A ray against an offset box or ball (a kerb, a wall with its centre off its object) as the plain shape takes
    /// it: turned into the shape's own space and tested exactly, not by the general iterative search through the
    /// shape's support points, which is what a car's wheel rays spent most of their time in.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!exactRay) return base.LocalRayCast(in origin, in direction, out normal, out lambda);
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        if (!OriginalShape.LocalRayCast(in o, in d, out var n, out lambda)) { normal = JVector.Zero; return false; }
        normal = JVector.Transform(n, m);
        return true;
    }

    /// <summary>True for a matrix that only turns (its columns are unit length and at right angles).</summary>
    static bool IsRotation(in JMatrix m)
    {
        var p = JMatrix.MultiplyTransposed(m, m);
        const float eps = 1e-5f;
        return MathF.Abs(p.M11 - 1f) < eps && MathF.Abs(p.M22 - 1f) < eps && MathF.Abs(p.M33 - 1f) < eps
            && MathF.Abs(p.M12) < eps && MathF.Abs(p.M13) < eps && MathF.Abs(p.M23) < eps;
    }
}

/// <summary>One triangle of a mesh collider; <see cref="SourceTriangle"/> is its index in the collider's index list.</summary>
internal sealed class OwnedTriangle : TriangleShape, IColliderShape
{
    public Collider Owner { get; }
    public readonly int SourceTriangle;
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index) { Owner = owner; SourceTriangle = sourceTriangle; }
}
