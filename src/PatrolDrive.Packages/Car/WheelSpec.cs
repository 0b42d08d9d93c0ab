using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// One raycast wheel of a car: where its suspension is mounted (in the car's space, at the top of its travel),
/// how big the wheel is and how stiff its spring is. The visual, when set, is moved and turned to match.
/// </summary>
[Serializable]
public sealed class WheelSpec
{
    public Transform wheel;
    /// <summary>The suspension mount in the car's space (metres), at the top of the travel.</summary>
    public Vector3 localPoint;
    /// <summary>Wheel radius, metres.</summary>
    public float radius = 0.34f;
    /// <summary>Suspension travel, metres.</summary>
    public float suspensionLength = 0.3f;
    /// <summary>Spring stiffness, N/m.</summary>
    public float spring = 38000f;
    /// <summary>Damper rate, N per m/s of shaft speed.</summary>
    public float damper = 3800f;

    // What the last physics step found under the wheel.
    [NonCloned] public bool isGrounded;
    /// <summary>0 = fully extended, 1 = fully compressed.</summary>
    [NonCloned] public float compression;
    [NonCloned] public Vector3 groundPoint, groundNormal;
    /// <summary>Steering and rolling angles of the wheel, degrees.</summary>
    [NonCloned] public float steerAngle, spinAngle;
    [NonCloned] internal float lastLength = -1f;
}
