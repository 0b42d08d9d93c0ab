using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// The showroom's orbit camera: while the left button is held the pointer turns the view round <see cref="target"/>
/// (pitch kept within <see cref="minValueY"/>..<see cref="maxValueY"/>), while the right button is held its vertical
/// motion changes the distance. The shown yaw and pitch follow the wanted ones with critically damped smoothing;
/// both start at 0, so the view swings into place over the first moments.
/// </summary>
public sealed class cameraControl : Behaviour
{
    public Transform target;
    public float xSpeed = 10f, ySpeed = 10f;
    public float zoomSpeed = 10f;
    public float minValueY = -20f, maxValueY = 80f;
    public float distance = 5f;
    public float x, y;
    public float tempX, tempY;
    public float smoothTime = 0.3f;
    public float xSmooth, ySmooth;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        y = e.X;
    }

    protected override void Update()
    {
        if (target == null) return;
        if (Input.GetMouseButton(0))
        {
            x += Input.GetAxis("Mouse X") * xSpeed;
            y -= Input.GetAxis("Mouse Y") * ySpeed;
        }
        float dt = Time.deltaTime;
        tempX = CriticalDamp.Step(tempX, x, ref xSmooth, smoothTime, float.PositiveInfinity, dt);
        tempY = CriticalDamp.Step(tempY, y, ref ySmooth, smoothTime, float.PositiveInfinity, dt);
        if (Input.GetMouseButton(1)) distance += Input.GetAxis("Mouse Y") * zoomSpeed;
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Math.Clamp(y, minValueY, maxValueY);
        var rotation = Mathx.Euler(tempY, tempX, 0f);
        transform.rotation = rotation;
        transform.position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.position;
    }
}
