using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;
using S = PatrolDrive.Content.Characters.OfficerSheet;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// The viewer's officer: the officers' skeleton with the body kept as separate skinned meshes, so that the
/// viewer can hide the ones an outfit or a hair replaces and give each its skin texture by name: "face" (head,
/// ears and neck), "head" (the short crop on top, hidden under a worn hair), "hands", "shirt", "trousers" (with
/// the belt) and "shoes". No cap, so hair can be tried on. Built at the origin facing +z, feet on y = 0, with a
/// <see cref="ClipAnimation"/> holding the clips.
/// </summary>
public static class AvatarModel
{
    public const string Face = "face", Head = "head", Hands = "hands", Shirt = "shirt", Trousers = "trousers", Shoes = "shoes";

    static OfficerLook Look => OfficerLook.Male;

    public static GameObject Build(string name, Material skin, Material cloth, IEnumerable<AnimationClip> clips)
    {
        var root = new GameObject(name);
        var bones = OfficerSkeleton.Build(root.transform, Look);
        Part(root.transform, Face, FaceMesh(), bones, new Material(skin) { name = "avatar face" });
        Part(root.transform, Head, CropMesh(), bones, new Material(skin) { name = "avatar crop" });
        Part(root.transform, Hands, HandsMesh(), bones, new Material(skin) { name = "avatar hands" });
        Part(root.transform, Shirt, ShirtMesh(), bones, cloth);
        Part(root.transform, Trousers, TrousersMesh(), bones, cloth);
        Part(root.transform, Shoes, ShoesMesh(), bones, cloth);
        root.AddComponent<ClipAnimation>(a => { a.clips = clips.ToList(); a.playAutomatically = true; });
        return root;
    }

    /// <summary>
    /// A wearable item as a template: its own copy of the skeleton, its skinned meshes (by name), and a clip
    /// player with no clips of its own (the viewer hands it the avatar's).
    /// </summary>
    public static GameObject Item(string name, Material material, params (string mesh, SkinnedPartBuilder part)[] meshes)
    {
        var root = GameObject.CreateTemplate(name);
        var bones = OfficerSkeleton.Build(root.transform, Look);
        foreach (var (mesh, part) in meshes) Part(root.transform, mesh, part, bones, material);
        root.AddComponent<ClipAnimation>(a => a.playAutomatically = false);
        return root;
    }

