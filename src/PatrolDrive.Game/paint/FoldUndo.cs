using System.IO.Compression;
using System.Runtime.InteropServices;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>
/// What one fold of a mark group changed on the canvas base, kept so that undo can take it off again. A fold that
/// started a fresh base texture keeps only the base it replaced (a texture and a colour that nothing writes to);
/// a fold into the base texture already shown keeps the pixels it changed, as the difference between before and
/// after over the rectangle that changed, deflated (unchanged pixels are zero, so a stroke costs little more than
/// the texels it covers). Undo of the group restores its folds newest first, so each difference meets exactly the
/// pixels it was taken from.
/// </summary>
public sealed class FoldUndo
{
    /// <summary>The base texture shown after this fold.</summary>
    public readonly Texture2D target;
    /// <summary>For a fold that replaced the base: what the base showed before.</summary>
    public readonly Texture before;
    public readonly Color beforeColor;
    /// <summary>For a fold written into <see cref="target"/>: the changed rectangle (pixels, top row first) and its
    /// deflated before-xor-after bytes; empty when the fold changed nothing.</summary>
    readonly int x0, y0, w, h;
    readonly byte[] delta;

    public bool ReplacedBase => delta == null;

    readonly int ownBytes;

    /// <summary>Bytes this record keeps: the pixel difference, or the fresh base texture it made (the base it
    /// replaced is shared, not copied).</summary>
    public int Bytes => delta?.Length ?? ownBytes;

    FoldUndo(Texture2D target, Texture before, Color beforeColor, int ownBytes)
    {
        this.target = target; this.before = before; this.beforeColor = beforeColor; this.ownBytes = ownBytes;
    }

    FoldUndo(Texture2D target, int x0, int y0, int w, int h, byte[] delta)
    {
        this.target = target; this.x0 = x0; this.y0 = y0; this.w = w; this.h = h; this.delta = delta;
        beforeColor = Color.white;
    }

    /// <summary>A fold that put its own base texture in place of <paramref name="before"/>; <paramref name="madeForIt"/>
    /// when that texture was made for this fold (its pixels count as this record's).</summary>
    public static FoldUndo Replaced(Texture2D target, Texture before, Color beforeColor, bool madeForIt)
        => new(target, before, beforeColor, madeForIt ? target.rgba.Length : 0);

    /// <summary>A fold written into <paramref name="target"/>, whose pixels were <paramref name="beforePixels"/> (RGBA, same size) just before.</summary>
    public static FoldUndo Changed(Texture2D target, byte[] beforePixels)
    {
        var after = MemoryMarshal.Cast<byte, int>(target.rgba.AsSpan());
        var prior = MemoryMarshal.Cast<byte, int>(beforePixels.AsSpan(0, target.rgba.Length));
        int width = target.width, height = target.height;
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            var a = after.Slice(y * width, width);
            var b = prior.Slice(y * width, width);
            int first = a.CommonPrefixLength(b);
            if (first == width) continue;
            int last = width - 1;
            while (a[last] == b[last]) last--;
            minY = Math.Min(minY, y); maxY = y;
            minX = Math.Min(minX, first); maxX = Math.Max(maxX, last);
        }
        if (maxY < 0) return new FoldUndo(target, 0, 0, 0, 0, Array.Empty<byte>());
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var row = new int[w];
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = minY; y <= maxY; y++)
            {
                var a = after.Slice(y * width + minX, w);
                var b = prior.Slice(y * width + minX, w);
                for (int i = 0; i < w; i++) row[i] = a[i] ^ b[i];
                deflate.Write(MemoryMarshal.AsBytes(row.AsSpan()));
            }
        }
        return new FoldUndo(target, minX, minY, w, h, packed.ToArray());
    }

    /// <summary>Takes this fold off: the base shows what it showed before the fold.</summary>
    public void Undo(Material baseMaterial)
    {
        if (delta == null)
        {
            baseMaterial.mainTexture = before;
            baseMaterial.color = beforeColor;
            return;
        }
        if (delta.Length > 0)
        {
            var px = MemoryMarshal.Cast<byte, int>(target.rgba.AsSpan());
            var row = new int[w];
            using var deflate = new DeflateStream(new MemoryStream(delta), CompressionMode.Decompress);
            for (int y = y0; y < y0 + h; y++)
            {
                deflate.ReadExactly(MemoryMarshal.AsBytes(row.AsSpan()));
                var dst = px.Slice(y * target.width + x0, w);
                for (int i = 0; i < w; i++) dst[i] ^= row[i];
            }
            target.Apply();
        }
        baseMaterial.mainTexture = target;
        baseMaterial.color = Color.white;
    }
}
