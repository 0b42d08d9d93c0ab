using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) in the element's rectangle. Simple stretches it, Sliced keeps
/// the <see cref="sliceBorder"/> edges unstretched, Filled shows only <see cref="fillAmount"/> of it (progress
/// and nitro bars, radial timers). Without a sprite, <see cref="cornerRadius"/> rounds the corners.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>See <see cref="FillOrigin"/>.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Sliced borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 sliceBorder;
    /// <summary>Corner radius in canvas units for a sprite-less image.</summary>
    public float cornerRadius;

    internal override void Draw(IUiBackend b, in Rect r, float scale, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        if (col.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        var tex = sprite?.texture;
        var uv = SpriteUv(sprite);
        var dst = r;
        if (preserveAspect && tex != null) dst = FitAspect(r, SpritePixelSize(sprite));

        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360)
            {
                if (_fillAmount >= 1f) DrawWhole(b, tex, dst, uv, col, scale);
                else b.DrawRadialFill(tex, dst, uv, _fillAmount, RadialStart(fillOrigin), fillClockwise, col);
                return;
            }
            Cut(ref dst, ref uv, fillMethod, fillOrigin, _fillAmount);
            DrawWhole(b, tex, dst, uv, col, scale);
            return;
        }
        if (type == ImageType.Sliced && tex != null && sliceBorder != Vector4.Zero)
        {
            DrawSliced(b, tex, dst, uv, col, scale);
            return;
        }
        DrawWhole(b, tex, dst, uv, col, scale);
    }

    void DrawWhole(IUiBackend b, Texture2D tex, in Rect dst, in Rect uv, Color col, float scale)
    {
        if (tex != null) b.DrawTexture(tex, dst, uv, col);
        else if (cornerRadius > 0f) b.DrawRoundedRect(dst, cornerRadius * scale, col);
        else b.DrawRect(dst, col);
    }

    /// <summary>Keeps the part of the rectangle (and texture) that a linear fill shows.</summary>
    internal static void Cut(ref Rect dst, ref Rect uv, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = dst.width * amount, uw = uv.width * amount;
            if (origin == FillOrigin.Right) { dst.x += dst.width - w; uv.x += uv.width - uw; }
            dst.width = w; uv.width = uw;
        }
        else
        {
            // Screen and texture rows run top-down, so a fill from the bottom keeps the lower part.
            float h = dst.height * amount, uh = uv.height * amount;
            if (origin == FillOrigin.Bottom) { dst.y += dst.height - h; uv.y += uv.height - uh; }
            dst.height = h; uv.height = uh;
        }
    }

    internal static float RadialStart(int origin) => origin switch
    {
        FillOrigin.RadialRight => 90f,
        FillOrigin.RadialTop => 0f,
        FillOrigin.RadialLeft => 270f,
        _ => 180f,
    };

    void DrawSliced(IUiBackend b, Texture2D tex, in Rect dst, in Rect uv, Color col, float scale)
    {
        var px = SpritePixelSize(sprite);
        // Borders in screen pixels, shrunk together when the rectangle is smaller than both edges.
        float l = sliceBorder.X * scale, btm = sliceBorder.Y * scale, rt = sliceBorder.Z * scale, tp = sliceBorder.W * scale;
        float fx = l + rt > dst.width && l + rt > 0 ? dst.width / (l + rt) : 1f;
        float fy = btm + tp > dst.height && btm + tp > 0 ? dst.height / (btm + tp) : 1f;
        l *= fx; rt *= fx; btm *= fy; tp *= fy;
        float ul = sliceBorder.X / px.X * uv.width, ur = sliceBorder.Z / px.X * uv.width;
        float ut = sliceBorder.W / px.Y * uv.height, ub = sliceBorder.Y / px.Y * uv.height;
        Span<float> xs = stackalloc float[] { dst.x, dst.x + l, dst.xMax - rt, dst.xMax };
        Span<float> ys = stackalloc float[] { dst.y, dst.y + tp, dst.yMax - btm, dst.yMax };
        Span<float> us = stackalloc float[] { uv.x, uv.x + ul, uv.xMax - ur, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.y, uv.y + ut, uv.yMax - ub, uv.yMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                b.DrawTexture(tex, new Rect(xs[i], ys[j], w, h), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), col);
            }
    }

    internal static Rect FitAspect(in Rect r, Vector2 content)
    {
        if (content.X <= 0 || content.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float s = MathF.Min(r.width / content.X, r.height / content.Y);
        float w = content.X * s, h = content.Y * s;
        return new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
    }

    internal static Vector2 SpritePixelSize(Sprite s)
    {
        if (s == null) return Vector2.One;
        var rr = s.rect;
        return new Vector2(rr.width, rr.height);
    }

    /// <summary>The sprite's part of its texture as 0..1 coordinates with v down from the top row.</summary>
    internal static Rect SpriteUv(Sprite s)
    {
        var tex = s?.texture;
        if (tex == null || tex.width <= 0 || tex.height <= 0) return new Rect(0, 0, 1, 1);
        var rr = s.rect;
        return new Rect(rr.x / tex.width, rr.y / tex.height, rr.width / tex.width, rr.height / tex.height);
    }
}
