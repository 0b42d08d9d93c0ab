using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using Raylib_cs;

namespace PatrolDrive.Desktop.Audio;

/// <summary>
/// Streams the software mixer to the sound device. The mixer renders in step with the game frame; <see cref="Pump"/>
/// (once per frame, after the runtime frame) hands the device a sub-buffer whenever it has played one. Without a
/// sound device the game runs silent and says so once.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    readonly SoftwareMixer mixer;
    readonly int bufferFrames;
    readonly float[] chunk;
    AudioStream stream;
    bool deviceOpen, streamOpen, started, disposed;


    /// <summary>True when sound reaches a device.</summary>
    public bool Active => streamOpen;
    /// <summary>Sub-buffers that had to be padded with silence because the game had not rendered enough yet.</summary>
    public int Underruns { get; private set; }

    /// <param name="bufferFrames">Frames per device sub-buffer; the device holds two, so latency is about twice this.</param>
    public RaylibAudioOutput(SoftwareMixer mixer, int bufferFrames = 2048)
    {
        this.mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        this.bufferFrames = bufferFrames;
        chunk = new float[bufferFrames * SoftwareMixer.Channels];

        // No sound card is a normal machine (a server, a virtual display): the one line below says so, and what
        // ALSA and raylib report on the way is kept for the debug log.
        AlsaMessages.Quietly(() => RaylibLog.AsDebug(Raylib.InitAudioDevice));
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("audio: no sound device, running silent");
            return;
        }
        deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, SoftwareMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("audio: the sound device refused a stereo float stream, running silent");
            return;
        }
        streamOpen = true;
        mixer.Draining = true;
    }

    /// <summary>Moves rendered sound to the device. Call once per frame from the main loop.</summary>
    public unsafe void Pump()
    {
        if (!streamOpen || disposed) return;
        if (!started)
        {
            // Wait until two sub-buffers are ready, so playback does not start with a gap.
            if (mixer.AvailableFrames < bufferFrames * 2) return;
            started = true;
            Feed(); Feed();
            Raylib.PlayAudioStream(stream);
            return;
        }
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 4) Feed();
        // Keep the queue short: sound that waits longer than a few buffers would lag behind the picture.
        mixer.TrimQueue(bufferFrames * 4);
    }

    unsafe void Feed()
    {
        int n = mixer.Read(chunk);
        if (n < chunk.Length)
        {
            chunk.AsSpan(n).Clear();
            if (Underruns++ == 0) Log.Warning("audio: the game fell behind the sound device; a short gap could be heard");
        }
        fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, bufferFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer.Draining = false;
        if (streamOpen) { Raylib.StopAudioStream(stream); Raylib.UnloadAudioStream(stream); streamOpen = false; }
        if (deviceOpen) { Raylib.CloseAudioDevice(); deviceOpen = false; }
    }
}
