using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// GUI elements placed one after another instead of at given rectangles: columns (vertical groups) and rows
/// (horizontal groups), optionally inside an area. Placement is worked out in the same pass that draws, so an
/// element's size comes from its content (or a Width/Height option) and, in a column of known width, it spans
/// that width.
/// </summary>
public static class GUILayout
{
    public const float Spacing = 4f;
    public const float MinControlHeight = 22f;

    internal sealed class Group
    {
        public bool horizontal, any, isArea;
        public Vector2 origin, cursor;
        public float width;        // known width, or 0 when it grows with its content
        public Vector2 extent;     // size used so far

        /// <summary>Where the next element starts (after the spacing that separates it from the previous one).</summary>
        public Vector2 NextPosition()
        {
            if (!any) return cursor;
            return horizontal ? new Vector2(cursor.X + Spacing, origin.Y) : new Vector2(origin.X, cursor.Y + Spacing);
        }

        /// <summary>Takes up <paramref name="r"/>, which starts at <see cref="NextPosition"/>.</summary>
        public void Place(Rect r)
        {
            any = true;
            if (horizontal)
            {
                cursor = new Vector2(r.xMax, origin.Y);
                extent = new Vector2(cursor.X - origin.X, MathF.Max(extent.Y, r.height));
            }
            else
            {
                cursor = new Vector2(origin.X, r.yMax);
                extent = new Vector2(MathF.Max(extent.X, r.width), cursor.Y - origin.Y);
            }
        }
    }

    static GuiState S => GuiState.Current;

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1 : 0);

    static Group Top(GuiState s)
    {
        if (s.layout.Count == 0) s.layout.Add(NewGroup(s, false, Vector2.Zero, 0, false));
        return s.layout[^1];
    }

    static Group NewGroup(GuiState s, bool horizontal, Vector2 at, float width, bool isArea)
    {
        var g = s.layoutPool.Count > 0 ? s.layoutPool.Pop() : new Group();
        g.horizontal = horizontal; g.origin = g.cursor = at; g.width = width; g.extent = Vector2.Zero; g.any = false; g.isArea = isArea;
        return g;
    }

    /// <summary>Takes the next spot of the current group for an element of the given size.</summary>
    static Rect Next(GuiState s, Vector2 content, GUILayoutOption[] options, bool stretch)
    {
        var g = Top(s);
        float w = content.X, h = content.Y;
        bool expand = stretch;
        if (options != null)
            foreach (var o in options)
                switch (o.kind)
                {
                    case GUILayoutOption.Kind.Width: w = o.value; expand = false; break;
                    case GUILayoutOption.Kind.Height: h = o.value; break;
                    case GUILayoutOption.Kind.ExpandWidth: expand = o.value > 0; break;
                }
        if (!g.horizontal && expand && g.width > 0) w = g.width;
        var at = g.NextPosition();
        var r = new Rect(at.X, at.Y, w, h);
        g.Place(r);
        return r;
    }

    static Vector2 ControlSize(string text, GUIStyle style)
    {
        var size = style.CalcSize(text ?? "");
        return new Vector2(size.X, MathF.Max(MinControlHeight, size.Y));
    }

    // ------------------------------------------------------------------ groups

    /// <summary>Places what follows inside <paramref name="screenRect"/>, top to bottom.</summary>
    public static void BeginArea(Rect screenRect)
    {
        var s = S; if (s == null) return;
        GUI.BeginGroup(screenRect);
        PushArea(s, Vector2.Zero, screenRect.width);
    }

    public static void EndArea()
    {
        var s = S; if (s == null) return;
        PopArea(s);
        GUI.EndGroup();
    }

    /// <summary>Inside a window, automatic placement starts below the title, across the window's width.</summary>
    internal static void PushArea(GuiState s, Vector2 at, float width) => s.layout.Add(NewGroup(s, false, at, width, true));

    internal static void PopArea(GuiState s)
    {
        while (s.layout.Count > 0)
        {
            var g = s.layout[^1];
            s.layout.RemoveAt(s.layout.Count - 1);
            s.layoutPool.Push(g);
            if (g.isArea) break;
        }
    }

    public static void BeginVertical(params GUILayoutOption[] options) => Begin(false, options);
    public static void BeginHorizontal(params GUILayoutOption[] options) => Begin(true, options);
    public static void EndVertical() => End();
    public static void EndHorizontal() => End();

    static void Begin(bool horizontal, GUILayoutOption[] options)
    {
        var s = S; if (s == null) return;
        var parent = Top(s);
        float width = parent.horizontal ? 0 : parent.width;
        if (options != null) foreach (var o in options) if (o.kind == GUILayoutOption.Kind.Width) width = o.value;
        s.layout.Add(NewGroup(s, horizontal, parent.NextPosition(), width, false));
    }

    static void End()
    {
        var s = S; if (s == null || s.layout.Count < 2 || s.layout[^1].isArea) return;
        var g = s.layout[^1];
        s.layout.RemoveAt(s.layout.Count - 1);
        s.layoutPool.Push(g);
        s.layout[^1].Place(new Rect(g.origin.X, g.origin.Y, MathF.Max(g.extent.X, g.width), g.extent.Y));
    }

    /// <summary>Empty room of <paramref name="pixels"/> along the current group.</summary>
    public static void Space(float pixels)
    {
        var s = S; if (s == null) return;
        var g = Top(s);
        var at = g.NextPosition();
        g.Place(g.horizontal ? new Rect(at.X, at.Y, pixels, 0) : new Rect(at.X, at.Y, 0, pixels));
    }

    /// <summary>Pushes what follows to the far end; here it only adds a small gap (placement is single-pass).</summary>
    public static void FlexibleSpace() => Space(Spacing * 2);

    // ------------------------------------------------------------------ controls

    public static bool Button(string text, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return false;
        var style = GUI.skin.button;
        return GUI.Button(Next(s, ControlSize(text, style), options, true), text, style);
    }

    public static void Label(string text, params GUILayoutOption[] options) => Label(text, GUI.skin.label, options);

    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options)
    {
        var s = S; if (s == null) return;
        style ??= GUI.skin.label;
        var size = style.CalcSize(text ?? "");
        GUI.Label(Next(s, new Vector2(size.X, MathF.Max(size.Y, MinControlHeight)), options, false), text, style);
    }
}
