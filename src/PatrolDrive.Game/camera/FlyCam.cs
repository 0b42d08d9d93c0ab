using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;

namespace PatrolDrive.Game;

/// <summary>
/// A free-flying inspection camera: the pointer axes look around (the pitch kept within ±90°), "Vertical" and
/// "Horizontal" fly forward and sideways by <see cref="moveSpeed"/> per frame (not per second, so a slow frame
/// flies less).
/// </summary>
public sealed class FlyCam : Behaviour
{
    public float lookSpeed = 15f;
    public float moveSpeed = 15f;
    public float rotationX;
    public float rotationY;

    protected override void Update()
    {
        rotationX += Input.GetAxis("Mouse X") * lookSpeed;
        rotationY = Math.Clamp(rotationY + Input.GetAxis("Mouse Y") * lookSpeed, -90f, 90f);
        // Yaw about up, then pitch about the left axis (a positive "Mouse Y" looks up).
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Mathx.Deg2Rad)
                                  * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * Mathx.Deg2Rad);
        transform.position += transform.forward * moveSpeed * Input.GetAxis("Vertical");
        transform.position += transform.right * moveSpeed * Input.GetAxis("Horizontal");
    }
}
