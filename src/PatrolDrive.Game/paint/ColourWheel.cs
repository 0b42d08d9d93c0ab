using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game;

/// <summary>
/// The paint screen's colour wheel: hue round the wheel, saturation out from the white centre; the brightness
/// slider darkens it. Pressing or dragging on the wheel sets the colour of the swatch that
/// <see cref="SelectColor"/> publishes.
/// </summary>
public sealed class ColourWheel : Behaviour, IPointerDownHandler, IDragHandler
{
    public Renderer swatch;
    public Slider brightness;
    /// <summary>Where the choice sits on the wheel (a small ring).</summary>
    public RectTransform marker;
    public float hue, saturation;

    public void OnPointerDown(PointerEventData e) => Pick(e.position);
    public void OnDrag(PointerEventData e) => Pick(e.position);

    void Pick(Vector2 screen)
    {
        var rect = UiSystem.ScreenRectOf(gameObject);
        if (rect.width <= 0 || rect.height <= 0) return;
        // Screen y runs down; the wheel's angle counts up from its right, anticlockwise.
        var d = new Vector2((screen.X - rect.center.X) / (rect.width * 0.5f), (rect.center.Y - screen.Y) / (rect.height * 0.5f));
        saturation = Math.Clamp(d.Length(), 0f, 1f);
        hue = (MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) + 1f) % 1f;
        if (marker != null && GetComponent<RectTransform>() != null)
        {
            var parent = GetComponent<RectTransform>();
            float r = saturation;
            marker.anchoredPosition = new Vector2(MathF.Cos(hue * 2f * MathF.PI) * r * parent.sizeDelta.X * 0.5f, MathF.Sin(hue * 2f * MathF.PI) * r * parent.sizeDelta.Y * 0.5f);
        }
        Apply();
    }

    /// <summary>Bound to the brightness slider.</summary>
    public void Apply()
    {
        float v = brightness != null ? brightness.value : 1f;
        var c = FromHsv(hue, saturation, v);
        if (swatch != null && swatch.sharedMaterial != null) swatch.sharedMaterial.color = c;
    }

    /// <summary>The colour at hue, saturation and value (each 0..1).</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h), p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t),
            3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q),
        };
    }

    /// <summary>The wheel's picture: hue round, white in the middle, clear outside the circle.</summary>
    public static Texture2D WheelTexture(int size)
    {
        var tex = new Texture2D(size, size) { name = "colour-wheel", filterMode = FilterMode.Bilinear };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                var c = FromHsv((MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f, Math.Min(r, 1f), 1f);
                c.a = Math.Clamp((1f - r) * half, 0f, 1f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
