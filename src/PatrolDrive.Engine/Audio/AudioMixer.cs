using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// A mix bus and its exposed parameters, reached by name: "lowpass" is the cutoff of the bus's low-pass filter in Hz
/// (22000 = open), "master" its gain in dB. <see cref="Main"/> is the master that everything passes through; a scene
/// can make its own bus (the street noise outside the garage) and route sources to it with
/// <see cref="AudioSource.outputAudioMixer"/>, so muffling it leaves the rest of the sound alone.
/// </summary>
public sealed class AudioMixer
{
    public const string LowPass = "lowpass";
    public const string Master = "master";
    public const float LowPassOpen = 22000f;

    sealed class MainBus
    {
        public readonly AudioMixer mixer = new();
    }

    /// <summary>The mixer every software mixer plays through unless given another; each runtime has its own.</summary>
    public static AudioMixer Main => RuntimeState<MainBus>.Current.mixer;

    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change so the renderer can refresh filter coefficients only when needed.</summary>
    public int Version { get; private set; }

    public string name { get; }

    public AudioMixer(string name = "Master")
    {
        this.name = name ?? "";
        Expose(LowPass, LowPassOpen);
        Expose(Master, 0f);
    }

    void Expose(string param, float value) => values[param] = value;

    public bool SetFloat(string param, float value)
    {
        if (param == null || !values.ContainsKey(param))
        {
            Log.Warning($"audio: the mixer \"{name}\" has no exposed parameter \"{param}\"");
            return false;
        }
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            Log.Warning($"audio: the mixer \"{name}\" ignored the value {value} for \"{param}\"");
            return false;
        }
        if (param == LowPass) value = Math.Clamp(value, 10f, LowPassOpen);
        if (values[param] != value) { values[param] = value; Version++; }
        return true;
    }

    public bool GetFloat(string param, out float value)
    {
        if (param != null && values.TryGetValue(param, out value)) return true;
        value = 0f;
        return false;
    }

    internal float Get(string param) => values[param];
}
