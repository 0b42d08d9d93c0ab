/*
 * Checks that RichText.Parse strips the tags it knows and returns the plain text together with
 * style runs over it. Describe turns those runs into one compact string, so each case can state
 * source, plain text and styling side by side.
 */
using System.Globalization;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text[flags]": b bold, i italic, #rrggbb colour, sN size.</summary>
    static string Describe(string plain, List<StyleRun> runs) => string.Join(" ", runs.Select(r =>
    {
        var flags = new List<string>();
        if ((r.style & FontStyle.Bold) != 0) flags.Add("b");
        if ((r.style & FontStyle.Italic) != 0) flags.Add("i");
        // Alpha is written only when it is not 255. The short form #0f08 doubles each digit,
        // giving #00ff0088.
        if (r.hasColor) flags.Add($"#{r.color.R8:x2}{r.color.G8:x2}{r.color.B8:x2}" + (r.color.A8 != 255 ? $"{r.color.A8:x2}" : ""));
        // A size of 0 means that no size tag applies, so no flag is written.
        if (r.size > 0) flags.Add("s" + r.size.ToString(CultureInfo.InvariantCulture));
        return plain.Substring(r.start, r.length) + "[" + string.Join(",", flags) + "]";
    }));

    [Theory]
    [InlineData("<b>Mode:</b><color=orange>PAINT</color>", "Mode:PAINT", "Mode:[b] PAINT[#ffa500]")]
    [InlineData("a<i>b<b>c</b></i>d", "abcd", "a[] b[i] c[b,i] d[]")]
    [InlineData("<color=#ff0000>r<size=20>R</size></color>", "rR", "r[#ff0000] R[#ff0000,s20]")]
    [InlineData("<color=#0f08>x</color>", "x", "x[#00ff0088]")]
    [InlineData("<color=\"purple\">DECAL</color>", "DECAL", "DECAL[#800080]")]
    [InlineData("line one\nline two", "line one\nline two", "line one\nline two[]")]
    [InlineData("x < y > z", "x < y > z", "x < y > z[]")]
    [InlineData("<u>u</u>", "<u>u</u>", "<u>u</u>[]")]
    [InlineData("</b>stray", "</b>stray", "</b>stray[]")]
    [InlineData("<b>x</i></b>", "x</i>", "x</i>[b]")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", "<color=nope>x</color>[]")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>", "<size=0>x</size>[]")]
    [InlineData("<b>open to the end", "open to the end", "open to the end[b]")]
    [InlineData("<b></b>", "", "")]
    public void TagsBecomeStylesAndAnythingElseStaysText(string source, string plain, string runs)
    {
        // Parse fills this list; run positions index the returned text, not the source with its
        // tags.
        var list = new List<StyleRun>();
        var text = RichText.Parse(source, list);
        Assert.Equal(plain, text);
        Assert.Equal(runs, Describe(text, list));
    }
}
