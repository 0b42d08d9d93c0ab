/*
 * Checks that a painted car texture survives storage as Base64 PNG text in the preferences, and
 * that bad entries are turned down with a warning instead of an exception. Tests write an entry,
 * either through the paint screen's writer or straight into the preferences, then read it back
 * through the paint screen, the spawner or the shared reader. Warnings are read from a log
 * capture, which has to be opened before the read.
 */
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Paint;

public class StoredCarTextureTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Gives neighbouring pixels different colours, so a shifted or flipped image shows up. At 37 ×
    /// 23 the largest products are 252 and 242, which still fit a byte.
    /// </summary>
    static Texture2D Pattern(int w, int h)
    {
        var tex = new Texture2D(w, h, TextureFormat.RGB24, false);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, Color.FromBytes((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y)));
        return tex;
    }

    [Fact]
    public void AStoredTextureComesBackWithItsSizeAndPixelsAfterARestart()
    {
        var painted = Pattern(37, 23);
        ImageSaver.WriteTextureToPlayerPrefs("car3", painted);

        var text = Prefs.GetString("car3");
        Assert.DoesNotContain('\n', text);
        Assert.True(ImageCodec.TryFromBase64(text, out var png));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The PNG signature takes 8 bytes, the chunk length and type another 8, then width and
        // height 4 each and the bit depth 1, which puts the colour type at index 25.
        Assert.Equal(2, png[25]);                         // colour type: 8-bit RGB, no alpha

        bed.NewProcess();                                 // the write was flushed at once
        var fromPaintScreen = ImageSaver.ReadTextureFromPlayerPrefs("car3");
        var fromSpawner = SelectCar.ReadTextureFromPlayerPrefs("car3");
        // Both readers must agree, since the paint screen and the map spawner load the same entry.
        foreach (var back in new[] { fromPaintScreen, fromSpawner })
        {
            Assert.Equal((37, 23), (back.width, back.height));
            Assert.Equal(painted.GetPixel(5, 7), back.GetPixel(5, 7));
            // The far corner, (252, 242, 50), proves that the last column and row came through.
            Assert.Equal(painted.GetPixel(36, 22), back.GetPixel(36, 22));
        }
    }

    /// <summary>
    /// The limit is inclusive and holds for each side on its own: 4096 loads, 4097 is refused even
    /// when the other side is 1.
    /// </summary>
    [Theory]
    [InlineData(4096, 2, true)]
    [InlineData(4097, 1, false)]
    [InlineData(1, 4097, false)]
    public void ImagesLargerThan4096OnASideAreRefused(int w, int h, bool loads)
    {
        Prefs.SetString("car5", ImageCodec.ToBase64(ImageCodec.EncodePng(w, h, new byte[w * h * 4])));
        using var log = Log.Capture();
        var tex = StoredCarTexture.Read("car5");
        Assert.Equal(loads, tex != null);
        if (loads) Assert.Equal((w, h), (tex.width, tex.height));
        else Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("car5") && e.Text.Contains("4096"));
    }

    /// <summary>
    /// Each entry fails at a different stage: no text, undecodable text, bytes that are no image,
    /// and a PNG whose signature is intact but whose data stops halfway.
    /// </summary>
    public static TheoryData<string, string> BadEntries()
    {
        var png = ImageCodec.EncodePng(8, 8, new byte[8 * 8 * 4]);
        return new()
        {
            { "missing", null },
            { "empty", "" },
            { "not Base64", "this is %% not base64" },
            { "not an image", Convert.ToBase64String("just some words"u8.ToArray()) },
            { "cut-off image", Convert.ToBase64String(png[..(png.Length / 2)]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatCannotBeReadGivesNoTextureAndAWarning(string _, string stored)
    {
        // Null stands for a key that was never written.
        if (stored != null) Prefs.SetString("car8", stored);
        using var log = Log.Capture();
        Assert.Null(SelectCar.ReadTextureFromPlayerPrefs("car8"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"car8\""));
    }
}
