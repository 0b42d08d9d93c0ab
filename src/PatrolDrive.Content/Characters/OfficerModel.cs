/*
 * Builds one officer as a tree of unassembled GameObjects, shaped by an OfficerLook. Build makes
 * the bones first, then fills a SkinnedPartBuilder per part and hands it to Part, which turns it
 * into a renderer bound to those shared bones. The order matters: the builder gathers bone names
 * as blocks are added, and Part reads both those names and the bones' rest pose. Positions are
 * written at the male model's size and multiplied by the look's scale, as OfficerSkeleton does for
 * the joints, so blocks and bones stay aligned. Officers.Build then adds the assembler and
 * animator and moves the finished root.
 */
using System.Numerics;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using S = PatrolDrive.Content.Characters.OfficerSheet;

namespace PatrolDrive.Content.Characters;

/// <summary>
/// The officer model before assembly: a skeleton ("Armature") and five skinned parts beside it, each with its own
/// bone list and bind poses: "officer_base" (the skeleton's reference mesh, every bone), "officer_body" (neck and
/// hands), "officer_cabeca" (the head, inside its container "HeadGroup"), "officer_uniform" (trousers, belt,
/// shoes, cap) and "officer_shirt" (the shirt with badge and patches). Skin parts read the skin sheet, cloth parts
/// the cloth sheet. Built at the origin facing +z, feet on y = 0.
/// </summary>
public static class OfficerModel
{
    public const string BasePart = "officer_base", BodyPart = "officer_body", HeadPart = "officer_cabeca",
        UniformPart = "officer_uniform", ShirtPart = "officer_shirt", HeadContainer = "HeadGroup";

    public static GameObject Build(OfficerLook look, string name = "Officer")
    {
        var root = new GameObject(name);
        var bones = OfficerSkeleton.Build(root.transform, look);
        var assets = OfficerAssets.For(look.Kind);
        float k = look.Scale;

        var baseB = new SkinnedPartBuilder();
        // Registering the joints before any block fixes this part's bone indices to the order of
        // OfficerSkeleton.Joints, so Hips is 0 and the box below reuses that index. The box is a 2
        // cm cube hidden inside the trousers' hip block.
        baseB.UseBones(OfficerSkeleton.Joints.Select(j => j.name));
        baseB.Box("Hips", new Vector3(0, 0.95f, 0) * k, new Vector3(0.02f, 0.02f, 0.02f) * k, BlockSkin.Plain(S.Trousers));
        Part(root.transform, BasePart, baseB, bones, assets.clothMaterial);

        var body = new SkinnedPartBuilder();
        BuildBody(body, look);
        Part(root.transform, BodyPart, body, bones, assets.skinMaterial);

        var headGroup = new GameObject(HeadContainer, root.transform);
        var head = new SkinnedPartBuilder();
        BuildHead(head, look);
        Part(headGroup.transform, HeadPart, head, bones, assets.skinMaterial);

        var uniform = new SkinnedPartBuilder();
        BuildUniform(uniform, look);
        Part(root.transform, UniformPart, uniform, bones, assets.clothMaterial);

        var shirt = new SkinnedPartBuilder();
        BuildShirt(shirt, look);
        Part(root.transform, ShirtPart, shirt, bones, assets.clothMaterial);
        return root;
    }

    static void Part(Transform parent, string name, SkinnedPartBuilder b, Dictionary<string, Transform> bones, Material material)
    {
        var go = new GameObject(name, parent);
        // The builder's weights hold indices into BoneNames, so the renderer's bones and the bind
        // poses must follow that same order. A block that names a bone missing from the skeleton
        // throws KeyNotFoundException here.
        var list = b.BoneNames.Select(n => bones[n]).ToArray();
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.bones = list;
        r.rootBone = bones["Hips"];
        // Bind poses come from where the bones stand at this call, so no joint may have been
        // turned yet; a posed joint would be baked in as the undeformed shape.
        r.sharedMesh = b.ToMesh(name, list, go.transform.localToWorldMatrix);
        r.sharedMaterial = material;
    }

    static Vector3 V(float x, float y, float z, float k) => new Vector3(x, y, z) * k;
    static Vector2 H(float x, float z, float k) => new Vector2(x, z) * k;

