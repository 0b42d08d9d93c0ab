using System.Numerics;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Content.Cars;

/// <summary>
/// The lettering of the liveries: the few characters a patrol car carries (POLICE, 警察, unit numbers), each
/// as strokes in a one-em box (x right, y down), drawn as thick round-ended lines so they stay crisp at any
/// size without a font file.
/// </summary>
public static class StrokeFont
{
    static readonly Dictionary<char, (float width, Vector2[][] strokes)> glyphs = new()
    {
        ['P'] = (0.6f, new[] { L(0, 1, 0, 0, 0.42f, 0, 0.56f, 0.12f, 0.56f, 0.38f, 0.42f, 0.5f, 0, 0.5f) }),
        ['O'] = (0.64f, new[] { L(0.16f, 0, 0.48f, 0, 0.64f, 0.16f, 0.64f, 0.84f, 0.48f, 1, 0.16f, 1, 0, 0.84f, 0, 0.16f, 0.16f, 0) }),
        ['L'] = (0.52f, new[] { L(0, 0, 0, 1, 0.52f, 1) }),
        ['I'] = (0.16f, new[] { L(0.08f, 0, 0.08f, 1) }),
        ['C'] = (0.6f, new[] { L(0.6f, 0.14f, 0.46f, 0, 0.16f, 0, 0, 0.16f, 0, 0.84f, 0.16f, 1, 0.46f, 1, 0.6f, 0.86f) }),
        ['E'] = (0.52f, new[] { L(0.52f, 0, 0, 0, 0, 1, 0.52f, 1), L(0, 0.5f, 0.42f, 0.5f) }),
        ['0'] = (0.58f, new[] { L(0.14f, 0, 0.44f, 0, 0.58f, 0.14f, 0.58f, 0.86f, 0.44f, 1, 0.14f, 1, 0, 0.86f, 0, 0.14f, 0.14f, 0) }),
        ['1'] = (0.4f, new[] { L(0.06f, 0.2f, 0.3f, 0, 0.3f, 1), L(0.06f, 1, 0.4f, 1) }),
        ['2'] = (0.58f, new[] { L(0, 0.16f, 0.14f, 0, 0.44f, 0, 0.58f, 0.14f, 0.58f, 0.36f, 0, 1, 0.58f, 1) }),
        ['3'] = (0.58f, new[] { L(0, 0.1f, 0.12f, 0, 0.46f, 0, 0.58f, 0.12f, 0.58f, 0.36f, 0.46f, 0.48f, 0.2f, 0.48f), L(0.46f, 0.48f, 0.58f, 0.6f, 0.58f, 0.88f, 0.46f, 1, 0.12f, 1, 0, 0.9f) }),
        ['4'] = (0.6f, new[] { L(0.46f, 1, 0.46f, 0, 0, 0.68f, 0.6f, 0.68f) }),
        ['5'] = (0.58f, new[] { L(0.56f, 0, 0.04f, 0, 0, 0.46f, 0.44f, 0.42f, 0.58f, 0.56f, 0.58f, 0.86f, 0.44f, 1, 0.12f, 1, 0, 0.9f) }),
        ['6'] = (0.58f, new[] { L(0.52f, 0.04f, 0.4f, 0, 0.16f, 0, 0, 0.2f, 0, 0.84f, 0.14f, 1, 0.44f, 1, 0.58f, 0.86f, 0.58f, 0.6f, 0.44f, 0.46f, 0.12f, 0.46f, 0, 0.58f) }),
        ['7'] = (0.56f, new[] { L(0, 0, 0.56f, 0, 0.2f, 1) }),
        ['8'] = (0.58f, new[] { L(0.14f, 0, 0.44f, 0, 0.56f, 0.12f, 0.56f, 0.36f, 0.44f, 0.47f, 0.14f, 0.47f, 0.02f, 0.36f, 0.02f, 0.12f, 0.14f, 0), L(0.14f, 0.47f, 0.44f, 0.47f, 0.58f, 0.6f, 0.58f, 0.87f, 0.44f, 1, 0.14f, 1, 0, 0.87f, 0, 0.6f, 0.14f, 0.47f) }),
        ['9'] = (0.58f, new[] { L(0.06f, 0.96f, 0.18f, 1, 0.42f, 1, 0.58f, 0.8f, 0.58f, 0.16f, 0.44f, 0, 0.14f, 0, 0, 0.14f, 0, 0.4f, 0.14f, 0.54f, 0.46f, 0.54f, 0.58f, 0.42f) }),
        // 警: 苟 and 攵 over 言.
        ['警'] = (1f, new[]
        {
            L(0.02f, 0.08f, 0.52f, 0.08f), L(0.16f, 0, 0.16f, 0.16f), L(0.38f, 0, 0.38f, 0.16f),
            L(0.12f, 0.22f, 0.5f, 0.22f, 0.5f, 0.46f, 0.44f, 0.5f), L(0.16f, 0.2f, 0.04f, 0.38f),
            L(0.2f, 0.3f, 0.2f, 0.44f, 0.4f, 0.44f, 0.4f, 0.3f, 0.2f, 0.3f),
            L(0.76f, 0, 0.62f, 0.2f), L(0.66f, 0.12f, 0.98f, 0.12f), L(0.9f, 0.14f, 0.6f, 0.52f), L(0.68f, 0.26f, 0.98f, 0.52f),
            L(0.5f, 0.55f, 0.54f, 0.61f), L(0.06f, 0.66f, 0.94f, 0.66f), L(0.24f, 0.74f, 0.76f, 0.74f), L(0.24f, 0.82f, 0.76f, 0.82f),
            L(0.26f, 0.88f, 0.26f, 1, 0.74f, 1, 0.74f, 0.88f, 0.26f, 0.88f),
        }),
        // 察: 宀 over 祭.
        ['察'] = (1f, new[]
        {
            L(0.5f, 0, 0.52f, 0.07f), L(0.06f, 0.2f, 0.06f, 0.11f, 0.94f, 0.11f, 0.9f, 0.2f),
            L(0.3f, 0.18f, 0.12f, 0.46f), L(0.24f, 0.24f, 0.44f, 0.24f, 0.3f, 0.42f), L(0.24f, 0.32f, 0.38f, 0.4f),
            L(0.56f, 0.19f, 0.84f, 0.19f, 0.58f, 0.46f), L(0.64f, 0.28f, 0.94f, 0.46f),
            L(0.28f, 0.53f, 0.72f, 0.53f), L(0.08f, 0.65f, 0.92f, 0.65f), L(0.5f, 0.65f, 0.5f, 0.98f, 0.42f, 0.93f),
            L(0.3f, 0.76f, 0.16f, 0.9f), L(0.7f, 0.76f, 0.84f, 0.9f),
        }),
    };

