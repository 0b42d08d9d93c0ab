using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>The hover vehicle's chase camera: each physics step it eases toward a spot behind and above the vehicle and turns toward its heading.</summary>
public sealed class HoverCamera : Behaviour
{
    public Transform CarTransform;
    public Rigidbody rigid;
    public float speed = 4f, rotspeed = 2f, distance = 9f, up = 3.5f;

    protected override void FixedUpdate()
    {
        if (CarTransform == null) return;
        float dt = Time.fixedDeltaTime;
        var target = CarTransform.position - CarTransform.forward * distance + CarTransform.up * up;
        var pos = Vector3.Lerp(transform.position, target, Mathx.Clamp01(speed * dt));
        var rot = Quaternion.Slerp(transform.rotation, CarTransform.rotation, Mathx.Clamp01(rotspeed * 2f * dt));
        if (rigid != null) { rigid.MovePosition(pos); rigid.MoveRotation(rot); }
        else transform.SetPositionAndRotation(pos, rot);
    }
}
