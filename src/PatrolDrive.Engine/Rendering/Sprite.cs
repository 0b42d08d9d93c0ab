using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// A part of a texture shown as a flat quad: <see cref="rect"/> in texture pixels with y down from the top row,
/// <see cref="pivot"/> as a 0..1 point of that rect with y up (0.5, 0.5 = centre), and the pixels that make one world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; private set; }
    public Rect rect { get; private set; }
    public Vector2 pivot { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;

    public static Sprite Create(Texture2D texture) => texture == null ? null
        : Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (texture == null) { Log.Warning("a sprite needs a texture"); return null; }
        return new Sprite { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, name = texture.name };
    }

    /// <summary>Size of the quad in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The quad's local box (z thickness 0), pivot at the origin.</summary>
    public Bounds bounds
    {
        get
        {
            var s = worldSize;
            var min = new Vector3(-pivot.X * s.X, -pivot.Y * s.Y, 0);
            return Bounds.FromMinMax(min, min + new Vector3(s.X, s.Y, 0));
        }
    }

    /// <summary>Texture coordinates of the rect: u left to right, v up from the bottom row.</summary>
    public (Vector2 min, Vector2 max) uv
    {
        get
        {
            if (texture == null) return (Vector2.Zero, Vector2.One);
            float w = texture.width, h = texture.height;
            return (new Vector2(rect.x / w, 1f - (rect.y + rect.height) / h), new Vector2((rect.x + rect.width) / w, 1f - rect.y / h));
        }
    }
}
