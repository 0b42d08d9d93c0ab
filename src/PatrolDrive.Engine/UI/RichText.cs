using System.Globalization;
using System.Text;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.UI;

/// <summary>A stretch of plain text with one style: where it starts and ends in the plain text and how it looks.</summary>
public struct StyleRun
{
    public int start, length;
    public FontStyle style;
    public bool hasColor;
    public Color color;
    /// <summary>Font size from a size tag; 0 means the text's own size.</summary>
    public float size;
}

/// <summary>
/// Reads the markup of UI texts: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (also #rgb, #rgba, #rrggbbaa and colour
/// names), &lt;size=n&gt; and their closing tags. A tag that is not understood, or a closing tag that does not
/// match the open one, stays in the text as it is written. Tags left open run to the end.
/// </summary>
public static class RichText
{
    enum Kind { Bold, Italic, Color, Size }
    struct Open { public Kind kind; public Color color; public float size; }

    /// <summary>Strips the tags of <paramref name="source"/> and returns the plain text; <paramref name="runs"/> receives its styled stretches.</summary>
    public static string Parse(string source, List<StyleRun> runs, FontStyle baseStyle = FontStyle.Normal)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return "";
        var plain = new StringBuilder(source.Length);
        var stack = new List<Open>(4);
        int runStart = 0, i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1), stack, out var push, out bool pop))
                {
                    // What came before the tag keeps the style in force until now.
                    Flush(runs, runStart, plain.Length, stack, baseStyle);
                    runStart = plain.Length;
                    if (pop) stack.RemoveAt(stack.Count - 1); else stack.Add(push);
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(c);
            i++;
        }
        Flush(runs, runStart, plain.Length, stack, baseStyle);
        return plain.ToString();
    }

    static void Flush(List<StyleRun> runs, int start, int end, List<Open> stack, FontStyle baseStyle)
    {
        if (end <= start) return;
        var run = new StyleRun { start = start, length = end - start, style = baseStyle };
        foreach (var o in stack)
        {
            switch (o.kind)
            {
                case Kind.Bold: run.style |= FontStyle.Bold; break;
                case Kind.Italic: run.style |= FontStyle.Italic; break;
                case Kind.Color: run.hasColor = true; run.color = o.color; break;
                case Kind.Size: run.size = o.size; break;
            }
        }
        // Neighbouring runs that look the same become one.
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.start + last.length == start && last.style == run.style && last.hasColor == run.hasColor
                && (!run.hasColor || last.color == run.color) && last.size == run.size)
            {
                last.length += run.length;
                runs[^1] = last;
                return;
            }
        }
        runs.Add(run);
    }

    /// <summary>Recognises one tag: an opening tag to push, or a closing tag matching the innermost open one.</summary>
    static bool TryTag(ReadOnlySpan<char> tag, List<Open> stack, out Open push, out bool pop)
    {
        push = default; pop = false;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            Kind kind;
            if (name.SequenceEqual("b")) kind = Kind.Bold;
            else if (name.SequenceEqual("i")) kind = Kind.Italic;
            else if (name.SequenceEqual("color")) kind = Kind.Color;
            else if (name.SequenceEqual("size")) kind = Kind.Size;
            else return false;
            if (stack.Count == 0 || stack[^1].kind != kind) return false;
            pop = true;
            return true;
        }
        if (tag.SequenceEqual("b")) { push.kind = Kind.Bold; return true; }
        if (tag.SequenceEqual("i")) { push.kind = Kind.Italic; return true; }
        if (tag.StartsWith("color="))
        {
            if (!TryColor(Unquote(tag[6..]), out var col)) return false;
            push = new Open { kind = Kind.Color, color = col };
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
            push = new Open { kind = Kind.Size, size = size };
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name such as "orange".</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.white;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3: color = Color.FromBytes((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17)); return true;
                case 4: color = Color.FromBytes((byte)(((v >> 12) & 0xF) * 17), (byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17)); return true;
                case 6: color = Color.FromHex(v); return true;
                case 8: color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
                default: return false;
            }
        }
        foreach (var (name, rgb) in Names)
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = Color.FromHex(rgb); return true; }
        return false;
    }

    static readonly (string, uint)[] Names =
    {
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };
}
