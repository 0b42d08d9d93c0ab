using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>The menu's camera: circles slowly round the parked patrol car, swaying gently up and down.</summary>
public sealed class OrbitShowcase : Behaviour
{
    public Vector3 centre;
    public float radius = 8.5f;
    public float height = 2.6f;
    public float lookHeight = 0.9f;
    /// <summary>Degrees per second.</summary>
    public float speed = 9f;
    public float startAngle = 35f;
    /// <summary>Only this arc is swept, back and forth, so the open garage door stays behind the car.</summary>
    public float sweep = 70f;
    /// <summary>Metres to the camera's right of the car that the camera looks at, so the car sits left of the menu.</summary>
    public float lookShift;

    float t;

    protected override void Awake() => Place();

    protected override void LateUpdate()
    {
        t += Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float period = sweep > 0 ? 2f * sweep / MathF.Max(0.01f, speed) : 1f;
        float angle = startAngle + (sweep > 0 ? sweep * (0.5f - 0.5f * MathF.Cos(t / period * MathF.Tau)) : speed * t);
        float a = angle * Mathx.Deg2Rad;
        var eye = centre + new Vector3(MathF.Sin(a) * radius, height + 0.25f * MathF.Sin(t * 0.4f), MathF.Cos(a) * radius);
        transform.position = eye;
        var toCar = centre - eye; toCar.Y = 0;
        var f = Mathx.SafeNormalize(toCar);
        var right = new Vector3(f.Z, 0, -f.X);
        transform.LookAt(centre + Vector3.UnitY * lookHeight + right * lookShift);
    }
}
