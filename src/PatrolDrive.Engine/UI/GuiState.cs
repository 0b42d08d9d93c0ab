using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>What the immediate-mode GUI remembers between passes: the pressed control, window drags, window areas, text layouts.</summary>
internal sealed class GuiState
{
    /// <summary>The state of the GUI pass now running, or null outside one.</summary>
    public static GuiState Current => GUI.ActiveState;

    public readonly List<GUILayout.Group> layout = new();
    public readonly Stack<GUILayout.Group> layoutPool = new();

    public IUiBackend backend;
    public bool inPass;
    public Vector2 mouse;
    public bool mouseDown, mouseUp, mouseHeld;
    public int nextId;
    /// <summary>The control that took the current press (0 = none).</summary>
    public int hotControl;
    public bool pressTaken;

    // Windows: their areas from the last pass block the controls beneath them.
    public readonly List<Rect> windowsLastPass = new(), windowsThisPass = new();
    public int dragWindow = -1;
    public Vector2 dragGrab;
    public int currentWindow = -1;
    public Rect currentWindowRect;

    // Groups and windows shift and clip what is inside them.
    public readonly List<(Vector2 offset, Rect clip, bool clipped)> stack = new();
    public Vector2 offset;
    public Rect clip;
    public bool clipped;

    public readonly Dictionary<LayoutKey, TextLayout> layouts = new();
    readonly Dictionary<GUIStyle, GUIStyle> titleStyles = new(ReferenceEqualityComparer.Instance);

    /// <summary>A window's title: its style, bold and centred in the title bar.</summary>
    public GUIStyle TitleStyleOf(GUIStyle window)
    {
        if (!titleStyles.TryGetValue(window, out var t))
            titleStyles[window] = t = new GUIStyle(window) { alignment = TextAnchor.MiddleCenter, fontStyle = FontStyle.Bold, padding = new RectOffset(4, 4, 0, 0) };
        else if (t.fontSize != window.fontSize || t.normal.textColor != window.normal.textColor)
        {
            t.fontSize = window.fontSize;
            t.normal.textColor = window.normal.textColor;
        }
        return t;
    }

    public readonly record struct LayoutKey(string Text, float Size, FontStyle Style, TextAnchor Align, bool Wrap, bool Rich, float W, float H);

    public TextLayout LayoutFor(string text, in TextSettings s, float w, float h, ITextMeasure m)
    {
        var key = new LayoutKey(text, s.size, s.style, s.alignment, s.wrap, s.richText, w, h);
        if (!layouts.TryGetValue(key, out var l))
        {
            if (layouts.Count > 1024) layouts.Clear(); // texts that change every frame must not pile up
            l = new TextLayout();
            layouts[key] = l;
            GlyphSet.AddText(text);
        }
        l.Update(text, s, w, h, m);
        return l;
    }
}
