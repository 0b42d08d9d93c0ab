using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// The officers' one skeleton: joints with their parent and where they stand in the model (metres, the male
/// model's size, feet on y = 0, facing +z, arms hanging). Every rest rotation is the identity, so a clip's key is
/// the joint's whole local rotation.
/// </summary>
public static class OfficerSkeleton
{
    public const string Root = "Armature";

    public static readonly (string name, string parent, Vector3 at)[] Joints =
    {
        ("Hips", null, new(0, 0.95f, 0)),
        ("Spine", "Hips", new(0, 1.07f, 0)),
        ("Chest", "Spine", new(0, 1.25f, 0)),
        ("Neck", "Chest", new(0, 1.47f, 0)),
        ("Head", "Neck", new(0, 1.55f, 0)),
        ("UpperArm.L", "Chest", new(-1, 1.42f, 0)),
        ("LowerArm.L", "UpperArm.L", new(-1, 1.14f, 0)),
        ("Hand.L", "LowerArm.L", new(-1, 0.89f, 0)),
        ("UpperArm.R", "Chest", new(1, 1.42f, 0)),
        ("LowerArm.R", "UpperArm.R", new(1, 1.14f, 0)),
        ("Hand.R", "LowerArm.R", new(1, 0.89f, 0)),
        ("UpperLeg.L", "Hips", new(-0.1f, 0.9f, 0)),
        ("LowerLeg.L", "UpperLeg.L", new(-0.1f, 0.5f, 0)),
        ("Foot.L", "LowerLeg.L", new(-0.1f, 0.09f, 0)),
        ("UpperLeg.R", "Hips", new(0.1f, 0.9f, 0)),
        ("LowerLeg.R", "UpperLeg.R", new(0.1f, 0.5f, 0)),
        ("Foot.R", "LowerLeg.R", new(0.1f, 0.09f, 0)),
    };

    /// <summary>Half the distance between the shoulder joints for a look (the arms hang just outside the chest).</summary>
    public static float ArmX(OfficerLook look) => look.Shoulders + 0.05f;

    /// <summary>Where a joint stands in the model for a look (x of ±1 marks an arm joint, placed by the shoulders).</summary>
    public static Vector3 JointAt(OfficerLook look, int i)
    {
        var at = Joints[i].at;
        if (MathF.Abs(at.X) == 1f) at.X *= ArmX(look) + (at.Y < 1.2f ? 0.006f : 0f);
        return at * look.Scale;
    }

    /// <summary>Builds the bone objects under a new "Armature" below <paramref name="parent"/>; returns them by name.</summary>
    public static Dictionary<string, Transform> Build(Transform parent, OfficerLook look)
    {
        var root = new GameObject(Root, parent).transform;
        root.localPosition = Vector3.Zero;
        var bones = new Dictionary<string, Transform>();
        for (int i = 0; i < Joints.Length; i++)
        {
            var (name, parentName, _) = Joints[i];
            var up = parentName == null ? root : bones[parentName];
            var t = new GameObject(name, up).transform;
            var parentAt = parentName == null ? Vector3.Zero : JointAt(look, Array.FindIndex(Joints, j => j.name == parentName));
            t.localPosition = JointAt(look, i) - parentAt;
            bones[name] = t;
        }
        return bones;
    }
}
