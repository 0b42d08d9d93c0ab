using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>The player's police car: raycast wheels, engine, brakes, steering, damage.</summary>
public sealed class PoliceCarController : Behaviour
{
    public WheelSpec FrontLeft = new(), FrontRight = new(), RearLeft = new(), RearRight = new();

    // Driver intent, written by the drive controls or an autopilot.
    public float throttleInput, brakeInput, steerInput;
    public bool handbrakeInput;
    public bool tiltSteering;
    public bool canControl = true;

    public float minimumCollisionSpeed = 5f;
    public bool useDamage = true;
    public ICarNitro nitro;

    public bool isAirborne { get; private set; }
    public float speedKmh { get; private set; }
    public Rigidbody rigid { get; private set; }

    public event Action<Collision> Collided;

    public void Repair() { }
}
