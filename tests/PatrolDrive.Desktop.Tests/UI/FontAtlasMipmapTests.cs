using PatrolDrive.Desktop.UI;

namespace PatrolDrive.Desktop.Tests.UI;

/// <summary>The glyph pages carry their own smaller levels, made on the CPU, so text drawn small stays smooth.</summary>
public sealed class FontAtlasMipmapTests
{
    [Theory]
    [InlineData(8, 4, 4)]     // 8×4, 4×2, 2×1, 1×1
    [InlineData(512, 1024, 11)]
    [InlineData(1, 1, 1)]
    public void EachLevelHalvesTheOneAboveDownToOnePixel(int width, int height, int expectedLevels)
    {
        var top = new byte[width * height * 2];
        var chain = FontAtlas.WithMipmaps(top, width, height, out int levels);
        Assert.Equal(expectedLevels, levels);
        long size = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) size += w * h * 2;
        Assert.Equal(size, chain.Length);
    }

    [Fact]
    public void ALevelAveragesTheCoverageBelowItAndKeepsTheGlyphWhite()
    {
        // 4×2 gray-alpha: the left half fully covered, the right half a checker of full and empty.
        var top = new byte[4 * 2 * 2];
        byte[] alpha = { 255, 255, 255, 0, 255, 255, 0, 255 };
        for (int i = 0; i < 8; i++) { top[2 * i] = 255; top[2 * i + 1] = alpha[i]; }
        var chain = FontAtlas.WithMipmaps(top, 4, 2, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal(top, chain[..16]);
        // 2×1: the covered half stays covered, the checker becomes half covered.
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, chain[16..20]);
        // 1×1: three quarters covered overall.
        Assert.Equal(new byte[] { 255, 192 }, chain[20..22]);
    }
}
