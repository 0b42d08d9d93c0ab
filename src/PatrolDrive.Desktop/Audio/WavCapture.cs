/*
 * Writes the mixer's output to a WAV file by registering itself as a tap for as long as it has an
 * open writer. A failure to open or write is logged and ends the capture, not the game.
 */
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Audio;

/// <summary>
/// Records everything the mixer renders into a WAV file (for <c>--audio-out FILE.wav</c>). Samples are written as
/// they come and the file is completed when the capture is disposed at exit.
/// </summary>
public sealed class WavCapture : IAudioTap, IDisposable
{
    readonly SoftwareMixer mixer;
    WavStreamWriter writer;

    public string Path { get; }
    public bool Recording => writer != null;

    public WavCapture(SoftwareMixer mixer, string path)
    {
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        Path = path;
        try
        {
            writer = new WavStreamWriter(path, SoftwareMixer.Channels, mixer.SampleRate);
            // Comes after the writer is open, so a failed open leaves no tap behind.
            mixer.AddTap(this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"audio: cannot write the sound capture \"{path}\": {e.Message}");
        }
    }

    public void OnRendered(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        if (writer == null) return;
        try { writer.Append(interleavedStereo); }
        catch (IOException e)
        {
            Log.Error($"audio: writing the sound capture \"{Path}\" failed: {e.Message}");
            Close();
        }
    }

    void Close()
    {
        mixer.RemoveTap(this);
        var w = writer;
        // Cleared before finishing, so a Dispose after a failed write finds nothing left to close.
        writer = null;
        if (w == null) return;
        // Worked out before the writer is disposed; 96000 frames at 48000 per second give 2.0 s.
        double seconds = (double)w.FramesWritten / mixer.SampleRate;
        try
        {
            w.Dispose();
            Log.Info($"audio: wrote {seconds:0.0} s of sound to {Path}");
        }
        catch (IOException e) { Log.Error($"audio: finishing the sound capture \"{Path}\" failed: {e.Message}"); }
    }

    public void Dispose() => Close();
}
