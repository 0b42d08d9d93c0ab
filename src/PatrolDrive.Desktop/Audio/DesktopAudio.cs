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
    public RaylibAudioOutput Output { get; }
    public WavCapture Capture { get; }

    DesktopAudio(SoftwareMixer mixer, RaylibAudioOutput output, WavCapture capture)
    {
        Mixer = mixer; Output = output; Capture = capture;
    }

    /// <param name="openDevice">False for headless runs: the mixer still renders (and can be captured), nothing is played.</param>
    /// <param name="captureFile">Path of a WAV file that receives everything played, or null.</param>
    public static DesktopAudio Start(Runtime rt, bool openDevice, string captureFile)
    {
        var mixer = SoftwareMixer.Install(rt);
        var capture = string.IsNullOrEmpty(captureFile) ? null : new WavCapture(mixer, captureFile);
        var output = openDevice ? new RaylibAudioOutput(mixer) : null;
        return new DesktopAudio(mixer, output, capture);
    }

    public void Pump() => Output?.Pump();

    public void Dispose()
    {
        Output?.Dispose();
        Capture?.Dispose();
    }
}
