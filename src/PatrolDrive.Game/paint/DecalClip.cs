using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// Keeps a stamped decal inside the region of the body texture it was placed on. A car's texture holds its views
/// (sides, top, front, back) side by side, so a decal crossing a view's edge would spill onto the neighbouring view
/// and show somewhere else on the car. While the decal lies wholly inside its region it shows its own sprite; once
/// it crosses an edge it shows a copy of its picture with the texels outside the region cleared, remade whenever
/// the sliders move or turn it.
/// </summary>
public sealed class DecalClip : Component
{
    /// <summary>The region, in texture coordinates (v up).</summary>
    public Rect region;
    /// <summary>The decal's own sprite.</summary>
    public Sprite source;
    /// <summary>Canvas width over height (a canvas point x is texture coordinate x / aspect + ½).</summary>
    public float aspect = 1f;

    Texture2D clipped;
    Sprite clippedSprite;
    Vector3 lastPosition, lastScale;
    Quaternion lastRotation;
    bool placed;

    /// <summary>Whether the decal shows its cut copy now.</summary>
    public bool IsCut { get; private set; }

    /// <summary>Shows the sprite that fits the decal's place now; does nothing when it has not moved.</summary>
    public void Refresh()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || source == null || source.texture == null) return;
        var t = transform;
        if (placed && t.localPosition == lastPosition && t.localRotation == lastRotation && t.localScale == lastScale) return;
        placed = true;
        lastPosition = t.localPosition; lastRotation = t.localRotation; lastScale = t.localScale;

        var b = source.bounds;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = ToUv(new Vector2(b.min.X, b.min.Y)); corners[1] = ToUv(new Vector2(b.min.X, b.max.Y));
        corners[2] = ToUv(new Vector2(b.max.X, b.max.Y)); corners[3] = ToUv(new Vector2(b.max.X, b.min.Y));
        bool inside = true;
        foreach (var c in corners) inside &= Inside(c);
        IsCut = !inside;
        if (inside) { sr.sprite = source; return; }
        Cut();
        sr.sprite = clippedSprite;
    }

    /// <summary>A point of the decal's own plane (sprite units, pivot at 0) as a texture coordinate of the canvas.</summary>
    Vector2 ToUv(Vector2 local)
    {
        var t = transform;
        var s = t.localScale;
        var p = Vector3.Transform(new Vector3(local.X * s.X, local.Y * s.Y, 0f), t.localRotation) + t.localPosition;
        return new Vector2(p.X / aspect + 0.5f, p.Y + 0.5f);
    }

    bool Inside(Vector2 uv) => uv.X >= region.x && uv.X <= region.xMax && uv.Y >= region.y && uv.Y <= region.yMax;

    /// <summary>Copies the decal's picture with every texel whose centre falls outside the region made clear.</summary>
    void Cut()
    {
        var src = source.texture;
        var r = source.rect;
        int w = (int)r.width, h = (int)r.height, sx = (int)r.x, sy = (int)r.y;
        if (clipped == null || clipped.width != w || clipped.height != h)
        {
            clipped = new Texture2D(w, h) { name = source.name + "-cut", wrapMode = TextureWrapMode.Clamp, filterMode = src.filterMode };
            clippedSprite = Sprite.Create(clipped, new Rect(0, 0, w, h), source.pivot, source.pixelsPerUnit);
        }
        var b = source.bounds;
        var size = b.max - b.min;
        var from = src.rgba;
        var to = clipped.rgba;
        for (int j = 0; j < h; j++)
        {
            // Rows run down from the top; the sprite's plane has y up.
            float y = b.min.Y + (h - j - 0.5f) / h * size.Y;
            for (int i = 0; i < w; i++)
            {
                float x = b.min.X + (i + 0.5f) / w * size.X;
                int si = ((sy + j) * src.width + sx + i) * 4, di = (j * w + i) * 4;
                to[di] = from[si]; to[di + 1] = from[si + 1]; to[di + 2] = from[si + 2];
                to[di + 3] = Inside(ToUv(new Vector2(x, y))) ? from[si + 3] : (byte)0;
            }
        }
        clipped.Apply();
    }

    protected override void OnRemoved()
    {
        if (clipped != null) Destroy(clipped);
    }
}
