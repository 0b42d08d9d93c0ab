/*
 * Drives the texture painter through a real pointer and mouse button on a flat car body, and
 * checks strokes, decals, sliders, region clipping, baking and the pause after a bake. Most tests
 * pick a brush mode, move the pointer to a texture coordinate, press or drag over counted frames,
 * then look at the marks in the brush container, the action list or the canvas pixels. Frame
 * counts matter: the painter acts once a frame, and the frame of the press places nothing. Colour
 * checks read either the live canvas, which shows marks at once, or the baked texture, which
 * exists only after a save.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game.Tests.Paint;

public class TexturePainterTests : IDisposable
{
    readonly PaintBed p = new();
    public void Dispose() => p.Dispose();

    /// <summary>
    /// Compares the three colour channels and leaves alpha out. A tolerance of 0.02 is about five
    /// steps of 255, enough for rounding in an 8-bit texture.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance && MathF.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AStrokeStartsAFrameAfterThePressPaintsOneDabAFrameAndClosesOnRelease()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.PointAt(0.3f, 0.5f);
        p.Button(true);
        p.Frame();
        Assert.True(TexturePainter.paintNow);
        Assert.Equal(0, p.Dabs);                       // the press frame places nothing
        p.Frame(3);
        Assert.Equal(3, p.Dabs);
        p.Button(false);
        p.Frame();
        Assert.False(TexturePainter.paintNow);
        // Three dabs make one action and one group, so a whole stroke counts as a single entry in
        // the painter's history.
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
        var group = Assert.Single(p.Painter.paintGroups);
        Assert.Equal(TexturePainter.StrokeGroupName, group.name);
        Assert.Same(p.Painter.brushContainer, group.transform.parent);
        Assert.Equal(3, group.transform.childCount);
        Assert.True(p.UndoButton.activeSelf);
    }

    [Fact]
    public void DraggingOffTheCarClosesTheStrokeAndComingBackWhileHeldPaintsNothing()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.PointAt(0.45f, 0.6f);
        p.Button(true);
        // One press frame and two painting frames, so two dabs exist before the pointer leaves.
        p.Frame(3);
        int before = p.Dabs;
        p.PointAt(PaintBed.OffTheCar);
        p.Frame();
        Assert.False(TexturePainter.paintNow);
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
        // The button is still down here. A stroke begins only with a new press, so four frames
        // back on the body add nothing, and the later release has no stroke to close.
        p.PointAt(0.6f, 0.5f);
        p.Frame(4);
        p.Button(false);
        p.Frame();
        Assert.Equal(before, p.Dabs);
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
    }

    [Theory]
    [InlineData("off the car")]
    [InlineData("garage")]
    [InlineData("Car")]
    [InlineData("box")]
    public void APressThatDoesNotHitThePaintableBodyStartsNothing(string what)
    {
        if (what != "off the car")
        {
            // Something in front of the body: a tagged mesh, or a collider that is not a mesh.
            var blocker = new GameObject("Blocker");
            // At z −1 the blocker lies between the camera at −5 and the body at 0. It is larger
            // than the 2 × 1 body, so it covers it entirely.
            blocker.transform.position = new Vector3(0, 0, -1);
            if (what == "box") blocker.AddComponent<BoxCollider>(b => b.size = new Vector3(3, 2, 0.1f));
            else { blocker.tag = what; blocker.AddComponent<MeshCollider>().sharedMesh = PaintBed.Quad(3f, 2f); }
            p.Frame(2);
        }
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        // On the bare body five held frames would leave four dabs, so zero means that the press
        // was refused.
        p.Press(what == "off the car" ? PaintBed.OffTheCar : PaintBed.ScreenOf(0.45f, 0.6f), heldFrames: 5);
        Assert.Equal(0, p.Dabs);
        Assert.Empty(p.Painter.actions);
        Assert.False(p.Painter.HitTestUVPosition(out _));
    }

    [Fact]
    public void ThePointerOverTheUiClosesTheStrokeHidesTheCursorAndPaintsNothingUnderIt()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.PointAt(0.4f, 0.5f);
        // One frame over the body without the button shows the cursor, which gives the later
        // hidden state something to differ from.
        p.Frame();
        Assert.True(p.Rig.Cursor.activeSelf);
        p.Button(true);
        p.Frame(2);
        // The panel is 200 pixels wide, so x = 100 lies on it.
        p.PointAt(new Vector2(100, 360));                // onto the panel on the left
        p.Frame();
        Assert.True(TexturePainter.UIOverlay);
        Assert.False(TexturePainter.paintNow);
        Assert.False(p.Rig.Cursor.activeSelf);
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
        int dabs = p.Dabs;
        p.Frame(3);
        Assert.Equal(dabs, p.Dabs);
        // The stroke was closed when the pointer reached the panel, so the release must not record
        // a second action.
        p.Button(false);
        p.Frame();
        Assert.Equal(new[] { "paint" }, p.Painter.actions);
    }

    [Fact]
    public void TheHitTestGivesTheTextureCoordinateOnTheCanvasPlane()
    {
        p.PointAt(0.25f, 0.75f);
        Assert.True(p.Painter.HitTestUVPosition(out var at));
        // The canvas is twice as wide as high: u spans −1 … 1 of its plane, v −½ … ½.
        Assert.Equal(-0.5f, at.X, 3);
        Assert.Equal(0.25f, at.Y, 3);
        Assert.Equal(0f, at.Z);
    }

    /// <summary>
    /// A decal follows the pointer while the button is held and becomes a mark at the release.
    /// Where the press began does not count, only where it ends.
    /// </summary>
    [Fact]
    public void ADecalIsStampedOnlyOnReleaseAndOnlyOnTheCar()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.DECAL);
        p.PointAt(0.45f, 0.6f);
        p.Button(true);
        p.Frame(4);
        Assert.Equal(0, p.Dabs);
        p.Button(false);
        p.Frame();
        Assert.Equal(new[] { "decal" }, p.Painter.actions);
        var decal = Assert.Single(p.Painter.decalGroups);
        Assert.Same(decal, p.Painter.lastDecal);
        Assert.Equal(p.Painter.decals[p.Painter.curDecal].name, decal.name.Replace("(Clone)", ""));

        // This press starts on the car but ends off it, so the decal count stays at one.
        p.PointAt(0.45f, 0.6f); p.Button(true); p.Frame();
        p.PointAt(PaintBed.OffTheCar); p.Button(false); p.Frame();
        Assert.Single(p.Painter.decalGroups);
    }

    [Fact]
    public void DecalChoiceWrapsRoundAndTheFlamesPreviewIsSquashed()
    {
        var painter = p.Painter;
        int last = painter.decals.Count - 1;
        Assert.True(painter.decals.Count >= 12);
        // The choice starts at 0, so one step back lands on the last decal and one step forward
        // returns to 0.
        painter.prevDecal();
        Assert.Equal(last, painter.curDecal);
        painter.nextDecal();
        Assert.Equal(0, painter.curDecal);

        var preview = new GameObject("Preview").AddComponent<Engine.UI.Image>();
        painter.img = preview;
        int flames = painter.decals.FindIndex(d => d.name == "flamea");
        Assert.True(flames > 0);
        // The flames get a size of their own, 0.3, while the others keep 0.8. That way the uneven
        // scale of (1, 0.6, 1) cannot be mistaken for the ordinary uniform one.
        painter.sizeIMG[flames] = 0.3f;
        // Sets the index just before the flames, so that nextDecal itself makes the choice and
        // updates the preview and the cursor sprite.
        painter.curDecal = flames - 1;
        painter.nextDecal();
        Assert.Equal(new Vector3(1f, 0.6f, 1f), preview.transform.localScale);
        Assert.Same(painter.decals[flames].GetComponent<SpriteRenderer>().sprite, preview.sprite);
        Assert.Same(preview.sprite, painter.cursorDecal);
        painter.nextDecal();
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), preview.transform.localScale);
    }

    /// <summary>
    /// The sliders work on the decal in lastDecal. Once that is cleared, by a dab, another decal or
    /// another mode, new slider values must leave the stamped decal at scale 1.7 and 30 degrees.
    /// </summary>
    [Theory]
    [InlineData("dab")]
    [InlineData("decal change")]
    [InlineData("mode change")]
    public void TheSlidersMoveTheLastDecalOnlyUntilTheNextMark(string clearedBy)
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.DECAL);
        p.Press(PaintBed.ScreenOf(0.45f, 0.6f));
        var decal = painter.lastDecal;
        painter.SetBrushSize(1.7f);
        painter.setBrushRotation(30f);
        // Slider values are checked on the decal after a frame has run.
        p.Frame();
        Assert.Equal(1.7f, decal.transform.localScale.X, 4);
        Assert.Equal(30f, decal.transform.localEulerAngles.Z, 2);

        switch (clearedBy)
        {
            // Changing the mode already clears lastDecal, so it is put back by hand. Otherwise the
            // case would pass without the dab having done anything.
            case "dab": painter.SetBrushMode(Painter_BrushMode.PAINT); painter.lastDecal = decal; p.Stroke(0.2f, 0.3f, 0.3f, 0.3f, 3); break;
            case "decal change": painter.nextDecal(); break;
            default: painter.SetBrushMode(Painter_BrushMode.PAINT); break;
        }
        Assert.Null(painter.lastDecal);
        painter.SetBrushSize(0.5f);
        painter.setBrushRotation(-45f);
        p.Frame();
        Assert.Equal(1.7f, decal.transform.localScale.X, 4);
        Assert.Equal(30f, decal.transform.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// Sums the differences of all three channels, so a pixel counts as untouched only if the total
    /// stays below 0.03.
    /// </summary>
    static bool IsGrey(Color c) => MathF.Abs(c.r - PaintBed.Grey.r) + MathF.Abs(c.g - PaintBed.Grey.g) + MathF.Abs(c.b - PaintBed.Grey.b) < 0.03f;

    [Fact]
    public void ADecalStaysInsideTheRegionOfTheTextureItWasStampedOnAlsoWhenTheSlidersTurnIt()
    {
        var painter = p.Painter;
        // Two views side by side on the texture, a little apart, as a car's sides and top are.
        painter.paintRegions = new() { new Rect(0f, 0f, 0.48f, 1f), new Rect(0.52f, 0f, 0.48f, 1f) };
        painter.SetBrushMode(Painter_BrushMode.DECAL);
        painter.chooseDecal(painter.decals.FindIndex(d => d.name == "checks"));   // opaque to its edges
        painter.SetBrushSize(2f);                                                  // u 0.27 … 0.61, v 0.41 … 0.59
        p.Press(PaintBed.ScreenOf(0.44f, 0.5f));
        // The preview is drawn on the same canvas as the marks, so leaving it there would spoil
        // the pixels read below.
        p.PointAt(PaintBed.OffTheCar);                 // the cursor (the decal's preview) off the canvas
        p.Frame();
        var clip = painter.lastDecal.GetComponent<DecalClip>();
        Assert.True(clip.IsCut);
        foreach (var u in new[] { 0.3f, 0.4f, 0.46f }) Assert.False(IsGrey(p.CanvasAt(u, 0.5f)), $"the decal shows at u {u}");
        // Without the cut the decal would reach u 0.61, so both samples would be covered. They lie
        // in the second region, which starts at 0.52.
        foreach (var u in new[] { 0.54f, 0.58f }) Assert.True(IsGrey(p.CanvasAt(u, 0.5f)), $"the decal spills onto the next region at u {u}: {p.CanvasAt(u, 0.5f)}");

        // Turned upright by the slider it is cut again for where it lies now: both of its ends show.
        painter.setBrushRotation(90f);
        p.Frame();
        foreach (var v in new[] { 0.2f, 0.5f, 0.8f }) Assert.False(IsGrey(p.CanvasAt(0.43f, v)), $"the turned decal shows at v {v}");
        Assert.True(IsGrey(p.CanvasAt(0.54f, 0.5f)));
        // Made small enough to fit, it shows its own picture.
        painter.SetBrushSize(0.5f);
        p.Frame();
        Assert.False(clip.IsCut);
        Assert.Same(painter.decals[painter.curDecal].GetComponent<SpriteRenderer>().sprite, painter.lastDecal.GetComponent<SpriteRenderer>().sprite);

        // Large again, then baked: the stored texture has nothing of it past the edge.
        painter.SetBrushSize(2f);
        p.Frame();
        // The bake replaces the base material's texture, so the result is read from there and not
        // from the live canvas.
        painter.saveTexture2D();
        var baked = Assert.IsType<Texture2D>(p.Rig.Base.sharedMaterial.mainTexture);
        Assert.True(IsGrey(baked.GetPixel((int)(0.56f * PaintBed.CanvasW), PaintBed.CanvasH / 2)));
        Assert.False(IsGrey(baked.GetPixel((int)(0.43f * PaintBed.CanvasW), (int)(0.8f * PaintBed.CanvasH))));
    }

    /// <summary>
    /// The button is held for four frames over a spot where the paint mode would leave dabs, so the
    /// empty result comes from the mode and not from the position.
    /// </summary>
    [Fact]
    public void InRepaintModeTheCursorIsHiddenAndThePointerPlacesNothing()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.REPAINT);
        p.Press(PaintBed.ScreenOf(0.45f, 0.6f), heldFrames: 4);
        Assert.False(p.Rig.Cursor.activeSelf);
        Assert.Equal(0, p.Dabs);
        Assert.Empty(p.Painter.actions);
    }

    [Fact]
    public void TheBakeHoldsTheStrokesAndDecalsPixelsLaterMarksCoverEarlierOnesAndTheMarksGo()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(3f);
        p.Choose(Color.red);
        p.Stroke(0.2f, 0.5f, 0.4f, 0.5f);
        p.Choose(Color.blue);
        p.Stroke(0.3f, 0.28f, 0.3f, 0.72f);               // crosses the red stroke at (0.3, 0.5)
        Near(Color.blue, p.CanvasAt(0.3f, 0.5f));     // the canvas shows the marks before any bake
        // Each mark is placed a little further towards negative z than the one before, and this is
        // what lets blue cover red. The smallest z therefore belongs to the newest mark.
        var zOfLast = painter.brushContainer.GetComponentsInChildren<SpriteRenderer>().Min(s => s.transform.localPosition.Z);
        Assert.True(zOfLast < 0f);

        painter.saveTexture2D();
        var baked = Assert.IsType<Texture2D>(p.Rig.Base.sharedMaterial.mainTexture);
        Assert.Equal(TextureFormat.RGB24, baked.format);
        Assert.Equal((PaintBed.CanvasW, PaintBed.CanvasH), (baked.width, baked.height));
        // Scales a texture coordinate to a pixel and cuts off the fraction: (0.3, 0.5) becomes
        // pixel (38, 32).
        Color At(float u, float v) => baked.GetPixel((int)(u * PaintBed.CanvasW), (int)(v * PaintBed.CanvasH));
        // The two red samples lie on either side of the crossing, and the blue one at v 0.68 lies
        // clear of the red stroke. The grey one shows that the bake kept the base where nothing
        // was painted.
        Near(Color.red, At(0.22f, 0.5f));
        Near(Color.red, At(0.38f, 0.5f));
        Near(Color.blue, At(0.3f, 0.5f));
        Near(Color.blue, At(0.3f, 0.68f));
        Near(PaintBed.Grey, At(0.8f, 0.2f));
        // Depth starts over with each bake, as the earlier marks are now part of the base and need
        // no covering.
        Assert.Equal(Vector3.Zero, painter.lastZpos);
        // The marks are counted only after another frame, when their removal has taken effect.
        p.Frame();
        Assert.Equal(0, painter.brushContainer.childCount);
        Near(Color.blue, p.CanvasAt(0.3f, 0.5f));     // the base now shows the bake itself
    }

    [Fact]
    public void NothingIsPlacedWithinATenthOfASecondAfterABakeAndTheNextMarkStartsAtDepthZero()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Stroke(0.2f, 0.5f, 0.3f, 0.5f, 3);
        painter.saveTexture2D();
        p.Frame();
        Assert.True(painter.saving);
        // With the frame before it this makes five frames, about 0.083 s. The four below bring it
        // to nine, or 0.15 s, which is past the pause.
        p.Stroke(0.6f, 0.5f, 0.7f, 0.5f, 2);            // four frames: still within 0.1 s
        Assert.Equal(0, p.Dabs);
        Assert.False(p.Rig.Cursor.activeSelf);
        p.Frame(4);
        Assert.False(painter.saving);
        // The same stroke now leaves two dabs, one for each moving frame, which shows that only
        // the pause stopped the earlier one.
        p.Stroke(0.6f, 0.5f, 0.7f, 0.5f, 2);
        var dabs = painter.brushContainer.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(2, dabs.Length);
        // Depth is measured from the container and sorted from far to near, so the first mark
        // comes first at exactly 0 and the second lies one step in front.
        var depths = dabs.Select(d => d.transform.position.Z - painter.brushContainer.position.Z).OrderDescending().ToArray();
        Assert.Equal(0f, depths[0]);
        Assert.Equal(-TexturePainter.DepthStep, depths[1], 1e-9f);
    }

    [Fact]
    public void AFrameWithThePointerOverTheCarOrTheUiAllocatesNothing()
    {
        p.Painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.PointAt(0.3f, 0.6f);
        // These frames let the painter settle at the new pointer position, so that one-time work
        // stays out of the measured 30. The button is up throughout, so this covers hovering and
        // not painting.
        p.Frame(3);
        Assert.Equal(0, Allocations.During(() => p.Frame(30)));
        p.PointAt(new Vector2(100, 360));
        p.Frame(3);
        Assert.Equal(0, Allocations.During(() => p.Frame(30)));
    }
}
