using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one canvas unit
/// is <see cref="scaleFactor"/> pixels, chosen so a layout made for <see cref="referenceResolution"/> fits any
/// window: the width and height ratios are blended in log space by <see cref="matchWidthOrHeight"/>.
/// Canvases draw in <see cref="sortingOrder"/> (higher on top, equal orders in the order they were first enabled);
/// a canvas below another canvas is part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit in constant-pixel-size mode.</summary>
    public float constantScaleFactor = 1f;
    public int sortingOrder;

    /// <summary>Pixels per canvas unit for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
            float sw = Math.Max(1, Screen.width), sh = Math.Max(1, Screen.height);
            float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
            float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
            float lw = MathF.Log2(sw / rw), lh = MathF.Log2(sh / rh);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get { float s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    // A canvas keeps its place among canvases of the same sorting order while it is switched off and on.
    protected internal override void OnEnable() => UiSystem.Of(Runtime.Current)?.AddCanvas(this);
    protected internal override void OnDestroy() => UiSystem.Of(Runtime.Current)?.RemoveCanvas(this);
}
