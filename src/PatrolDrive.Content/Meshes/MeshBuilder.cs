using System.Numerics;
using PatrolDrive.Engine.Core;
using Rendering = PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Meshes;

/// <summary>
/// Collects flat-shaded low-poly geometry (positions, normals, UVs, vertex colours, triangles) for one material.
/// Every face gets its own vertices so that lighting shows crisp facets. <see cref="Transform"/> places whatever
/// is added next, so shape helpers can be written in their own local space and stamped around a map.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Meshes are drawn with 16-bit indices, so one mesh never holds more vertices than this.</summary>
    public const int MaxVerticesPerMesh = 60000;

    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Triangles = new();

    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalTransform = Matrix4x4.Identity;

    /// <summary>Applied to every position (and normal) added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalTransform = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Triangles.Count / 3;
    public bool IsEmpty => Vertices.Count == 0;

    /// <summary>Places the next shapes at <paramref name="position"/>, turned by <paramref name="yawDegrees"/> about y.</summary>
    public MeshBuilder At(Vector3 position, float yawDegrees = 0f)
    {
        Transform = Matrix4x4.CreateFromQuaternion(Mathx.Euler(0, yawDegrees, 0)) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform() { Transform = Matrix4x4.Identity; return this; }

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        Vertices.Add(Vector3.Transform(p, transform));
        Normals.Add(Mathx.SafeNormalize(Vector3.TransformNormal(n, normalTransform)));
        Uvs.Add(uv);
        Colors.Add(c);
        return Vertices.Count - 1;
    }

    /// <summary>A triangle a, b, c, clockwise when seen from the side it faces (the engine's front faces).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color col)
    {
        var n = Mathx.SafeNormalize(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, ua, col);
        AddVertex(b, n, ub, col);
        AddVertex(c, n, uc, col);
        Triangles.Add(i); Triangles.Add(i + 1); Triangles.Add(i + 2);
    }

    /// <summary>
    /// A quad a-b-c-d going round its face; its normal is (b − a) × (c − a), so for a floor listed
    /// (−x,−z), (−x,+z), (+x,+z), (+x,−z) it points up.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color col)
    {
        var n = Mathx.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = Mathx.SafeNormalize(Vector3.Cross(c - a, d - a));
        int i = AddVertex(a, n, ua, col);
        AddVertex(b, n, ub, col);
        AddVertex(c, n, uc, col);
        AddVertex(d, n, ud, col);
        Triangles.Add(i); Triangles.Add(i + 1); Triangles.Add(i + 2);
        Triangles.Add(i); Triangles.Add(i + 2); Triangles.Add(i + 3);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
        => AddQuad(a, b, c, d, new(0, 1), new(0, 0), new(1, 0), new(1, 1), col);

    /// <summary>
    /// An axis-aligned box (in the current transform). UVs are in metres divided by <paramref name="uvScale"/>
    /// (u along the face, v up), so a tiling texture keeps its size on boxes of any size. Faces can be left out
    /// with <paramref name="skip"/>.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color col, float uvScale = 1f, BoxFaces skip = BoxFaces.None)
    {
        var h = size / 2f;
        float x0 = center.X - h.X, x1 = center.X + h.X, y0 = center.Y - h.Y, y1 = center.Y + h.Y, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        float su = size.X / uvScale, sv = size.Y / uvScale, sw = size.Z / uvScale;
        if ((skip & BoxFaces.Top) == 0)
            AddQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(0, 0), new(0, sw), new(su, sw), new(su, 0), col);
        if ((skip & BoxFaces.Bottom) == 0)
            AddQuad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), new(0, 0), new(su, 0), new(su, sw), new(0, sw), col);
        // Side faces: u runs left to right as seen from outside, v runs up from the base.
        if ((skip & BoxFaces.Back) == 0) // −z
            AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(0, 0), new(su, 0), new(su, sv), new(0, sv), col);
        if ((skip & BoxFaces.Front) == 0) // +z
            AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(0, 0), new(su, 0), new(su, sv), new(0, sv), col);
        if ((skip & BoxFaces.Left) == 0) // −x
            AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(0, 0), new(sw, 0), new(sw, sv), new(0, sv), col);
        if ((skip & BoxFaces.Right) == 0) // +x
            AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(0, 0), new(sw, 0), new(sw, sv), new(0, sv), col);
    }

    /// <summary>A box whose base sits on <paramref name="baseCenter"/>.</summary>
    public void AddBlock(Vector3 baseCenter, Vector3 size, Color col, float uvScale = 1f, BoxFaces skip = BoxFaces.None)
        => AddBox(baseCenter + new Vector3(0, size.Y / 2f, 0), size, col, uvScale, skip);

    /// <summary>An upright prism with <paramref name="sides"/> faces (a cylinder in low poly), with caps.</summary>
    public void AddCylinder(Vector3 baseCenter, float radius, float height, int sides, Color col, bool caps = true, float topRadius = -1f)
    {
        if (topRadius < 0) topRadius = radius;
        sides = Math.Max(3, sides);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * radius; var b1 = baseCenter + d1 * radius;
            var t0 = baseCenter + d0 * topRadius + Vector3.UnitY * height; var t1 = baseCenter + d1 * topRadius + Vector3.UnitY * height;
            float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
            AddQuad(b0, b1, t1, t0, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), col);
            if (caps && topRadius > 0)
                AddTriangle(baseCenter + Vector3.UnitY * height, t0, t1, new(0.5f, 0.5f), new(u0, 1), new(u1, 1), col);
            if (caps)
                AddTriangle(baseCenter, b1, b0, new(0.5f, 0.5f), new(u1, 0), new(u0, 0), col);
        }
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int sides, Color col)
    {
        sides = Math.Max(3, sides);
        var tip = baseCenter + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var b0 = baseCenter + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var b1 = baseCenter + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            AddTriangle(b0, b1, tip, new(0, 0), new(1, 0), new(0.5f, 1), col);
            AddTriangle(baseCenter, b1, b0, new(0.5f, 0.5f), new(1, 0), new(0, 0), col);
        }
    }

    /// <summary>A flat rectangle at height y, subdivided so that vertex colours and fog vary smoothly across it.</summary>
    public void AddPlane(Vector3 center, float sizeX, float sizeZ, Color col, float uvScale = 1f, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        float x0 = center.X - sizeX / 2, z0 = center.Z - sizeZ / 2, dx = sizeX / divisions, dz = sizeZ / divisions;
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
            {
                float xa = x0 + i * dx, xb = xa + dx, za = z0 + j * dz, zb = za + dz;
                AddQuad(new(xa, center.Y, za), new(xa, center.Y, zb), new(xb, center.Y, zb), new(xb, center.Y, za),
                    new(xa / uvScale, za / uvScale), new(xa / uvScale, zb / uvScale), new(xb / uvScale, zb / uvScale), new(xb / uvScale, za / uvScale), col);
            }
    }

    /// <summary>
    /// A ribbon along a centre line: u runs across from <paramref name="u0"/> (left) to <paramref name="u1"/> (right),
    /// v along the line in metres divided by <paramref name="vPeriod"/>. Roads and kerbs are made of these.
    /// </summary>
    public void AddStrip(IReadOnlyList<Vector3> line, float leftOffset, float rightOffset, float lift, Color col, float u0, float u1, float vPeriod, float vStart = 0f)
    {
        if (line.Count < 2) return;
        float v = vStart;
        for (int i = 0; i < line.Count - 1; i++)
        {
            var a = line[i]; var b = line[i + 1];
            var ra = SideAt(line, i); var rb = SideAt(line, i + 1);
            float len = Vector3.Distance(a, b);
            float va = v / vPeriod, vb = (v + len) / vPeriod;
            var up = Vector3.UnitY * lift;
            AddQuad(a + ra * leftOffset + up, b + rb * leftOffset + up, b + rb * rightOffset + up, a + ra * rightOffset + up,
                new(u0, va), new(u0, vb), new(u1, vb), new(u1, va), col);
            v += len;
        }
    }

    /// <summary>A vertical wall along a centre line offset sideways (kerb faces, sea walls, rails).</summary>
    public void AddStripWall(IReadOnlyList<Vector3> line, float offset, float bottom, float top, Color col, bool facesRight)
    {
        for (int i = 0; i < line.Count - 1; i++)
        {
            var a = line[i] + SideAt(line, i) * offset; var b = line[i + 1] + SideAt(line, i + 1) * offset;
            var a0 = a + Vector3.UnitY * bottom; var a1 = a + Vector3.UnitY * top;
            var b0 = b + Vector3.UnitY * bottom; var b1 = b + Vector3.UnitY * top;
            if (facesRight) AddQuad(b0, a0, a1, b1, col);
            else AddQuad(a0, b0, b1, a1, col);
        }
    }

    /// <summary>The horizontal right-hand direction of the line at point i, mitred at corners.</summary>
    public static Vector3 SideAt(IReadOnlyList<Vector3> line, int i)
    {
        Vector3 Flat(Vector3 d) => Mathx.SafeNormalize(new Vector3(d.X, 0, d.Z));
        Vector3 RightOf(Vector3 f) => new(f.Z, 0, -f.X);
        if (i == 0) return RightOf(Flat(line[1] - line[0]));
        if (i == line.Count - 1) return RightOf(Flat(line[i] - line[i - 1]));
        var r0 = RightOf(Flat(line[i] - line[i - 1]));
        var r1 = RightOf(Flat(line[i + 1] - line[i]));
        var m = Mathx.SafeNormalize(r0 + r1);
        if (m == Vector3.Zero) return r1;
        float cos = Vector3.Dot(m, r1);
        return m / MathF.Max(cos, 0.35f);
    }

    /// <summary>Adds everything from <paramref name="other"/>, moved by <paramref name="placement"/>.</summary>
    public void Append(MeshBuilder other, Matrix4x4 placement)
    {
        Matrix4x4.Invert(placement, out var inv);
        var nt = Matrix4x4.Transpose(inv);
        int baseIndex = Vertices.Count;
        for (int i = 0; i < other.Vertices.Count; i++)
        {
            Vertices.Add(Vector3.Transform(Vector3.Transform(other.Vertices[i], placement), transform));
            Normals.Add(Mathx.SafeNormalize(Vector3.TransformNormal(Vector3.TransformNormal(other.Normals[i], nt), normalTransform)));
            Uvs.Add(other.Uvs[i]);
            Colors.Add(other.Colors[i]);
        }
        foreach (var t in other.Triangles) Triangles.Add(baseIndex + t);
    }

    /// <summary>
    /// The collected geometry as engine meshes, split into pieces of at most <see cref="MaxVerticesPerMesh"/>
    /// vertices (never splitting a triangle).
    /// </summary>
    public List<Rendering.Mesh> ToMeshes(string name)
    {
        var result = new List<Rendering.Mesh>();
        int start = 0;
        while (start < Triangles.Count)
        {
            var remap = new Dictionary<int, int>();
            var tris = new List<int>();
            int t = start;
            for (; t < Triangles.Count; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (!remap.ContainsKey(Triangles[t + k])) fresh++;
                if (remap.Count + fresh > MaxVerticesPerMesh) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = Triangles[t + k];
                    if (!remap.TryGetValue(v, out int nv)) { nv = remap.Count; remap[v] = nv; }
                    tris.Add(nv);
                }
            }
            var order = new int[remap.Count];
            foreach (var (old, nv) in remap) order[nv] = old;
            var mesh = new Rendering.Mesh(result.Count == 0 ? name : name + "#" + result.Count)
            {
                vertices = order.Select(i => Vertices[i]).ToArray(),
                normals = order.Select(i => Normals[i]).ToArray(),
                uv = order.Select(i => Uvs[i]).ToArray(),
                colors = order.Select(i => Colors[i]).ToArray(),
            };
            mesh.triangles = tris.ToArray();
            result.Add(mesh);
            start = t;
        }
        return result;
    }

    public void Clear()
    {
        Vertices.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Triangles.Clear();
        ResetTransform();
    }
}

[Flags]
public enum BoxFaces { None = 0, Top = 1, Bottom = 2, Front = 4, Back = 8, Left = 16, Right = 32 }
