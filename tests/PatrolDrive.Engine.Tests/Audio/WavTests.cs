/*
 * Writes short sound files into a temporary directory through WavStreamWriter and reads the raw
 * bytes back at fixed offsets: a 44-byte header followed by 16-bit samples. Both tests dispose the
 * writer before they open the file, so the sizes checked are those of a finished file. xUnit
 * builds a new instance for each test case, which gives each its own directory, and Dispose
 * removes it afterwards.
 */
using System.Buffers.Binary;
using PatrolDrive.Engine.Audio;

namespace PatrolDrive.Engine.Tests.Audio;

public class WavTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "pd-wav-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    [Theory]
    [InlineData(2, 44100)]
    [InlineData(1, 22050)]
    public void WrittenFilesParseBackAsSixteenBitPcm(int channels, int rate)
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, 0.25f };   // out-of-range values clip
        // Nothing here creates the directory or "sub", so the writer has to make the missing
        // folders itself.
        var path = Path.Combine(dir, "sub", "out.wav");
        using (var w = new WavStreamWriter(path, channels, rate)) w.Append(samples);

        var b = File.ReadAllBytes(path);
        Assert.Equal(44 + samples.Length * 2, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the first 8 bytes: 44 + 8 × 2 = 60 bytes in the file, so 52.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2))).ToArray();
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. The halves round:
        // 0.5 × 32767 = 16383.5 becomes 16384.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 8192 }, pcm);
    }

    [Fact]
    public void AStreamedCaptureHasTheSizeOfEverythingAppended()
    {
        var path = Path.Combine(dir, "capture.wav");
        using (var w = new WavStreamWriter(path, 2, 44100))
        {
            var block = new float[10000];
            for (int i = 0; i < 7; i++) w.Append(block);
            // A frame is one sample per channel: 7 × 10000 / 2 = 35000 frames, at 4 bytes each
            // 140000 bytes of data.
            Assert.Equal(35000, w.FramesWritten);
        }
        var b = File.ReadAllBytes(path);
        Assert.Equal(140000, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        Assert.Equal(140036, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(140044, b.Length);
    }
}
