/*
 * Drives the colour picker's panel inside a showroom bed: the panel slides with the menu's carMenu
 * switch, and its button starts a pick that paints a material from the palette. Every frame lasts
 * 1/60 s, so the panel's positions can be worked out exactly. The palette encodes each pixel's
 * coordinates in its colour, which lets the picking test check where a sample was taken.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game.Tests.Showroom;

public class ColorPickerTests : IDisposable
{
    readonly ShowroomBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>A palette whose pixel (x, y) is red x / 255 and green y / 255, so a sampled colour tells where it came from.</summary>
    static Texture2D CoordinatePalette()
    {
        // Clamping makes samples beyond the border return the edge pixel, which the expected
        // colour below relies on when it clamps its own coordinates.
        var t = new Texture2D(250, 150) { wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 150; y++)
            for (int x = 0; x < 250; x++)
                t.SetPixel(x, y, new Color(x / 255f, y / 255f, 0f, 1f));
        return t;
    }

    [Fact]
    public void WithoutACarMenuThePanelStaysOutAtMinus300()
    {
        colorpicker p = null;
        bed.Game.Load(_ => p = new GameObject("ColorPicker").AddComponent<colorpicker>());
        bed.Frames(60);
        Assert.Null(p.garageMenu);
        Assert.Equal(-300f, p.rectX);
        Assert.Equal(new Rect(-300, 720 - 180, 250, 150), p.textureRect);
    }

    [Fact]
    public void ThePanelSlidesInWhileTheCarMenuIsSetAndOutWhenItClears()
    {
        colorpicker p = null;
        var m = bed.Load<menu>(1, x => x.scrollSpeed = 300f, _ => p = new GameObject("ColorPicker").AddComponent<colorpicker>());
        // The panel moves at twice the scroll speed: 300 × 2 / 60 = 10 px a frame. The way from
        // -300 to 50 is 350 px, or 35 frames, so 60 frames also show that it stops there.
        float step = ShowroomBed.Dt * 300f * 2f;
        m.carMenu = true;
        bed.Frames(1);
        Assert.Equal(-300f + step, p.rectX, 3);
        bed.Frames(60);
        Assert.Equal(50f, p.rectX);
        Assert.Equal(p.rectX, p.textureRect.x);
        m.carMenu = false;
        bed.Frames(60);
        Assert.Equal(-300f, p.rectX);
    }

    [Fact]
    public void ChoseColorThenAClickTakesThePaletteColourUnderThePointerAtThatClick()
    {
        colorpicker p = null;
        var paint = new Material("paint") { color = Color.white };
        var m = bed.Load<menu>(1, x => { x.scrollSpeed = 300f; x.carMenu = true; }, _ =>
            p = new GameObject("ColorPicker").AddComponent<colorpicker>(c => { c.colors = CoordinatePalette(); c.changedMaterial = paint; }));
        bed.Frames(60);
        Assert.False(p.paint);
        var rect = p.textureRect;
        // The button lies 40 px above the palette, and the click goes to its centre. It only
        // starts the picking, so the paint must still be white afterwards.
        bed.Click(new Rect(rect.x, rect.y - 40, 100, 30));
        Assert.True(p.paint);
        Assert.Equal(Color.white, paint.color);

        // While picking, the colour follows the pointer; the palette row is counted 130 px below the pointer.
        var raw = bed.Rt.Input.Raw;
        // Pointer y grows downward while palette rows are counted upward, hence the subtraction.
        // With the palette at (50, 540), a pointer at (90, 640) gives x = 40 and y = 540 - 510 =
        // 30.
        Color At(Vector2 pointer)
        {
            int x = (int)(pointer.X - rect.x), y = (int)(rect.y - (pointer.Y - 130));
            return new Color(Math.Clamp(x, 0, 249) / 255f, Math.Clamp(y, 0, 149) / 255f, 0f, 1f);
        }
        var over = new Vector2(rect.x + 40, 640);
        raw.pointer = over;
        bed.Frames(1);
        Assert.Equal(At(over).R8, paint.color.R8);
        Assert.Equal(At(over).G8, paint.color.G8);

        var click = new Vector2(rect.x + 180, 600);
        bed.Click(click);
        Assert.False(p.paint);
        // The click at y = 600 reads row 540 - 470 = 70, so the picker must hold the pixel (180,
        // 70).
        Assert.Equal((180, (int)(rect.y - 470)), (p.x, p.y));
        var picked = paint.color;
        Assert.Equal(At(click).R8, picked.R8);
        Assert.Equal(At(click).G8, picked.G8);
        // Going back to a spot with another colour shows that the click ended the picking and the
        // paint no longer follows the pointer.
        raw.pointer = over;
        bed.Frames(5);
        Assert.Equal(picked, paint.color);
    }
}
