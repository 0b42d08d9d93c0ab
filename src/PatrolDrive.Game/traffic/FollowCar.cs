using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps a car's trigger (its checker or spawn blocker) on its own kinematic body at its place on the car. It
/// leaves the car's hierarchy when created, so its volume is not part of the car's body (nor of its weight and
/// balance), follows the car every step, and goes when the car has gone.
/// </summary>
public sealed class FollowCar : Behaviour
{
    public Transform car;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    [NonCloned] Rigidbody body;

    protected override void Awake()
    {
        if (car == null) car = transform.parent;
        if (car == null) return;
        offset = transform.localPosition;
        turn = transform.localRotation;
        transform.SetParent(null, true);
        body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (car == null) { Destroy(gameObject); return; }
        var at = car.TransformPoint(offset);
        var rot = car.rotation * turn;
        if (body != null) { body.MovePosition(at); body.MoveRotation(rot); }
        else transform.SetPositionAndRotation(at, rot);
    }
}
