using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using System.Numerics;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// The viewer's clips: the officers' idle, walk, run and jump (fresh copies, since the viewer loops them all),
/// and two of its own: a wave and a salute.
/// </summary>
public static class AvatarClips
{
    public const string Wave = "wave", Salute = "salute";

    public static List<AnimationClip> All() => new()
    {
        OfficerClips.MakeIdle(1f), OfficerClips.MakeWalk(1f), OfficerClips.MakeRun(1f), OfficerClips.MakeJump(1f),
        MakeWave(), MakeSalute(),
    };

    /// <summary>The right arm up beside the head, the forearm swinging from side to side.</summary>
    public static AnimationClip MakeWave()
    {
        var c = new AnimationClip(Wave, 1.6f, WrapMode.Loop);
        c.Track("UpperArm.R").Rotate(0, new Vector3(-10, 0, 150)).Rotate(0.8f, new Vector3(-10, 0, 140));
        c.Track("LowerArm.R").Rotate(0, new Vector3(0, 0, 25)).Rotate(0.4f, new Vector3(0, 0, -20)).Rotate(0.8f, new Vector3(0, 0, 25)).Rotate(1.2f, new Vector3(0, 0, -20));
        c.Track("UpperArm.L").Rotate(0, new Vector3(2, 0, -4));
        c.Track("Head").Rotate(0, new Vector3(0, 6, 4)).Rotate(0.8f, new Vector3(0, 8, 6));
        c.Track("Chest").Rotate(0, new Vector3(0, 0, -3));
        return c;
    }

    /// <summary>
    /// Up to attention, the right hand raised to the brow (elbow out at shoulder height, a little forward), held,
    /// then lowered.
    /// </summary>
    public static AnimationClip MakeSalute()
    {
        var c = new AnimationClip(Salute, 2.4f, WrapMode.Loop);
        c.Track("UpperArm.R").Rotate(0, new Vector3(0, 0, 4)).Rotate(0.4f, new Vector3(-20, -75, 130)).Rotate(1.8f, new Vector3(-20, -75, 130)).Rotate(2.2f, new Vector3(0, 0, 4));
        c.Track("LowerArm.R").Rotate(0, new Vector3(-5, 0, 0)).Rotate(0.4f, new Vector3(-110, 0, 15)).Rotate(1.8f, new Vector3(-110, 0, 15)).Rotate(2.2f, new Vector3(-5, 0, 0));
        c.Track("UpperArm.L").Rotate(0, new Vector3(0, 0, -3));
        c.Track("Chest").Rotate(0, new Vector3(0, 0, 0)).Rotate(0.4f, new Vector3(-3, 0, 0)).Rotate(1.8f, new Vector3(-3, 0, 0)).Rotate(2.2f, new Vector3(0, 0, 0));
        return c;
    }
}
