using System.Buffers.Binary;
using PatrolDrive.Desktop.UI;

namespace PatrolDrive.Desktop.Tests.UI;

public sealed class TrueTypeInfoTests
{
    /// <summary>A font with head, hhea and a one-segment basic-plane character map whose segment count is
    /// <paramref name="segCountX2"/> (2 is whole, covering A to Z; more claims segments past the end of the file).</summary>
    static byte[] Font(int segCountX2)
    {
        const int head = 60, hhea = head + 54, cmap = hhea + 36, sub = cmap + 12;
        var d = new byte[sub + 16 + 4 * 2];
        void U16(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(at), (ushort)v);
        void U32(int at, int v) => BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(at), (uint)v);
        U16(4, 3);
        int rec = 12;
        foreach (var (tag, at) in new[] { ("head", head), ("hhea", hhea), ("cmap", cmap) })
        {
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(d, rec);
            U32(rec + 8, at);
            rec += 16;
        }
        U16(head + 18, 1000);
        U16(cmap + 2, 1);
        U16(cmap + 4, 3); U16(cmap + 6, 1); U32(cmap + 8, 12);   // Windows, Unicode basic plane
        U16(sub, 4);
        U16(sub + 6, segCountX2);
        U16(sub + 14, 'Z');           // the only segment, A to Z: end
        U16(sub + 18, 'A');           // start
        U16(sub + 20, 1);             // delta: each letter maps to a glyph past the missing glyph 0
        return d;
    }

    [Fact]
    public void AWholeCharacterMapIsRead()
    {
        var info = new TrueTypeInfo(Font(2));
        Assert.Equal(1000, info.UnitsPerEm);
        Assert.True(info.HasGlyph('A'));
        Assert.True(info.HasGlyph('Z'));
        Assert.False(info.HasGlyph('a'));
    }

    [Fact]
    public void ACharacterMapCutShortIsRefusedWhenTheFontLoads()
    {
        var e = Assert.Throws<InvalidDataException>(() => new TrueTypeInfo(Font(200)));
        Assert.Contains("cut short", e.Message);
    }
}
