/*
 * Checks the image codec's PNG writing, its decoding and its base64 helpers, both on good data and
 * on data that must be refused. Pattern supplies RGBA pixels whose exact bytes are compared after
 * a round trip. The Try methods are held to one contract: success gives the data, while failure
 * returns false with null data instead of throwing, and TryDecode adds a reason and a zero size.
 */
using PatrolDrive.Engine.Assets;

namespace PatrolDrive.Engine.Tests.Assets;

public class ImageCodecTests
{
    static byte[] Pattern(int w, int h)
    {
        // Every pixel different, alpha included, so a flipped, swapped or premultiplied result shows.
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The casts wrap past 255, so x = 7 gives 259 - 256 = 3. Since 37 and 53 are odd,
                // no value repeats within a row or column of up to 256 pixels.
                px[i] = (byte)(x * 37); px[i + 1] = (byte)(y * 53); px[i + 2] = (byte)(x ^ y); px[i + 3] = (byte)(255 - x - y);
            }
        return px;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 32)]
    public void PngRoundTripKeepsEveryPixel(int w, int h)
    {
        var px = Pattern(w, h);
        var png = ImageCodec.EncodePng(w, h, px);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        Assert.True(ImageCodec.TryDecode(png, out int gw, out int gh, out var got, out var error), error);
        Assert.Equal((w, h), (gw, gh));
        Assert.Equal(px, got);
        Assert.Null(error);
    }

    [Fact]
    public void OtherFormatsDecodeToo()
    {
        var px = Pattern(5, 4);
        using var ms = new MemoryStream();
        // TGA is written with its alpha channel, so the decoded bytes can be compared one for one
        // with the source pixels.
        new StbImageWriteSharp.ImageWriter().WriteTga(px, 5, 4, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        Assert.True(ImageCodec.TryDecode(ms.ToArray(), out int w, out int h, out var got, out var error), error);
        Assert.Equal((5, 4), (w, h));
        Assert.Equal(px, got);
    }

    public static IEnumerable<object[]> BadData()
    {
        var png = ImageCodec.EncodePng(16, 16, Pattern(16, 16));
        var junk = new byte[300];
        new Random(5).NextBytes(junk);
        var hugeHeader = (byte[])png.Clone();
        // The width is a big-endian number at byte 16, after the 8-byte signature and the header
        // chunk's length and type. Changing its top byte turns 16 into 2,130,706,448.
        hugeHeader[16] = 0x7F;   // width of about two billion, the header CRC left alone
        yield return new object[] { "null", null };
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "garbage", junk };
        yield return new object[] { "png signature only", png[..8] };
        yield return new object[] { "truncated png", png[..(png.Length / 2)] };
        yield return new object[] { "huge size in header", hugeHeader };
    }

    [Theory, MemberData(nameof(BadData))]
    public void BadDataIsRefusedWithAReason(string label, byte[] data)
    {
        Assert.False(ImageCodec.TryDecode(data, out int w, out int h, out var px, out var error), label);
        Assert.False(string.IsNullOrWhiteSpace(error), label);
        Assert.Null(px);
        Assert.Equal((0, 0), (w, h));
    }

    /// <summary>
    /// Two by two pixels need 16 bytes, not 15. The zero width is refused even though its empty
    /// array matches 0 × 2 × 4, so both sides must be positive.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 2, 0)]
    [InlineData(-1, 1, 4)]
    public void EncodingRefusesASizeThatDoesNotMatchThePixels(int w, int h, int length)
    {
        Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodePng(w, h, new byte[length]));
    }

    [Fact]
    public void Base64RoundTripsAndIgnoresLineBreaks()
    {
        var bytes = new byte[1000];
        new Random(11).NextBytes(bytes);
        var text = ImageCodec.ToBase64(bytes);
        Assert.True(ImageCodec.TryFromBase64(text, out var back));
        Assert.Equal(bytes, back);

        // The 1000 bytes make 1336 characters, so the text splits into 17 full lines and one of
        // 44.
        var wrapped = string.Join("\n", text.Chunk(76).Select(c => new string(c)));
        Assert.True(ImageCodec.TryFromBase64(wrapped, out var back2));
        Assert.Equal(bytes, back2);

        Assert.True(ImageCodec.TryFromBase64("", out var none));
        Assert.Empty(none);
    }

    /// <summary>
    /// In turn: no text, a length that is no multiple of four, characters outside the alphabet,
    /// padding in the middle, one padding sign short, and non-ASCII letters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("!!!!")]
    [InlineData("QUJD=A==")]
    [InlineData("QUJDRA=")]
    [InlineData("汽车")]
    public void MalformedBase64IsRefused(string text)
    {
        Assert.False(ImageCodec.TryFromBase64(text, out var data));
        Assert.Null(data);
    }
}
