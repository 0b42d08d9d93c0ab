using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// During a mission, a ram by a mission attacker knocks this car or object away with a spin. A traffic car so
/// hit loses its driving and its wheels for good and tumbles as a loose body. Outside a mission the component
/// removes itself.
/// </summary>
public sealed class DumpAway : Behaviour
{
    /// <summary>The traffic car's driving component, switched off on the first ram.</summary>
    const string TrafficDriverType = "TrafficCar";
    static readonly string[] WheelColliders = { "FRCollider", "FLCollider", "RRCollider", "RLCollider" };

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
            foreach (var b in GetComponents<Behaviour>())
                if (b.GetType().Name == TrafficDriverType) b.enabled = false;
            foreach (var wheel in WheelColliders)
            {
                var t = transform.FindDeep(wheel);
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
