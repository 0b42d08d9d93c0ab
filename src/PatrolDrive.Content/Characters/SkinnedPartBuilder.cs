using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using Region = PatrolDrive.Content.Characters.OfficerSheet.Region;

namespace PatrolDrive.Content.Characters;

/// <summary>The sheet regions of a block's six faces, as seen from outside each face.</summary>
public readonly record struct BlockSkin(Region Front, Region Back, Region Left, Region Right, Region Top, Region Bottom)
{
    /// <summary>One plain colour all round.</summary>
    public static BlockSkin Plain(Region r) => new(r.Inner, r.Inner, r.Inner, r.Inner, r.Inner, r.Inner);
    public BlockSkin WithFront(Region r) => this with { Front = r };
    public BlockSkin WithBack(Region r) => this with { Back = r };
    public BlockSkin WithSides(Region r) => this with { Left = r, Right = r };
}

/// <summary>
/// Builds one skinned part of a character from tapered blocks, each held by one bone of the part's own bone
/// list: flat-shaded faces, texture coordinates over the part's sheet (u left to right as seen from outside),
/// and a bone weight per vertex.
/// </summary>
public sealed class SkinnedPartBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<BoneWeight> weights = new();
    readonly List<int> triangles = new();
    readonly List<string> boneNames = new();

    /// <summary>The bones this part uses, in the order its weights count them.</summary>
    public IReadOnlyList<string> BoneNames => boneNames;

    /// <summary>Lists bones up front (a part that must carry the whole skeleton, used or not).</summary>
    public void UseBones(IEnumerable<string> bones) { foreach (var b in bones) BoneIndex(b); }

    int BoneIndex(string bone)
    {
        int i = boneNames.IndexOf(bone);
        if (i < 0) { i = boneNames.Count; boneNames.Add(bone); }
        return i;
    }

    /// <summary>
    /// A block from a bottom rectangle (centre, half width x, half depth z) to a top one, held by
    /// <paramref name="bone"/>; a second bone can share the top ring (a soft joint).
    /// </summary>
    public void Block(string bone, Vector3 bottom, Vector2 bottomHalf, Vector3 top, Vector2 topHalf, BlockSkin skin, string topBone = null, float topShare = 0.5f)
    {
        int b0 = BoneIndex(bone);
        int b1 = topBone == null ? -1 : BoneIndex(topBone);
        Vector3 P((int x, int y, int z) k)
        {
            var c = k.y == 0 ? bottom : top;
            var h = k.y == 0 ? bottomHalf : topHalf;
            return c + new Vector3(k.x == 0 ? -h.X : h.X, 0f, k.z == 0 ? -h.Y : h.Y);
        }
        // Corners bottom-left, bottom-right, top-right, top-left as seen from outside the face.
        void Face((int, int, int) bl, (int, int, int) br, (int, int, int) tr, (int, int, int) tl, Region r)
        {
            int i = positions.Count;
            Vector3 pbl = P(bl), pbr = P(br), ptr = P(tr), ptl = P(tl);
            var n = Mathx.SafeNormalize(Vector3.Cross(ptr - pbl, pbr - pbl));
            if (n == Vector3.Zero) n = Mathx.SafeNormalize(Vector3.Cross(ptl - pbl, ptr - pbl));
            Corner(pbl, n, r.Uv(0, 0), bl.Item2 == 1);
            Corner(pbr, n, r.Uv(1, 0), br.Item2 == 1);
            Corner(ptr, n, r.Uv(1, 1), tr.Item2 == 1);
            Corner(ptl, n, r.Uv(0, 1), tl.Item2 == 1);
            triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 1);
            triangles.Add(i); triangles.Add(i + 3); triangles.Add(i + 2);
        }
        void Corner(Vector3 p, Vector3 n, Vector2 uv, bool onTop)
        {
            positions.Add(p); normals.Add(n); uvs.Add(uv);
            weights.Add(onTop && b1 >= 0
                ? new BoneWeight { boneIndex0 = b0, boneIndex1 = b1, weight0 = 1f - topShare, weight1 = topShare }
                : new BoneWeight { boneIndex0 = b0, weight0 = 1f });
        }
        Face((1, 0, 1), (0, 0, 1), (0, 1, 1), (1, 1, 1), skin.Front);
        Face((0, 0, 0), (1, 0, 0), (1, 1, 0), (0, 1, 0), skin.Back);
        Face((1, 0, 0), (1, 0, 1), (1, 1, 1), (1, 1, 0), skin.Right);
        Face((0, 0, 1), (0, 0, 0), (0, 1, 0), (0, 1, 1), skin.Left);
        Face((0, 1, 0), (1, 1, 0), (1, 1, 1), (0, 1, 1), skin.Top);
        Face((1, 0, 0), (0, 0, 0), (0, 0, 1), (1, 0, 1), skin.Bottom);
    }

    /// <summary>A straight block of one size.</summary>
    public void Box(string bone, Vector3 center, Vector3 size, BlockSkin skin)
    {
        var h = new Vector2(size.X / 2f, size.Z / 2f);
        Block(bone, center - new Vector3(0, size.Y / 2f, 0), h, center + new Vector3(0, size.Y / 2f, 0), h, skin);
    }

    /// <summary>The part's mesh in the model's space, with its bind poses taken from the bones as they stand now.</summary>
    public Mesh ToMesh(string name, Transform[] bones, Matrix4x4 meshToWorld)
    {
        var m = new Mesh(name) { vertices = positions.ToArray() };
        m.normals = normals.ToArray();
        m.uv = uvs.ToArray();
        var white = new Color[positions.Count];
        Array.Fill(white, Color.white);
        m.colors = white;
        m.triangles = triangles.ToArray();
        m.boneWeights = weights.ToArray();
        var bind = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) bind[i] = meshToWorld * bones[i].worldToLocalMatrix;
        m.bindposes = bind;
        return m;
    }
}
