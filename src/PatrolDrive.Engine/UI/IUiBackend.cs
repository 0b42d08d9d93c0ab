using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// What the UI needs from whoever draws it. All coordinates are screen pixels with y down from the top of the
/// window; texture coordinates are 0..1 with v down from the top row of the image. Colours are straight alpha.
/// </summary>
public interface IUiBackend : ITextMeasure
{
    void DrawRect(Rect rect, Color color);
    /// <summary>A filled rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    void DrawRoundedRect(Rect rect, float radius, Color color) => DrawRect(rect, color);
    void DrawRectLines(Rect rect, float thickness, Color color);
    void DrawTexture(Texture2D texture, Rect dst, Rect uvSrc, Color tint);
    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Normal);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>
    /// A pie-shaped part of a textured (or, with a null texture, plain) rectangle: <paramref name="amount"/> 0..1
    /// of a full turn starting at <paramref name="startDegrees"/> (0 = up, 90 = right, as on a clock face).
    /// </summary>
    void DrawRadialFill(Texture2D texture, Rect dst, Rect uvSrc, float amount, float startDegrees, bool clockwise, Color tint);
    /// <summary>Limits drawing to <paramref name="rect"/> (intersected with the current clip) until the matching PopClip.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Text metrics: the UI lays text out with these, from the real font or the headless approximation.</summary>
public interface ITextMeasure
{
    /// <summary>Width of one line of text and the line height, in pixels, at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal);
    /// <summary>Width of part of a string, so layout can try breaks without cutting strings.</summary>
    float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal);
    /// <summary>Changes whenever measurements may have changed (a font atlas gained glyphs), so layouts are redone.</summary>
    int MetricsVersion => 0;
}

/// <summary>
/// Fixed metrics used when no font is loaded (headless runs, tests): Latin letters are 0.55 em wide, spaces
/// 0.3 em, wide (CJK, full-width) characters 1 em, lines 1.2 em high. Layout is then the same on every machine.
/// </summary>
public sealed class ApproximateTextMetrics : ITextMeasure
{
    public static readonly ApproximateTextMetrics Instance = new();

    public static float Advance(char c, float size)
    {
        if (c == ' ') return 0.3f * size;
        if (c == '\t') return 1.2f * size;
        return IsWide(c) ? size : 0.55f * size;
    }

    /// <summary>CJK ideographs, kana, hangul and full-width forms take a full em.</summary>
    public static bool IsWide(char c)
        => (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6);

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal)
        => new(MeasureWidth(text, 0, text?.Length ?? 0, size, style), size * 1.2f);

    public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal)
    {
        if (text == null) return 0;
        float w = 0;
        int end = Math.Min(text.Length, start + length);
        for (int i = start; i < end; i++)
        {
            if (char.IsLowSurrogate(text[i])) continue;
            w += Advance(text[i], size);
        }
        return w;
    }
}
