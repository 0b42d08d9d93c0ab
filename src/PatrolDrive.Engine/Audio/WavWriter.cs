/*
 * Turns float samples into 16-bit little-endian PCM behind a 44-byte header. WavStreamWriter first
 * writes a header with a data size of zero, converts samples through ToPcm16 as Append receives
 * them, and on Dispose rewinds to overwrite that header with the counted size, so the sizes are
 * right only after Dispose.
 */
using System.Buffers.Binary;

namespace PatrolDrive.Engine.Audio;

/// <summary>Writes float PCM as a 16-bit PCM RIFF/WAVE file.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    /// <summary>Fills the 44-byte header for <paramref name="dataBytes"/> bytes of 16-bit samples.</summary>
    public static void WriteHeader(Span<byte> h, int channels, int rate, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 44 - 8 = 36, plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);                       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);     // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));   // block align
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    /// <summary>
    /// Clamping first keeps loud input from overflowing the cast: 1.5 gives 32767 and -1 gives
    /// -32767.
    /// </summary>
    internal static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
}

/// <summary>
/// Streams samples into a WAV file as they come and fixes the sizes in the header when disposed, so a long
/// capture needs no memory beyond one small buffer.
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    readonly FileStream file;
    readonly byte[] buffer = new byte[8192];
    readonly int channels, rate;
    long dataBytes;
    bool closed;

    /// <summary>
    /// A frame is one 2-byte sample per channel, so 8 bytes in stereo make 2 frames.
    /// </summary>
    public long FramesWritten => dataBytes / (2 * channels);

    public WavStreamWriter(string path, int channels, int rate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        this.channels = channels;
        this.rate = rate;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> h = stackalloc byte[WavWriter.HeaderSize];
        // Reserves the first 44 bytes so that samples land after them.
        WavWriter.WriteHeader(h, channels, rate, 0);
        file.Write(h);
    }

    public void Append(ReadOnlySpan<float> interleaved)
    {
        if (closed) throw new ObjectDisposedException(nameof(WavStreamWriter));
        int i = 0;
        while (i < interleaved.Length)
        {
            // The buffer holds 4096 samples, so 10000 go out as 4096, 4096 and 1808; an empty span
            // writes nothing.
            int n = Math.Min(interleaved.Length - i, buffer.Length / 2);
            for (int k = 0; k < n; k++)
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(k * 2), WavWriter.ToPcm16(interleaved[i + k]));
            file.Write(buffer, 0, n * 2);
            i += n;
        }
        dataBytes += interleaved.Length * 2L;
    }

    public void Dispose()
    {
        if (closed) return;
        // Makes a second Dispose return early and a later Append throw.
        closed = true;
        // Header sizes are 32-bit and WriteHeader adds 36, so the cap keeps that sum within int.
        int size = (int)Math.Min(dataBytes, int.MaxValue - 36);
        Span<byte> h = stackalloc byte[WavWriter.HeaderSize];
        WavWriter.WriteHeader(h, channels, rate, size);
        file.Position = 0;
        file.Write(h);
        file.Dispose();
    }
}
