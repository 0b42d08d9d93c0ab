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
    public OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear) : base(inner, translation, linear) { Owner = owner; }
}

/// <summary>One triangle of a mesh collider; <see cref="SourceTriangle"/> is its index in the collider's index list.</summary>
internal sealed class OwnedTriangle : TriangleShape, IColliderShape
{
    public Collider Owner { get; }
    public readonly int SourceTriangle;
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index) { Owner = owner; SourceTriangle = sourceTriangle; }
}
