/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter,
 * without changing axes or normalising, and tests values for finiteness and for no rotation.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace PatrolDrive.Engine.Physics;

/// <summary>Conversions between the engine's vector types and the physics library's.</summary>
internal static class Conv
{
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Expects a unit quaternion, whose W is the cosine of half the angle: W = -1 passes too, as do
    /// turns below about 0.16 degrees.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;
}
