namespace PatrolDrive.Engine.Physics;

/// <summary>How a force call changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the step: the change is force / mass * step time.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, regardless of mass: acceleration * step time.</summary>
    Acceleration = 5,
    /// <summary>An instant push: impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, regardless of mass.</summary>
    VelocityChange = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}
