using System.Numerics;
using PatrolDrive.Engine.Animation;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// The officers' motion, keyed by hand on the shared skeleton: a breathing idle, a walk and a run cycle (legs and
/// arms swinging in opposition, the hips bobbing twice a stride) and a jump that crouches, leaps with the arms up
/// and lands. Angles in degrees about the joint's own axes: x swings a limb forward (negative) or back, z spreads it.
/// </summary>
public static class OfficerClips
{
    public const string Idle = "idle", Walk = "walk", Run = "run", Jump = "jump";

    public static AnimationClip MakeIdle(float scale)
    {
        var c = new AnimationClip(Idle, 3f, WrapMode.Loop);
        var hips = new Vector3(0, 0.95f, 0) * scale;
        c.Track("Hips").Move(0, hips).Move(1.5f, hips - new Vector3(0, 0.006f, 0) * scale);
        c.Track("Chest").Rotate(0, new Vector3(-1, 0, 0)).Rotate(1.5f, new Vector3(1.5f, 0, 0));
        c.Track("Head").Rotate(0, new Vector3(0, -3, 0)).Rotate(1.5f, new Vector3(2, 4, 0));
        c.Track("UpperArm.L").Rotate(0, new Vector3(2, 0, -4)).Rotate(1.5f, new Vector3(-1, 0, -6));
        c.Track("UpperArm.R").Rotate(0, new Vector3(2, 0, 4)).Rotate(1.5f, new Vector3(-1, 0, 6));
        c.Track("LowerArm.L").Rotate(0, new Vector3(-8, 0, 0)).Rotate(1.5f, new Vector3(-10, 0, 0));
        c.Track("LowerArm.R").Rotate(0, new Vector3(-8, 0, 0)).Rotate(1.5f, new Vector3(-10, 0, 0));
        return c;
    }

    /// <summary>A stride cycle: <paramref name="swing"/> the thigh swing, <paramref name="bob"/> the hips' rise (metres).</summary>
    static AnimationClip Cycle(string name, float length, float swing, float knee, float arm, float elbow, float lean, float bob, float scale)
    {
        var c = new AnimationClip(name, length, WrapMode.Loop);
        float q = length / 4f;
        var hips = new Vector3(0, 0.95f, 0) * scale;
        // Down as a foot lands (0 and half), up while it passes under the body.
        c.Track("Hips").Move(0, hips - new Vector3(0, bob, 0) * scale).Move(q, hips).Move(2 * q, hips - new Vector3(0, bob, 0) * scale).Move(3 * q, hips);
        c.Track("Spine").Rotate(0, new Vector3(lean, 4, 0)).Rotate(2 * q, new Vector3(lean, -4, 0));
        c.Track("Head").Rotate(0, new Vector3(-lean * 0.6f, -3, 0)).Rotate(2 * q, new Vector3(-lean * 0.6f, 3, 0));
        // Left leg forward at 0, back at half.
        c.Track("UpperLeg.L").Rotate(0, new Vector3(-swing, 0, 0)).Rotate(q, new Vector3(0, 0, 0)).Rotate(2 * q, new Vector3(swing * 0.8f, 0, 0)).Rotate(3 * q, new Vector3(-swing * 0.3f, 0, 0));
        c.Track("UpperLeg.R").Rotate(0, new Vector3(swing * 0.8f, 0, 0)).Rotate(q, new Vector3(-swing * 0.3f, 0, 0)).Rotate(2 * q, new Vector3(-swing, 0, 0)).Rotate(3 * q, new Vector3(0, 0, 0));
        c.Track("LowerLeg.L").Rotate(0, new Vector3(knee * 0.2f, 0, 0)).Rotate(q, new Vector3(knee * 0.3f, 0, 0)).Rotate(2 * q, new Vector3(knee * 0.5f, 0, 0)).Rotate(3 * q, new Vector3(knee, 0, 0));
        c.Track("LowerLeg.R").Rotate(0, new Vector3(knee * 0.5f, 0, 0)).Rotate(q, new Vector3(knee, 0, 0)).Rotate(2 * q, new Vector3(knee * 0.2f, 0, 0)).Rotate(3 * q, new Vector3(knee * 0.3f, 0, 0));
        c.Track("Foot.L").Rotate(0, new Vector3(swing * 0.4f, 0, 0)).Rotate(2 * q, new Vector3(-swing * 0.3f, 0, 0));
        c.Track("Foot.R").Rotate(0, new Vector3(-swing * 0.3f, 0, 0)).Rotate(2 * q, new Vector3(swing * 0.4f, 0, 0));
        // Arms swing against the legs.
        c.Track("UpperArm.L").Rotate(0, new Vector3(arm, 0, -5)).Rotate(2 * q, new Vector3(-arm, 0, -5));
        c.Track("UpperArm.R").Rotate(0, new Vector3(-arm, 0, 5)).Rotate(2 * q, new Vector3(arm, 0, 5));
        c.Track("LowerArm.L").Rotate(0, new Vector3(-elbow * 0.5f, 0, 0)).Rotate(2 * q, new Vector3(-elbow, 0, 0));
        c.Track("LowerArm.R").Rotate(0, new Vector3(-elbow, 0, 0)).Rotate(2 * q, new Vector3(-elbow * 0.5f, 0, 0));
        return c;
    }

