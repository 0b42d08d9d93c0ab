using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Tests.UI;

public class TextLayoutTests
{
    // Headless metrics at size 10: Latin letters 5.5 px, spaces 3 px, CJK 10 px, lines 12 px.
    static TextSettings At10(TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, bool truncate = false)
        => new() { size = 10, alignment = align, lineSpacing = 1, wrap = wrap, truncate = truncate, richText = true };

    static string[] Lines(TextLayout l)
    {
        // Runs on the same row belong to one line.
        return l.runs.GroupBy(r => r.offset.Y).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(r => r.text))).ToArray();
    }

    [Theory]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("one two three", 45, new[] { "one two", "three" })]           // "one two" is 36 px
    [InlineData("one\ntwo", 1000, new[] { "one", "two" })]
    [InlineData("abcdefghij", 30, new[] { "abcde", "fghij" })]                // a word wider than the line breaks between letters
    [InlineData("加载中请稍候", 35, new[] { "加载中", "请稍候" })]              // CJK breaks between any two characters
    [InlineData("加载中 Loading 50%", 60, new[] { "加载中", "Loading 50%" })] // mixed scripts
    [InlineData("好的，我们走吧", 25, new[] { "好", "的，", "我们", "走吧" })]  // a comma never starts a line
    [InlineData("请按《开》", 35, new[] { "请按", "《开》" })]               // nor does an opening bracket end one
    [InlineData("<b>bold</b> and more", 45, new[] { "bold and", "more" })]   // tags take no room
    public void TextWrapsAtSpacesAndBetweenCjkCharacters(string text, float width, string[] expected)
    {
        var l = new TextLayout();
        l.Update(text, At10(), width, 1000, ApproximateTextMetrics.Instance);
        Assert.Equal(expected, Lines(l));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 39, 44)]  // "abcd" is 22 x 12 in a 100 x 100 box
    [InlineData(TextAnchor.LowerRight, 78, 88)]
    public void AlignmentPlacesTheBlockInsideTheRectangle(TextAnchor align, float x, float y)
    {
        var l = new TextLayout();
        l.Update("abcd", At10(align), 100, 100, ApproximateTextMetrics.Instance);
        Assert.Equal(new Vector2(x, y), l.runs[0].offset);
    }

    [Fact]
    public void TruncationDropsLinesBelowTheRectangleButKeepsTheFirst()
    {
        var l = new TextLayout();
        l.Update("a\nb\nc", At10(truncate: true), 100, 25, ApproximateTextMetrics.Instance);
        Assert.Equal(new[] { "a", "b" }, Lines(l));
        l.Update("a\nb\nc", At10(truncate: true), 100, 5, ApproximateTextMetrics.Instance);
        Assert.Equal(new[] { "a" }, Lines(l));
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var s = At10();
        s.bestFit = true; s.minSize = 8; s.maxSize = 40;
        var l = new TextLayout();
        // One line of 10 letters: 5.5 px per letter per 10 px of size, so 110 px wide fits size 20 on one line, 24 px high.
        l.Update("abcdefghij", s, 110, 24, ApproximateTextMetrics.Instance);
        Assert.Equal(20f, l.fittedSize);
        Assert.Equal(new[] { "abcdefghij" }, Lines(l));
    }

    [Fact]
    public void TextComponentDrawsItsLayoutWithOutlineAndTagColours()
    {
        var (rt, ui) = UiKit.NewUi(2560, 1440);
        var canvas = UiKit.Canvas("Canvas");
        var go = UiKit.BoxAt("Label", canvas, 0, 0, 400, 100);
        RemoveImage(go);
        var text = go.AddComponent<Text>();
        text.text = "<color=red>Go</color>";
        text.fontSize = 20;
        text.effect = TextEffect.Outline;
        text.effectColor = Color.black;
        var backend = new RecordingBackend();
        ui.Draw(backend);

        var texts = backend.calls.Where(c => c.Kind == "text").ToList();
        Assert.Equal(5, texts.Count);                                   // four outline copies, then the text
        Assert.All(texts.Take(4), c => Assert.Equal(Color.black, c.Color));
        Assert.Equal(new Color(1, 0, 0), texts[4].Color);
        Assert.Equal(40f, texts[4].Rect.height);                        // 20 canvas units at two pixels per unit
        Assert.Equal(new Vector2(0, 1240), texts[4].Rect.position);     // upper-left of the box
        Assert.True(GlyphSet.Contains('G'));
    }

    static void RemoveImage(GameObject go) => EngineObject.DestroyImmediate(go.GetComponent<Image>());
}
