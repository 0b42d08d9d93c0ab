using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Physics;

/// <summary>
/// Makes its object a moving body: dynamic (pushed by forces, gravity and contacts) or kinematic (moved only by
/// code, pushing dynamic bodies out of its way). The colliders on the object and below it are its shapes. Before
/// each physics step a transform moved by code teleports the body; after the step a dynamic body writes its pose
/// back to the transform. Forces added between steps take effect in the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic;
    Vector3 _velocity, _angularVelocity;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    RigidbodyConstraints _constraints;
    float _maxAngularVelocity = 7f;

    [NonCloned] internal PhysicsBody body;
    /// <summary>The offset of the physics body's origin from the object, in the object's space (the centre of mass in use).</summary>
    [NonCloned] internal Vector3 comInUse;
    [NonCloned] internal Vector3 pendingVelocity, pendingAngularImpulse, pendingAngularVelocity;
    [NonCloned] internal bool hasMoveTarget, hasRotateTarget;
    [NonCloned] internal Vector3 movePosition;
    [NonCloned] internal Quaternion moveRotation = Quaternion.Identity;
    [NonCloned] internal Vector3 preStepVelocity;

    RigidBody J => body?.jitter;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) { Log.Warning($"mass {value} on \"{name}\" is not positive; using 1e-7"); value = 1e-7f; }
            _mass = value;
            if (body != null) body.massDirty = true;
        }
    }

    /// <summary>Linear drag: the velocity loses drag × step time of itself each step.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); if (body != null) body.dampingDt = -1f; } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); if (body != null) body.dampingDt = -1f; } }

    public bool useGravity { get => _useGravity; set { _useGravity = value; if (J != null) J.AffectedByGravity = value; } }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (J != null)
            {
                var v = J.Velocity;
                J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { J.Velocity = JVector.Zero; J.AngularVelocity = JVector.Zero; }
                else J.Velocity = v;
                body.massDirty = true;
                J.SetActivationState(true);
            }
        }
    }

    /// <summary>The body never turns faster than this many radians per second (7 unless changed).</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (J != null) J.AllowedMotion = ToMotionAxes(value); }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public Vector3 velocity
    {
        get => J != null ? J.Velocity.N() : _velocity;
        set
        {
            if (!Conv.Finite(value)) { Log.Error($"velocity {value} of \"{name}\" is not a number; ignored"); return; }
            _velocity = value;
            if (J != null) { J.Velocity = value.J(); if (value != Vector3.Zero) J.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => J != null ? J.AngularVelocity.N() : _angularVelocity;
        set
        {
            if (!Conv.Finite(value)) { Log.Error($"angular velocity {value} of \"{name}\" is not a number; ignored"); return; }
            _angularVelocity = value;
            if (J != null) { J.AngularVelocity = value.J(); if (value != Vector3.Zero) J.SetActivationState(true); }
        }
    }

    /// <summary>
    /// The centre of mass in the object's local space. Computed from the colliders until it is set; the body turns
    /// about it and point forces act around it.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : comInUse;
        set { _centerOfMass = value; _centerOfMassSet = true; if (body != null) body.massDirty = true; }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassValue => _centerOfMass;

    public Vector3 worldCenterOfMass => J != null ? J.Position.N() : transform.TransformPoint(centerOfMass);

    /// <summary>World position of the object (the body's pose, which may be ahead of the transform between steps).</summary>
    public Vector3 position
    {
        get => J != null ? J.Position.N() - Vector3.Transform(comInUse, J.Orientation.N()) : transform.position;
        set { transform.position = value; PhysicsWorld.ForCurrent()?.TeleportNow(this); }
    }

    public Quaternion rotation
    {
        get => J != null ? J.Orientation.N() : transform.rotation;
        set { transform.rotation = value; PhysicsWorld.ForCurrent()?.TeleportNow(this); }
    }

    // ---------------------------------------------------------------- forces

    static float StepTime => Runtime.Current?.Clock.fixedDeltaTime ?? 0.02f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force * (StepTime / _mass),
            ForceMode.Acceleration => force * StepTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * StepTime; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocity += torque * StepTime; break;
            default: pendingAngularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - worldCenterOfMass, force);
        // Acceleration and velocity-change modes ignore mass for the push; scale the turn the same way.
        if (mode == ForceMode.Acceleration) AddTorque(torque * _mass, ForceMode.Force);
        else if (mode == ForceMode.VelocityChange) AddTorque(torque * _mass, ForceMode.Impulse);
        else AddTorque(torque, mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: the push falls off linearly from full at the
    /// centre to nothing at <paramref name="explosionRadius"/> (a radius of 0 reaches everywhere at full strength).
    /// <paramref name="upwardsModifier"/> moves the apparent centre down by that much, so bodies are thrown upward.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = worldCenterOfMass;
        float dist = Vector3.Distance(com, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - centre;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>
    /// A kinematic body travels to the position during the next step (pushing what is in its way); a dynamic body
    /// is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && J != null) { movePosition = position; hasMoveTarget = true; }
        else this.position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && J != null) { moveRotation = Quaternion.Normalize(rotation); hasRotateTarget = true; }
        else this.rotation = rotation;
    }

    public void Sleep() { if (J != null && !_isKinematic) { J.Velocity = JVector.Zero; J.AngularVelocity = JVector.Zero; J.SetActivationState(false); } }
    public bool IsSleeping() => J != null && !J.IsActive;

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnActiveInHierarchyChanged(bool active) => PhysicsWorld.ForCurrent()?.MarkDirty(this);
    protected internal override void OnRemoved() => PhysicsWorld.ForCurrent()?.MarkDirty(this);

    internal bool WantsWorld => !IsDestroyed && gameObject != null && !gameObject.IsDestroyed && !gameObject.IsTemplate && gameObject.activeInHierarchy;

    /// <summary>Keeps the body's velocities when the body is dropped (object deactivated or a new world).</summary>
    internal void StoreState()
    {
        if (J == null) return;
        _velocity = J.Velocity.N();
        _angularVelocity = J.AngularVelocity.N();
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
