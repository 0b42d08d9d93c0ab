/*
 * Rasterises triangles in software, one camera at a time, straight into the target's pixel bytes.
 * RenderInto picks and orders the cameras, and Render clears the target, collects the sprites and
 * meshes in view, sorts them and hands each to DrawSprite or DrawMesh. Those turn geometry into
 * clip-space vertices plus a Shade, and Raster.Triangle fills the pixels, calling Sample for
 * texture colour. The scratch lists and the depth buffer are kept per thread and reused, so each
 * use must clear them first. Drawing order matters, because blended surfaces test depth but do not
 * write it.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// Draws, on the CPU, what the cameras aimed at a render texture see of sprites and meshes, into the texture's CPU
/// copy. Runs where no GPU is present (headless runs and tests), so a canvas bake still yields real pixels. It
/// draws without lighting or fog: colours are vertex colour × material colour × texture, alpha-blended, with a
/// depth buffer for opaque surfaces and back-to-front order for blended ones.
/// </summary>
public static class SoftwareCompositor
{
    /// <summary>
    /// Holds the sort keys next to the renderer, so the comparison needs no transform or material
    /// lookups.
    /// </summary>
    struct Item { public Renderer renderer; public float depth; public bool blended; public int order; }

    /// <summary>
    /// A ThreadStatic field starts as null on each new thread, so the scratch objects are created
    /// at the point of use, not in an initialiser.
    /// </summary>
    [ThreadStatic] static List<Item> items;
    [ThreadStatic] static List<Camera> cams;
    /// <summary>
    /// Only ever grows; a smaller target uses the first w * h entries, indexed y * w + x like the
    /// pixels.
    /// </summary>
    [ThreadStatic] static float[] depthBuffer;

    /// <summary>Renders every enabled camera whose target is <paramref name="target"/>, by depth.</summary>
    public static void RenderInto(RenderTexture target)
    {
        var reg = RenderRegistry.Current;
        if (reg == null || target is null) return;
        cams ??= new List<Camera>(4);
        cams.Clear();
        foreach (var c in reg.cameras)
            if (c.isActiveAndEnabled && ReferenceEquals(c.targetTexture, target)) cams.Add(c);
        // Lower depth draws first, so a camera with a higher depth paints over it.
        cams.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var c in cams)
        {
            Camera.current = c;
            c.InvokePreRender();
            Render(c, target, reg);
            c.InvokePostRender();
            Camera.current = null;
        }
        // Stamped even when no camera matched; without a current runtime the frame number is 0.
        target.lastRenderedFrame = Runtime.Current?.Clock.frameCount ?? 0;
    }

    static void Render(Camera cam, RenderTexture target, RenderRegistry reg)
    {
        int w = target.width, h = target.height;
        var px = target.pixels;
        if (depthBuffer == null || depthBuffer.Length < w * h) depthBuffer = new float[w * h];
        // Depth restarts for each camera, so a later camera is never hidden by what an earlier one
        // drew.
        Array.Fill(depthBuffer, float.MaxValue, 0, w * h);
        // Other clear flags leave the pixels as they are, so this camera draws on top of the
        // existing picture.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor: target.ClearCpuCopy(cam.backgroundColor); break;
            case CameraClearFlags.Skybox: target.ClearCpuCopy(RenderSettings.skyEnabled ? RenderSettings.skyHorizon : cam.backgroundColor); break;
        }

        var view = cam.worldToCameraMatrix;
        // Vectors are rows here, so the matrix applied first stands on the left: world to view,
        // then view to clip.
        var vp = view * cam.projectionMatrix;
        var frustum = Frustum.FromMatrix(vp);
        items ??= new List<Item>(256);
        items.Clear();
        foreach (var r in reg.renderers)
        {
            // The culling mask has one bit per layer: layer 3 is tested with 1 << 3 = 8.
            if (!r.enabled || r.IsDestroyed || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            if (r is not SpriteRenderer && r is not MeshRenderer) continue;
            var b = r.bounds;
            if (!frustum.Intersects(b)) continue;
            // Decided once for the whole mesh from sharedMaterial; every submesh then shares the
            // answer.
            bool blended = r is SpriteRenderer || (r.sharedMaterial?.isTransparent ?? false);
            items.Add(new Item { renderer = r, depth = Vector3.Transform(b.center, view).Z, blended = blended, order = r.sortingOrder });
        }
        // Opaque first, then blended by sorting order and back to front.
        items.Sort((a, b) =>
        {
            if (a.blended != b.blended) return a.blended ? 1 : -1;
            // Nearest first, so the depth test can reject hidden pixels before they are textured.
            if (!a.blended) return a.depth.CompareTo(b.depth);
            if (a.order != b.order) return a.order.CompareTo(b.order);
            // Larger depth is farther. Blended items of order 0 at depths 5 and 9 and one of order
            // 1 at depth 20 are drawn 9, 5, 20, since order is compared before depth.
            return b.depth.CompareTo(a.depth);
        });

        var rect = cam.pixelRect;
        var ctx = new Raster(px, depthBuffer, w, h, rect);
        foreach (var it in items)
        {
            if (it.renderer is SpriteRenderer sr) DrawSprite(ref ctx, sr, vp);
            else if (it.renderer is MeshRenderer mr) DrawMesh(ref ctx, mr, vp, it.blended);
        }
    }

    static void DrawSprite(ref Raster ctx, SpriteRenderer sr, Matrix4x4 vp)
    {
        var sprite = sr.sprite;
        if (sprite is null) return;
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetCorners(c);
        var m = sr.transform.localToWorldMatrix * vp;
        var (uvMin, uvMax) = sprite.uv;
        // Flipping swaps the texture coordinates and leaves the corners alone, so an off-centre
        // pivot keeps the quad in place.
        float u0 = sr.flipX ? uvMax.X : uvMin.X, u1 = sr.flipX ? uvMin.X : uvMax.X;
        float v0 = sr.flipY ? uvMax.Y : uvMin.Y, v1 = sr.flipY ? uvMin.Y : uvMax.Y;
        var mat = sr.sharedMaterial;
        var tint = sr.color * (mat?.color ?? Color.white);
        // cullBack stays false, so a sprite shows from both sides, and the unset scale is read as
        // one in Raster.Triangle. Nearer opaque surfaces still hide the sprite, as depth is tested
        // even when not written.
        var shade = new Shade { texture = sprite.texture, tint = tint, blend = true, depthWrite = false };
        var a = Vertex(c[0], m, new Vector2(u0, v0), Color.white);
        var b = Vertex(c[1], m, new Vector2(u0, v1), Color.white);
        var cc = Vertex(c[2], m, new Vector2(u1, v1), Color.white);
        var d = Vertex(c[3], m, new Vector2(u1, v0), Color.white);
        // The two triangles share the diagonal from a to cc; the fill rule gives its pixels to one
        // of them, so they are not blended twice.
        ctx.Triangle(a, b, cc, shade);
        ctx.Triangle(a, cc, d, shade);
    }

    static void DrawMesh(ref Raster ctx, MeshRenderer mr, Matrix4x4 vp, bool blended)
    {
        var mesh = mr.drawMesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var m = mr.drawMatrix * vp;
        var verts = mesh.vertices; var uvs = mesh.uv; var cols = mesh.colors;
        var mats = mr.sharedMaterials;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            // Submeshes beyond the material list reuse the last entry: with two materials, submesh
            // 3 takes index 1. With no material the mesh is white, untextured and back-face
            // culled.
            var mat = mats.Length == 0 ? null : mats[Math.Min(s, mats.Length - 1)];
            var shade = new Shade
            {
                texture = mat?.mainTexture, tint = mat?.color ?? Color.white, blend = blended, depthWrite = !blended,
                cullBack = !(mat?.doubleSided ?? false), cutout = !blended && mat != null && mat.renderQueue >= Material.AlphaTestQueue, scale = mat?.mainTextureScale ?? Vector2.One, offset = mat?.mainTextureOffset ?? Vector2.Zero,
            };
            var tris = mesh.GetTriangles(s);
            // An incomplete triple at the end is ignored: 7 indices give two triangles.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                // Texture coordinate and colour arrays may be shorter than the vertex array;
                // missing entries become zero and white.
                ctx.Triangle(
                    Vertex(verts[i0], m, i0 < uvs.Length ? uvs[i0] : Vector2.Zero, i0 < cols.Length ? cols[i0] : Color.white),
                    Vertex(verts[i1], m, i1 < uvs.Length ? uvs[i1] : Vector2.Zero, i1 < cols.Length ? cols[i1] : Color.white),
                    Vertex(verts[i2], m, i2 < uvs.Length ? uvs[i2] : Vector2.Zero, i2 < cols.Length ? cols[i2] : Color.white),
                    shade);
            }
        }
    }

    /// <summary>
    /// The divide by W is left to Raster, which also needs W for perspective correction.
    /// </summary>
    static ClipVertex Vertex(Vector3 p, Matrix4x4 m, Vector2 uv, Color c)
        => new() { clip = Vector4.Transform(new Vector4(p, 1f), m), uv = uv, color = c };

    struct ClipVertex { public Vector4 clip; public Vector2 uv; public Color color; }

    struct Shade
    {
        public Texture texture; public Color tint; public bool blend, depthWrite, cullBack, cutout;
        public Vector2 scale, offset;
    }

    ref struct Raster
    {
        readonly byte[] px; readonly float[] depth; readonly int w, h; readonly Rect rect;
        public Raster(byte[] px, float[] depth, int w, int h, Rect rect) { this.px = px; this.depth = depth; this.w = w; this.h = h; this.rect = rect; }

        /// <summary>
        /// Tests each pixel centre in the triangle's bounding box against the three edges, then
        /// goes through depth, colour, cutout and blending in that order.
        /// </summary>
        public void Triangle(ClipVertex a, ClipVertex b, ClipVertex c, in Shade s)
        {
            // Triangles reaching behind the near plane are skipped; the compositor serves flat canvas views.
            if (a.clip.W <= 1e-6f || b.clip.W <= 1e-6f || c.clip.W <= 1e-6f) return;
            var pa = ToScreen(a.clip); var pb = ToScreen(b.clip); var pc = ToScreen(c.clip);
            // Screen y runs down, so a front face (clockwise with y up) has a positive area here.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            // A triangle seen edge-on covers nothing and would make the weights below divide by
            // almost zero.
            if (MathF.Abs(area) < 1e-12f) return;
            if (s.cullBack && area < 0f) return;
            // One winding from here on, so one fill rule decides which triangle owns a shared edge.
            if (area < 0f) { (b, c) = (c, b); (pb, pc) = (pc, pb); area = -area; }
            // The box is limited to the camera's rectangle and the target. The far side is
            // exclusive: x 0 with width 10 ends at pixel 9.
            int x0 = Math.Max((int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))), (int)rect.x);
            int x1 = Math.Min((int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))), (int)(rect.x + rect.width) - 1);
            int y0 = Math.Max((int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))), (int)rect.y);
            int y1 = Math.Min((int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))), (int)(rect.y + rect.height) - 1);
            x1 = Math.Min(x1, w - 1); y1 = Math.Min(y1, h - 1);
            float iwa = 1f / a.clip.W, iwb = 1f / b.clip.W, iwc = 1f / c.clip.W;
            bool ownBC = Owns(pb, pc), ownCA = Owns(pc, pa), ownAB = Owns(pa, pb);
            for (int y = Math.Max(0, y0); y <= y1; y++)
                for (int x = Math.Max(0, x0); x <= x1; x++)
                {
                    float sx = x + 0.5f, sy = y + 0.5f;
                    // Each value is twice the area spanned by the pixel centre and one edge. e0
                    // belongs to the edge opposite a, so at a it equals area and the weight l0
                    // becomes 1.
                    float e0 = (pb.X - sx) * (pc.Y - sy) - (pc.X - sx) * (pb.Y - sy);
                    float e1 = (pc.X - sx) * (pa.Y - sy) - (pa.X - sx) * (pc.Y - sy);
                    float e2 = (pa.X - sx) * (pb.Y - sy) - (pb.X - sx) * (pa.Y - sy);
                    if (e0 < 0f || e1 < 0f || e2 < 0f) continue;
                    if ((e0 == 0f && !ownBC) || (e1 == 0f && !ownCA) || (e2 == 0f && !ownAB)) continue;
                    float l0 = e0 / area, l1 = e1 / area, l2 = e2 / area;
                    float z = l0 * pa.Z + l1 * pb.Z + l2 * pc.Z;
                    if (z < -1f || z > 1f) continue;
                    int di = y * w + x;
                    // Equal depth passes, so of two coplanar surfaces the one drawn later shows.
                    if (z > depth[di]) continue;
                    // Perspective-correct interpolation of texture coordinates and colours.
                    float q0 = l0 * iwa, q1 = l1 * iwb, q2 = l2 * iwc, qs = 1f / (q0 + q1 + q2);
                    // Makes the weights sum to 1. Halfway on screen between vertices with W 1 and
                    // 3, they become 0.75 and 0.25, favouring the nearer one.
                    q0 *= qs; q1 *= qs; q2 *= qs;
                    var uv = a.uv * q0 + b.uv * q1 + c.uv * q2;
                    var col = a.color * q0 + b.color * q1 + c.color * q2;
                    col = col * s.tint;
                    if (s.texture is not null)
                    {
                        var sc = s.scale == default ? Vector2.One : s.scale;
                        col = col * Sample(s.texture, uv.X * sc.X + s.offset.X, uv.Y * sc.Y + s.offset.Y);
                    }
                    if (col.a <= 0f && s.blend) continue;
                    // The cutout test sees alpha after vertex colour, tint and texture are
                    // multiplied, and a rejected pixel writes neither colour nor depth.
                    if (!s.blend) { if (s.cutout && col.a < 0.5f) continue; col.a = 1f; } // opaque surfaces ignore alpha
                    int pi = (y * w + x) * 4; // CPU copies keep the top row first, like screen rows
                    if (s.blend && col.a < 1f)
                    {
                        // Red 1 at alpha 0.25 over a stored 128 gives 0.25 + 0.502 × 0.75 = 0.626,
                        // stored as 160.
                        float ia = 1f - col.a;
                        px[pi] = ToByte(col.r * col.a + px[pi] / 255f * ia);
                        px[pi + 1] = ToByte(col.g * col.a + px[pi + 1] / 255f * ia);
                        px[pi + 2] = ToByte(col.b * col.a + px[pi + 2] / 255f * ia);
                        px[pi + 3] = ToByte(col.a + px[pi + 3] / 255f * ia);
                    }
                    else
                    {
                        px[pi] = ToByte(col.r); px[pi + 1] = ToByte(col.g); px[pi + 2] = ToByte(col.b); px[pi + 3] = ToByte(col.a);
                    }
                    if (s.depthWrite) depth[di] = z;
                }
        }

        /// <summary>Of two triangles sharing an edge (run in opposite directions), exactly one owns it.</summary>
        static bool Owns(Vector3 from, Vector3 to)
        {
            // Relies on the shared winding: an edge going down the screen is owned, its reverse is
            // not, and a level edge is owned when it runs right.
            float dx = to.X - from.X, dy = to.Y - from.Y;
            return dy > 0f || (dy == 0f && dx > 0f);
        }

        /// <summary>
        /// Maps clip x and y from -1..1 onto the camera's rectangle, flipping y. In a 200 × 100
        /// rectangle at the origin, (0.5, 0.5) after the divide lands on (150, 25).
        /// </summary>
        Vector3 ToScreen(Vector4 clip)
        {
            float iw = 1f / clip.W;
            return new Vector3(rect.x + (clip.X * iw * 0.5f + 0.5f) * rect.width, rect.y + (0.5f - clip.Y * iw * 0.5f) * rect.height, clip.Z * iw);
        }
    }

    /// <summary>
    /// Clamping keeps overbright colours from wrapping around: 1.5 is stored as 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Point sampling floors to a texel: u 0.3 on a width of 4 reads column 1. Render textures are
    /// read this way whatever their filter mode, and other texture types give white, which leaves
    /// the colour unchanged.
    /// </summary>
    static Color Sample(Texture tex, float u, float v)
    {
        switch (tex)
        {
            case Texture2D t2: return t2.filterMode == FilterMode.Point ? t2.GetPixel((int)MathF.Floor(u * t2.width), (int)MathF.Floor(v * t2.height)) : t2.GetPixelBilinear(u, v);
            case RenderTexture rt: return rt.GetPixel((int)MathF.Floor(u * rt.width), (int)MathF.Floor(v * rt.height));
            default: return Color.white;
        }
    }
}
