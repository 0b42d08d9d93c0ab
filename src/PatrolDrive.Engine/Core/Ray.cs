using System.Numerics;

namespace PatrolDrive.Engine.Core;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; _direction = Mathx.SafeNormalize(direction); }

    public Vector3 direction { get => _direction; set => _direction = Mathx.SafeNormalize(value); }
    public override string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
