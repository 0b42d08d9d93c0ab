using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>
/// How a car's four raycast wheels hold the road: grip per axle and under the hand brake, the anti-roll bars,
/// the tyre's peak slip angle, rolling losses, the dampers' limit and the layers the wheels stand on. The
/// defaults are the police car's. A controller holds its own copy and binds it to its chassis on Awake; the
/// chassis reads it every step, so a change to a field takes effect on the next step.
/// </summary>
[Serializable]
public sealed class ChassisTuning
{
    /// <summary>Friction coefficients of the tyres: the largest tyre force is this times the wheel's load.</summary>
    public float frontGrip = 1.05f, rearGrip = 1.2f;
    /// <summary>Rear grip with the hand brake on, as a share of the normal grip: the tail steps out.</summary>
    public float handbrakeRearGrip = 0.55f;
    /// <summary>Anti-roll bar stiffness per axle: newtons per unit of difference in compression between its wheels.</summary>
    public float antiRollFront = 4000f, antiRollRear = 2800f;
    /// <summary>Slip angle (degrees) at which a tyre gives its full side force.</summary>
    public float peakSlipAngle = 7f;
    /// <summary>Rolling resistance of a tyre as a share of its load.</summary>
    public float rollingResistance = 0.012f;
    /// <summary>Shaft speed (m/s) above which the dampers do not push any harder.</summary>
    public float maxDamperSpeed = 1.2f;
    /// <summary>The layers the wheels find ground on.</summary>
    public int groundMask = Physics.DefaultRaycastLayers;
}
