/*
 * Draws a string by laying it out in a reused TextLayout and sending the resulting runs to the
 * backend. Draw leaves early for empty or fully transparent text, then calls LayoutFor, which
 * turns canvas-unit sizes into pixels and refreshes the layout. Since one layout object serves all
 * calls, a LayoutFor call with other arguments replaces the runs an earlier caller still holds.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// A text in the element's rectangle: font size in canvas units, alignment, line breaks ('\n'), wrapping, rich-text
/// tags (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt;), optional best fit, and an outline or shadow.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    public string text
    {
        get => _text;
        // Null is stored as an empty string, so Draw can read the length without a null check.
        set { _text = value ?? ""; GlyphSet.AddText(_text); }
    }
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public float lineSpacing = 1f;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool bestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Effect offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);

    [NonCloned] TextLayout layout;

    /// <summary>The layout as last drawn or measured.</summary>
    public TextLayout Layout => layout ??= new TextLayout();

    protected internal override void Awake() => GlyphSet.AddText(_text);

    /// <summary>
    /// Font size and best-fit limits are scaled to pixels to match the screen rectangle: at scale
    /// 2, size 14 becomes 28 and limits 10 to 40 become 20 to 80.
    /// </summary>
    TextSettings Settings(float scale) => new()
    {
        size = fontSize * scale, style = fontStyle, alignment = alignment, lineSpacing = lineSpacing,
        wrap = horizontalOverflow == HorizontalWrapMode.Wrap, truncate = verticalOverflow == VerticalWrapMode.Truncate,
        richText = richText, bestFit = bestFit, minSize = resizeTextMinSize * scale, maxSize = resizeTextMaxSize * scale,
    };

    /// <summary>Lays the text out for a rectangle on screen; used by drawing and by tests.</summary>
    public TextLayout LayoutFor(in Rect screenRect, float scale, ITextMeasure metrics)
    {
        // Going through the property creates the layout on first use, so the field returned below
        // is not null.
        Layout.Update(_text, Settings(scale), screenRect.width, screenRect.height, metrics ?? UiSystem.TextMetrics);
        return layout;
    }

    internal override void Draw(IUiBackend b, in Rect r, float scale, float groupAlpha)
    {
        if (_text.Length == 0) return;
        var col = DrawColor(groupAlpha);
        if (col.a <= 0f) return;
        var l = LayoutFor(r, scale, b);
        var origin = new Vector2(r.x, r.y);
        if (effect != TextEffect.None)
        {
            // The effect fades with the text: alpha 0.5 on half-transparent text gives 0.25.
            var ec = effectColor; ec.a *= col.a;
            // Y is negated because screen y grows downward: (1, -1) at scale 2 becomes (2, 2),
            // right and down.
            var d = new Vector2(effectDistance.X, -effectDistance.Y) * scale;
            if (effect == TextEffect.Shadow) DrawRuns(b, l, origin + d, ec, true);
            else
            {
                // The outline is four copies at the diagonal corners, painted before the text so
                // it ends up on top.
                DrawRuns(b, l, origin + d, ec, true);
                DrawRuns(b, l, origin + new Vector2(-d.X, d.Y), ec, true);
                DrawRuns(b, l, origin + new Vector2(d.X, -d.Y), ec, true);
                DrawRuns(b, l, origin - d, ec, true);
            }
        }
        DrawRuns(b, l, origin, col, false);
    }

    static void DrawRuns(IUiBackend b, TextLayout l, Vector2 origin, Color col, bool effectPass)
    {
        var runs = l.runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = col;
            // A colour tag replaces the text's colour but keeps its fade; effect passes ignore
            // tags and stay one colour.
            if (run.hasColor && !effectPass) { c = run.color; c.a *= col.a; }
            b.DrawText(run.text, origin + run.offset, run.size, c, run.style);
        }
    }
}
