/*
 * Exercises the paint panel's tool switching: the brush mode it sets on the painter, the label,
 * the pack of controls that is active and the slider that feeds the brush size. The constructor
 * builds the panel by hand on a PaintBed and runs one frame, so each test starts from the state
 * the panel opens in. xUnit makes a new instance for each test and calls Dispose after it, which
 * takes the bed down.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Game.Tests.Paint;

public class GUIManagerTests : IDisposable
{
    readonly PaintBed p = new();
    readonly GUIManager gui;
    readonly GameObject paintPack, decalPack, repaintPack;

    public GUIManagerTests()
    {
        // maxValue goes first, so that 2 and 1.5 are already within the range when value is set.
        Slider MakeSlider(string name, float v) { var s = new GameObject(name).AddComponent<Slider>(); s.maxValue = 5f; s.value = v; return s; }
        var go = new GameObject("Modes");
        paintPack = new GameObject("PaintPack");
        decalPack = new GameObject("DecalPack");
        repaintPack = new GameObject("RepaintPack");
        gui = go.AddComponent<GUIManager>(g =>
        {
            g.painter = p.Painter;
            g.guiTextMode = new GameObject("Label").AddComponent<Text>();
            // The two sizes differ on purpose: a brush size of 2 or 1.5 tells which slider was
            // read.
            g.sizePoint = MakeSlider("SizePoint", 2f);
            g.sizeDecal = MakeSlider("SizeDecal", 1.5f);
            g.rotation = MakeSlider("Rotation", 0f);
            g.packPaint = new() { paintPack }; g.packDecal = new() { decalPack }; g.packRepainter = new() { repaintPack };
        });
        p.Frame();
    }

    public void Dispose() => p.Dispose();

    [Fact]
    public void ThePanelOpensInTheDecalToolWithItsSlider()
    {
        Assert.Equal(Painter_BrushMode.DECAL, p.Painter.mode);
        Assert.Equal("<b>Mode:</b><color=purple>DECAL</color>", gui.guiTextMode.text);
        Assert.True(decalPack.activeSelf);
        Assert.False(paintPack.activeSelf || repaintPack.activeSelf);
        Assert.Same(gui.sizeDecal, gui.sizeSlider);
        Assert.Equal(1.5f, p.Painter.brushSize);
    }

    [Fact]
    public void TheCycleRunsDecalPaintRepaintAndKeepsTheSizeSliderInRepaint()
    {
        gui.nextMode();
        Assert.Equal("<b>Mode:</b><color=orange>PAINT</color>", gui.guiTextMode.text);
        Assert.Same(gui.sizePoint, gui.sizeSlider);
        gui.nextMode();
        Assert.Equal(Painter_BrushMode.REPAINT, p.Painter.mode);
        Assert.Equal("<b>Mode:</b><color=white>REPAINT</color>", gui.guiTextMode.text);
        // REPAINT brings no slider of its own, so the one from the PAINT step stays.
        Assert.Same(gui.sizePoint, gui.sizeSlider);
        Assert.True(repaintPack.activeSelf && !paintPack.activeSelf && !decalPack.activeSelf);
        gui.nextMode();
        Assert.Equal(Painter_BrushMode.DECAL, p.Painter.mode);
        // Jumps straight to REPAINT, so that the single step back must land on PAINT, the reverse
        // of the cycle above.
        gui.repainterMode();
        gui.prevMode();
        Assert.Equal(Painter_BrushMode.PAINT, p.Painter.mode);
    }

    [Fact]
    public void TheModesHoldStillWhileAStrokeIsPainted()
    {
        gui.paintMode();
        p.PointAt(0.3f, 0.4f);
        p.Button(true);
        p.Frame(2);
        Assert.True(TexturePainter.paintNow);
        gui.nextMode();
        gui.prevMode();
        Assert.Equal(Painter_BrushMode.PAINT, p.Painter.mode);
        // Ends the stroke within this test, since paintNow is static and outlives the painter.
        p.Button(false);
        p.Frame();
    }

    /// <summary>
    /// The number is not a mode index: 2 gives PAINT, not REPAINT, and a negative value is accepted
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0, Painter_BrushMode.DECAL)]
    [InlineData(1, Painter_BrushMode.PAINT)]
    [InlineData(2, Painter_BrushMode.PAINT)]
    [InlineData(-3, Painter_BrushMode.PAINT)]
    public void SetBrushModeTakesZeroAsDecalAndAnythingElseAsPaint(int value, Painter_BrushMode expected)
    {
        gui.SetBrushMode(value);
        Assert.Equal(expected, p.Painter.mode);
        Assert.Equal(GUIManager.LabelFor(expected), gui.guiTextMode.text);
    }

    [Fact]
    public void TheTwoWayTogglePushesTheSizeBeforeTheTool()
    {
        gui.SetBrushModeArs();                          // nMode 1 → decal
        Assert.Equal(Painter_BrushMode.DECAL, p.Painter.mode);
        Assert.False(gui.sizePoint.gameObject.activeSelf);
        Assert.Equal(1.5f, p.Painter.brushSize);
        // The second call flips back, and the brush size must go from 1.5 to 2 in the same call.
        gui.SetBrushModeArs();
        Assert.Equal(Painter_BrushMode.PAINT, p.Painter.mode);
        Assert.Equal(2f, p.Painter.brushSize);
    }
}
