/*
 * Turns each UI call into raylib or rlgl drawing at once: plain shapes go to raylib, while radial
 * fills and glyphs are sent as triangles and quads through rlgl. Two things persist between calls:
 * the stack of clip rectangles and the font atlas, which text calls bring up to date before they
 * look up glyphs. DrawText and MeasureWidth walk a string by the same rules and take their
 * advances from the same glyph data, so a change to one must be made in the other or text will no
 * longer fit its measured width.
 */
using System.Numerics;
using PatrolDrive.Engine.UI;
using Raylib_cs;
using EColor = PatrolDrive.Engine.Core.Color;
using ERect = PatrolDrive.Engine.Core.Rect;
using Mathx = PatrolDrive.Engine.Core.Mathx;
using ETexture = PatrolDrive.Engine.Rendering.Texture2D;

namespace PatrolDrive.Desktop.UI;

/// <summary>
/// Draws the UI and the immediate-mode GUI with raylib: rectangles, textures, radial fills, clipping, and text with
/// the game's fonts (see <see cref="FontAtlas"/>). Call between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed unsafe class RaylibUiBackend : IUiBackend, IDisposable
{
    public FontAtlas Fonts { get; }
    /// <summary>Finds the GPU copy of an engine texture.</summary>
    public Func<ETexture, Texture2D?> Textures { get; set; }

    /// <summary>
    /// Each entry is already cut to the one below it, so the last entry alone is the clip in force.
    /// </summary>
    readonly List<ERect> clips = new();
    const float ItalicSkew = 0.2f;

    /// <summary>
    /// The atlas is released by Dispose even when the caller passed it in.
    /// </summary>
    public RaylibUiBackend(FontAtlas fonts = null, Func<ETexture, Texture2D?> textures = null)
    {
        Fonts = fonts ?? FontAtlas.Load();
        Textures = textures;
    }

    static Color C(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
    static Rectangle R(in ERect r) => new(r.x, r.y, r.width, r.height);

    public void DrawRect(ERect rect, EColor color) => Raylib.DrawRectangleRec(R(rect), C(color));

    public void DrawRoundedRect(ERect rect, float radius, EColor color)
    {
        float m = MathF.Min(rect.width, rect.height);
        if (radius <= 0.5f || m <= 0) { DrawRect(rect, color); return; }
        // raylib takes roundness as a fraction of half the shorter side: radius 10 on a 100×40
        // rectangle gives 2·10/40 = 0.5, and anything from radius 20 up is capped at 1.
        Raylib.DrawRectangleRounded(R(rect), MathF.Min(1f, 2f * radius / m), 8, C(color));
    }

    public void DrawRectLines(ERect rect, float thickness, EColor color) => Raylib.DrawRectangleLinesEx(R(rect), thickness, C(color));

    public void DrawCircle(Vector2 center, float radius, EColor color) => Raylib.DrawCircleV(center, radius, C(color));

    /// <summary>
    /// False when there is no texture, no lookup, no GPU copy, or a copy with id 0, which raylib
    /// uses for a texture that isn't loaded; callers then draw something plain instead.
    /// </summary>
    bool TryTexture(ETexture texture, out Texture2D gpu)
    {
        gpu = default;
        if (texture == null || Textures == null) return false;
        var t = Textures(texture);
        if (t == null || t.Value.Id == 0) return false;
        gpu = t.Value;
        return true;
    }

    public void DrawTexture(ETexture texture, ERect dst, ERect uv, EColor tint)
    {
        if (!TryTexture(texture, out var gpu)) { DrawRect(dst, tint * new EColor(1, 1, 1, 0.5f)); return; }
        // uv is in fractions of the texture, while raylib wants the source rectangle in texels.
        var src = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, uv.height * gpu.Height);
        Raylib.DrawTexturePro(gpu, src, R(dst), Vector2.Zero, 0f, C(tint));
    }

    /// <summary>
    /// Builds a fan of triangles from the centre to points on the rectangle's edge. For a square
    /// filled clockwise from 0 by 0.25, the edge points fall at 6, 12 … 42, then at the corner at
    /// 45, then 51 … 87 and finally 90 degrees.
    /// </summary>
    public void DrawRadialFill(ETexture texture, ERect dst, ERect uv, float amount, float startDegrees, bool clockwise, EColor tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || dst.width <= 0 || dst.height <= 0) return;
        // The default texture is a single white pixel, so without a GPU copy the fill comes out in
        // the plain tint.
        uint tex = TryTexture(texture, out var gpu) ? gpu.Id : Rlgl.GetTextureIdDefault();
        var c = C(tint);
        var centre = dst.center;
        float hw = dst.width / 2, hh = dst.height / 2;
        float sweep = amount * 360f * (clockwise ? 1 : -1);
        // Walk the sweep in small steps, stopping at the rectangle's corners so its edges stay straight.
        Span<float> corners = stackalloc float[] { Deg(hw, -hh), Deg(hw, hh), Deg(-hw, hh), Deg(-hw, -hh) };
        // Culling changes at once but queued vertices are drawn later, so the batch is flushed
        // before the switch and again before culling returns. Culling must be off because
        // clockwise and anticlockwise sweeps wind their triangles in opposite directions.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Starting a batch of another primitive kind resets its texture, so the texture is set after Begin.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float a = startDegrees, end = startDegrees + sweep;
        var prev = Edge(a, centre, hw, hh);
        while (clockwise ? a < end - 1e-3f : a > end + 1e-3f)
        {
            float next = clockwise ? MathF.Min(end, a + 6f) : MathF.Max(end, a - 6f);
            foreach (var k in corners)
            {
                // Corners repeat every turn; find the nearest one ahead of a.
                float ahead = clockwise ? a + Mod(k - a) : a - Mod(a - k);
                // The corner must lie clearly ahead of a: taking one that was just reached would
                // set next to a, and the loop would stop advancing.
                if (clockwise ? ahead > a + 1e-3f && ahead < next : ahead < a - 1e-3f && ahead > next) next = ahead;
            }
            var p = Edge(next, centre, hw, hh);
            Vertex(centre, dst, uv); Vertex(prev, dst, uv); Vertex(p, dst, uv);
            prev = p; a = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -90 is lifted to 270.
    /// </summary>
    static float Mod(float d) { d %= 360f; return d < 0 ? d + 360f : d; }

    /// <summary>Clock-face angle (0 up, 90 right) of a direction in screen space.</summary>
    static float Deg(float x, float y) => MathF.Atan2(x, -y) * Mathx.Rad2Deg;

    /// <summary>
    /// Follows a ray from the centre until it meets the nearer pair of sides. With hw 50, hh 20 and
    /// 45 degrees the distances are about 70.7 and 28.3, so it ends on the top edge at (20, -20)
    /// from the centre. A nearly zero component can't meet its sides and is left out of the
    /// division.
    /// </summary>
    static Vector2 Edge(float deg, Vector2 centre, float hw, float hh)
    {
        float r = deg * Mathx.Deg2Rad;
        float dx = MathF.Sin(r), dy = -MathF.Cos(r);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return centre + new Vector2(dx, dy) * t;
    }

    /// <summary>
    /// Ties uv to the position inside dst, so the image stays still while the sweep uncovers it.
    /// dst must have a non-zero size, which DrawRadialFill checks first.
    /// </summary>
    static void Vertex(Vector2 p, in ERect dst, in ERect uv)
    {
        float u = uv.x + (p.X - dst.x) / dst.width * uv.width;
        float v = uv.y + (p.Y - dst.y) / dst.height * uv.height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void PushClip(ERect rect)
    {
        if (clips.Count > 0) rect = Intersect(clips[^1], rect);
        clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        // raylib keeps one scissor rectangle and no stack, so the outer clip has to be set again.
        if (clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(clips[^1]);
    }

    static void Scissor(in ERect r)
    {
        // Rounds outwards to keep partly covered pixels: 10.4 to 20.2 becomes x 10, width 11.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.yMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    static ERect Intersect(in ERect a, in ERect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        // Rectangles that don't overlap give a size of zero, not a negative one.
        return new ERect(x0, y0, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x0), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y0));
    }

    // ------------------------------------------------------------------ text

    public void DrawText(string text, Vector2 position, float size, EColor color, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.a <= 0) return;
        Fonts.Update();
        if (!Fonts.HasFonts)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, C(color));
            return;
        }
        bool wantBold = (style & FontStyle.Bold) != 0, italic = (style & FontStyle.Italic) != 0;
        var c = C(color);
        float x = position.X;
        // Glyphs of different fonts are placed from this one baseline; at size 20 it is 19 pixels
        // below position.Y.
        float baseline = position.Y + FontAtlas.BaselineEm * size;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\t') { x += Fonts.Advance(' ', size, wantBold) * 4; continue; }
            // Control characters, line breaks included, take no space, so the text stays on one
            // line.
            if (cp < 32) continue;
            if (!Fonts.TryGlyph(cp, wantBold, out var face, out var page, out int slot, out bool fakeBold))
            {
                // The pen still moves by an estimated width, leaving a gap until the glyph is
                // baked.
                x += Fonts.Advance(cp, size, wantBold);
                continue;
            }
            var g = page.Glyphs[slot];
            float scale = size / face.emPx;
            if (cp != ' ')
            {
                Glyph(face, page, slot, x, baseline, scale, c, italic);
                // Imitates bold with a second copy shifted by 4% of the size, at least 0.6 pixels;
                // the advance is not widened.
                if (fakeBold) Glyph(face, page, slot, x + MathF.Max(0.6f, size * 0.04f), baseline, scale, c, italic);
            }
            x += (g.AdvanceX != 0 ? g.AdvanceX : page.Recs[slot].Width) * scale;
        }
    }

    static void Glyph(FontAtlas.Face face, Font font, int slot, float x, float baseline, float scale, Color c, bool italic)
    {
        var rec = font.Recs[slot];
        var g = font.Glyphs[slot];
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float x0 = x + (g.OffsetX - pad) * scale;
        // OffsetY counts from the top of the baked line, so taking off baselinePx makes it
        // relative to the baseline. The quad also covers the padding around the glyph, which lets
        // filtered edges fade out instead of being cut.
        float y0 = baseline + (g.OffsetY - face.baselinePx - pad) * scale;
        float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        // Italic leans the glyph around the baseline.
        float topShift = italic ? (baseline - y0) * ItalicSkew : 0f, bottomShift = italic ? (baseline - (y0 + h)) * ItalicSkew : 0f;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0 + topShift, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0 + bottomShift, y0 + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x0 + w + bottomShift, y0 + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x0 + w + topShift, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The height is one line whatever the text holds, 24 at size 20, even for null or empty text.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal)
        => new(MeasureWidth(text, 0, text?.Length ?? 0, size, style), size * FontAtlas.LineHeightEm);

    /// <summary>
    /// Widths cached under an older number may rest on estimates and should be measured again.
    /// </summary>
    public int MetricsVersion => Fonts.Version;

    public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal)
    {
        if (text == null) return 0;
        Fonts.Update();
        if (!Fonts.HasFonts) return ApproximateTextMetrics.Instance.MeasureWidth(text, start, length, size, style);
        bool wantBold = (style & FontStyle.Bold) != 0;
        float w = 0;
        int end = Math.Min(text.Length, start + length);
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            // Tests against end, so a pair split by the range is not joined with a character
            // outside it.
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\t') { w += Fonts.Advance(' ', size, wantBold) * 4; continue; }
            if (cp < 32) continue;
            w += Fonts.Advance(cp, size, wantBold);
        }
        return w;
    }

    public void Dispose() => Fonts.Dispose();
}
