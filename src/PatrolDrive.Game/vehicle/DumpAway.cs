using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Packages;

namespace PatrolDrive.Game;

/// <summary>
/// During a mission, a ram by a mission attacker knocks this car or object away with a spin. A traffic car so
/// hit loses its driving and its wheels for good and tumbles as a loose body. Outside a mission the component
/// removes itself.
/// </summary>
public sealed class DumpAway : Behaviour
{
    /// <summary>The wheel colliders of a traffic car, by their path under the car.</summary>
    static readonly string[] WheelColliders = { "Colliders/FRCollider", "Colliders/FLCollider", "Colliders/RRCollider", "Colliders/RLCollider" };

    public Transform colision;
    public Rigidbody rigid;
    public float torque;
    public float force;
    /// <summary>Sideways push along the rammer's right; negative pushes to its left.</summary>
    public int side = 1;
    public bool isTrafficCar;

    bool removed;

    protected override void Awake()
    {
        if (!LigtoFastTraffic.inMission)
        {
            removed = true;
            Destroy(this);
            return;
        }
        rigid = GetComponent<Rigidbody>();
        if (rigid == null) Log.Warning($"DumpAway: \"{name}\" has no physics body to knock away");
        torque *= 1.9f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (removed || collision.gameObject == null || !collision.gameObject.CompareTag("missionAI")) return;

        if (isTrafficCar)
        {
            if (rigid != null) rigid.mass = 1f;
            var driver = GetComponent<TrafficCar>();
            if (driver != null) driver.enabled = false;
            var lane = GetComponent<LaneCar>();
            if (lane != null) lane.enabled = false;
            // Its drive goes with its driver: no steering, no throttle, and no wheel contact to hold it up.
            var ai = GetComponent<CarAIControl>();
            if (ai != null) ai.enabled = false;
            var chassis = GetComponent<PoliceCarController>();
            if (chassis != null) chassis.enabled = false;
            foreach (var wheel in WheelColliders)
            {
                var t = transform.Find(wheel);
                var col = t == null ? null : t.gameObject.GetComponent<Collider>();
                if (col != null) col.enabled = false;
            }
        }

        colision = collision.transform;
        if (rigid == null) return;
        rigid.AddTorque(colision.right * torque, ForceMode.Impulse);
        rigid.AddForce(colision.forward * (force * 1.5f) + colision.right * (side * force), ForceMode.Impulse);
    }
}
