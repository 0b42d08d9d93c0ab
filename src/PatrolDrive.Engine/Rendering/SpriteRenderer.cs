using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in the object's XY plane, facing −z (seen by a camera that looks along the object's
/// +z), tinted by <see cref="color"/>. Sprites are always alpha-blended and drawn back to front, then by
/// <see cref="Renderer.sortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    public override Bounds localBounds => sprite?.bounds ?? default;
    protected override int boundsSourceVersion => sprite is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite);

    /// <summary>Quad corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        var b = localBounds;
        Vector3 mn = b.min, mx = b.max;
        corners[0] = new(mn.X, mn.Y, 0); corners[1] = new(mn.X, mx.Y, 0);
        corners[2] = new(mx.X, mx.Y, 0); corners[3] = new(mx.X, mn.Y, 0);
    }
}
