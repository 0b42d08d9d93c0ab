using System.Collections.Concurrent;
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Maps;

/// <summary>
/// A map's sky as geometry: a dome on a layer of its own, coloured with the map's sky gradient and the sun's glow,
/// and a small patch in front of it round the sun with the sun's disc, both drawn by the sky camera of
/// <see cref="RealSky"/> before the main camera, which then clears only depth and draws the world over it. The dome
/// sits round the sky camera and never moves with the player, so it always looks infinitely far. The colours are
/// the renderer's sky formula worked out at the vertices (no picture: a software rasteriser shades an untextured
/// pixel quicker, and the sky covers the whole view), baked once per look (a run sees the two maps' looks) and shared.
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

    // The dome's rings, degrees above the horizon: close together where the gradient bends fastest (at the horizon),
    // wider toward the top, where the colour hardly changes. It stops a little under the horizon: below that the
    // ground and the sea cover the view, and what the sky camera clears to (the colour at the lowest ring) shows in
    // any gap, so half a level view is not shaded twice.
    static readonly float[] RingLatitudes =
        { LowestRing, -7, -4, -2, -1, 0, 1, 2.5f, 5, 8, 12, 17, 23, 30, 38, 47, 57, 68, 79, 90 };
    const float LowestRing = -12f;
    const int Segments = 36;
    // The sun's patch: rings out to where the disc has faded to nothing (s^896 is 0.2 % at 7°), fine near the middle.
    static readonly float[] PatchRadii = { 0, 0.5f, 1f, 1.5f, 2f, 2.4f, 2.8f, 3.2f, 3.7f, 4.2f, 4.8f, 5.5f, 6.2f, 7f };
    const int PatchSegments = 28;
    /// <summary>How far in front of the dome the patch is, as a share of the radius.</summary>
    const float PatchRadius = 0.98f;

    sealed record Baked(Mesh Dome, Mesh Sun, Material Material);

    static readonly ConcurrentDictionary<string, Lazy<Baked>> baked = new();
    static readonly Material material = new("MapSky")
    {
        shaderName = "Unlit/VertexColor",
        unlit = true,
        noFog = true,
        // A dome seen from its centre covers each pixel once, so drawing both faces costs nothing more.
        doubleSided = true,
    };

    /// <summary>
    /// Puts the sky in the scene being built: the dome and sun patch for <paramref name="look"/> and a
    /// <see cref="RealSky"/> that draws them for <paramref name="cameras"/>.
    /// </summary>
    public static RealSky Build(MapLook look, params Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(look);
        LayerMask.SetLayerName(Layer, LayerName);
        var sky = BakedFor(look);
        var go = new GameObject("Sky");
        go.transform.position = Place;
        go.layer = Layer;
        go.AddComponent<MeshFilter>().sharedMesh = sky.Dome;
        go.AddComponent<MeshRenderer>().sharedMaterial = sky.Material;
        var sun = new GameObject("Sun", go.transform) { layer = Layer };
        sun.AddComponent<MeshFilter>().sharedMesh = sky.Sun;
        sun.AddComponent<MeshRenderer>().sharedMaterial = sky.Material;
        return go.AddComponent<RealSky>(r =>
        {
            r.cameras = new List<Camera>(cameras);
            r.skyBoxLayer = Layer;
            r.skyColor = ColourOf(Colour(look, Direction(LowestRing, 0f), disc: false, glow: false));
            r.farClipPlane = Radius * 2f;
        });
    }

    /// <summary>The light a map is shown in: the city at dusk, the coast by day.</summary>
    public static MapLook LookOf(RoadMap map, int mapNumber) => mapNumber == 1 ? MapDusk.Of(map.Look) : map.Look;

    /// <summary>The dome and the sun patch for the loading screen to hand to the GPU ahead of the map.</summary>
    public static void AddTo(GpuUploadList list, RoadMap map, int mapNumber)
    {
        var (dome, sun, mat) = For(LookOf(map, mapNumber));
        list.Add(dome);
        list.Add(sun);
        list.Add(mat);
    }

    /// <summary>The dome, the sun patch and their material for <paramref name="look"/> (made on first use, then shared).</summary>
    public static (Mesh dome, Mesh sun, Material material) For(MapLook look)
    {
        var b = BakedFor(look);
        return (b.Dome, b.Sun, b.Material);
    }

    static Baked BakedFor(MapLook look) => baked.GetOrAdd(Key(look), _ => new Lazy<Baked>(() => new Baked(Dome(look), SunPatch(look), material))).Value;

    static string Key(MapLook l) =>
        $"{l.SkyTop}|{l.SkyHorizon}|{l.SkyGround}|{l.Sun}|{l.SunIntensity}|{l.SunPitch}|{l.SunYaw}";

    /// <summary>The direction the sunlight travels for a look, as the map's sun light points.</summary>
    public static Vector3 SunTravel(MapLook look) => Vector3.Transform(Vector3.UnitZ, Mathx.Euler(look.SunPitch, look.SunYaw, 0f));

    /// <summary>
    /// The colour of the sky in direction <paramref name="dir"/> (unit length): the gradient from the horizon to the
    /// top above it and to the ground below it, with the sun's glow and, when <paramref name="disc"/>, its disc.
    /// </summary>
    public static Vector3 Colour(MapLook look, Vector3 dir, bool disc = true, bool glow = true)
    {
        var top = Rgb(look.SkyTop); var horizon = Rgb(look.SkyHorizon); var ground = Rgb(look.SkyGround);
        float h = dir.Y;
        bool up = h >= 0f;
        float t = MathF.Pow(Math.Clamp(MathF.Abs(h), 0f, 1f), up ? 0.55f : 0.4f);
        var c = Vector3.Lerp(horizon, up ? top : ground, t);
        float s = MathF.Max(Vector3.Dot(dir, -SunTravel(look)), 0f);
        // A glow of s^12 round a disc of s^896.
        var sun = Rgb(look.Sun) * MathF.Min(1f, look.SunIntensity);
        c += sun * ((disc ? MathF.Pow(s, 896f) * 1.5f : 0f) + (glow ? MathF.Pow(s, 12f) * 0.18f : 0f));
        return c;
    }

    /// <summary>The unit direction at <paramref name="latitude"/> degrees above the horizon and <paramref name="yaw"/> degrees round from +z toward +x.</summary>
    public static Vector3 Direction(float latitude, float yaw)
    {
        float la = latitude * Mathx.Deg2Rad, ya = yaw * Mathx.Deg2Rad;
        float c = MathF.Cos(la);
        return new Vector3(MathF.Sin(ya) * c, MathF.Sin(la), MathF.Cos(ya) * c);
    }

    /// <summary>A dome of <see cref="Radius"/> round the origin, down to <see cref="LowestRing"/>, coloured by the gradient and the glow (the disc is the patch's).</summary>
    static Mesh Dome(MapLook look)
    {
        int rings = RingLatitudes.Length, cols = Segments + 1;
        var vertices = new Vector3[rings * cols];
        var colours = new Color[vertices.Length];
        for (int r = 0; r < rings; r++)
            for (int s = 0; s <= Segments; s++)
            {
                // At the top every segment has its own vertex, at the middle of its segment.
                float yaw = (r == rings - 1 ? s + 0.5f : s) * 360f / Segments;
                var dir = Direction(RingLatitudes[r], yaw);
                vertices[r * cols + s] = dir * Radius;
                colours[r * cols + s] = ColourOf(Colour(look, dir, disc: false));
            }
        var tris = new List<int>((rings - 1) * Segments * 6);
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Clockwise seen from the centre (this renderer's front faces); the row at the top keeps its one real triangle.
                tris.Add(a); tris.Add(d); tris.Add(b);
                if (r != rings - 2) { tris.Add(a); tris.Add(c); tris.Add(d); }
            }
        return Finish("MapSkyDome", vertices, colours, tris);
    }

    /// <summary>A disc of rings round the direction of the sun, just in front of the dome, with the sun's disc in its colours.</summary>
    static Mesh SunPatch(MapLook look)
    {
        var towardSun = -SunTravel(look);
        // Two directions square to the sun's, to lay the rings out on.
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(towardSun.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, towardSun));
        var upward = Vector3.Cross(towardSun, side);
        int rings = PatchRadii.Length;
        var vertices = new Vector3[1 + (rings - 1) * PatchSegments];
        var colours = new Color[vertices.Length];
        vertices[0] = towardSun * Radius * PatchRadius;
        colours[0] = ColourOf(Colour(look, towardSun));
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < PatchSegments; s++)
            {
                float off = PatchRadii[r] * Mathx.Deg2Rad, round = s * MathF.Tau / PatchSegments;
                var dir = Vector3.Normalize(towardSun * MathF.Cos(off) + (side * MathF.Cos(round) + upward * MathF.Sin(round)) * MathF.Sin(off));
                int i = 1 + (r - 1) * PatchSegments + s;
                vertices[i] = dir * Radius * PatchRadius;
                colours[i] = ColourOf(Colour(look, dir));
            }
        var tris = new List<int>(PatchSegments * (rings - 1) * 6);
        for (int s = 0; s < PatchSegments; s++)
        {
            int n = (s + 1) % PatchSegments;
            tris.Add(0); tris.Add(1 + n); tris.Add(1 + s);
            for (int r = 1; r + 1 < rings; r++)
            {
                int a = 1 + (r - 1) * PatchSegments + s, b = 1 + (r - 1) * PatchSegments + n;
                int c = a + PatchSegments, d = b + PatchSegments;
                tris.Add(a); tris.Add(b); tris.Add(d);
                tris.Add(a); tris.Add(d); tris.Add(c);
            }
        }
        return Finish("MapSkySun", vertices, colours, tris);
    }

    static Mesh Finish(string name, Vector3[] vertices, Color[] colours, List<int> tris)
    {
        var mesh = new Mesh(name) { vertices = vertices, colors = colours, triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    static Color ColourOf(Vector3 c) => new(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), 1f);
}
