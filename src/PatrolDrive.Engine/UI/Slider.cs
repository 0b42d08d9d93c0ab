using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it. The
/// fill rectangle stretches from the start to the value and the handle sits at the value, both inside their
/// parents' rectangles (the fill area and the handle's slide area).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform fillRect;
    public RectTransform handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue = 0f, maxValue = 1f;
    public bool wholeNumbers;
    public UiEvent<float> onValueChanged = new();
    float _value;

    public float value
    {
        get => Constrain(_value);
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathx.Approximately(minValue, maxValue) ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = _value != v;
        _value = v;
        UpdateVisuals();
        // A value set by scene data before the slider wakes up is its starting value, not a change.
        if (changed && notify && awoken) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _value = Constrain(_value);
        UpdateVisuals();
    }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill's and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p); SetAxis(ref max, axis, p);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }

    /// <summary>The rectangle the value maps onto: the handle's slide area, else the fill area, else the slider.</summary>
    Rect TrackRect()
    {
        var area = handleRect != null ? handleRect.transform.parent : fillRect != null ? fillRect.transform.parent : null;
        return UiLayout.ScreenRectOf(area ?? transform);
    }

    void FollowPointer(Vector2 screen)
    {
        var r = TrackRect();
        float n;
        if (Vertical) n = r.height > 0 ? (r.yMax - screen.Y) / r.height : 0f; // screen y grows downward
        else n = r.width > 0 ? (screen.X - r.x) / r.width : 0f;
        n = Mathx.Clamp01(n);
        normalizedValue = Reversed ? 1f - n : n;
    }
}
