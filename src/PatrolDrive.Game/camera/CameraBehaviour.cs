using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>A smoothed follower that also orbits its target about the world's up axis with the horizontal pointer axis.</summary>
public sealed class CameraBehaviour : Behaviour
{
    public Transform Target;
    public float SmoothSpeed = 4f;
    /// <summary>Degrees of orbit per unit of "Mouse X".</summary>
    public float MouseSensivity = 1f;

    protected override void FixedUpdate()
    {
        if (Target == null) return;
        transform.position = Mathx.Lerp(transform.position, Target.position, Time.fixedDeltaTime * SmoothSpeed);
        float deg = Input.GetAxis("Mouse X") * MouseSensivity;
        if (deg == 0f) return;
        // Turn about the target: the offset swings round and the facing turns with it.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Mathx.Deg2Rad);
        var pivot = Target.position;
        transform.position = pivot + Vector3.Transform(transform.position - pivot, q);
        transform.rotation = q * transform.rotation;
    }
}
