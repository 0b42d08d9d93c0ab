using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// Something the UI draws in its rectangle: an image, a raw texture or a text. Its colour (with alpha) is
/// multiplied by the tint of a control it belongs to and by the alpha of the canvas groups above it.
/// Only raycast targets catch the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Set by a control's colour transition (normal, highlighted, pressed, disabled).</summary>
    [NonCloned] internal Color tint = Color.white;
    /// <summary>Set by a toggle to show or hide its check mark.</summary>
    [NonCloned] internal float toggleAlpha = 1f;

    /// <summary>The colour actually drawn: colour × tint × toggle state × <paramref name="groupAlpha"/>.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        c.a *= toggleAlpha * groupAlpha;
        return c;
    }

    /// <summary>Draws into <paramref name="screenRect"/> (pixels, y down); <paramref name="scale"/> is pixels per canvas unit.</summary>
    internal abstract void Draw(IUiBackend backend, in Rect screenRect, float scale, float groupAlpha);

    /// <summary>A hit test inside the rectangle; an image may narrow it to its visible part.</summary>
    internal virtual bool Hit(in Rect screenRect, System.Numerics.Vector2 point) => screenRect.Contains(point);
}
