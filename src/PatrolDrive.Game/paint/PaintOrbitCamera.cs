using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;

namespace PatrolDrive.Game;

/// <summary>
/// The paint screen's camera: it circles the car being painted (re-read from the paint screen every frame).
/// Dragging with the primary button turns it, the wheel or a right-drag moves it nearer or farther. It holds
/// still while a stroke is being painted or the pointer is over the paint screen's controls. In the garage the
/// car stands in a row between neighbours: with <see cref="frontClearance"/> set the camera stays in the open hall
/// in front of the row. A turn that would take it past the neighbours' noses, or behind one of them (the view
/// blocked, the camera drawn in between the cars), stops at the last place that is clear.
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
    /// <summary>When above 0: the camera keeps at least this far ahead of the car's centre along its nose (level
    /// distance), which puts it in front of the neighbours parked beside it.</summary>
    public float frontClearance;
    /// <summary>Degrees a turn is taken back per try while the place it leads to is not clear.</summary>
    const float TurnBackStep = 1f;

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
        if (frontClearance <= 0f) { PlaceAt(centre, yaw); return; }

        var nose = target.forward;
        // The yaw that puts the camera straight ahead of the nose.
        float noseYaw = MathF.Atan2(-nose.X, -nose.Z) * Mathx.Rad2Deg;
        // Looked at from too high up close, no turn keeps the camera in front of the row: it tilts down first.
        if (frontClearance < distance) pitch = MathF.Min(pitch, MathF.Acos(frontClearance / distance) * Mathx.Rad2Deg - 0.5f);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
        // Turned from the nose by at most a quarter turn (past it the camera would be behind the car), then back
        // toward the nose until the camera is in front of the row. A neighbour in the way draws the camera in,
        // between the cars and behind the row, so that place is refused too; a wall only draws it a little nearer.
        float turn = Math.Clamp(Mathx.DeltaAngle(noseYaw, yaw), -90f, 90f);
        while (true)
        {
            var at = PlaceAt(centre, noseYaw + turn);
            var level = new Vector2(at.X - centre.X, at.Z - centre.Z);
            if (Vector2.Dot(level, Vector2.Normalize(new Vector2(nose.X, nose.Z))) >= frontClearance) break;
            if (turn == 0f) break;
            turn = MathF.Abs(turn) <= TurnBackStep ? 0f : turn - MathF.Sign(turn) * TurnBackStep;
        }
        yaw = noseYaw + turn;
    }

    /// <summary>Puts the camera at <paramref name="atYaw"/>, drawn in before whatever stands between it and the car.</summary>
    Vector3 PlaceAt(Vector3 centre, float atYaw)
    {
        var dir = Vector3.Transform(new Vector3(0, 0, -1), Mathx.Euler(pitch, atYaw, 0));
        float reach = distance;
        if (Physics.Raycast(centre, dir, out var hit, distance + obstacleMargin, obstacleMask, QueryTriggerInteraction.Ignore))
            reach = MathF.Max(0.5f, hit.distance - obstacleMargin);
        transform.position = centre + dir * reach;
        transform.LookAt(centre);
        return transform.position;
    }
}