    static Vector2[] L(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    const float Gap = 0.2f;

    public static bool Has(char c) => glyphs.ContainsKey(c);

    /// <summary>The width of <paramref name="text"/> at a letter height of 1.</summary>
    public static float Measure(string text)
    {
        float w = 0f;
        foreach (char ch in text) w += (glyphs.TryGetValue(ch, out var g) ? g.width : 0.5f) + Gap;
        return MathF.Max(0f, w - Gap);
    }

    /// <summary>
    /// Draws <paramref name="text"/> centred on <paramref name="centre"/> (pixels), letters
    /// <paramref name="height"/> pixels tall, strokes <paramref name="weight"/> of the height thick, with an
    /// optional outline of <paramref name="outline"/> pixels around every stroke.
    /// </summary>
    public static void Draw(PixelCanvas canvas, string text, Vector2 centre, float height, Color color, float weight = 0.14f,
        Color? outlineColor = null, float outline = 0f)
    {
        float thickness = MathF.Max(1.2f, height * weight);
        // Strokes are drawn inside the em box, so a glyph keeps its size with thick strokes.
        float inner = height - thickness;
        float width = Measure(text) * inner;
        var origin = centre - new Vector2(width / 2f, inner / 2f);
        if (outlineColor.HasValue && outline > 0) Pass(canvas, text, origin, inner, thickness + 2f * outline, outlineColor.Value);
        Pass(canvas, text, origin, inner, thickness, color);
    }

    static void Pass(PixelCanvas canvas, string text, Vector2 origin, float size, float thickness, Color color)
    {
        float x = 0f;
        foreach (char ch in text)
        {
            if (!glyphs.TryGetValue(ch, out var g)) { x += 0.5f + Gap; continue; }
            foreach (var stroke in g.strokes)
                for (int i = 0; i < stroke.Length - 1; i++)
                    canvas.Line(origin + (stroke[i] + new Vector2(x, 0)) * size, origin + (stroke[i + 1] + new Vector2(x, 0)) * size, thickness, color);
            x += g.width + Gap;
        }
    }
}
