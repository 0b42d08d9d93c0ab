using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using Raylib_cs;

namespace PatrolDrive.Desktop.UI;

/// <summary>
/// The game's fonts baked into glyph atlases: a Latin font (regular and bold) and a CJK font, so mixed strings
/// such as "加载中 Loading 50%" show every glyph. Each character goes to the first font that has it. Only the
/// characters the game has shown or announced (through <see cref="GlyphSet"/>) are baked; when new ones appear
/// the new ones are baked into an extra atlas page (pages are merged once there are several), at most once per frame. Glyphs are baked large and drawn scaled with
/// mipmapped filtering so text stays sharp at any size.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int BakeSize = 64;
    /// <summary>Where the baseline sits below the top of a line, in em; a line is 1.2 em high.</summary>
    public const float BaselineEm = 0.95f;
    public const float LineHeightEm = 1.2f;

    internal sealed class Face
    {
        public readonly string name;
        public readonly byte[] bytes;
        public readonly TrueTypeInfo info;
        /// <summary>Atlas pages: new characters go to a new page, so showing them costs only their own bake.</summary>
        public readonly List<Font> pages = new();
        /// <summary>Codepoint → (page, glyph slot in that page).</summary>
        public readonly Dictionary<int, (int page, int slot)> glyphs = new();
        public readonly HashSet<int> wanted = new();
        public bool dirty;
        /// <summary>A page being rasterised on a worker thread, to be uploaded by the next bake.</summary>
        public Task<Raster> ahead;
        public float emPx = BakeSize, baselinePx = BakeSize * 0.8f; // at bake size

        public Face(string name, byte[] bytes, TrueTypeInfo info)
        {
            this.name = name; this.bytes = bytes; this.info = info;
            // The baker scales the font so ascender − descender spans the bake size.
            float span = MathF.Max(1, info.Ascender - info.Descender);
            emPx = BakeSize * info.UnitsPerEm / span;
            baselinePx = BakeSize * info.Ascender / span;
        }
    }

    /// <summary>Pages a face may have before they are merged into one.</summary>
    public const int MaxPages = 4;

    internal readonly Face regular, bold, cjk;
    // Which face serves a codepoint: 0 regular, 1 CJK, 2 none (drawn as a box by the regular face).
    readonly Dictionary<int, byte> faceOf = new();
    readonly List<int> scratch = new();
    int glyphSetVersion = -1;
    long lastBakeFrame = -1;
    int[] cpBuffer = new int[256];

    public bool HasFonts => regular != null;
    /// <summary>Bumped after every bake: text laid out before it may have used estimated widths.</summary>
    public int Version { get; private set; }

    FontAtlas(Face regular, Face bold, Face cjk)
    {
        this.regular = regular; this.bold = bold; this.cjk = cjk;
        for (int c = 32; c < 127; c++) Request(c);
        foreach (var c in "©®°±·×÷–—‘’“”…€£¥•→←↑↓，。！？：；、（）《》「」【】～·") Request(c);
    }

    /// <summary>Loads the fonts from assets/fonts next to the executable (or <paramref name="folder"/>); a missing file is logged.</summary>
    public static FontAtlas Load(string folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        Face Open(string file)
        {
            var path = Path.Combine(folder, file);
            try
            {
                var bytes = File.ReadAllBytes(path);
                return new Face(file, bytes, new TrueTypeInfo(bytes));
            }
            catch (Exception e)
            {
                Log.Error($"font {path} could not be read ({e.Message}); its characters fall back to another font");
                return null;
            }
        }
        var regular = Open("DejaVuSans.ttf");
        var bold = Open("DejaVuSans-Bold.ttf") ?? regular;
        var cjk = Open("DroidSansFallbackFull.ttf");
        regular ??= cjk;
        if (regular == null) Log.Error("no UI font could be loaded; text uses the built-in font and may miss characters");
        return new FontAtlas(regular, bold ?? regular, cjk ?? regular);
    }

    /// <summary>
    /// Starts rasterising the characters asked for so far on worker threads (no window is needed for that), so
    /// the first frame only uploads the finished pages: the start-up calls this before it opens the window.
    /// </summary>
    public void BakeAhead()
    {
        foreach (var f in new[] { regular, bold, cjk }.Distinct())
        {
            if (f == null || !f.dirty || f.ahead != null) continue;
            var cps = f.wanted.Where(cp => !f.glyphs.ContainsKey(cp)).OrderBy(cp => cp).ToArray();
            if (cps.Length == 0) continue;
            var face = f;
            f.ahead = Task.Run(() => Rasterize(face, cps, cps.Length));
        }
    }

    /// <summary>Makes sure the characters of <paramref name="text"/> are baked by the next frame.</summary>
    public void AddText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            Request(cp);
        }
    }

    internal void Request(int cp)
    {
        if (cp < 32 || faceOf.ContainsKey(cp) || regular == null) return;
        byte which = regular.info.HasGlyph(cp) ? (byte)0 : cjk.info.HasGlyph(cp) ? (byte)1 : (byte)2;
        faceOf[cp] = which;
        // Neither font can draw it: said once per character, so a text with a gap is easy to trace.
        if (which == 2) Log.Warning($"font: no font has a glyph for U+{cp:X4}; it is drawn as a box");
        var f = which == 1 ? cjk : regular;
        if (f.wanted.Add(cp)) f.dirty = true;
        if (which != 1 && bold != regular && bold.info.HasGlyph(cp) && bold.wanted.Add(cp)) bold.dirty = true;
    }

    /// <summary>Bakes atlases whose character sets grew; runs at most once per game frame.</summary>
    public void Update()
    {
        if (regular == null) return;
        if (GlyphSet.Version != glyphSetVersion)
        {
            glyphSetVersion = GlyphSet.Version;
            GlyphSet.CopyTo(scratch);
            foreach (var cp in scratch) Request(cp);
        }
        if (!regular.dirty && !bold.dirty && !cjk.dirty) return;
        long frame = Runtime.Current?.Clock.frameCount ?? -2;
        if (frame == lastBakeFrame && frame != -2) return;
        lastBakeFrame = frame;
        Bake(regular); if (bold != regular) Bake(bold); if (cjk != regular) Bake(cjk);
        Version++;
    }

    void Bake(Face f)
    {
        if (!f.dirty) return;
        f.dirty = false;
        // Draws still queued with an atlas must go out before it is released.
        Rlgl.DrawRenderBatchActive();
        if (f.ahead != null)
        {
            // Rasterised while the window opened; what was asked for since goes into a page of its own next time.
            var early = f.ahead.GetAwaiter().GetResult();
            f.ahead = null;
            if (early != null && Upload(f, early, out var first)) AddPage(f, first);
            foreach (var cp in f.wanted) if (!f.glyphs.ContainsKey(cp)) { f.dirty = true; break; }
            return;
        }
        bool merge = f.pages.Count >= MaxPages;
        if (merge)
        {
            foreach (var page in f.pages) Raylib.UnloadFont(page);
            f.pages.Clear();
            f.glyphs.Clear();
        }
        if (f.wanted.Count > cpBuffer.Length) cpBuffer = new int[f.wanted.Count * 2];
        int n = 0;
        foreach (var cp in f.wanted) if (!f.glyphs.ContainsKey(cp)) cpBuffer[n++] = cp;
        if (n == 0) return;
        Array.Sort(cpBuffer, 0, n);
        var raster = Rasterize(f, cpBuffer, n);
        if (raster != null && Upload(f, raster, out var font)) AddPage(f, font);
    }

    static void AddPage(Face f, Font font)
    {
        int pageIndex = f.pages.Count;
        f.pages.Add(font);
        for (int i = 0; i < font.GlyphCount; i++) f.glyphs[font.Glyphs[i].Value] = (pageIndex, i);
    }

    public const int Padding = 4;

    /// <summary>A page of glyphs rasterised and packed in memory, not yet a texture.</summary>
    internal sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public int count, width, height, levels;
        /// <summary>Gray-alpha pixels of the page and then of each smaller mipmap level.</summary>
        public byte[] pixels;
    }

    /// <summary>
    /// Rasterises <paramref name="n"/> glyphs and packs them into one atlas image, sized so every glyph fits
    /// (rows of glyphs, the atlas as wide as needed up to 4096 and as tall as its rows). Needs no window, so it
    /// may run on a worker thread. Null (and a log line) when the font cannot be rasterised.
    /// </summary>
    static Raster Rasterize(Face f, int[] cps, int n)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = f.bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, f.bytes.Length, BakeSize, cp, n, FontType.Default);
        if (glyphs == null)
        {
            Log.Error($"rasterising {n} glyphs of {f.name} failed; those characters are not drawn");
            return null;
        }
        // Row packing: choose a width that keeps the atlas roughly square.
        long area = 0;
        int widest = 0;
        for (int i = 0; i < n; i++)
        {
            var im = glyphs[i].Image;
            area += (long)(im.Width + 2 * Padding) * (im.Height + 2 * Padding);
            widest = Math.Max(widest, im.Width + 2 * Padding);
        }
        int width = 64;
        while (width < 4096 && ((long)width * width < area * 1.3 || width < widest)) width *= 2;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, n) * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (int i = 0; i < n; i++)
        {
            var im = glyphs[i].Image;
            if (x + im.Width + Padding > width) { x = Padding; y += rowHeight + 2 * Padding; rowHeight = 0; }
            recs[i] = new Rectangle(x, y, im.Width, im.Height);
            x += im.Width + 2 * Padding;
            rowHeight = Math.Max(rowHeight, im.Height);
        }
        int needed = y + rowHeight + Padding;
        int height = 1;
        while (height < needed) height *= 2;
        // White pixels whose alpha is the glyph's coverage.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < n; i++)
        {
            var im = glyphs[i].Image;
            if (im.Data == null || im.Width <= 0 || im.Height <= 0) continue;
            var src = (byte*)im.Data;
            int rx = (int)recs[i].X, ry = (int)recs[i].Y;
            for (int row = 0; row < im.Height; row++)
            {
                int o = ((ry + row) * width + rx) * 2;
                for (int col = 0; col < im.Width; col++, o += 2)
                {
                    pixels[o] = 255;
                    pixels[o + 1] = src[row * im.Width + col];
                }
            }
        }
        var chain = WithMipmaps(pixels, width, height, out int levels);
        return new Raster { glyphs = glyphs, recs = recs, count = n, width = width, height = height, pixels = chain, levels = levels };
    }

    /// <summary>
    /// The page followed by its smaller levels, each averaging 2×2 pixels of the one above, down to 1×1. Made
    /// here rather than by the GPU driver, which on a software renderer takes a tenth of a second for a page.
    /// </summary>
    public static byte[] WithMipmaps(byte[] top, int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 2;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var chain = new byte[total];
        Array.Copy(top, chain, top.Length);
        int from = 0, at = top.Length;
        for (int w = width, h = height; w > 1 || h > 1; )
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < 2; c++)
                    {
                        int sum = chain[from + (y0 * w + x0) * 2 + c] + chain[from + (y0 * w + x1) * 2 + c]
                            + chain[from + (y1 * w + x0) * 2 + c] + chain[from + (y1 * w + x1) * 2 + c];
                        chain[at + (y * nw + x) * 2 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = at;
            at += nw * nh * 2;
            w = nw; h = nh;
        }
        return chain;
    }

    /// <summary>Makes a rasterised page a texture (on the thread that owns the window) and the font that draws from it.</summary>
    static bool Upload(Face f, Raster r, out Font font)
    {
        font = default;
        Texture2D tex;
        fixed (byte* px = r.pixels)
        {
            var atlas = new Raylib_cs.Image { Data = px, Width = r.width, Height = r.height, Mipmaps = r.levels, Format = PixelFormat.UncompressedGrayAlpha };
            tex = Raylib.LoadTextureFromImage(atlas);
        }
        if (tex.Id == 0)
        {
            Log.Error($"uploading the {r.width}x{r.height} atlas of {f.name} failed; those characters are not drawn");
            Raylib.UnloadFontData(r.glyphs, r.count);
            Raylib.MemFree(r.recs);
            return false;
        }
        // The mipmaps keep text drawn much smaller than the bake size smooth.
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font = new Font { BaseSize = BakeSize, GlyphCount = r.count, GlyphPadding = Padding, Texture = tex, Recs = r.recs, Glyphs = r.glyphs };
        Log.Debug($"font atlas: {r.count} glyphs of {f.name} baked into a {r.width}x{r.height} page");
        return true;
    }

    /// <summary>The face, atlas page and glyph slot that draw <paramref name="cp"/>, or false when it is not baked yet (it is then requested).</summary>
    internal bool TryGlyph(int cp, bool wantBold, out Face face, out Font page, out int slot, out bool fakeBold)
    {
        fakeBold = false;
        face = null; page = default; slot = -1;
        if (regular == null) return false;
        if (!faceOf.TryGetValue(cp, out var which)) { Request(cp); return false; }
        face = which == 1 ? cjk : regular;
        (int page, int slot) at;
        if (wantBold)
        {
            if (which != 1 && bold != regular && bold.glyphs.TryGetValue(cp, out at)) { face = bold; page = bold.pages[at.page]; slot = at.slot; return true; }
            fakeBold = true;
        }
        if (!face.glyphs.TryGetValue(cp, out at)) return false;
        page = face.pages[at.page];
        slot = at.slot;
        return true;
    }

    /// <summary>Advance of a glyph in pixels at <paramref name="size"/> (em); an unbaked one is estimated.</summary>
    internal float Advance(int cp, float size, bool wantBold)
    {
        if (TryGlyph(cp, wantBold, out var face, out var page, out int slot, out _))
        {
            var g = page.Glyphs[slot];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : page.Recs[slot].Width;
            return adv * size / face.emPx;
        }
        return cp <= 0xFFFF ? ApproximateTextMetrics.Advance((char)cp, size) : size;
    }

    public void Dispose()
    {
        foreach (var f in new[] { regular, bold, cjk }.Distinct())
        {
            if (f == null) continue;
            if (f.ahead is { IsCompletedSuccessfully: true, Result: { } unused })
            {
                Raylib.UnloadFontData(unused.glyphs, unused.count);
                Raylib.MemFree(unused.recs);
            }
            f.ahead = null;
            foreach (var page in f.pages) Raylib.UnloadFont(page);
            f.pages.Clear();
            f.glyphs.Clear();
        }
    }
}
