using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game;

/// <summary>
/// A straight stretch of one lane that a lane-driving car goes along over and over: past the end it is put back
/// by the stretch's length, speed and heading kept (the map benchmark's bare side wraps its cars by the same rule).
/// </summary>
public readonly record struct LaneLoop(Vector3 Start, Vector3 Direction, float Length)
{
    /// <summary>Heading of the lane in degrees (positive toward +x).</summary>
    public float Yaw => MathF.Atan2(Direction.X, Direction.Z) * Mathx.Rad2Deg;

    public float Along(Vector3 p) => Vector3.Dot(p - Start, Direction);

    /// <summary>Sideways distance from the lane's centre line, on the ground plane.</summary>
    public float Off(Vector3 p)
    {
        var d = p - Start;
        d.Y = 0f;
        var along = Direction * Vector3.Dot(d, Direction);
        return (d - along).Length();
    }

    public Vector3 PointAt(float along) => Start + Direction * along;

    /// <summary>Moves a point that went past the end back by the stretch's length; true when it did.</summary>
    public bool Wrap(ref Vector3 p)
    {
        if (Along(p) < Length) return false;
        p -= Direction * Length;
        return true;
    }
}