    static void BuildBody(SkinnedPartBuilder b, OfficerLook look)
    {
        // The extra 6 mm matches what JointAt adds to arm joints below y = 1.2, which keeps the
        // hand centred on its bone: 0.23 + 0.05 + 0.006 = 0.286 for the male.
        float k = look.Scale, ax = OfficerSkeleton.ArmX(look) + 0.006f;
        var skin = BlockSkin.Plain(S.Skin);
        b.Block("Neck", V(0, 1.44f, 0, k), H(0.05f, 0.05f, k), V(0, 1.58f, 0, k), H(0.048f, 0.05f, k), skin);
        foreach (var (side, x) in new[] { ("L", -ax), ("R", ax) })
        {
            b.Block("Hand." + side, V(x, 0.77f, 0.005f, k), H(0.035f, 0.045f, k), V(x, 0.9f, 0, k), H(0.042f, 0.05f, k), skin);
            b.Box("Hand." + side, V(x, 0.85f, 0.05f, k), V(0.03f, 0.05f, 0.03f, k), skin);  // thumb
        }
    }

    static void BuildHead(SkinnedPartBuilder b, OfficerLook look)
    {
        float k = look.Scale;
        var head = new BlockSkin(S.Face, S.HeadBack, S.HeadSide, S.HeadSide, S.Hair.Inner, S.Skin.Inner);
        // The head's two blocks meet in the same ring at y = 1.64 and split the 64-pixel-high
        // face, side and back regions. Sheet y counts down, so this lower block takes the last 28
        // rows and the upper one the first 36. Moving one split without the other breaks the
        // painted features at the seam.
        b.Block("Head", V(0, 1.55f, 0.005f, k), H(0.085f, 0.095f, k), V(0, 1.64f, 0, k), H(0.1f, 0.11f, k), head with { Top = S.Skin.Inner, Front = new S.Region(S.Face.X, S.Face.Y + 36, S.Face.W, 28), Left = new S.Region(S.HeadSide.X, S.HeadSide.Y + 36, S.HeadSide.W, 28), Right = new S.Region(S.HeadSide.X, S.HeadSide.Y + 36, S.HeadSide.W, 28), Back = new S.Region(S.HeadBack.X, S.HeadBack.Y + 36, S.HeadBack.W, 28) });
        b.Block("Head", V(0, 1.64f, 0, k), H(0.1f, 0.11f, k), V(0, 1.79f, -0.005f, k), H(0.1f, 0.11f, k), head with { Front = new S.Region(S.Face.X, S.Face.Y, S.Face.W, 36), Left = new S.Region(S.HeadSide.X, S.HeadSide.Y, S.HeadSide.W, 36), Right = new S.Region(S.HeadSide.X, S.HeadSide.Y, S.HeadSide.W, 36), Back = new S.Region(S.HeadBack.X, S.HeadBack.Y, S.HeadBack.W, 36) });
        b.Box("Head", V(0, 1.655f, 0.115f, k), V(0.03f, 0.045f, 0.03f, k), BlockSkin.Plain(S.Skin));   // nose
        foreach (float x in new[] { -0.105f, 0.105f }) b.Box("Head", V(x, 1.67f, 0, k), V(0.02f, 0.05f, 0.04f, k), BlockSkin.Plain(S.Skin));
        if (look.LongHair)
        {
            var hair = BlockSkin.Plain(S.Hair);
            b.Block("Head", V(0, 1.47f, -0.1f, k), H(0.095f, 0.035f, k), V(0, 1.76f, -0.1f, k), H(0.105f, 0.035f, k), hair);   // hair down the back
            b.Box("Head", V(0, 1.58f, -0.15f, k), V(0.09f, 0.08f, 0.06f, k), hair);   // the bun under the cap
        }
    }

