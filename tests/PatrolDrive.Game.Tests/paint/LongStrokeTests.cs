using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game.Tests.Paint;

/// <summary>Long strokes are folded into the canvas base as they go: few sprites stay live, and undo, the marks'
/// order and the bake see the same pixels as if every dab were still a sprite.</summary>
public class LongStrokeTests : IDisposable
{
    readonly PaintBed p = new();
    public void Dispose() => p.Dispose();

    /// <summary>The long strokes' height on the body, off the body quad's diagonal (a ray exactly on a triangle
    /// edge finds neither triangle, which ends a stroke early).</summary>
    const float V = 0.47f;

    static void Near(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance && MathF.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    int SpritesDrawn => p.Painter.brushContainer.GetComponentsInChildren<SpriteRenderer>(false).Count(s => s.enabled && !s.gameObject.IsDestroyed);

    /// <summary>A held stroke of <paramref name="dabs"/> frames from (u0, v) to (u1, v); the most sprites drawn in any frame.</summary>
    int LongStroke(float u0, float u1, float v, int dabs)
    {
        int most = 0;
        p.PointAt(u0, v);
        p.Button(true);
        p.Frame();
        for (int i = 1; i <= dabs; i++)
        {
            p.PointAt(u0 + (u1 - u0) * i / dabs, v);
            p.Frame();
            most = Math.Max(most, SpritesDrawn);
        }
        p.Button(false);
        p.Frame();
        return most;
    }

    [Fact]
    public void AStrokeOfTwoHundredDabsKeepsFewSpritesLiveAndShowsEveryDab()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Painter.SetBrushSize(2f);
        p.Choose(Color.red);
        int most = LongStroke(0.1f, 0.9f, V, 200);
        Assert.InRange(most, 1, TexturePainter.FoldLimit + 2);
        Assert.True(p.Painter.LiveMarkCount <= TexturePainter.FoldLimit);
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
        // The first dabs were folded long ago, the last ones may still be sprites: the canvas shows them all.
        foreach (var u in new[] { 0.12f, 0.3f, 0.5f, 0.7f, 0.88f }) Near(Color.red, p.CanvasAt(u, V));
        Near(PaintBed.Grey, p.CanvasAt(0.5f, 0.15f));
        var folded = p.Rig.Base.sharedMaterial.mainTexture as Texture2D;
       
        p.Painter.saveTexture2D();
        var baked = Assert.IsType<Texture2D>(p.Rig.Base.sharedMaterial.mainTexture);
        foreach (var u in new[] { 0.12f, 0.5f, 0.88f }) Near(Color.red, baked.GetPixel((int)(u * PaintBed.CanvasW), (int)(V * PaintBed.CanvasH)));
    }

