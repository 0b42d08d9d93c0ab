namespace PatrolDrive.Engine.Audio;

/// <summary>Receives every block the software mixer renders (a WAV capture, a level meter).</summary>
public interface IAudioTap
{
    /// <summary>Interleaved stereo samples at <paramref name="sampleRate"/>; valid only during the call.</summary>
    void OnRendered(ReadOnlySpan<float> interleavedStereo, int sampleRate);
}
