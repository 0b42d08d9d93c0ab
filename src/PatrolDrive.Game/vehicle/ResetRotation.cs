using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Puts a vehicle that has been lying on its roof (and no longer sliding) for <see cref="waitTime"/> seconds back
/// on its wheels: a lift of one unit and the roll taken out, heading and pitch kept.
/// </summary>
public sealed class ResetRotation : Behaviour
{
    public float waitTime = 3f;
    public float velocityThreshold = 1f;
    float lastOkTime;
    Rigidbody body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        bool fine = transform.up.Y > 0f || (body != null && body.velocity.Length() > velocityThreshold);
        if (fine) lastOkTime = Time.time;
        if (Time.time > lastOkTime + waitTime)
        {
            transform.Translate(Vector3.UnitY, worldSpace: true);
            transform.rotation = Mathx.LookRotation(transform.forward, Vector3.UnitY);
        }
    }
}
