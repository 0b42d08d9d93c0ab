using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Canvas units, y up: anchor (0,0) is the parent's
/// lower-left corner and (1,1) its upper-right; <see cref="anchoredPosition"/> places the pivot relative to the
/// anchors, <see cref="sizeDelta"/> is the size beyond the anchors' span. It sits next to the object's
/// <see cref="Transform"/>, which still holds the hierarchy; the transform's x/y scale scales the element about
/// its pivot. Objects without one take their parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in canvas units relative to the pivot (x, y = lower-left corner), unscaled.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentSize());
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Places the element by anchors, pivot, position and size in one call (builders use this).</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        this.anchoredPosition = anchoredPosition; this.sizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    Vector2 ParentSize()
    {
        if (gameObject.GetComponent<Canvas>() is { } own && own.IsRootCanvas) return own.CanvasSize;
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.IsRootCanvas) return c.CanvasSize;
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r != null) return r.rect.size;
        }
        return new Vector2(Screen.width, Screen.height);
    }
}
