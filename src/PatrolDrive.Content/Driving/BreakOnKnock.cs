using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Driving;

/// <summary>
/// Breaks its object (through its <see cref="destroyrepair"/>) when something hits it hard enough, and mends it
/// again after <see cref="repairAfter"/> seconds, so the test ground's barrier can be crashed through again.
/// </summary>
public sealed class BreakOnKnock : Behaviour
{
    public destroyrepair target;
    public float minimumSpeed = 4f;
    public float repairAfter = 6f;
    float brokenFor;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (target == null || target.destroy) return;
        if (collision.relativeVelocity.Length() < minimumSpeed) return;
        target.destroy = true;
        brokenFor = 0f;
    }

    protected override void Update()
    {
        if (target == null || !target.destroy) return;
        brokenFor += Time.deltaTime;
        if (brokenFor >= repairAfter) target.destroy = false;
    }
}