    public static void Part(Transform parent, string name, SkinnedPartBuilder b, Dictionary<string, Transform> bones, Material material)
    {
        var go = new GameObject(name, parent);
        var list = b.BoneNames.Select(n => bones[n]).ToArray();
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.bones = list;
        r.rootBone = bones["Hips"];
        r.sharedMesh = b.ToMesh("avatar " + name, list, go.transform.localToWorldMatrix);
        r.sharedMaterial = material;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
    public static Vector2 H(float x, float z) => new(x, z);
    public static float ArmX => OfficerSkeleton.ArmX(Look);

    static SkinnedPartBuilder FaceMesh()
    {
        var b = new SkinnedPartBuilder();
        var skin = BlockSkin.Plain(S.Skin);
        b.Block("Neck", V(0, 1.44f, 0), H(0.05f, 0.05f), V(0, 1.58f, 0), H(0.048f, 0.05f), skin);
        var head = new BlockSkin(S.Face, S.HeadBack, S.HeadSide, S.HeadSide, S.Hair.Inner, S.Skin.Inner);
        b.Block("Head", V(0, 1.55f, 0.005f), H(0.085f, 0.095f), V(0, 1.64f, 0), H(0.1f, 0.11f), head with
        {
            Top = S.Skin.Inner,
            Front = new S.Region(S.Face.X, S.Face.Y + 36, S.Face.W, 28),
            Left = new S.Region(S.HeadSide.X, S.HeadSide.Y + 36, S.HeadSide.W, 28),
            Right = new S.Region(S.HeadSide.X, S.HeadSide.Y + 36, S.HeadSide.W, 28),
            Back = new S.Region(S.HeadBack.X, S.HeadBack.Y + 36, S.HeadBack.W, 28),
        });
        b.Block("Head", V(0, 1.64f, 0), H(0.1f, 0.11f), V(0, 1.79f, -0.005f), H(0.1f, 0.11f), head with
        {
            Front = new S.Region(S.Face.X, S.Face.Y, S.Face.W, 36),
            Left = new S.Region(S.HeadSide.X, S.HeadSide.Y, S.HeadSide.W, 36),
            Right = new S.Region(S.HeadSide.X, S.HeadSide.Y, S.HeadSide.W, 36),
            Back = new S.Region(S.HeadBack.X, S.HeadBack.Y, S.HeadBack.W, 36),
        });
        b.Box("Head", V(0, 1.655f, 0.115f), V(0.03f, 0.045f, 0.03f), skin);   // nose
        foreach (float x in new[] { -0.105f, 0.105f }) b.Box("Head", V(x, 1.67f, 0), V(0.02f, 0.05f, 0.04f), skin);   // ears
        return b;
    }

    // The short crop: a thin layer of hair over the crown, a little wider than the skull.
    static SkinnedPartBuilder CropMesh()
    {
        var b = new SkinnedPartBuilder();
        var hair = BlockSkin.Plain(S.Hair);
        b.Block("Head", V(0, 1.74f, -0.005f), H(0.106f, 0.116f), V(0, 1.815f, -0.01f), H(0.098f, 0.108f), hair);
        return b;
    }

    static SkinnedPartBuilder HandsMesh()
    {
        var b = new SkinnedPartBuilder();
        var skin = BlockSkin.Plain(S.Skin);
        float ax = ArmX + 0.006f;
        foreach (var (side, x) in new[] { ("L", -ax), ("R", ax) })
        {
            b.Block("Hand." + side, V(x, 0.77f, 0.005f), H(0.035f, 0.045f), V(x, 0.9f, 0), H(0.042f, 0.05f), skin);
            b.Box("Hand." + side, V(x, 0.85f, 0.05f), V(0.03f, 0.05f, 0.03f), skin);   // thumb
        }
        return b;
    }

    /// <summary>The shirt's blocks, grown by <paramref name="grow"/> all round (an outfit's top worn over the same body).</summary>
    public static void TorsoAndSleeves(SkinnedPartBuilder b, float grow, BlockSkin cloth, BlockSkin chestFront, BlockSkin abdomenFront, BlockSkin sleeveL, BlockSkin sleeveR, float sleeveEnd = 0.9f)
    {
        float sx = Look.Shoulders + grow, hx = Look.Hips + grow, ax = ArmX, d = 0.12f + grow, g = grow;
        b.Block("Spine", V(0, 0.97f, 0), H(hx - 0.005f, d - 0.01f), V(0, 1.25f, 0.005f), H(sx - 0.035f, d), abdomenFront, "Chest", 0.4f);
        b.Block("Chest", V(0, 1.25f, 0.005f), H(sx - 0.035f, d), V(0, 1.47f + g, 0), H(sx, d), chestFront);
        b.Block("Chest", V(0, 1.47f + g, 0), H(sx, d), V(0, 1.5f + g, 0), H(0.07f + g, 0.07f + g), cloth);
        foreach (var (side, x) in new[] { ("L", -ax), ("R", ax) })
        {
            var sleeve = side == "L" ? sleeveL : sleeveR;
            b.Block("UpperArm." + side, V(x, 1.13f, 0), H(0.048f + g, 0.052f + g), V(x, 1.48f + g, 0), H(0.062f + g, 0.068f + g), sleeve, "Chest", 0.35f);
            b.Block("LowerArm." + side, V(x, sleeveEnd, 0), H(0.043f + g, 0.048f + g), V(x, 1.15f, 0), H(0.049f + g, 0.053f + g), cloth, "UpperArm." + side, 0.5f);
        }
    }

    static SkinnedPartBuilder ShirtMesh()
    {
        var b = new SkinnedPartBuilder();
        var shirt = BlockSkin.Plain(S.Shirt);
        TorsoAndSleeves(b, 0f, shirt,
            shirt.WithFront(new S.Region(S.Chest.X, S.Chest.Y, S.Chest.W, 48)).WithBack(S.Back),
            shirt.WithFront(new S.Region(S.Chest.X, S.Chest.Y + 48, S.Chest.W, 16)),
            shirt with { Left = S.Sleeve }, shirt with { Right = S.Sleeve });
        return b;
    }

    static SkinnedPartBuilder TrousersMesh()
    {
        var b = new SkinnedPartBuilder();
        float hx = Look.Hips;
        var trousers = BlockSkin.Plain(S.Trousers);
        var leather = BlockSkin.Plain(S.Leather);
        b.Block("Hips", V(0, 0.8f, 0), H(hx, 0.115f), V(0, 0.99f, 0), H(hx - 0.01f, 0.115f), trousers);
        b.Box("Hips", V(0, 0.955f, 0), V(2 * hx + 0.02f, 0.06f, 0.25f), leather.WithFront(S.Belt).WithBack(S.Belt));
        b.Box("Hips", V(hx + 0.01f, 0.9f, 0.02f), V(0.05f, 0.1f, 0.08f), leather);   // holster
        foreach (var (side, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
        {
            float s = MathF.Sign(x);
            b.Block("UpperLeg." + side, V(x, 0.5f, 0), H(0.062f, 0.07f), V(x + s * 0.005f, 0.92f, 0), H(0.085f, 0.095f), trousers, "Hips", 0.3f);
            b.Block("LowerLeg." + side, V(x, 0.1f, 0), H(0.052f, 0.06f), V(x, 0.52f, 0), H(0.064f, 0.072f), trousers, "UpperLeg." + side, 0.5f);
        }
        return b;
    }

    static SkinnedPartBuilder ShoesMesh()
    {
        var b = new SkinnedPartBuilder();
        var leather = BlockSkin.Plain(S.Leather);
        foreach (var (side, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
            b.Block("Foot." + side, V(x, 0f, 0.04f), H(0.062f, 0.13f), V(x, 0.09f, 0.02f), H(0.058f, 0.1f), leather);
        return b;
    }
}
