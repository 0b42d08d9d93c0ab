using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>One piece of laid-out text: a string drawn at an offset from the rectangle's top-left corner (pixels).</summary>
public struct PlacedRun
{
    public string text;
    public Vector2 offset;
    public float size;
    public FontStyle style;
    public bool hasColor;
    public Color color;
}

/// <summary>The settings a layout depends on.</summary>
public struct TextSettings : IEquatable<TextSettings>
{
    public float size;
    public FontStyle style;
    public TextAnchor alignment;
    public float lineSpacing;
    public bool wrap, truncate, richText;
    public bool bestFit;
    public float minSize, maxSize;

    public bool Equals(TextSettings o) => size == o.size && style == o.style && alignment == o.alignment && lineSpacing == o.lineSpacing
        && wrap == o.wrap && truncate == o.truncate && richText == o.richText && bestFit == o.bestFit && minSize == o.minSize && maxSize == o.maxSize;
    public override bool Equals(object obj) => obj is TextSettings o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(size, style, alignment, wrap, richText, bestFit, minSize, maxSize);
}

/// <summary>
/// Lays text out in a rectangle: line breaks at '\n', wrapping at spaces and around CJK characters (a word wider
/// than the line is broken between letters), alignment, optional truncation of lines that do not fit, and best
/// fit (the largest size between the limits whose lines fit). The result is kept until an input changes, so
/// drawing an unchanged text each frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    public readonly List<PlacedRun> runs = new();
    public Vector2 size;          // width of the widest line, total height
    public float fittedSize;      // the size used (after best fit)

    // What the current result was made from.
    string keyText; TextSettings keySettings; float keyW, keyH; ITextMeasure keyMetrics; int keyMetricsVersion; bool valid;

    readonly List<StyleRun> styles = new();
    string plain = "";
    struct Line { public int start, end; public float width, height; }
    readonly List<Line> lines = new();

    public void Invalidate() => valid = false;

    /// <summary>Lays out <paramref name="text"/> for a rectangle of <paramref name="width"/> × <paramref name="height"/> pixels, unless nothing changed.</summary>
    public bool Update(string text, in TextSettings s, float width, float height, ITextMeasure metrics)
    {
        text ??= "";
        int mv = metrics.MetricsVersion;
        if (valid && ReferenceEquals(text, keyText) && keySettings.Equals(s) && keyW == width && keyH == height && ReferenceEquals(metrics, keyMetrics) && mv == keyMetricsVersion)
            return false;
        if (!valid || !string.Equals(text, keyText, StringComparison.Ordinal) || keySettings.richText != s.richText || keySettings.style != s.style)
        {
            // Text without a tag is its own plain text: a changing readout ("57", "58") allocates nothing.
            if (s.richText && text.Contains('<')) plain = RichText.Parse(text, styles, s.style);
            else { plain = text; styles.Clear(); if (text.Length > 0) styles.Add(new StyleRun { start = 0, length = text.Length, style = s.style }); }
        }
        keyText = text; keySettings = s; keyW = width; keyH = height; keyMetrics = metrics; keyMetricsVersion = mv; valid = true;

        float fontSize = s.size;
        if (s.bestFit && s.maxSize >= s.minSize && s.minSize > 0)
        {
            float lo = s.minSize, hi = s.maxSize;
            fontSize = lo;
            if (Fits(hi, s, width, height, metrics)) fontSize = hi;
            else
            {
                // Whole sizes, largest that fits.
                int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
                while (a < b)
                {
                    int mid = (a + b + 1) / 2;
                    if (Fits(mid, s, width, height, metrics)) a = mid; else b = mid - 1;
                }
                fontSize = Math.Max(lo, a);
            }
        }
        fittedSize = fontSize;
        BreakLines(fontSize, s, width, metrics);
        Place(fontSize, s, width, height, metrics);
        return true;
    }

    bool Fits(float fontSize, in TextSettings s, float width, float height, ITextMeasure metrics)
    {
        BreakLines(fontSize, s, width, metrics);
        float h = 0, w = 0;
        foreach (var l in lines) { h += l.height; w = MathF.Max(w, l.width); }
        return h <= height + 0.01f && (s.wrap || w <= width + 0.01f);
    }

    float SizeOf(in StyleRun r, float fontSize) => r.size > 0 ? r.size * (fontSize / MathF.Max(1e-3f, keySettings.size > 0 ? keySettings.size : fontSize)) : fontSize;

    int RunAt(int index, int hint)
    {
        for (int i = Math.Max(0, hint); i < styles.Count; i++)
            if (index < styles[i].start + styles[i].length) return i;
        return styles.Count - 1;
    }

    // Closing punctuation never starts a line and opening brackets never end one.
    const string NoLineStart = "，。、！？：；）」』》〉】〕”’,.!?:;)]}%…·～";
    const string NoLineEnd = "（「『《〈【〔“‘([{";

    /// <summary>May a line end after the character at <paramref name="i"/>? At spaces and hyphens, and around CJK characters.</summary>
    bool CanBreakAfter(int i)
    {
        char c = plain[i];
        if (c == ' ' || c == '\t') return true;
        if (i + 1 >= plain.Length) return false;
        char next = plain[i + 1];
        if (NoLineStart.IndexOf(next) >= 0 || NoLineEnd.IndexOf(c) >= 0) return false;
        return c == '-' || ApproximateTextMetrics.IsWide(c) || ApproximateTextMetrics.IsWide(next);
    }

    void BreakLines(float fontSize, in TextSettings s, float width, ITextMeasure m)
    {
        lines.Clear();
        float spacing = s.lineSpacing > 0 ? s.lineSpacing : 1f;
        float baseHeight = m.MeasureText(" ", fontSize, s.style).Y * spacing;
        int n = plain.Length;
        int lineStart = 0, lastBreak = -1, run = 0;
        float x = 0, lineH = baseHeight, widthAtBreak = 0;
        for (int i = 0; i < n; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                lines.Add(new Line { start = lineStart, end = i, width = x, height = lineH });
                lineStart = i + 1; lastBreak = -1; x = 0; lineH = baseHeight;
                continue;
            }
            if (c == '\r') continue;
            run = RunAt(i, run);
            var st = styles.Count > 0 ? styles[run] : default;
            float sz = styles.Count > 0 ? SizeOf(st, fontSize) : fontSize;
            int len = char.IsHighSurrogate(c) && i + 1 < n ? 2 : 1;
            float adv = m.MeasureWidth(plain, i, len, sz, st.style);
            if (st.size > 0) lineH = MathF.Max(lineH, m.MeasureText(" ", sz, st.style).Y * spacing);
            bool isSpace = c == ' ';
            if (s.wrap && !isSpace && x + adv > width + 0.01f && i > lineStart)
            {
                if (lastBreak >= lineStart && lastBreak < i)
                {
                    // Break after the last opportunity; drop a space that sits at the break.
                    int end = lastBreak + 1;
                    float w = widthAtBreak;
                    int trimEnd = end;
                    while (trimEnd > lineStart && plain[trimEnd - 1] == ' ') { trimEnd--; }
                    if (trimEnd != end) w = Width(lineStart, trimEnd, fontSize, m);
                    lines.Add(new Line { start = lineStart, end = trimEnd, width = w, height = lineH });
                    lineStart = end;
                    while (lineStart < i && plain[lineStart] == ' ') lineStart++;
                    x = Width(lineStart, i, fontSize, m);
                }
                else
                {
                    lines.Add(new Line { start = lineStart, end = i, width = x, height = lineH });
                    lineStart = i; x = 0;
                }
                lastBreak = -1; lineH = baseHeight;
            }
            x += adv;
            if (len == 2) i++;
            if (CanBreakAfter(i)) { lastBreak = i; widthAtBreak = x; }
        }
        lines.Add(new Line { start = lineStart, end = n, width = x, height = lineH });
    }

    float Width(int start, int end, float fontSize, ITextMeasure m)
    {
        float w = 0;
        int run = 0;
        int i = start;
        while (i < end)
        {
            run = RunAt(i, run);
            var st = styles.Count > 0 ? styles[run] : default;
            int runEnd = styles.Count > 0 ? Math.Min(end, st.start + st.length) : end;
            w += m.MeasureWidth(plain, i, runEnd - i, styles.Count > 0 ? SizeOf(st, fontSize) : fontSize, st.style);
            i = runEnd;
        }
        return w;
    }

    void Place(float fontSize, in TextSettings s, float width, float height, ITextMeasure m)
    {
        runs.Clear();
        int keep = lines.Count;
        float total = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            // Lines that would stick out of the bottom are dropped, but the first line always shows.
            if (s.truncate && i > 0 && total + lines[i].height > height + 0.01f) { keep = i; break; }
            total += lines[i].height;
        }
        float widest = 0;
        for (int i = 0; i < keep; i++) widest = MathF.Max(widest, lines[i].width);
        size = new Vector2(widest, total);

        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float y = row == 0 ? 0 : row == 1 ? (height - total) / 2 : height - total;
        for (int li = 0; li < keep; li++)
        {
            var line = lines[li];
            float x = col == 0 ? 0 : col == 1 ? (width - line.width) / 2 : width - line.width;
            int i = line.start, run = 0;
            while (i < line.end)
            {
                run = RunAt(i, run);
                var st = styles.Count > 0 ? styles[run] : default;
                int runEnd = styles.Count > 0 ? Math.Min(line.end, st.start + st.length) : line.end;
                float sz = styles.Count > 0 ? SizeOf(st, fontSize) : fontSize;
                var piece = plain.Substring(i, runEnd - i);
                float w = m.MeasureWidth(plain, i, runEnd - i, sz, st.style);
                float h = m.MeasureText(" ", sz, st.style).Y * (s.lineSpacing > 0 ? s.lineSpacing : 1f);
                if (piece.Length > 0 && !(piece.Length == 1 && piece[0] == '\r'))
                    runs.Add(new PlacedRun { text = piece, offset = new Vector2(x, y + line.height - h), size = sz, style = st.style, hasColor = st.hasColor, color = st.color });
                x += w;
                i = runEnd;
            }
            y += line.height;
        }
    }
}
