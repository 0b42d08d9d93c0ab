using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps a vehicle's chase camera behind it on the level: it follows the heading but not the roll or pitch of the
/// body, so a car tipping over a ramp or a cone does not tip the view with it.
/// </summary>
public sealed class ChaseView : Behaviour
{
    public Transform target;
    public float distance = 7f, height = 3f, lookHeight = 1.2f;
    /// <summary>How quickly the camera swings round to the heading, per second.</summary>
    public float followRate = 5f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var f = target.forward;
        var flat = Mathx.SafeNormalize(new Vector3(f.X, 0f, f.Z));
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        var desired = target.position - flat * distance + Vector3.UnitY * height;
        float k = 1f - MathF.Exp(-followRate * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, desired, k);
        transform.rotation = Mathx.LookRotation(target.position + Vector3.UnitY * lookHeight - transform.position, Vector3.UnitY);
    }
}
