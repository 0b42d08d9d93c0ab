using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The paint screen's camera: it circles the car being painted (re-read from the paint screen every frame).
/// Dragging with the primary button turns it, the wheel or a right-drag moves it nearer or farther. It holds
/// still while a stroke is being painted or the pointer is over the paint screen's controls.
/// </summary>
public sealed class PaintOrbitCamera : Behaviour
{
    public ImageSaver saver;
    public float distance = 6.5f, minDistance = 3.2f, maxDistance = 9f;
    public float yaw = 40f, pitch = 18f, minPitch = 2f, maxPitch = 70f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float turnSpeed = 0.35f;
    /// <summary>Metres per wheel notch, and per pixel of right-drag.</summary>
    public float wheelZoom = 0.6f, dragZoom = 0.02f;
    public float lookHeight = 0.8f;
    /// <summary>When set, each opening starts on the side of the car that faces this point, turned by <see cref="startTurn"/> degrees.</summary>
    public Vector3? faceTowards;
    public float startTurn;
    /// <summary>What the camera stays in front of (walls, other cars); it moves in rather than through them.</summary>
    public int obstacleMask = Physics.DefaultRaycastLayers;
    /// <summary>How far the camera keeps from an obstacle.</summary>
    public float obstacleMargin = 0.35f;

    Vector2 lastPointer;
    bool dragging, zooming;

    protected override void OnEnable()
    {
        dragging = zooming = false;
        lastPointer = Input.mousePosition;
        var target = saver != null ? saver.curCar : null;
        if (target != null && faceTowards.HasValue)
        {
            var d = faceTowards.Value - target.position;
            if (d.X != 0f || d.Z != 0f) yaw = MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg + startTurn;
        }
        Place();
    }

    protected override void LateUpdate()
    {
        var p = Input.mousePosition;
        bool blocked = TexturePainter.paintNow || TexturePainter.UIOverlay;
        // A press starts a drag from where it is: the pointer may have jumped there (a touch, a tap).
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) lastPointer = p;
        if (Input.GetMouseButtonDown(0)) dragging = !blocked;
        if (!Input.GetMouseButton(0) || TexturePainter.paintNow) dragging = false;
        if (Input.GetMouseButtonDown(1)) zooming = !TexturePainter.UIOverlay;
        if (!Input.GetMouseButton(1)) zooming = false;
        var delta = p - lastPointer;
        if (dragging)
        {
            yaw += delta.X * turnSpeed;
            pitch = Math.Clamp(pitch + delta.Y * turnSpeed, minPitch, maxPitch);
        }
        if (zooming) distance += delta.Y * dragZoom;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f && !TexturePainter.UIOverlay) distance -= wheel * 10f * wheelZoom;
        distance = Math.Clamp(distance, minDistance, maxDistance);
        lastPointer = p;
        Place();
    }

    void Place()
    {
        var target = saver != null ? saver.curCar : null;
        if (target == null) return;
        var centre = target.position + new Vector3(0, lookHeight, 0);
        var dir = Vector3.Transform(new Vector3(0, 0, -1), Mathx.Euler(pitch, yaw, 0));
        float reach = distance;
        if (Physics.Raycast(centre, dir, out var hit, distance + obstacleMargin, obstacleMask, QueryTriggerInteraction.Ignore))
            reach = MathF.Max(0.5f, hit.distance - obstacleMargin);
        transform.position = centre + dir * reach;
        transform.LookAt(centre);
    }
}
