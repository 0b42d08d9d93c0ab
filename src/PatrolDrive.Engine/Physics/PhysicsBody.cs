using System.Numerics;
using Jitter2.Dynamics;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// One body of the physics world: either the body of a <see cref="Rigidbody"/> with the shapes of all its
/// colliders, or the static body of one collider that has no rigidbody.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody jitter;
    public readonly Rigidbody rigidbody;          // null for a static body
    public readonly Collider staticCollider;      // the one collider of a static body
    public readonly List<Collider> colliders = new(2);
    public int index = -1;                        // position in the world's body list
    public int transformVersion = int.MinValue;
    public Vector3 lastScale;
    readonly PhysicsWorld world;
    bool _massDirty;
    /// <summary>Mass, inertia or centre of mass must be worked out again before the next step or query.</summary>
    public bool massDirty { get => _massDirty; set { _massDirty = value; if (value) world.massPending = true; } }
    public bool moved;                            // a static body placed or moved since the last trigger pass
    public float dampingDt = -1f;
    /// <summary>A static body whose shapes are all balls round its origin: turning it on the spot moves nothing.</summary>
    public bool roundAtOrigin;                 // step time the damping was worked out for

    public PhysicsBody(PhysicsWorld world, RigidBody jitter, Rigidbody rigidbody, Collider staticCollider)
    {
        this.world = world;
        this.jitter = jitter;
        this.rigidbody = rigidbody;
        this.staticCollider = staticCollider;
        jitter.Tag = this;
    }

    // Reference test: a destroyed rigidbody compares equal to null but its body is still a moving one.
    public bool IsStatic => rigidbody is null;
}
