using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using static PatrolDrive.Content.Avatar.AvatarModel;
using A = PatrolDrive.Content.Avatar.AvatarSheet;

namespace PatrolDrive.Content.Avatar;

/// <summary>
/// What the viewer's officer can wear, as templates with their own skeleton (see <see cref="AvatarModel.Item"/>):
/// hair and glasses held by the head bone, and outfits worn over the uniform. Each list has its empty entry
/// (null) for wearing nothing of that kind. An outfit's mesh named like a body mesh takes that mesh's place
/// ("shirt" under the raincoat); a mesh of its own name ("vest", "coat") is worn over the body.
/// </summary>
public static class AvatarItems
{
    public static List<GameObject> Hairs(Material m) => new()
    {
        null,
        Item("ponytail", m, ("hair", Ponytail())),
        Item("curls", m, ("hair", Curls())),
    };

    public static List<GameObject> Glasses(Material m) => new()
    {
        Item("sunglasses", m, ("sunglasses", Spectacles(A.GoldRim, A.DarkLens, 0.03f, 0.022f))),
        Item("glasses", m, ("glasses", Spectacles(A.BlackRim, A.ClearLens, 0.026f, 0.017f))),
        null,
    };

    public static List<GameObject> Outfits(Material m) => new()
    {
        null,
        Item("vest", m, ("vest", Vest())),
        Item("raincoat", m, (Shirt, CoatTop()), ("coat", CoatSkirt())),
    };

    static BlockSkin P(OfficerSheet.Region r) => BlockSkin.Plain(r);

    static SkinnedPartBuilder Ponytail()
    {
        var b = new SkinnedPartBuilder();
        var hair = P(A.HairAuburn);
        b.Block("Head", V(0, 1.73f, 0), H(0.112f, 0.122f), V(0, 1.83f, -0.01f), H(0.1f, 0.112f), hair);        // over the crown
        b.Block("Head", V(0, 1.6f, -0.112f), H(0.104f, 0.02f), V(0, 1.76f, -0.114f), H(0.108f, 0.02f), hair);  // down the back of the head
        b.Box("Head", V(0, 1.775f, 0.108f), V(0.2f, 0.05f, 0.03f), hair);                                        // fringe
        foreach (float x in new[] { -0.107f, 0.107f }) b.Box("Head", V(x, 1.71f, -0.04f), V(0.02f, 0.12f, 0.13f), hair);   // over the temples
        b.Box("Head", V(0, 1.70f, -0.145f), V(0.06f, 0.05f, 0.04f), P(A.HairBlack));                             // the band
        b.Block("Head", V(0, 1.44f, -0.17f), H(0.025f, 0.025f), V(0, 1.69f, -0.15f), H(0.04f, 0.035f), hair);  // the tail
        return b;
    }

    static SkinnedPartBuilder Curls()
    {
        var b = new SkinnedPartBuilder();
        var hair = P(A.HairBlack);
        b.Block("Head", V(0, 1.70f, -0.01f), H(0.13f, 0.14f), V(0, 1.9f, -0.015f), H(0.115f, 0.125f), hair);
        b.Block("Head", V(0, 1.9f, -0.015f), H(0.115f, 0.125f), V(0, 1.93f, -0.02f), H(0.08f, 0.09f), hair);
        b.Block("Head", V(0, 1.58f, -0.11f), H(0.115f, 0.03f), V(0, 1.72f, -0.125f), H(0.13f, 0.03f), hair);
        foreach (float x in new[] { -0.115f, 0.115f }) b.Box("Head", V(x, 1.68f, -0.06f), V(0.03f, 0.1f, 0.1f), hair);
        return b;
    }

    /// <summary>A pair of spectacles in front of the eyes: two rims with lenses, the bridge, the arms back to the ears.</summary>
    static SkinnedPartBuilder Spectacles(OfficerSheet.Region rim, OfficerSheet.Region lens, float halfW, float halfH)
    {
        var b = new SkinnedPartBuilder();
        var frame = P(rim);
        const float y = 1.672f, z = 0.118f;
        foreach (float x in new[] { -0.042f, 0.042f })
        {
            b.Box("Head", V(x, y, z), V(2 * halfW + 0.008f, 2 * halfH + 0.008f, 0.006f), frame);
            b.Box("Head", V(x, y, z + 0.004f), V(2 * halfW, 2 * halfH, 0.004f), P(lens));
        }
        b.Box("Head", V(0, y + halfH * 0.6f, z + 0.002f), V(0.03f, 0.006f, 0.006f), frame);    // bridge
        foreach (float x in new[] { -0.104f, 0.104f })
        {
            float edge = 0.042f + halfW + 0.004f;
            b.Box("Head", V(MathF.Sign(x) * (edge + 0.104f) / 2f, y + halfH * 0.5f, z - 0.004f), V(0.104f - edge + 0.006f, 0.006f, 0.006f), frame);   // hinge
            b.Box("Head", V(x, y + halfH * 0.5f, z / 2f - 0.004f), V(0.006f, 0.006f, z), frame);                                                     // arm
        }
        return b;
    }

    static SkinnedPartBuilder Vest()
    {
        var b = new SkinnedPartBuilder();
        var look = OfficerLook.Male;
        float sx = look.Shoulders + 0.02f, hx = look.Hips + 0.02f, d = 0.14f;
        var side = P(A.HiVis);
        var body = side.WithFront(A.VestFront).WithBack(A.VestBack);
        b.Block("Spine", V(0, 0.93f, 0), H(hx, d - 0.005f), V(0, 1.25f, 0.005f), H(sx - 0.05f, d), body, "Chest", 0.4f);
        b.Block("Chest", V(0, 1.25f, 0.005f), H(sx - 0.05f, d), V(0, 1.49f, 0), H(sx - 0.03f, d), side);
        foreach (float x in new[] { -1f, 1f })
            b.Box("Chest", V(x * (sx - 0.09f), 1.5f, 0), V(0.09f, 0.03f, 2 * d - 0.02f), side);   // shoulder straps
        return b;
    }

    static SkinnedPartBuilder CoatTop()
    {
        var b = new SkinnedPartBuilder();
        var coat = P(A.Coat);
        var back = coat.WithBack(A.CoatBack);
        TorsoAndSleeves(b, 0.02f, coat, back, coat, coat, coat, 0.88f);
        var collar = P(A.Coat);
        b.Block("Chest", V(0, 1.48f, -0.01f), H(0.11f, 0.1f), V(0, 1.56f, -0.02f), H(0.1f, 0.095f), collar);
        return b;
    }

    // The coat's lower half, one flap per leg so the legs can swing, hanging from the hips to the knees.
    static SkinnedPartBuilder CoatSkirt()
    {
        var b = new SkinnedPartBuilder();
        var coat = P(A.Coat);
        foreach (var (side, x) in new[] { ("L", -0.095f), ("R", 0.095f) })
        {
            b.Block("UpperLeg." + side, V(x * 1.1f, 0.56f, 0), H(0.1f, 0.13f), V(x, 0.99f, 0), H(0.095f, 0.14f), coat, "Hips", 0.6f);
            b.Block("UpperLeg." + side, V(x * 1.1f, 0.6f, 0), H(0.102f, 0.132f), V(x * 1.1f, 0.64f, 0), H(0.102f, 0.132f), P(A.Tape));
        }
        return b;
    }
}
