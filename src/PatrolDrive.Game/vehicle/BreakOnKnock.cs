using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Sits on a trigger round a breakable object and breaks it (through its <see cref="destroyrepair"/>) when a body
/// comes through the trigger fast enough, then mends it after <see cref="repairAfter"/> seconds so the test
/// ground's barrier can be crashed through again. The speed is read while the body is still on its way in, before
/// the knock itself has slowed it down.
/// </summary>
public sealed class BreakOnKnock : Behaviour
{
    public destroyrepair target;
    public float minimumSpeed = 4f;
    public float repairAfter = 6f;
    float brokenFor;

    protected override void OnTriggerEnter(Collider other) => Check(other);
    protected override void OnTriggerStay(Collider other) => Check(other);

    void Check(Collider other)
    {
        if (target == null || target.destroy) return;
        var body = other.attachedRigidbody;
        if (body == null || body.isKinematic || body.velocity.Length() < minimumSpeed) return;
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
