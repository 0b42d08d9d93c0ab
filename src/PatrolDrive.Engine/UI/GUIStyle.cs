using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.UI;

/// <summary>How a GUI element looks in one state: its text colour and its background (a texture, else a colour).</summary>
[Serializable]
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    public Texture2D background;
    public Color backgroundColor = Color.clear;

    public GUIStyleState() { }
    public GUIStyleState(GUIStyleState o) { textColor = o.textColor; background = o.background; backgroundColor = o.backgroundColor; }
}

/// <summary>Inner margins in pixels.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, MathF.Max(0, r.width - horizontal), MathF.Max(0, r.height - vertical));
}

/// <summary>The look of an immediate-mode GUI element: text size, style and alignment, colours per state, padding.</summary>
[Serializable]
public sealed class GUIStyle
{
    public string name = "";
    /// <summary>Text size in pixels; 0 uses the skin's default size.</summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public GUIStyleState normal = new(), hover = new(), active = new(), onNormal = new(), onHover = new(), onActive = new();
    public RectOffset padding = new();
    /// <summary>Rounded corners for colour backgrounds, in pixels.</summary>
    public float cornerRadius;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        if (other == null) return;
        name = other.name; fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment;
        wordWrap = other.wordWrap; richText = other.richText; cornerRadius = other.cornerRadius;
        normal = new(other.normal); hover = new(other.hover); active = new(other.active);
        onNormal = new(other.onNormal); onHover = new(other.onHover); onActive = new(other.onActive);
        padding = new(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
    }

    public GUIStyle(string name) { this.name = name; }

    public const int DefaultFontSize = 16;
    internal float EffectiveSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>The size of a text in this style on one line, padding included.</summary>
    public Vector2 CalcSize(string text)
    {
        var l = new TextLayout();
        l.Update(text, Settings(false), float.MaxValue / 4, float.MaxValue / 4, UiSystem.TextMetrics);
        return new Vector2(l.size.X + padding.horizontal, l.size.Y + padding.vertical);
    }

    internal TextSettings Settings(bool wrap) => new()
    {
        size = EffectiveSize, style = fontStyle, alignment = alignment, lineSpacing = 1f,
        wrap = wrap, truncate = false, richText = richText,
    };

    public override string ToString() => name;
}
