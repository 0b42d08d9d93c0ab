/*
 * Packs the badge, encoded as PNG at each size in AppIcon.Sizes, into an icon file and reads the
 * bytes back field by field, so that header, directory entries and the images they point to are
 * checked against each other. A second test checks that sizes outside the badge's set throw.
 */
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Assets;
using PatrolDrive.IconTool;

namespace PatrolDrive.Desktop.Tests.Release;

public class IconFileTests
{
    [Fact]
    public void TheIconFileHoldsEverySizeOfTheBadgeWhereItsDirectorySaysTheyAre()
    {
        var images = AppIcon.Sizes.Select(s =>
        {
            var p = AppIcon.Picture(s);
            return (s, ImageCodec.EncodePng(p.Width, p.Height, p.Pixels));
        }).ToList();
        var ico = IcoFile.Write(images);

        using var r = new BinaryReader(new MemoryStream(ico));
        Assert.Equal((0, 1, AppIcon.Sizes.Length), (r.ReadUInt16(), r.ReadUInt16(), (int)r.ReadUInt16()));
        foreach (int size in AppIcon.Sizes)
        {
            int w = r.ReadByte(), h = r.ReadByte();
            // Skips the colour count and a reserved byte, so the next reads land on planes and
            // bits per pixel.
            r.ReadBytes(2);
            Assert.Equal((1, 32), (r.ReadUInt16(), r.ReadUInt16()));
            int length = r.ReadInt32(), offset = r.ReadInt32();
            // 256 is stored as 0, since the field is one byte.
            Assert.Equal((size % 256, size % 256), (w, h));
            Assert.True(ImageCodec.TryDecode(ico.AsSpan(offset, length).ToArray(), out int dw, out int dh, out var rgba, out var error), error);
            Assert.Equal((size, size), (dw, dh));
            // The badge: solid in the middle, clear in the corners.
            int centre = (size / 2 * size + size / 2) * 4, corner = 0;
            // Alpha is the last of four bytes: for size 16 the centre pixel starts at (8 * 16 + 8)
            // * 4 = 544, its alpha at 547.
            Assert.Equal((255, 0), (rgba[centre + 3], rgba[corner + 3]));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(48)]
    [InlineData(512)]
    public void AnIconSizeThatIsNotTheBadgeHalvedIsRefused(int size)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Picture(size));
}