    public static AnimationClip MakeWalk(float scale) => Cycle(Walk, 1.1f, 28f, 35f, 22f, 20f, 3f, 0.025f, scale);
    public static AnimationClip MakeRun(float scale) => Cycle(Run, 0.7f, 45f, 80f, 45f, 75f, 12f, 0.05f, scale);

    public static AnimationClip MakeJump(float scale)
    {
        var c = new AnimationClip(Jump, 0.9f, WrapMode.Once);
        var hips = new Vector3(0, 0.95f, 0) * scale;
        c.Track("Hips").Move(0, hips - new Vector3(0, 0.12f, 0) * scale).Move(0.15f, hips).Move(0.75f, hips).Move(0.9f, hips - new Vector3(0, 0.06f, 0) * scale);
        c.Track("Spine").Rotate(0, new Vector3(15, 0, 0)).Rotate(0.2f, new Vector3(-4, 0, 0)).Rotate(0.9f, new Vector3(8, 0, 0));
        foreach (var s in new[] { "L", "R" })
        {
            float z = s == "L" ? -1 : 1;
            c.Track("UpperLeg." + s).Rotate(0, new Vector3(-40, 0, 0)).Rotate(0.2f, new Vector3(-10, 0, 0)).Rotate(0.45f, new Vector3(-50, 0, 0)).Rotate(0.9f, new Vector3(-25, 0, 0));
            c.Track("LowerLeg." + s).Rotate(0, new Vector3(70, 0, 0)).Rotate(0.2f, new Vector3(10, 0, 0)).Rotate(0.45f, new Vector3(80, 0, 0)).Rotate(0.9f, new Vector3(45, 0, 0));
            c.Track("Foot." + s).Rotate(0, new Vector3(-25, 0, 0)).Rotate(0.2f, new Vector3(30, 0, 0)).Rotate(0.9f, new Vector3(-15, 0, 0));
            c.Track("UpperArm." + s).Rotate(0, new Vector3(35, 0, 10 * z)).Rotate(0.25f, new Vector3(-150, 0, 20 * z)).Rotate(0.6f, new Vector3(-120, 0, 25 * z)).Rotate(0.9f, new Vector3(-10, 0, 12 * z));
            c.Track("LowerArm." + s).Rotate(0, new Vector3(-20, 0, 0)).Rotate(0.25f, new Vector3(-10, 0, 0)).Rotate(0.9f, new Vector3(-30, 0, 0));
        }
        return c;
    }
}