    static void BuildUniform(SkinnedPartBuilder b, OfficerLook look)
    {
        float k = look.Scale, hx = look.Hips;
        var trousers = BlockSkin.Plain(S.Trousers);
        var leather = BlockSkin.Plain(S.Leather);
        b.Block("Hips", V(0, 0.8f, 0, k), H(hx, 0.115f, k), V(0, 0.99f, 0, k), H(hx - 0.01f, 0.115f, k), trousers);
        // Half the belt's width is hx + 0.01, wider than the trousers and the shirt, and it spans
        // y 0.925 to 0.985, so it covers the shirt's hem at 0.97.
        b.Box("Hips", V(0, 0.955f, 0, k), V(2 * hx + 0.02f, 0.06f, 0.25f, k), leather.WithFront(S.Belt).WithBack(S.Belt));
        b.Box("Hips", V(hx + 0.01f, 0.9f, 0.02f, k), V(0.05f, 0.1f, 0.08f, k), leather);   // holster
        foreach (var (side, x) in new[] { ("L", -0.1f), ("R", 0.1f) })
        {
            float s = MathF.Sign(x);
            // The top ring follows the thigh by 70% and the hips by 30%, which softens the bend at
            // the hip; the bottom ring follows the thigh alone.
            b.Block("UpperLeg." + side, V(x, 0.5f, 0, k), H(0.062f, 0.07f, k), V(x + s * 0.005f, 0.92f, 0, k), H(0.085f, 0.095f, k), trousers, "Hips", 0.3f);
            // The shin reaches 2 cm above the thigh's lower end at 0.5, and its top ring is shared
            // equally with the thigh, so the knee stays covered.
            b.Block("LowerLeg." + side, V(x, 0.1f, 0, k), H(0.052f, 0.06f, k), V(x, 0.52f, 0, k), H(0.064f, 0.072f, k), trousers, "UpperLeg." + side, 0.5f);
            b.Block("Foot." + side, V(x, 0f, 0.04f, k), H(0.062f, 0.13f, k), V(x, 0.09f, 0.02f, k), H(0.058f, 0.1f, k), leather);
        }
        // Peaked cap: a chequered band with the badge, a flared crown, a black visor.
        var band = BlockSkin.Plain(S.Trousers).WithFront(S.CapBand).WithBack(S.CapBand).WithSides(S.CapBand);
        // The cap hangs on the Head bone but is built here because its regions lie on the cloth
        // sheet. The band starts 7 mm wider than the head on each side, and the crown begins with
        // the band's top ring, so no step shows.
        b.Block("Head", V(0, 1.745f, 0, k), H(0.107f, 0.117f, k), V(0, 1.80f, 0, k), H(0.112f, 0.122f, k), band);
        b.Block("Head", V(0, 1.80f, 0, k), H(0.112f, 0.122f, k), V(0, 1.86f, -0.005f, k), H(0.13f, 0.14f, k), BlockSkin.Plain(S.Trousers));
        b.Block("Head", V(0, 1.745f, 0.17f, k), H(0.095f, 0.06f, k), V(0, 1.765f, 0.165f, k), H(0.1f, 0.06f, k), leather);
    }

    static void BuildShirt(SkinnedPartBuilder b, OfficerLook look)
    {
        float k = look.Scale, sx = look.Shoulders, hx = look.Hips, ax = OfficerSkeleton.ArmX(look);
        var shirt = BlockSkin.Plain(S.Shirt);
        // The chest picture is cut at row 48: the lower 16 rows go to the Spine block and the
        // upper 48 to the Chest block. Those blocks use equal rings at y = 1.25, so the tie and
        // buttons run on across the join.
        var abdomenFront = new S.Region(S.Chest.X, S.Chest.Y + 48, S.Chest.W, 16);
        var chestFront = new S.Region(S.Chest.X, S.Chest.Y, S.Chest.W, 48);
        b.Block("Spine", V(0, 0.97f, 0, k), H(hx - 0.005f, 0.11f, k), V(0, 1.25f, 0.005f, k), H(sx - 0.035f, 0.12f, k), shirt.WithFront(abdomenFront), "Chest", 0.4f);
        b.Block("Chest", V(0, 1.25f, 0.005f, k), H(sx - 0.035f, 0.12f, k), V(0, 1.47f, 0, k), H(sx, 0.12f, k), shirt.WithFront(chestFront).WithBack(S.Back));
        b.Block("Chest", V(0, 1.47f, 0, k), H(sx, 0.12f, k), V(0, 1.5f, 0, k), H(0.07f, 0.07f, k), shirt);   // shoulders up to the collar
        foreach (var (side, x) in new[] { ("L", -ax), ("R", ax) })
        {
            // The patch belongs on the outward face, which is Left for the arm at -x and Right for
            // the one at +x.
            var sleeve = side == "L" ? shirt with { Left = S.Sleeve } : shirt with { Right = S.Sleeve };
            b.Block("UpperArm." + side, V(x, 1.13f, 0, k), H(0.048f, 0.052f, k), V(x, 1.48f, 0, k), H(0.062f, 0.068f, k), sleeve, "Chest", 0.35f);
            b.Block("LowerArm." + side, V(x, 0.9f, 0, k), H(0.043f, 0.048f, k), V(x, 1.15f, 0, k), H(0.049f, 0.053f, k), shirt, "UpperArm." + side, 0.5f);
        }
    }
}
