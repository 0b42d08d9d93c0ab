using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// Resolves where UI elements are: rectangles in canvas units (y up, origin at the canvas's lower-left corner)
/// and in screen pixels (y down). Walks up to the root canvas; allocates nothing.
/// </summary>
internal static class UiLayout
{
    /// <summary>The element's rectangle in its root canvas's units, and the accumulated x/y scale.</summary>
    internal static bool Resolve(Transform t, out Rect abs, out Vector2 scale, out Canvas canvas)
    {
        var parent = t.parent;
        if (parent != null && Resolve(parent, out var pAbs, out var pScale, out canvas))
        {
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r == null) { abs = pAbs; scale = pScale; return true; }
            Apply(r, t, pAbs, pScale, out abs, out scale);
            return true;
        }
        canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas == null) { abs = default; scale = Vector2.One; return false; }
        var size = canvas.CanvasSize;
        abs = new Rect(0, 0, size.X, size.Y);
        scale = Vector2.One;
        return true;
    }

    /// <summary>Places a child in its parent's resolved rectangle.</summary>
    internal static void Apply(RectTransform r, Transform t, in Rect parent, Vector2 parentScale, out Rect abs, out Vector2 scale)
    {
        var pMin = new Vector2(parent.x, parent.y);
        var pSize = new Vector2(parent.width, parent.height);
        var aMin = pMin + r.anchorMin * pSize;
        var aMax = pMin + r.anchorMax * pSize;
        var span = aMax - aMin;
        var size = span + r.sizeDelta * parentScale;
        var pivotPos = aMin + span * r.pivot + r.anchoredPosition * parentScale;
        var ls = t.localScale;
        var own = new Vector2(ls.X, ls.Y);
        size *= own;
        scale = parentScale * own;
        abs = new Rect(pivotPos.X - size.X * r.pivot.X, pivotPos.Y - size.Y * r.pivot.Y, size.X, size.Y);
    }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    internal static Rect ToScreen(in Rect abs, float scaleFactor, float screenHeight)
        => new(abs.x * scaleFactor, screenHeight - (abs.y + abs.height) * scaleFactor, abs.width * scaleFactor, abs.height * scaleFactor);

    internal static Rect ScreenRectOf(Transform t)
    {
        if (t == null || !Resolve(t, out var abs, out _, out var canvas)) return default;
        return ToScreen(abs, canvas.scaleFactor, Screen.height);
    }

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
