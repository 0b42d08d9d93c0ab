/*
 * Builds one flat quad and one unlit transparent material on first use and keeps both in static
 * fields, so all users share the same two objects and a change to either reaches them all.
 */
using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Characters;

/// <summary>The soft dark disc under a walking officer: a flat quad with a radial fade, blended over the floor.</summary>
public static class BlobShadow
{
    static Mesh mesh;
    static Material material;

    public static Mesh Mesh => mesh ??= MakeMesh();

    public static Material Material => material ??= new Material("officer shadow")
    {
        mainTexture = MakeTexture(),
        color = new Color(1, 1, 1, 0.99f),
        transparent = true,
        unlit = true,
        renderQueue = Material.TransparentQueue,
    };

    static Mesh MakeMesh()
    {
        // Half the quad's side, and also the disc's radius, since the fade reaches zero at the
        // middle of each edge.
        const float r = 0.45f;
        var m = new Mesh("officer shadow")
        {
            vertices = new[] { new Vector3(-r, 0, -r), new Vector3(-r, 0, r), new Vector3(r, 0, r), new Vector3(r, 0, -r) },
        };
        m.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        m.normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // Both triangles wind so that their edge cross product points to +Y, agreeing with the
        // normals.
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    static Texture2D MakeTexture()
    {
        const int size = 64;
        var c = new PixelCanvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Clamping keeps the corners, where d reaches about 1.39, fully clear, so the
                // square outline stays hidden.
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the fade at centre and rim; halfway out, a = 0.5 gives 0.55
                // * 0.5 = 0.275 alpha.
                c.Set(x, y, new Color(0, 0, 0, 0.55f * a * a * (3 - 2 * a)));
            }
        return new Texture2D(size, size, c.Pixels, "officer shadow") { wrapMode = TextureWrapMode.Clamp };
    }
}
