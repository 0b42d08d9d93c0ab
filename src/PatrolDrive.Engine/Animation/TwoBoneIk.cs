using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Animation;

/// <summary>
/// Bends a limb of two bones (shoulder → elbow → wrist, hip → knee → ankle) so that its end reaches a goal, with
/// the middle joint bending toward a hint point. Works on world positions after the animator has posed the bones
/// (an <see cref="IAnimatorPostPass"/> calls it); the weights blend from the animated pose to the solved one.
/// A goal out of reach straightens the limb toward it; one closer than the two bones allow folds it as far as it
/// goes. Allocates nothing.
/// </summary>
public static class TwoBoneIk
{
    /// <param name="upper">The first joint (shoulder): its rotation swings the whole limb.</param>
    /// <param name="middle">The middle joint (elbow), a child of <paramref name="upper"/>.</param>
    /// <param name="end">The end (wrist), a child of <paramref name="middle"/>.</param>
    /// <param name="positionWeight">0 keeps the animated pose, 1 reaches the goal.</param>
    /// <param name="rotationWeight">How far the end turns to <paramref name="goalRotation"/>.</param>
    /// <param name="hintWeight">How far the bend follows <paramref name="hint"/> instead of the animated bend.</param>
    public static void Solve(Transform upper, Transform middle, Transform end,
        Vector3 goal, Quaternion goalRotation, Vector3 hint,
        float positionWeight, float rotationWeight, float hintWeight)
    {
        if (upper == null || middle == null || end == null) return;
        positionWeight = Mathx.Clamp01(positionWeight);
        rotationWeight = Mathx.Clamp01(rotationWeight);
        hintWeight = Mathx.Clamp01(hintWeight);

        var a = upper.position;
        var b = middle.position;
        var c = end.position;
        float lenUpper = Vector3.Distance(a, b), lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-5f || lenLower < 1e-5f) return;

        if (positionWeight > 0f)
        {
            var target = Vector3.Lerp(c, goal, positionWeight);
            var toTarget = target - a;
            float d = toTarget.Length();
            var dir = d > 1e-6f ? toTarget / d : Mathx.SafeNormalize(c - a);
            // Keep the triangle possible: never quite straight (the bend direction would be lost) nor folded flat.
            float reach = lenUpper + lenLower;
            d = Math.Clamp(d, MathF.Abs(lenUpper - lenLower) + 1e-4f, reach * 0.9999f);

            // The side the elbow goes to: the animated bend blended toward the hint, across the shoulder → goal line.
            var animatedBend = Perpendicular(b - a, dir);
            var hintBend = Perpendicular(hint - a, dir);
            var bend = Mathx.SafeNormalize(Vector3.Lerp(animatedBend, hintBend, hintWeight));
            if (bend == Vector3.Zero) bend = Mathx.SafeNormalize(animatedBend != Vector3.Zero ? animatedBend : AnyPerpendicular(dir));

            // Law of cosines: how far along the line and how far off it the elbow sits.
            float along = (lenUpper * lenUpper - lenLower * lenLower + d * d) / (2f * d);
            float off = MathF.Sqrt(MathF.Max(0f, lenUpper * lenUpper - along * along));
            var elbow = a + dir * along + bend * off;
            var wrist = a + dir * d;

            upper.rotation = FromTo(b - a, elbow - a) * upper.rotation;
            var bNow = middle.position;
            var cNow = end.position;
            middle.rotation = FromTo(cNow - bNow, wrist - bNow) * middle.rotation;
        }
        if (rotationWeight > 0f)
            end.rotation = Quaternion.Slerp(end.rotation, goalRotation, rotationWeight);
    }

    /// <summary>The part of <paramref name="v"/> across the unit direction <paramref name="axis"/>, normalised (zero when along it).</summary>
    static Vector3 Perpendicular(Vector3 v, Vector3 axis) => Mathx.SafeNormalize(v - axis * Vector3.Dot(v, axis));

    static Vector3 AnyPerpendicular(Vector3 axis)
        => MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.UnitY) : Vector3.Cross(axis, Vector3.UnitX);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var f = Mathx.SafeNormalize(from);
        var t = Mathx.SafeNormalize(to);
        if (f == Vector3.Zero || t == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Mathx.SafeNormalize(AnyPerpendicular(f)), MathF.PI);
        var axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
