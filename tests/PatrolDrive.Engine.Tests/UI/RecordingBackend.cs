/*
 * Stands in for a real renderer in tests: each draw or clip request goes through Add, which counts
 * it and, while record is on, appends it to calls in drawing order. Measuring is passed to
 * ApproximateTextMetrics and leaves the list and the count alone.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.UI;

/// <summary>A UI backend that writes down what it was asked to draw, with the headless text metrics.</summary>
public sealed class RecordingBackend : IUiBackend
{
    /// <summary>
    /// Text is set only for "text" calls and Amount only for "radial" ones.
    /// </summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, string Text = null, float Amount = 0);
    public readonly List<Call> calls = new();
    /// <summary>
    /// When false, count still rises but calls stops growing.
    /// </summary>
    public bool record = true;
    public int count;

    void Add(Call c) { count++; if (record) calls.Add(c); }

    public void DrawRect(Rect rect, Color color) => Add(new("rect", rect, color));
    /// <summary>
    /// Shares the kind "rect" with DrawRect; the radius is not kept.
    /// </summary>
    public void DrawRoundedRect(Rect rect, float radius, Color color) => Add(new("rect", rect, color));
    public void DrawRectLines(Rect rect, float thickness, Color color) => Add(new("lines", rect, color));
    public void DrawTexture(Texture2D texture, Rect dst, Rect uvSrc, Color tint) => Add(new("texture", dst, tint));
    /// <summary>
    /// The rectangle holds the position and, as its height, the font size; its width stays 0.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Normal)
        => Add(new("text", new Rect(position.X, position.Y, 0, size), color, text));
    /// <summary>
    /// Holds the centre and the radius, not the circle's bounds.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) => Add(new("circle", new Rect(center.X, center.Y, radius, radius), color));
    public void DrawRadialFill(Texture2D texture, Rect dst, Rect uvSrc, float amount, float startDegrees, bool clockwise, Color tint)
        => Add(new("radial", dst, tint, null, amount));
    public void PushClip(Rect rect) => Add(new("clip", rect, default));
    public void PopClip() => Add(new("unclip", default, default));

    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => ApproximateTextMetrics.Instance.MeasureText(text, size, style);
    public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal)
        => ApproximateTextMetrics.Instance.MeasureWidth(text, start, length, size, style);
}
