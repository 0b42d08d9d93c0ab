/*
 * Checks how Texture2D stores, addresses and encodes pixels. Pixel coordinates count up from the
 * bottom row, while the raw rgba buffer starts at the top, and several tests compare the two views
 * of one texture. The PNG tests send pixels through EncodeToPNG and ImageCodec.TryDecode and
 * compare the bytes that come back.
 */
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void PixelYCountsUpWhileRawRowsStartAtTheTop()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.red);   // bottom-left
        t.SetPixel(2, 1, Color.blue);  // top-right
        var px = t.rgba;
        // A row is 3 x 4 = 12 bytes, so the bottom-left pixel starts at byte 12 and the top-right
        // one at 2 x 4 = 8.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[12..16]);      // row 1 of the buffer = bottom row
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[8..12]);       // row 0, column 2
        var all = t.GetPixels();
        Assert.Equal(Color.red, all[0]);
        // GetPixels runs from the bottom row up: (2, 1) is entry 1 x 3 + 2 = 5.
        Assert.Equal(Color.blue, all[5]);
        // This is the exact centre of texel (0, 0), half of 1/3 across and half of 1/2 up, so no
        // neighbour blends in.
        Assert.Equal(Color.red, t.GetPixelBilinear(1f / 6f, 0.25f));
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 4, 1)]
    [InlineData(TextureWrapMode.Clamp, 4, 2)]
    [InlineData(TextureWrapMode.Mirror, 4, 1)]
    [InlineData(TextureWrapMode.Repeat, -1, 2)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    public void OutsideCoordinatesFollowTheWrapMode(TextureWrapMode mode, int x, int expectedColumn)
    {
        var t = new Texture2D(3, 1) { wrapMode = mode };
        // Each column stores its own index as red, so the red byte read back names the column that
        // was hit. For x = 4, Repeat gives 4 - 3 = 1, and Mirror walks 0 1 2 2 1 to reach 1 as
        // well.
        for (int i = 0; i < 3; i++) t.SetPixel(i, 0, new Color(i / 255f, 0, 0));
        Assert.Equal(expectedColumn, t.GetPixel(x, 0).R8);
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndOrientation()
    {
        var t = new Texture2D(4, 3);
        // Colours vary along both axes, so a flipped or transposed image would not match. Alpha
        // runs from 1/6 to 1 and is never zero.
        for (int y = 0; y < 3; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(x / 3f, y / 2f, 0.5f, (x + y + 1) / 6f));
        Assert.True(ImageCodec.TryDecode(t.EncodeToPNG(), out int w, out int h, out var px, out var error), error);
        var back = new Texture2D(w, h, px);
        Assert.Equal((4, 3), (back.width, back.height));
        Assert.Equal(t.rgba, back.rgba);
        Assert.Equal(t.GetPixel(3, 0), back.GetPixel(3, 0));
    }

    [Fact]
    public void TwentyFourBitTexturesStoreNoAlpha()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24, false);
        t.SetPixel(1, 1, new Color(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal(1f, t.GetPixel(1, 1).a);
        var png = t.EncodeToPNG();
        // Offset 25 is the 8-byte signature, 8 bytes of chunk length and type, 8 of width and
        // height, and 1 of bit depth.
        Assert.Equal(2, png[25]); // PNG colour type 2: RGB without alpha
        Assert.True(ImageCodec.TryDecode(png, out _, out _, out var px, out _));
        // Pixel (1, 1) is in the top row, so it is the second pixel of the buffer; 0.2 x 255 = 51,
        // and the alpha of 0.1 comes back as 255.
        Assert.Equal(new byte[] { 51, 102, 153, 255 }, px[4..8]);
    }
}
