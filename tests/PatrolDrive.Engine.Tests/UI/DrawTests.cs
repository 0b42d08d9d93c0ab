/*
 * Draws small UI trees into a RecordingBackend and checks what reaches it: the order and kind of
 * the calls, their rectangles, colours and fill amounts. Boxes are placed in canvas units from the
 * lower-left corner, while recorded rectangles count y down from the top of the 720-pixel screen,
 * so a box at y 100 and 100 high is drawn at 720 - 200 = 520. The last two tests run whole frames,
 * input and layout included, and require that they allocate nothing once a few warm-up frames have
 * passed.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using static PatrolDrive.Engine.Tests.UI.UiKit;

namespace PatrolDrive.Engine.Tests.UI;

public class DrawTests
{
    [Fact]
    public void CanvasesDrawInSortingOrderWithGroupAlphaFillsAndMasks()
    {
        // The Hud canvas is made before World but has the higher sortingOrder, so a draw in
        // creation order would fail the check that the gray box comes first.
        var (_, ui) = NewUi();
        var hud = Canvas("Hud", sortingOrder: 2);
        var world = Canvas("World");
        var back = BoxAt("back", world, 0, 0, 1280, 720);
        back.GetComponent<Image>().color = Color.gray;

        var panel = BoxAt("panel", hud, 100, 100, 400, 100); // screen 100..500 x 520..620
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        panel.AddComponent<RectMask>();
        // Filled from the right, a quarter of 400 is 100 wide and starts at 100 + 400 - 100 = 400.
        var bar = BoxAt("nitro", panel, 0, 0, 400, 100).GetComponent<Image>();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Right;
        bar.fillAmount = 0.25f;
        var timer = BoxAt("timer", panel, 300, 0, 100, 100).GetComponent<Image>();
        timer.type = ImageType.Filled;
        timer.fillMethod = FillMethod.Radial360;
        timer.fillAmount = 0.4f;
        BoxAt("spill", panel, 350, 50, 200, 200); // sticks out of the masked panel

        var backend = new RecordingBackend();
        ui.Draw(backend);
        var calls = backend.calls;

        // In order: the back box, the panel's clip, the panel's own image, the bar, the timer, the
        // spilling box and the unclip. The clip comes before the panel's own image, and the unclip
        // must follow its last child or the mask would cut whatever is drawn next.
        Assert.Equal(new[] { "rect", "clip", "rect", "rect", "radial", "rect", "unclip" }, calls.Select(c => c.Kind));
        Assert.Equal(Color.gray, calls[0].Color);                                  // the lower canvas first
        Assert.Equal(new Rect(100, 520, 400, 100), calls[1].Rect);                 // the mask
        Assert.Equal(0.5f, calls[2].Color.a);                                      // group alpha
        Assert.Equal(new Rect(400, 520, 100, 100), calls[3].Rect);                 // a quarter, filled from the right
        Assert.Equal(0.4f, calls[4].Amount);
    }

    // An image of 200 x 100 pixels at (100, 520) with a 40 x 20 sprite; what each setting draws.
    public static TheoryData<string, Action<Image>, Rect[]> Images => new()
    {
        { "simple stretches", _ => { }, new[] { new Rect(100, 520, 200, 100) } },
        { "preserve aspect fits and centres", i => i.preserveAspect = true, new[] { new Rect(100, 520, 200, 100) } },
        { "preserve aspect with a square sprite", i => { i.preserveAspect = true; i.sprite = Sprite.Create(new Texture2D(8, 8)); }, new[] { new Rect(150, 520, 100, 100) } },
        { "vertical fill from the bottom", i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Vertical; i.fillAmount = 0.25f; }, new[] { new Rect(100, 595, 200, 25) } },
        { "vertical fill from the top", i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Vertical; i.fillOrigin = FillOrigin.Top; i.fillAmount = 0.25f; }, new[] { new Rect(100, 520, 200, 25) } },
        { "empty fill draws nothing", i => { i.type = ImageType.Filled; i.fillAmount = 0f; }, Array.Empty<Rect>() },
        { "sliced keeps its 10-pixel borders", i => { i.type = ImageType.Sliced; i.sliceBorder = new Vector4(10, 10, 10, 10); }, new[]
            {
                new Rect(100, 520, 10, 10), new Rect(110, 520, 180, 10), new Rect(290, 520, 10, 10),
                new Rect(100, 530, 10, 80), new Rect(110, 530, 180, 80), new Rect(290, 530, 10, 80),
                new Rect(100, 610, 10, 10), new Rect(110, 610, 180, 10), new Rect(290, 610, 10, 10),
            } },
    };

    /// <summary>
    /// Each case changes one image and lists the rectangles it must produce. The 40 x 20 sprite has
    /// the 2:1 shape of the box, so preserving aspect changes nothing; an 8 x 8 sprite shrinks to
    /// 100 x 100 and is centred at 100 + (200 - 100) / 2 = 150. A quarter fill from the bottom is
    /// 25 high and starts at 520 + 75 = 595. Slices come row by row from the top, with a middle of
    /// 200 - 20 by 100 - 20.
    /// </summary>
    [Theory, MemberData(nameof(Images))]
    public void ImagesDrawTheirSpriteByTypeFillAndAspect(string why, Action<Image> setUp, Rect[] expected)
    {
        var (_, ui) = NewUi();
        var image = BoxAt("img", Canvas("Canvas"), 100, 100, 200, 100).GetComponent<Image>();
        // Set before setUp runs, so that a case can replace the sprite.
        image.sprite = Sprite.Create(new Texture2D(40, 20));
        setUp(image);
        var backend = new RecordingBackend();
        ui.Draw(backend);
        // SequenceEqual also compares the number of calls, so the empty fill passes only when
        // nothing was drawn.
        Assert.True(expected.SequenceEqual(backend.calls.Select(c => c.Rect)), $"{why}: {string.Join(" ", backend.calls.Select(c => c.Rect))}");
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var (rt, ui) = NewUi();
        var canvas = Canvas("Canvas");
        for (int i = 0; i < 20; i++)
        {
            var b = BoxAt("b" + i, canvas, i * 40, 100, 30, 30);
            b.AddComponent<Button>();
            var label = new GameObject("t", b.transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().text = "<b>加载中</b> Loading " + i;
        }
        // The recorder keeps no calls here, so that its own list does not show up as allocation;
        // it still counts them.
        var backend = new RecordingBackend { record = false };
        // The buttons cover screen y 590 to 620 and are 30 wide at steps of 40, so the pointer at
        // (i * 40 + 10, 600) lands on button i and the hovered button changes each frame.
        void Frame(Vector2 p) { rt.Input.Raw.pointer = p; rt.Frame(1 / 60f); ui.Draw(backend); }
        for (int i = 0; i < 5; i++) Frame(new Vector2(i * 40 + 10, 600));

        long allocated = Allocations.During(() => { for (int i = 0; i < 50; i++) Frame(new Vector2(i % 20 * 40 + 10, 600)); });

        // Without this check, a frame that drew nothing would pass as free of allocation.
        Assert.True(backend.count > 0);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 50 frames");
    }

    [Fact]
    public void AReadoutThatChangesEveryFrameIsLaidOutAgainWithoutAllocating()
    {
        var (rt, ui) = NewUi();
        var readout = BoxAt("speed", Canvas("Canvas"), 100, 100, 120, 60);
        var text = new GameObject("Readout", readout.transform);
        text.AddComponent<RectTransform>().Stretch();
        var label = text.AddComponent<Text>(t => { t.fontSize = 38; t.fontStyle = FontStyle.Bold; t.alignment = TextAnchor.MiddleCenter; });
        // The figures are made once, as the speedometer's are.
        var figures = Enumerable.Range(0, 100).Select(i => i.ToString()).ToArray();
        var backend = new RecordingBackend { record = false };
        // The text changes before the frame runs, so each frame has a new string to lay out;
        // making that string here would itself allocate.
        void Frame(int i) { label.text = figures[i % figures.Length]; rt.Frame(1 / 60f); ui.Draw(backend); }
        for (int i = 0; i < 5; i++) Frame(i);

        long allocated = Allocations.During(() => { for (int i = 5; i < 65; i++) Frame(i); });

        // The last measured frame is 64, so finding that text in the layout shows the label was
        // really laid out again and not left stale.
        Assert.Equal("64", label.Layout.runs.Single().text);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 60 frames of a changing readout");
    }
}
