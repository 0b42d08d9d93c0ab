using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>The texture coordinate at the hit on a mesh collider with UVs (barycentric); zero otherwise.</summary>
    public Vector2 textureCoord;
    /// <summary>The triangle of a mesh collider that was hit, or -1.</summary>
    public int triangleIndex;
    /// <summary>The barycentric weights of the hit on the triangle of a mesh collider.</summary>
    public Vector3 barycentricCoordinate;

    public Rigidbody rigidbody => collider?.attachedRigidbody;
    public Transform transform => rigidbody != null ? rigidbody.transform : collider?.transform;
}
