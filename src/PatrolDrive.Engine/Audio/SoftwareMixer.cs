using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// Mixes every playing source into stereo float PCM. Once per frame (after LateUpdate) it renders as many
/// sample frames as the frame's unscaled time covers, moving every play head by exactly that much, and queues
/// them in a ring buffer that the desktop output drains into the sound device. Because the frame clock drives
/// it, a headless run plays (and ends) sounds exactly as a windowed one would, frame for frame.
/// </summary>
public sealed class SoftwareMixer : IRuntimeSystem
{
    public const int Channels = 2;
    public const int MaxOneShots = 64;
    const int BlockFrames = 1024;

    public int SampleRate { get; }
    /// <summary>
    /// The master bus whose exposed parameters (low-pass, gain) shape the whole output. Sources routed to another
    /// <see cref="AudioMixer"/> pass through that one first.
    /// </summary>
    public AudioMixer Mixer { get; set; } = AudioMixer.Main;

    readonly Runtime runtime;
    readonly List<AudioSource> sources = new(64);
    readonly List<AudioListener> listeners = new(2);
    readonly OneShot[] oneShots = new OneShot[MaxOneShots];
    readonly List<IAudioTap> taps = new(2);
    // The taps of the block being handed out: a tap may remove itself (a capture whose disk is full) meanwhile.
    readonly List<IAudioTap> tapsNow = new(2);
    readonly float[] block = new float[BlockFrames * Channels];
    readonly float[] ring;
    int ringRead, ringCount;
    double frameDebt;
    long oneShotSerial;
    readonly LowPassFilter lowPass = new();
    int filterVersion = -1;
    bool warnedNoListener, warnedListeners, warnedVoices, warnedOverflow;

    struct OneShot
    {
        public VoiceGains last;
        public AudioSource source;
        public AudioClip clip;
        public double position;
        public float scale;
        public long serial;
    }

    /// <param name="ringSeconds">How much rendered sound may wait for the device before the oldest is dropped.</param>
    public SoftwareMixer(Runtime runtime, int sampleRate = 44100, float ringSeconds = 1f)
    {
        this.runtime = runtime;
        SampleRate = sampleRate;
        ring = new float[Math.Max(BlockFrames, (int)(sampleRate * ringSeconds)) * Channels];
    }

    /// <summary>Adds the mixer to <paramref name="rt"/> (once; a second call returns the one already there).</summary>
    public static SoftwareMixer Install(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var existing = rt.GetSystem<SoftwareMixer>();
        if (existing != null) return existing;
        var m = new SoftwareMixer(rt);
        rt.AddSystem(m);
        return m;
    }

    /// <summary>The mixer of <paramref name="rt"/>, installed on first use so that sources always have one.</summary>
    public static SoftwareMixer For(Runtime rt) => rt == null ? null : rt.GetSystem<SoftwareMixer>() ?? Install(rt);

    // ---------------------------------------------------------------- registration

