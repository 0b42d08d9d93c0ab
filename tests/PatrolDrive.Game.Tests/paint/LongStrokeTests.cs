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
}
