/*
 * Exercises the paint screen's undo, repaint, save and stored paint jobs on a PaintBed, calling
 * ImageSaver directly instead of pressing buttons. The base material tells what lies under the
 * marks: the livery is a texture with a white colour, a repaint is no texture and the chosen
 * colour. painter.actions is the history; clean() takes back its last entry, and the undo button
 * is hidden once the list is empty. Stored jobs live in Prefs, where NewProcess plays the part of
 * a restart. The last two tests use bare textures and need nothing from the bed.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.Paint;

public class ImageSaverTests : IDisposable
{
    readonly PaintBed p = new();
    public void Dispose() => p.Dispose();

    /// <summary>
    /// Looked up anew at each use, so a check after an undo sees the material that is in place
    /// then.
    /// </summary>
    Material Base => p.Rig.Base.sharedMaterial;

    /// <summary>
    /// The colour has to be chosen first, because RepaintCar uses the current one.
    /// </summary>
    void Repaint(Color c) { p.Choose(c); p.Saver.RepaintCar(); }

    [Fact]
    public void OpeningThePaintScreenPutsTheLiveCanvasOnTheCarsBody()
    {
        // Two materials are involved: the body wears the rig's canvas texture, while the base
        // holds the livery that the canvas shows.
        Assert.Same(p.Rig.Texture, p.Body.sharedMaterial.mainTexture);
        Assert.Same(p.Livery, Base.mainTexture);
        Assert.Same(p.Body.transform, p.Saver.curCar);
    }

    [Fact]
    public void RepaintRepaintUndoUndoGoesBackColourByColourThenToTheTexture()
    {
        Repaint(Color.red);
        Repaint(Color.green);
        // The entry depends on what was covered: a repaint over the livery must bring back a
        // texture, one over a plain colour only that colour.
        Assert.Equal(new[] { "repaint", "repaintColor" }, p.Painter.actions);
        Assert.Null(Base.mainTexture);
        Assert.Equal(Color.green, Base.color);

        p.Saver.clean();
        Assert.Equal(Color.red, Base.color);
        Assert.Null(Base.mainTexture);
        p.Saver.clean();
        Assert.Same(p.Livery, Base.mainTexture);
        Assert.Equal(Color.white, Base.color);
        Assert.Empty(p.Painter.actions);
        Assert.False(p.UndoButton.activeSelf);
    }

    [Fact]
    public void RestoreDefaultRecordsNothingOnTheLiveryAndRestoresTheColourOfARepaintOnUndo()
    {
        // The livery is already showing, so there is nothing to take back and no entry may be
        // added.
        p.Saver.RestoreDefeault();
        Assert.Empty(p.Painter.actions);

        Repaint(Color.blue);
        p.Saver.RestoreDefeault();
        Assert.Equal(new[] { "repaint", "restoreColor" }, p.Painter.actions);
        Assert.Same(p.Livery, Base.mainTexture);
        Assert.Equal(Color.white, Base.color);
        p.Saver.clean();
        Assert.Null(Base.mainTexture);
        Assert.Equal(Color.blue, Base.color);
    }

    [Fact]
    public void UndoWalksBackThroughEveryKindOfActionNewestFirst()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Stroke(0.2f, 0.3f, 0.3f, 0.3f, 3);
        painter.SetBrushMode(Painter_BrushMode.DECAL);
        p.Press(PaintBed.ScreenOf(0.6f, 0.4f));
        p.Stroke(0.7f, 0.4f, 0.7f, 0.4f, 1);            // a second decal, on release
        Repaint(Color.green);
        var stroke = painter.paintGroups[0];
        // Copied, because undo changes the painter's own list while the checks below still need
        // both decals.
        var decals = painter.decalGroups.ToList();
        Assert.False(stroke.activeSelf);                // a repaint hides the marks
        p.Saver.RestoreDefeault();                      // restore default over the plain colour
        Assert.Equal(new[] { "paint", "decal", "decal", "repaint", "restoreColor" }, painter.actions);

        using var log = Log.Capture();
        p.Saver.clean();
        Assert.Equal(Color.green, Base.color);
        p.Saver.clean();
        Assert.Same(p.Livery, Base.mainTexture);
        Assert.True(stroke.activeSelf && decals.All(d => d.activeSelf));
        p.Saver.clean();
        // Destroyed objects compare equal to null after this frame, though the variables still
        // hold their references.
        p.Frame();
        // The second decal goes first, and the older one must still be there.
        Assert.True(decals[1] == null && decals[0] != null);
        p.Saver.clean();
        p.Saver.clean();
        p.Frame();
        Assert.True(stroke == null && decals[0] == null);
        Assert.Empty(painter.actions);
        Assert.Equal(new[] { "UNDO restoreColor", "UNDO repaint", "UNDO decal", "UNDO decal", "UNDO paint" }, log.Lines.Where(l => l.StartsWith("UNDO")));
        Assert.False(p.UndoButton.activeSelf);
    }

    [Fact]
    public void UndoWithOneEntryHidesTheButtonAndWithNoneDoesNothing()
    {
        Repaint(Color.red);
        Assert.True(p.UndoButton.activeSelf);
        p.Saver.clean();
        Assert.False(p.UndoButton.activeSelf);
        using var log = Log.Capture();
        p.Saver.clean();
        Assert.Empty(p.Painter.actions);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("UNDO"));
        Assert.Same(p.Livery, Base.mainTexture);
    }

    [Fact]
    public void SaveStoresTheBakeWithoutHiddenMarksShowsItOnTheCarAndSurvivesARestart()
    {
        var painter = p.Painter;
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        painter.SetBrushSize(3f);
        p.Choose(Color.red);
        // Runs through (0.3, 0.3), the point sampled below, so a hidden mark that slipped into the
        // bake would show up as red there.
        p.Stroke(0.2f, 0.3f, 0.4f, 0.3f);
        Repaint(Color.blue);                             // hides the red stroke
        painter.SetBrushMode(Painter_BrushMode.PAINT);
        p.Choose(Color.white);
        p.Stroke(0.6f, 0.7f, 0.8f, 0.7f);
        p.Saver.savePaint();
        p.Frame();

        var worn = Assert.IsType<Texture2D>(p.Body.sharedMaterial.mainTexture);
        // Turns a 0 to 1 position into a pixel: 0.3 of a width of 100 is column 30. Both values
        // must stay below 1, since 1 would be one past the last pixel.
        Color At(Texture2D t, float u, float v) => t.GetPixel((int)(u * t.width), (int)(v * t.height));
        Assert.Equal(Color.blue, At(worn, 0.3f, 0.3f));  // the hidden stroke is not in it
        Assert.Equal(Color.white, At(worn, 0.7f, 0.7f));
        Assert.Empty(painter.actions);
        // After a save the list of strokes is null, not empty.
        Assert.Null(painter.paintGroups);
        Assert.Equal(0, painter.brushContainer.childCount);
        Assert.True(Prefs.HasKey("car0save"));

        // From here on the values must come from the store, not from what the earlier calls left
        // in memory.
        p.Bed.NewProcess();
        Assert.True(StoredCarTexture.IsSaved(0));
        var back = ImageSaver.ReadTextureFromPlayerPrefs("car0");
        Assert.Equal((PaintBed.CanvasW, PaintBed.CanvasH), (back.width, back.height));
        Assert.Equal(Color.blue, At(back, 0.3f, 0.3f));
        Assert.Equal(Color.white, At(back, 0.7f, 0.7f));
    }

    [Fact]
    public void TheDropOfOldPaintJobsRunsOnceAnInstallAndKeepsTheRestOfTheStore()
    {
        // An entry that has nothing to do with paint, to show that the drop does not clear the
        // whole store.
        Prefs.SetInt("stars", 12);
        Prefs.SetString(StoredCarTexture.TextureKey(3), "old");
        Prefs.SetInt(StoredCarTexture.SavedFlagKey(3), 1);
        ImageSaver.WipeOldSavesOnce(11);
        Assert.False(Prefs.HasKey(StoredCarTexture.TextureKey(3)));
        Assert.False(StoredCarTexture.IsSaved(3));
        Assert.Equal(12, Prefs.GetInt("stars"));
        Assert.Equal(1, Prefs.GetInt(ImageSaver.WipeDoneKey));

        // A paint job saved after the first start stays through later starts.
        Prefs.SetString(StoredCarTexture.TextureKey(3), "new");
        Prefs.SetInt(StoredCarTexture.SavedFlagKey(3), 1);
        p.Bed.NewProcess();
        // The marker left by the first call makes this one do nothing, so the new job survives.
        ImageSaver.WipeOldSavesOnce(11);
        Assert.Equal("new", Prefs.GetString(StoredCarTexture.TextureKey(3)));
        Assert.True(StoredCarTexture.IsSaved(3));
    }

    [Fact]
    public void FillInClearFillsOnlyFullyClearBlackPixels()
    {
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color(0, 0, 0, 0));
        tex.SetPixel(1, 0, new Color(0, 0, 0, 0.5f));
        // The texture is changed in place and handed back, so the result is the same object.
        Assert.Same(tex, ImageSaver.FillInClear(tex, Color.white));
        Assert.Equal(Color.white, tex.GetPixel(0, 0));
        // Two decimals are enough: a channel of 8 bits cannot hold 0.5 exactly, as 128/255 is
        // about 0.502.
        Assert.Equal(0.5f, tex.GetPixel(1, 0).a, 2);
    }

    [Fact]
    public void FillInClearFillsAgainOnceThePictureWasChangedAndApplied()
    {
        // The loading screen fills the garage liveries ahead and the paint screen's wake fills them again; a picture
        // painted and applied between the two must not be taken as filled already.
        var tex = new Texture2D(2, 1);
        // A new texture starts out fully clear, so this fills both pixels.
        ImageSaver.FillInClear(tex, Color.white);
        Assert.Equal(Color.white, tex.GetPixel(1, 0));
        tex.SetPixel(1, 0, new Color(0, 0, 0, 0));
        tex.Apply();
        ImageSaver.FillInClear(tex, Color.red);
        Assert.Equal(Color.red, tex.GetPixel(1, 0));
        // The second fill touches just the pixel that was cleared again; the white one is no
        // longer clear and stays.
        Assert.Equal(Color.white, tex.GetPixel(0, 0));
    }
}
