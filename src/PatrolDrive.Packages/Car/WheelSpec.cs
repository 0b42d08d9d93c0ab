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
    public Vector3 localPoint;
    public float radius = 0.34f;
    public float suspensionLength = 0.3f;
    public float spring = 38000f;
    public float damper = 3800f;

    // What the last physics step found under the wheel.
    [NonCloned] public bool isGrounded;
    /// <summary>0 = fully extended, 1 = fully compressed.</summary>
    [NonCloned] public float compression;
    [NonCloned] public Vector3 groundPoint, groundNormal;
    [NonCloned] public float steerAngle, spinAngle;
    [NonCloned] internal float lastLength = -1f;
}
