using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider toward the one receiving the reaction.</summary>
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// What a contact reaction receives: the other side, the relative velocity and the contact points. The world keeps
/// one instance per touching pair and side and refills it every step, so a reaction must not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider of the other side that was touched.</summary>
    public Collider collider;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
    /// <summary>The other side's object: its rigidbody's object when it has one, else the collider's.</summary>
    public GameObject gameObject { get { var rb = rigidbody; return rb != null ? rb.gameObject : collider?.gameObject; } }
    public Transform transform => gameObject?.transform;
    /// <summary>
    /// Velocity of the other side minus that of the receiving side, taken going into the step that made the contact:
    /// at an enter it is the speed the two bodies met with, the same for every collider pair of the two bodies.
    /// </summary>
    public Vector3 relativeVelocity;
    /// <summary>The contact points of this step; the array length is the point count.</summary>
    public ContactPoint[] contacts = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;
}
