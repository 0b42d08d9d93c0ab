using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Audio;

/// <summary>
/// Everything the executable needs for sound in one place: the runtime's mixer, the device output (not in
/// headless runs) and the optional WAV capture. Create it after the runtime, call <see cref="Pump"/> after each
/// frame, dispose it at exit (which completes the capture file).
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public SoftwareMixer Mixer { get; }
    /// <summary>The sound device's stream, once <see cref="OpenDevice"/> has run (never in headless runs).</summary>
    public RaylibAudioOutput Output { get; private set; }
    public WavCapture Capture { get; }

    DesktopAudio(SoftwareMixer mixer, WavCapture capture)
    {
        Mixer = mixer; Capture = capture;
    }

    /// <param name="captureFile">Path of a WAV file that receives everything played, or null.</param>
    /// <remarks>The mixer renders (and can be captured) from now on; nothing is played until <see cref="OpenDevice"/>.</remarks>
    public static DesktopAudio Start(Runtime rt, string captureFile)
    {
        var mixer = SoftwareMixer.Install(rt);
        var capture = string.IsNullOrEmpty(captureFile) ? null : new WavCapture(mixer, captureFile);
        return new DesktopAudio(mixer, capture);
    }

    /// <summary>Opens the sound device (once); a window run calls it after its first frame, a headless run never.</summary>
    public void OpenDevice() => Output ??= new RaylibAudioOutput(Mixer);

    public void Pump() => Output?.Pump();

    public void Dispose()
    {
        Output?.Dispose();
        Capture?.Dispose();
    }
}