    [Fact]
    public void UndoWalksBackFoldedStrokesAndDecalsNewestFirstToThePixelsBeforeThem()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.blue);
        p.Stroke(0.4f, 0.3f, 0.4f, 0.7f, steps: 10);          // a short blue stroke, still sprites
        painter.SetBrushMode(Painter_BrushMode.DECAL);
        p.Press(PaintBed.ScreenOf(0.8f, 0.7f));               // a decal
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Choose(Color.red);
        LongStroke(0.1f, 0.9f, V, 150);                     // crosses the blue one at (0.4, 0.5)
        p.Frame(3);
        Assert.Equal(new[] { "paint", "decal", "paint" }, painter.actions);
        Near(Color.red, p.CanvasAt(0.4f, V));               // the later stroke covers the earlier one
        Near(Color.blue, p.CanvasAt(0.4f, 0.35f));
        var decalPixel = p.CanvasAt(0.8f, 0.7f);
        Assert.True(MathF.Abs(decalPixel.r - PaintBed.Grey.r) + MathF.Abs(decalPixel.g - PaintBed.Grey.g) + MathF.Abs(decalPixel.b - PaintBed.Grey.b) > 0.1f,
            $"the decal should show at (0.8, 0.7), got {decalPixel}");

        p.Saver.clean();
        p.Frame();
        Near(Color.blue, p.CanvasAt(0.4f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.2f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.7f, V));
        Assert.Equal(decalPixel, p.CanvasAt(0.8f, 0.7f));
        p.Saver.clean();
        p.Frame();
        Near(PaintBed.Grey, p.CanvasAt(0.8f, 0.7f));
        Near(Color.blue, p.CanvasAt(0.4f, V));
        p.Saver.clean();
        p.Frame();
        Near(PaintBed.Grey, p.CanvasAt(0.4f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.4f, 0.35f));
        Assert.Empty(painter.actions);
    }

    [Fact]
    public void ARepaintAfterAFoldedStrokeUndoesBackToTheFoldedStroke()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.red);
        LongStroke(0.1f, 0.9f, V, 120);
        p.Choose(Color.green);
        painter.SetBrushMode(Painter_BrushMode.REPAINT);
        p.Saver.RepaintCar();
        p.Frame();
        Near(Color.green, p.CanvasAt(0.3f, V));
        p.Saver.clean();
        p.Frame();
        Near(Color.red, p.CanvasAt(0.3f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.3f, 0.2f));
        p.Saver.clean();
        p.Frame();
        Near(PaintBed.Grey, p.CanvasAt(0.3f, V));
    }

    /// <summary>Every pixel of the canvas as the car shows it now, with the pointer (and so the cursor) off the car.</summary>
    byte[] Canvas()
    {
        p.PointAt(PaintBed.OffTheCar);
        p.Frame();
        p.Rig.Texture.UpdateCpuCopy();
        return (byte[])p.Rig.Texture.pixels.Clone();
    }

    [Fact]
    public void NoFrameOfALongStrokeHidesTheCursorOrAMarkWhileOlderMarksAreFolded()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.blue);
        p.Stroke(0.3f, 0.2f, 0.3f, 0.8f, steps: 30);       // an upright blue stroke, folded first
        painter.SetBrushMode(Painter_BrushMode.DECAL);
        p.Press(PaintBed.ScreenOf(0.8f, 0.75f));            // a decal above it, folded second
        var decalPixel = p.CanvasAt(0.8f, 0.75f);
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Choose(Color.red);

        // A red stroke across the blue one, long enough that both older groups and its own first dabs fold under it.
        p.PointAt(0.1f, V);
        p.Button(true);
        p.Frame();
        const int dabs = 160;
        for (int i = 1; i <= dabs; i++)
        {
            float u = 0.1f + 0.8f * i / dabs;
            p.PointAt(u, V);
            p.Frame();
            Assert.True(painter.brushCursor.activeSelf, $"the cursor is hidden at dab {i}");
            Near(Color.blue, p.CanvasAt(0.3f, 0.25f));
            Assert.Equal(decalPixel, p.CanvasAt(0.8f, 0.75f));
            // Behind the cursor, which follows the pointer.
            if (u > 0.3f) Near(Color.red, p.CanvasAt(0.11f, V));
            if (u > 0.5f) Near(Color.red, p.CanvasAt(0.3f, V));    // over the blue stroke
        }
        p.Button(false);
        p.Frame();
        Assert.IsType<Texture2D>(p.Rig.Base.sharedMaterial.mainTexture);
        Assert.True(painter.LiveMarkCount <= TexturePainter.FoldLimit);
    }

    [Fact]
    public void FoldsWriteIntoOneBaseTextureAndKeepTheirUndoCompactYetExact()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.red);
        LongStroke(0.1f, 0.9f, V, 60);                    // folded once: the base gets a texture of the painter's
        p.Frame(3);
        var texture = Assert.IsType<Texture2D>(p.Rig.Base.sharedMaterial.mainTexture);
        Assert.Same(painter.FoldBase, texture);
        var afterFirst = Canvas();

        // Four hundred dabs more in a zigzag: eight folds and more, all into the same texture.
        p.Choose(Color.green);
        p.PointAt(0.1f, 0.3f);
        p.Button(true);
        p.Frame();
        for (int i = 1; i <= 400; i++)
        {
            float t = i / 400f;
            p.PointAt(0.1f + 0.8f * t, 0.3f + 0.35f * MathF.Abs(MathF.Sin(t * 12f)));
            p.Frame();
            Assert.Same(texture, p.Rig.Base.sharedMaterial.mainTexture);
        }
        p.Button(false);
        p.Frame(3);
        int textureBytes = PaintBed.CanvasW * PaintBed.CanvasH * 4;
        // One texture of its own (the first fold) and the changes of each later one, where every fold used to keep a whole texture.
        Assert.True(painter.FoldUndoBytes < 2 * textureBytes, $"the folds keep {painter.FoldUndoBytes} bytes for undo");

        p.Saver.clean();
        p.Frame();
        Assert.Equal(afterFirst, Canvas());
        p.Saver.clean();
        p.Frame();
        Assert.Same(p.Livery, p.Rig.Base.sharedMaterial.mainTexture);
        Near(PaintBed.Grey, p.CanvasAt(0.5f, V));
        Assert.Equal(0, painter.FoldUndoBytes);
    }

    [Fact]
    public void AFoldAfterARepaintLeavesTheTextureTheRepaintCoveredAsItWas()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.red);
        LongStroke(0.1f, 0.9f, V, 120);
        p.Choose(Color.green);
        p.Saver.RepaintCar();
        p.Frame();
        p.Choose(Color.blue);
        LongStroke(0.1f, 0.9f, 0.3f, 120);               // folded over the green, not into the covered texture
        p.Frame(2);
        Near(Color.blue, p.CanvasAt(0.5f, 0.3f));
        Near(Color.green, p.CanvasAt(0.5f, V));

        p.Saver.clean();                                  // the blue stroke
        p.Frame();
        Near(Color.green, p.CanvasAt(0.5f, 0.3f));
        p.Saver.clean();                                  // the repaint: the red stroke is back as it was, nothing blue
        p.Frame();
        Near(Color.red, p.CanvasAt(0.5f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.5f, 0.3f));
        p.Saver.clean();
        p.Frame();
        Near(PaintBed.Grey, p.CanvasAt(0.5f, V));
    }

    [Fact]
    public void PastTheUndoBudgetTheOldestFoldedStrokeStaysOnTheCarAndTheNewerOnesStillUndo()
    {
        using var log = Log.Capture();
        var painter = p.Painter;
        painter.foldUndoBudget = 1;                      // any second folded group pushes the first one out
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(2f);
        p.Choose(Color.red);
        LongStroke(0.1f, 0.9f, V, 60);
        p.Choose(Color.blue);
        LongStroke(0.1f, 0.9f, 0.3f, 60);
        p.Frame(2);
        Assert.Contains(log.Lines, l => l.Contains("undo memory is full; the oldest folded stroke stays on the car"));

        p.Saver.clean();                                 // the blue stroke: still undone to the pixel
        p.Frame();
        Near(PaintBed.Grey, p.CanvasAt(0.5f, 0.3f));
        Near(Color.red, p.CanvasAt(0.5f, V));
        p.Saver.clean();                                 // the red one: its entry goes, its folded dabs stay
        p.Frame();
        Assert.Empty(painter.actions);
        Near(Color.red, p.CanvasAt(0.5f, V));
        Near(PaintBed.Grey, p.CanvasAt(0.5f, 0.3f));
    }
}
