using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Packages;

/// <summary>
/// The third-person camera of a character on foot: orbits the target at a distance, turned by dragging with the
/// mouse or the gamepad's right stick, swings slowly behind the character while it walks, and is pulled in
/// front of walls and cars between it and the character. Runs after everything has moved.
/// </summary>
public sealed class OrbitFollowCamera : Behaviour
{
    public Transform target;
    /// <summary>Distance from the look point, metres; the look point is this high above the target's feet.</summary>
    public float distance = 3.6f, lookHeight = 1.3f;
    /// <summary>Heading and pitch of the view, degrees; pitch stays between the two limits.</summary>
    public float yaw, pitch = 16f, minPitch = 2f, maxPitch = 60f;
    /// <summary>Degrees per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public float dragSpeed = 12f;
    /// <summary>How fast the view swings behind a walking character and the look point follows it, per second.</summary>
    public float swingRate = 1.2f, followRate = 10f;
    public float wallPadding = 0.25f;
    public int obstacleMask = Physics.DefaultRaycastLayers;
    /// <summary>Off while a menu panel is up (the view stays put but keeps following).</summary>
    public bool inputEnabled = true;

    [NonCloned] Vector3 look;
    [NonCloned] bool placed;
    [NonCloned] Vector3 lastTarget;

    /// <summary>Puts the camera behind the target at once.</summary>
    public void SnapBehind()
    {
        if (target == null) return;
        yaw = target.eulerAngles.Y;
        placed = false;
        Place(0f);
    }

    protected override void LateUpdate() => Place(Time.unscaledDeltaTime);

    void Place(float dt)
    {
        if (target == null) return;
        var feet = target.position;
        var wantLook = feet + new Vector3(0, lookHeight, 0);
        if (!placed) { look = wantLook; lastTarget = feet; placed = true; }
        look = Vector3.Lerp(look, wantLook, dt <= 0f ? 1f : MathF.Min(1f, followRate * dt));

        bool dragging = inputEnabled && (Input.GetMouseButton(0) || Input.GetMouseButton(1));
        if (dragging)
        {
            yaw += Input.GetAxis("Mouse X") * dragSpeed;
            pitch -= Input.GetAxis("Mouse Y") * dragSpeed;
        }
        else if (dt > 0f)
        {
            var moved = feet - lastTarget; moved.Y = 0;
            if (moved.LengthSquared() > 1e-6f)
            {
                float behind = target.eulerAngles.Y;
                float delta = ((behind - yaw) % 360f + 540f) % 360f - 180f;
                yaw += delta * MathF.Min(1f, swingRate * dt);
            }
        }
        lastTarget = feet;
        pitch = Math.Clamp(pitch, minPitch, maxPitch);

        var rot = Mathx.Euler(pitch, yaw, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        float d = distance;
        if (Physics.SphereCast(look, 0.15f, back, out var hit, distance, obstacleMask, QueryTriggerInteraction.Ignore)
            && !hit.collider.transform.IsChildOf(target))
            d = MathF.Max(0.4f, hit.distance - wallPadding);
        transform.position = look + back * d;
        transform.rotation = rot;
    }
}
