using System.Numerics;
using Jitter2.Collision.Shapes;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider is part of the physics world while it is enabled and its object is
/// active in the hierarchy. Colliders on the object of a <see cref="Rigidbody"/> or below it become shapes of
/// that body; any other collider forms a static body of its own. A trigger overlaps without pushing and raises
/// OnTriggerEnter/Stay/Exit instead of contact reactions.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    bool _enabled = true;

    /// <summary>A trigger overlaps without pushing and raises trigger reactions instead of contact reactions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (body != null) PhysicsWorld.ForCurrent()?.TriggerFlagChanged(this); }
    }

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; OnEnabledChanged(); }
    }

    // World bookkeeping: per instance, never cloned.
    [NonCloned] internal PhysicsBody body;
    [NonCloned] internal int worldIndex = -1;
    [NonCloned] internal int triggerIndex = -1;
    internal readonly List<RigidBodyShape> shapes = new(1);
    readonly int id = Interlocked.Increment(ref nextId);
    static int nextId;

    internal int Id => id;

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its object or above it.</summary>
    public Rigidbody attachedRigidbody => body?.rigidbody ?? (gameObject == null ? null : GetComponentInParent<Rigidbody>());

    /// <summary>
    /// Adds this collider's physics shapes to <paramref name="into"/>, in the space of the body they belong to:
    /// the collider's object sits at <paramref name="position"/> with <paramref name="rotation"/> in that space and
    /// has the world scale <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Called by subclasses when a shape parameter changes; the world rebuilds the shapes before the next step.</summary>
    protected void ShapeChanged() => PhysicsWorld.ForCurrent()?.MarkDirty(this, rebuild: true);

    protected virtual void OnEnabledChanged() => PhysicsWorld.ForCurrent()?.MarkDirty(this, rebuild: false);

    protected internal override void OnActiveInHierarchyChanged(bool active) => PhysicsWorld.ForCurrent()?.MarkDirty(this, rebuild: false);

    protected internal override void OnRemoved() => PhysicsWorld.ForCurrent()?.MarkDirty(this, rebuild: false);

    /// <summary>A new parent may mean a different body, or a new place on the same one.</summary>
    protected internal override void OnTransformParentChanged() => PhysicsWorld.ForCurrent()?.MarkDirty(this, rebuild: true);

    /// <summary>True when the collider should be part of the world now.</summary>
    internal bool WantsWorld => !IsDestroyed && _enabled && gameObject != null && !gameObject.IsDestroyed && !gameObject.IsTemplate && gameObject.activeInHierarchy;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
