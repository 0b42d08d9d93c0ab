using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Packages;

/// <summary>
/// Turns a prop for ever while <see cref="rotate"/> is on: with <see cref="right"/> about its own up axis at
/// <see cref="speed"/> degrees per second, starting from a random whole-degree yaw (display stands, turntables);
/// without it about its own forward axis at one turn per second (fan blades, wheels).
/// </summary>
public sealed class SpinRotate : Behaviour
{
    public bool rotate = true;
    public bool right;
    public float speed = 30f;

    protected override void Awake()
    {
        if (!right) return;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, Rng.Range(0, 360), e.Z);
    }

    protected override void Update()
    {
        if (!rotate) return;
        float dt = Time.deltaTime;
        // Turning about the object's own axis through its own position leaves the position where it is.
        if (right) transform.Rotate(Vector3.UnitY, dt * speed);
        else transform.Rotate(Vector3.UnitZ, dt * 360f);
    }
}
