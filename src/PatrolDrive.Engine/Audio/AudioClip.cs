namespace PatrolDrive.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float PCM (-1..1). The game makes its sounds in code, so a clip is
/// created from samples rather than loaded from a file.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Interleaved samples, <see cref="channels"/> per frame.</summary>
    public float[] samples { get; }
    public int samplesPerChannel { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samplesPerChannel / frequency : 0f;

    AudioClip(string name, float[] samples, int channels, int frequency)
    {
        this.name = name ?? "";
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        samplesPerChannel = samples.Length / channels;
    }

    /// <summary>Wraps <paramref name="samples"/> (not copied). A trailing partial frame is ignored.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip needs a positive sample rate");
        return new AudioClip(name, samples, channels, frequency);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
