using System.Collections.Concurrent;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// A map's sky as geometry: a dome on a layer of its own, painted with the map's sky gradient and sun, drawn by the
/// sky camera of <see cref="RealSky"/> before the main camera, which then clears only depth and draws the world
/// over it. The dome sits round the sky camera and never moves with the player, so it always looks infinitely far.
/// The picture is baked once per look (a run sees at most the two maps' looks) and shared.
/// </summary>
public static class MapSky
{
    /// <summary>The sky's layer: clear of the traffic's layers (8 to 12) and the paint screen's (29, 30).</summary>
    public const int Layer = 13;
    public const string LayerName = "Sky";
    /// <summary>Radius of the dome; the sky camera's far plane lies beyond it.</summary>
    public const float Radius = 1000f;
    /// <summary>Where the dome and its camera sit, far below the map and anything it shows.</summary>
    public static readonly Vector3 Place = new(0f, -20000f, 0f);

    // The dome's rings and segments. Seen from its centre a flat triangle maps the picture almost exactly as the
    // sphere would (under 0.05° off across 11°), so a coarse dome of 960 triangles keeps even the sun's disc round;
    // every triangle costs the main thread of a software rasteriser, as much as one of the world's.
    const int Rings = 16, Segments = 32;
    const int TextureWidth = 1024, TextureHeight = 512;

    sealed record Baked(Mesh Mesh, Material Material);

    static readonly ConcurrentDictionary<string, Lazy<Baked>> baked = new();
    static readonly Lazy<Mesh> dome = new(BuildDome);

    /// <summary>
    /// Puts the sky in the scene being built: the dome for <paramref name="look"/> and a <see cref="RealSky"/> that
    /// draws it for <paramref name="cameras"/>.
    /// </summary>
    public static RealSky Build(MapLook look, params Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(look);
        LayerMask.SetLayerName(Layer, LayerName);
        var sky = BakedFor(look);
        var go = new GameObject("Sky");
        go.transform.position = Place;
        go.layer = Layer;
        go.AddComponent<MeshFilter>().sharedMesh = sky.Mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = sky.Material;
        return go.AddComponent<RealSky>(r =>
        {
            r.cameras = new List<Camera>(cameras);
            r.skyBoxLayer = Layer;
            r.skyColor = look.SkyHorizon;
            r.farClipPlane = Radius * 2f;
        });
    }

    /// <summary>The light a map is shown in: the city at dusk, the coast by day.</summary>
    public static MapLook LookOf(RoadMap map, int mapNumber) => mapNumber == 1 ? MapDusk.Of(map.Look) : map.Look;

    /// <summary>The dome and its picture for the loading screen to hand to the GPU ahead of the map.</summary>
    public static void AddTo(GpuUploadList list, RoadMap map, int mapNumber)
    {
        var (mesh, material) = For(LookOf(map, mapNumber));
        list.Add(mesh);
        list.Add(material);
    }

    /// <summary>The dome's mesh and the material with the picture of <paramref name="look"/>'s sky (made on first use, then shared).</summary>
    public static (Mesh mesh, Material material) For(MapLook look)
    {
        var b = BakedFor(look);
        return (b.Mesh, b.Material);
    }

    static Baked BakedFor(MapLook look) => baked.GetOrAdd(Key(look), _ => new Lazy<Baked>(() => Bake(look))).Value;

    static string Key(MapLook l) =>
        $"{l.SkyTop}|{l.SkyHorizon}|{l.SkyGround}|{l.Sun}|{l.SunIntensity}|{l.SunPitch}|{l.SunYaw}";

    static Baked Bake(MapLook look)
    {
        var texture = Picture(look);
        var material = new Material("MapSky")
        {
            shaderName = "Unlit/Texture",
            unlit = true,
            noFog = true,
            // A dome seen from its centre covers each pixel once, so drawing both faces costs nothing more.
            doubleSided = true,
            mainTexture = texture,
        };
        return new Baked(dome.Value, material);
    }