    internal void Register(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        s.mixer = this;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        sources.Remove(s);
    }

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); warnedNoListener = false; }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    public void AddTap(IAudioTap tap) { if (!taps.Contains(tap)) taps.Add(tap); }
    public void RemoveTap(IAudioTap tap) => taps.Remove(tap);

    /// <summary>Sources currently known to the mixer (enabled, or asked to play).</summary>
    public int SourceCount => sources.Count;

    internal void StartOneShot(AudioSource s, AudioClip clip, float scale)
    {
        int slot = -1;
        long oldest = long.MaxValue;
        int oldestSlot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].source is null) { slot = i; break; }
            if (oneShots[i].serial < oldest) { oldest = oneShots[i].serial; oldestSlot = i; }
        }
        if (slot < 0)
        {
            if (!warnedVoices) { warnedVoices = true; Log.Warning($"audio: more than {MaxOneShots} one-shot sounds at once; the oldest are cut"); }
            slot = oldestSlot;
            EndOneShot(slot);
        }
        oneShots[slot] = new OneShot { source = s, clip = clip, position = 0, scale = scale, serial = ++oneShotSerial };
        s.oneShotCount++;
    }

    internal void StopOneShots(AudioSource s)
    {
        for (int i = 0; i < oneShots.Length; i++)
            if (ReferenceEquals(oneShots[i].source, s)) EndOneShot(i);
    }

    void EndOneShot(int i)
    {
        var s = oneShots[i].source;
        if (s is not null) s.oneShotCount = Math.Max(0, s.oneShotCount - 1);
        oneShots[i] = default;
    }

    // ---------------------------------------------------------------- frame

    void IRuntimeSystem.AfterLateUpdate() => Advance(runtime.Clock.unscaledDeltaTime);

    /// <summary>
    /// Renders <paramref name="seconds"/> of sound into the ring buffer (and the taps), moving every play head.
    /// Fractions of a sample frame carry over to the next call. Returns the number of frames rendered.
    /// </summary>
    public int Advance(float seconds)
    {
        if (seconds <= 0f) return 0;
        frameDebt += (double)seconds * SampleRate;
        int frames = (int)frameDebt;
        frameDebt -= frames;
        int left = frames;
        while (left > 0)
        {
            int n = Math.Min(left, BlockFrames);
            var span = block.AsSpan(0, n * Channels);
            Render(span);
            PushRing(span);
            tapsNow.Clear();
            tapsNow.AddRange(taps);
            for (int t = 0; t < tapsNow.Count; t++)
            {
                var tap = tapsNow[t];
                if (!taps.Contains(tap)) continue;   // removed by an earlier tap of this block
                try { tap.OnRendered(span, SampleRate); }
                catch (Exception e) { Log.Error($"audio: a capture of the mixer failed and was removed: {e.Message}"); taps.Remove(tap); }
            }
            left -= n;
        }
        return frames;
    }

    /// <summary>
    /// Mixes the next <c>interleavedStereo.Length / 2</c> frames into <paramref name="interleavedStereo"/>
    /// (overwriting it) and moves the play heads by as much.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        int total = interleavedStereo.Length / Channels;
        for (int done = 0; done < total;)
        {
            int n = Math.Min(BlockFrames, total - done);
            RenderBlock(interleavedStereo.Slice(done * Channels, n * Channels));
            done += n;
        }
    }

    /// <summary>A sub-mix: the sources routed to one mixer, filtered and scaled by its parameters before the master.</summary>
    sealed class Bus
    {
        public AudioMixer mixer;
        public readonly float[] buffer = new float[BlockFrames * Channels];
        public readonly LowPassFilter lowPass = new();
        public int version = -1;
        public bool used;
    }

    readonly List<Bus> buses = new(4);

    Span<float> BusFor(AudioMixer m, Span<float> master, int frames)
    {
        if (m == null || ReferenceEquals(m, Mixer)) return master;
        Bus bus = null;
        for (int i = 0; i < buses.Count; i++) if (ReferenceEquals(buses[i].mixer, m)) { bus = buses[i]; break; }
        if (bus == null) { bus = new Bus { mixer = m }; buses.Add(bus); }
        var span = bus.buffer.AsSpan(0, frames * Channels);
        if (!bus.used) { span.Clear(); bus.used = true; }
        return span;
    }

    void RenderBlock(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        if (frames == 0) return;

        AudioListener ears = null;
        int hearing = 0;
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i] != null && listeners[i].isActiveAndEnabled) { ears ??= listeners[i]; hearing++; }
        if (hearing > 1 && !warnedListeners)
        {
            warnedListeners = true;
            Log.Warning($"audio: {hearing} AudioListeners are active; only the one on \"{ears.gameObject.name}\" hears");
        }
        Vector3 earPos = ears != null ? ears.transform.position : Vector3.Zero;
        Vector3 earRight = ears != null ? ears.transform.right : Vector3.UnitX;
        bool globalPause = AudioListener.pause;

        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.IsDestroyed) { s.registered = false; sources.RemoveAt(i); continue; }
            if (!s.mainPlaying || s.paused) continue;
            if (s.clip == null) { s.mainPlaying = false; continue; }
            if (globalPause && !s.ignoreListenerPause) continue;
            Gains(s, 1f, ears, earPos, earRight, out var g);
            var from = s.gainsValid ? s.lastGains : g;
            s.lastGains = g; s.gainsValid = true;
            bool ended = MixVoice(s.clip, ref s.position, s.loop, Step(s, s.clip), from, g, BusFor(s.outputAudioMixer, output, frames), frames);
            if (ended) { s.mainPlaying = false; s.position = 0; }
        }

        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            var s = v.source;
            if (s is null) continue;
            if (s.IsDestroyed || !s.registered) { EndOneShot(i); continue; }
            if (s.paused || (globalPause && !s.ignoreListenerPause)) continue;
            Gains(s, v.scale, ears, earPos, earRight, out var g);
            var from = v.position > 0 ? v.last : g;
            v.last = g;
            if (MixVoice(v.clip, ref v.position, false, Step(s, v.clip), from, g, BusFor(s.outputAudioMixer, output, frames), frames)) EndOneShot(i);
        }

        // Sub-mixes join the master after their own filter and gain. A bus that fell silent keeps its filter
        // running on silence so that its tail decays instead of stopping dead.
        for (int i = 0; i < buses.Count; i++)
        {
            var bus = buses[i];
            var span = bus.buffer.AsSpan(0, frames * Channels);
            if (!bus.used) span.Clear();
            bus.used = false;
            ApplyMixer(bus.mixer, ref bus.version, bus.lowPass, span, 1f);
            for (int k = 0; k < span.Length; k++) output[k] += span[k];
        }

        var master = Mixer ?? AudioMixer.Main;
        ApplyMixer(master, ref filterVersion, lowPass, output, Math.Max(0f, AudioListener.volume));
        for (int k = 0; k < output.Length; k++) output[k] = Math.Clamp(output[k], -1f, 1f);
    }

    void ApplyMixer(AudioMixer m, ref int version, LowPassFilter filter, Span<float> buf, float extraGain)
    {
        if (m.Version != version)
        {
            version = m.Version;
            filter.SetCutoff(m.Get(AudioMixer.LowPass), SampleRate);
        }
        filter.Process(buf);
        float gain = extraGain * MathF.Pow(10f, m.Get(AudioMixer.Master) / 20f);
        if (gain != 1f) for (int k = 0; k < buf.Length; k++) buf[k] *= gain;
    }

    double Step(AudioSource s, AudioClip c) => Math.Max(0f, s.pitch) * (double)c.frequency / SampleRate;


    void Gains(AudioSource s, float scale, AudioListener ears, Vector3 earPos, Vector3 earRight, out VoiceGains g)
    {
        g = default;
        if (s.mute) return;
        float vol = Math.Max(0f, s.volume) * scale;
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        g.flatL = g.flatR = vol * (1f - blend);
        if (blend <= 0f) return;
        float att = 1f, pan = 0f;
        if (ears == null)
        {
            if (!warnedNoListener) { warnedNoListener = true; Log.Warning("audio: no active AudioListener; 3D sounds play unattenuated"); }
        }
        else
        {
            var d = s.transform.position - earPos;
            float dist = d.Length();
            att = Rolloff(dist, s.minDistance, s.maxDistance);
            if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, earRight), -1f, 1f);
        }
        // Balance panning: centred sounds keep full level in both ears, a sound to one side fades the other ear.
        float k = vol * blend * att;
        g.spaceL = k * Math.Min(1f, 1f - pan);
        g.spaceR = k * Math.Min(1f, 1f + pan);
    }

    /// <summary>
    /// Gain of a 3D sound at <paramref name="distance"/>: full inside <paramref name="min"/>, falling as
    /// min/distance (the way loudness falls off in the open), shifted so it reaches silence at <paramref name="max"/>.
    /// </summary>
    public static float Rolloff(float distance, float min, float max)
    {
        min = Math.Max(min, 1e-3f);
        if (distance <= min) return 1f;
        if (max <= min || distance >= max) return 0f;
        float floor = min / max;
        return (min / distance - floor) / (1f - floor);
    }

    /// <summary>
    /// Adds one voice with linear resampling, sliding its gains from <paramref name="g0"/> to <paramref name="g1"/>
    /// over the block so that volume and position changes do not click. Returns true when a non-looping clip has
    /// played out.
    /// </summary>
    static bool MixVoice(AudioClip clip, ref double pos, bool loop, double step, in VoiceGains g0, in VoiceGains g1, Span<float> dst, int frames)
    {
        int n = clip.samplesPerChannel;
        if (n == 0) return !loop;
        if (step <= 0) return false;   // pitch 0: silent, the play head holds
        if (g0.IsSilent && g1.IsSilent)
        {
            // Out of earshot or muted: only the play head moves.
            pos += step * frames;
            if (pos < n) return false;
            if (!loop) return true;
            pos %= n;
            return false;
        }
        var src = clip.samples;
        bool stereo = clip.channels == 2;
        float inv = 1f / frames;
        float fl = g0.flatL, fr = g0.flatR, sl = g0.spaceL, sr = g0.spaceR;
        float dfl = (g1.flatL - fl) * inv, dfr = (g1.flatR - fr) * inv, dsl = (g1.spaceL - sl) * inv, dsr = (g1.spaceR - sr) * inv;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) return true;
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                l = src[i0 * 2] + (src[i1 * 2] - src[i0 * 2]) * frac;
                r = src[i0 * 2 + 1] + (src[i1 * 2 + 1] - src[i0 * 2 + 1]) * frac;
            }
            else l = r = src[i0] + (src[i1] - src[i0]) * frac;
            float m = (l + r) * 0.5f;
            fl += dfl; fr += dfr; sl += dsl; sr += dsr;
            dst[f * 2] += fl * l + sl * m;
            dst[f * 2 + 1] += fr * r + sr * m;
            pos += step;
        }
        if (!loop && pos >= n) return true;
        if (loop && pos >= n) pos %= n;
        return false;
    }


    // ---------------------------------------------------------------- ring buffer

    /// <summary>Stereo frames waiting for the device.</summary>
    public int AvailableFrames => ringCount / Channels;

    void PushRing(ReadOnlySpan<float> data)
    {
        int cap = ring.Length;
        if (data.Length > cap) data = data[^cap..];
        int overflow = ringCount + data.Length - cap;
        if (overflow > 0)
        {
            // Nobody drained in time (headless, or a stalled device): keep the newest sound.
            ringRead = (ringRead + overflow) % cap;
            ringCount -= overflow;
            if (!warnedOverflow && Draining) { warnedOverflow = true; Log.Warning("audio: the sound device fell behind; dropped some sound"); }
        }
        int write = (ringRead + ringCount) % cap;
        int first = Math.Min(data.Length, cap - write);
        data[..first].CopyTo(ring.AsSpan(write));
        data[first..].CopyTo(ring);
        ringCount += data.Length;
    }

    /// <summary>Set by an output that drains the ring, so that overflow is reported as a fault.</summary>
    public bool Draining { get; set; }

    /// <summary>Takes up to <c>dst.Length / 2</c> frames from the ring; returns how many samples (not frames) were copied.</summary>
    public int Read(Span<float> dst)
    {
        int cap = ring.Length;
        int n = Math.Min(dst.Length - dst.Length % Channels, ringCount);
        int first = Math.Min(n, cap - ringRead);
        ring.AsSpan(ringRead, first).CopyTo(dst);
        ring.AsSpan(0, n - first).CopyTo(dst[first..]);
        ringRead = (ringRead + n) % cap;
        ringCount -= n;
        return n;
    }

    /// <summary>Drops queued frames beyond <paramref name="maxFrames"/> (oldest first) to bound the output latency.</summary>
    public void TrimQueue(int maxFrames)
    {
        int excess = ringCount - maxFrames * Channels;
        if (excess <= 0) return;
        ringRead = (ringRead + excess) % ring.Length;
        ringCount -= excess;
    }
}

/// <summary>Channel gains of one voice: the 2D part keeps the clip's own stereo, the 3D part is a panned mono mix.</summary>
internal struct VoiceGains
{
    public float flatL, flatR, spaceL, spaceR;
    public readonly bool IsSilent => flatL == 0f && flatR == 0f && spaceL == 0f && spaceR == 0f;
}
