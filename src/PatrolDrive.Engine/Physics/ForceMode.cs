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