    /// <summary>The direction the sunlight travels for a look, as the map's sun light points.</summary>
    public static Vector3 SunTravel(MapLook look) => Vector3.Transform(Vector3.UnitZ, Mathx.Euler(look.SunPitch, look.SunYaw, 0f));

    /// <summary>
    /// The colour of the sky in direction <paramref name="dir"/> (unit length): the gradient from the horizon to the
    /// top above it and to the ground below it, with the sun's glow and disc.
    /// </summary>
    public static Vector3 Colour(MapLook look, Vector3 dir)
    {
        var top = Rgb(look.SkyTop); var horizon = Rgb(look.SkyHorizon); var ground = Rgb(look.SkyGround);
        float h = dir.Y;
        bool up = h >= 0f;
        float t = MathF.Pow(Math.Clamp(MathF.Abs(h), 0f, 1f), up ? 0.55f : 0.4f);
        var c = Vector3.Lerp(horizon, up ? top : ground, t);
        float s = MathF.Max(Vector3.Dot(dir, -SunTravel(look)), 0f);
        // A glow of s^12 round a disc of s^896.
        var sun = Rgb(look.Sun) * MathF.Min(1f, look.SunIntensity);
        c += sun * (MathF.Pow(s, 896f) * 1.5f + MathF.Pow(s, 12f) * 0.18f);
        return c;
    }

    /// <summary>Direction of texture point (u, v): u round the horizon from −z through +x, v from straight down (0) to straight up (1).</summary>
    public static Vector3 Direction(float u, float v)
    {
        float yaw = (u - 0.5f) * MathF.Tau, pitch = (v - 0.5f) * MathF.PI;
        float cp = MathF.Cos(pitch);
        return new Vector3(MathF.Sin(yaw) * cp, MathF.Sin(pitch), MathF.Cos(yaw) * cp);
    }

    static Texture2D Picture(MapLook look)
    {
        var px = new byte[TextureWidth * TextureHeight * 4];
        for (int row = 0; row < TextureHeight; row++)
        {
            // Top row first; v counts from the bottom.
            float v = 1f - (row + 0.5f) / TextureHeight;
            for (int x = 0; x < TextureWidth; x++)
            {
                var c = Colour(look, Direction((x + 0.5f) / TextureWidth, v));
                int i = (row * TextureWidth + x) * 4;
                px[i] = Byte(c.X); px[i + 1] = Byte(c.Y); px[i + 2] = Byte(c.Z); px[i + 3] = 255;
            }
        }
        return new Texture2D(TextureWidth, TextureHeight, px, "MapSky") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
    }

    /// <summary>A sphere of <see cref="Radius"/> round the origin, its texture coordinates those of <see cref="Direction"/>.</summary>
    static Mesh BuildDome()
    {
        int cols = Segments + 1;
        var vertices = new Vector3[(Rings + 1) * cols];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r <= Rings; r++)
            for (int s = 0; s <= Segments; s++)
            {
                // At the poles every segment has its own vertex, at the middle of its segment, so the picture does not twist there.
                float u = r == 0 || r == Rings ? (s + 0.5f) / Segments : s / (float)Segments;
                float v = r / (float)Rings;
                vertices[r * cols + s] = Direction(u, v) * Radius;
                uv[r * cols + s] = new Vector2(u, v);
            }
        var tris = new List<int>(Rings * Segments * 6);
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Clockwise seen from the centre (this renderer's front faces); the pole rows keep their one real triangle.
                if (r != 0) { tris.Add(a); tris.Add(d); tris.Add(b); }
                if (r != Rings - 1) { tris.Add(a); tris.Add(c); tris.Add(d); }
            }
        var colours = new Color[vertices.Length];
        Array.Fill(colours, Color.white);
        var mesh = new Mesh("MapSkyDome") { vertices = vertices, uv = uv, colors = colours, triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
