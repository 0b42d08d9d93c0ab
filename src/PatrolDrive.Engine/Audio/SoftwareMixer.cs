using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Audio;

/// <summary>
/// Mixes every playing source into stereo float PCM. Once per frame (after LateUpdate) it renders as many
/// sample frames as the frame's unscaled time covers, moving every play head by exactly that much, and queues
/// them in a ring buffer that the desktop output drains into the sound device. Because the frame clock drives
/// it, a headless run plays (and ends) sounds exactly as a windowed one would, frame for frame.
/// <para>
/// Voices are managed the way a game needs with dozens of cars about: a voice whose gain at the listener is
/// below <see cref="AudibleFloor"/> is not mixed, and of the rest only the <see cref="MaxVoices"/> loudest are
/// (ties go to the source that joined the mixer first, then to the one-shot that started first). A voice that
/// is not mixed still moves its play head, so it comes back at the sample it would have reached; it fades in
/// from silence over its first block back, and a voice that loses its place fades out over one block instead
/// of stopping with a click.
/// </para>
/// </summary>
public sealed class SoftwareMixer : IRuntimeSystem
{
    public const int Channels = 2;
    public const int MaxOneShots = 64;
    /// <summary>How many voices are mixed at most by default (the loudest).</summary>
    public const int DefaultMaxVoices = 24;
    /// <summary>Default gain at the listener below which a voice is not mixed: -60 dB.</summary>
    public const float DefaultAudibleFloor = 0.001f;
    const int BlockFrames = 1024;

    public int SampleRate { get; }
    /// <summary>
    /// The master bus whose exposed parameters (low-pass, gain) shape the whole output. Sources routed to another
    /// <see cref="AudioMixer"/> pass through that one first.
    /// </summary>
    public AudioMixer Mixer { get; set; } = AudioMixer.Main;

    /// <summary>At most this many voices (main clips and one-shots) are mixed in a block, the loudest first.</summary>
    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>A voice whose largest channel gain at the listener is below this is not mixed (its play head moves on).</summary>
    public float AudibleFloor { get; set; } = DefaultAudibleFloor;

    /// <summary>Voices mixed at their gains in the last block.</summary>
    public int MixedVoices { get; private set; }

    /// <summary>Voices that were playing but not mixed in the last block (too quiet, or past <see cref="MaxVoices"/>).</summary>
    public int CulledVoices { get; private set; }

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
    long oneShotSerial, joinSerial;
    readonly LowPassFilter lowPass = new();
    int filterVersion = -1;
    bool warnedNoListener, warnedListeners, warnedVoices, warnedOverflow;

    /// <summary>One playing main clip or one-shot of the block being rendered.</summary>
    struct Voice
    {
        public VoiceGains gains;
        public float loudness;
        public int source;      // index in sources for a main clip, else -1
        public int oneShot;     // slot for a one-shot, else -1
        public long order;      // tie-break: join order of the source, then start order of the one-shot
        public bool mixed;
    }

    Voice[] voices = new Voice[64];
    int voiceCount;
    int[] ranking = new int[64];
    readonly Comparison<int> louderFirst;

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
        louderFirst = (a, b) =>
        {
            int c = voices[b].loudness.CompareTo(voices[a].loudness);
            return c != 0 ? c : voices[a].order.CompareTo(voices[b].order);
        };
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
        s.joinOrder = ++joinSerial;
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

        CollectVoices(ears, earPos, earRight, globalPause);
        ChooseVoices();

        for (int vi = 0; vi < voiceCount; vi++)
        {
            ref var voice = ref voices[vi];
            if (voice.source >= 0)
            {
                var s = sources[voice.source];
                // A voice that is not mixed slides to silence (if it was heard) and then only moves its play head.
                var to = voice.mixed ? voice.gains : default;
                var from = s.gainsValid ? s.lastGains : to;
                s.lastGains = to; s.gainsValid = true;
                if (MixVoice(s.clip, ref s.position, s.loop, Step(s, s.clip), from, to, BusFor(s.outputAudioMixer, output, frames), frames))
                { s.mainPlaying = false; s.position = 0; }
            }
            else
            {
                ref var v = ref oneShots[voice.oneShot];
                var s = v.source;
                var to = voice.mixed ? voice.gains : default;
                var from = v.position > 0 ? v.last : to;
                v.last = to;
                if (MixVoice(v.clip, ref v.position, false, Step(s, v.clip), from, to, BusFor(s.outputAudioMixer, output, frames), frames)) EndOneShot(voice.oneShot);
            }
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

    /// <summary>Every main clip and one-shot that sounds in this block, with its gains at the listener.</summary>
    void CollectVoices(AudioListener ears, Vector3 earPos, Vector3 earRight, bool globalPause)
    {
        voiceCount = 0;
        int kept = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed) { s.registered = false; continue; }
            sources[kept++] = s;
        }
        if (kept < sources.Count) sources.RemoveRange(kept, sources.Count - kept);

        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.mainPlaying || s.paused) continue;
            if (s.clip == null) { s.mainPlaying = false; continue; }
            if (globalPause && !s.ignoreListenerPause) continue;
            Gains(s, 1f, ears, earPos, earRight, out var g);
            AddVoice(g, Step(s, s.clip), i, -1, s.joinOrder);
        }

        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var v = ref oneShots[i];
            var s = v.source;
            if (s is null) continue;
            if (s.IsDestroyed || !s.registered) { EndOneShot(i); continue; }
            if (s.paused || (globalPause && !s.ignoreListenerPause)) continue;
            Gains(s, v.scale, ears, earPos, earRight, out var g);
            // One-shots rank after every main clip of equal loudness, in the order they started.
            AddVoice(g, Step(s, v.clip), -1, i, long.MaxValue / 2 + v.serial);
        }
    }

    void AddVoice(in VoiceGains g, double step, int source, int oneShot, long order)
    {
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        // A voice at pitch 0 is silent (its play head holds), so it takes no place among the mixed ones.
        float loud = step > 0 ? g.Loudest : 0f;
        voices[voiceCount++] = new Voice { gains = g, loudness = loud, source = source, oneShot = oneShot, order = order };
    }

    /// <summary>Marks the voices that are mixed: those at or above the floor, at most <see cref="MaxVoices"/>, loudest first.</summary>
    void ChooseVoices()
    {
        float floor = Math.Max(0f, AudibleFloor);
        int audible = 0;
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            v.mixed = v.loudness > 0f && v.loudness >= floor;
            if (v.mixed) audible++;
        }
        int max = Math.Max(0, MaxVoices);
        if (audible > max)
        {
            if (ranking.Length < audible) ranking = new int[Math.Max(audible, ranking.Length * 2)];
            int n = 0;
            for (int i = 0; i < voiceCount; i++) if (voices[i].mixed) ranking[n++] = i;
            ranking.AsSpan(0, n).Sort(louderFirst);
            for (int k = max; k < n; k++) voices[ranking[k]].mixed = false;
            audible = max;
        }
        MixedVoices = audible;
        CulledVoices = voiceCount - audible;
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
        var ramp = new Ramp(g0, g1, inv);
        int f = 0;
        while (f < frames)
        {
            if (pos >= n)
            {
                if (!loop) return true;
                pos %= n;
            }
            // Frames whose two samples both lie inside the clip are mixed in one run; the head is worked out from
            // the start of the run (not summed step by step), so a voice that was not mixed lands on the same
            // sample as one that was.
            double p0 = pos;
            int run = SafeRun(p0, step, n, frames - f);
            if (run > 0)
            {
                if (stereo) MixStereo(src, p0, step, run, f, ramp, dst);
                else MixMono(src, p0, step, run, f, ramp, dst);
                f += run;
                pos = p0 + step * run;
                continue;
            }
            // The last sample of the clip: it blends into the first (a loop) or holds (the end of a clip).
            int i0 = Math.Min((int)pos, n - 1);
            float frac = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                l = src[i0 * 2] + (src[i1 * 2] - src[i0 * 2]) * frac;
                r = src[i0 * 2 + 1] + (src[i1 * 2 + 1] - src[i0 * 2 + 1]) * frac;
            }
            else l = r = src[i0] + (src[i1] - src[i0]) * frac;
            float t = f + 1;
            float m = (l + r) * 0.5f;
            dst[f * 2] += (ramp.fl + ramp.dfl * t) * l + (ramp.sl + ramp.dsl * t) * m;
            dst[f * 2 + 1] += (ramp.fr + ramp.dfr * t) * r + (ramp.sr + ramp.dsr * t) * m;
            pos += step;
            f++;
        }
        if (!loop && pos >= n) return true;
        if (loop && pos >= n) pos %= n;
        return false;
    }

    /// <summary>
    /// The gains of one voice across a block: at frame f (0-based) each is its start value plus (f + 1) times its
    /// slope, reaching the new gains on the last frame. A mono clip has the same sound in both channels, so its
    /// flat and positioned parts add up to one gain per ear.
    /// </summary>
    readonly struct Ramp
    {
        public readonly float fl, fr, sl, sr, dfl, dfr, dsl, dsr;
        public readonly float monoL, monoR, dMonoL, dMonoR;

        public Ramp(in VoiceGains g0, in VoiceGains g1, float inv)
        {
            fl = g0.flatL; fr = g0.flatR; sl = g0.spaceL; sr = g0.spaceR;
            dfl = (g1.flatL - fl) * inv; dfr = (g1.flatR - fr) * inv; dsl = (g1.spaceL - sl) * inv; dsr = (g1.spaceR - sr) * inv;
            monoL = fl + sl; monoR = fr + sr;
            dMonoL = dfl + dsl; dMonoR = dfr + dsr;
        }
    }

    /// <summary>
    /// How many of the next <paramref name="most"/> frames, starting at head <paramref name="p0"/>, read two samples
    /// that are both inside a clip of <paramref name="n"/> frames (head below n - 1).
    /// </summary>
    static int SafeRun(double p0, double step, int n, int most)
    {
        double room = (n - 1) - p0;
        if (room <= 0) return 0;
        double estimate = Math.Ceiling(room / step);
        int run = estimate >= most ? most : (int)estimate;
        // Rounding may put the estimate one frame either side of the edge; the head of every frame counted is checked.
        while (run > 0 && p0 + step * (run - 1) >= n - 1) run--;
        while (run < most && p0 + step * run < n - 1) run++;
        return run;
    }

    // The runs read src[i0] and src[i0 + 1] (per channel) with i0 = (int)(p0 + step * k) <= n - 2, checked by
    // SafeRun, and write dst at frames first .. first + run - 1, inside the block.
    static void MixMono(float[] src, double p0, double step, int run, int first, in Ramp g, Span<float> dst)
    {
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref float d0 = ref MemoryMarshal.GetReference(dst.Slice(first * 2, run * 2));
        float gl = g.monoL, gr = g.monoR, dl = g.dMonoL, dr = g.dMonoR;
        int k = Avx2.IsSupported ? MixMonoFours(src, p0, step, run, first, g, ref d0) : 0;
        for (; k < run; k++)
        {
            double p = p0 + step * k;
            int i0 = (int)p;
            float frac = (float)(p - i0);
            float a = Unsafe.Add(ref s0, i0);
            float m = a + (Unsafe.Add(ref s0, i0 + 1) - a) * frac;
            float t = first + k + 1;
            Unsafe.Add(ref d0, 2 * k) += (gl + dl * t) * m;
            Unsafe.Add(ref d0, 2 * k + 1) += (gr + dr * t) * m;
        }
    }

    /// <summary>
    /// The mono run four frames at a time; the same arithmetic in the same order as the one-frame loop, so the
    /// samples come out identical. Returns how many frames it mixed (a multiple of four).
    /// </summary>
    static unsafe int MixMonoFours(float[] src, double p0, double step, int run, int first, in Ramp g, ref float d0)
    {
        int fours = run & ~3;
        if (fours == 0) return 0;
        var stepV = Vector256.Create(step);
        var p0V = Vector256.Create(p0);
        var kV = Vector256.Create(0.0, 1.0, 2.0, 3.0);
        var four = Vector256.Create(4.0);
        var tV = Vector128.Create(first + 1f, first + 2f, first + 3f, first + 4f);
        var fourF = Vector128.Create(4f);
        var gl = Vector128.Create(g.monoL); var gr = Vector128.Create(g.monoR);
        var dl = Vector128.Create(g.dMonoL); var dr = Vector128.Create(g.dMonoR);
        // Below two clip frames per output frame, the eight samples from the first one cover all four pairs: one
        // load and two shuffles instead of two gathers.
        bool shuffle = step < 1.99;
        int loadable = src.Length - 8;
        var one = Vector256.Create(1);
        fixed (float* s = src)
        fixed (float* d = &d0)
        {
            for (int k = 0; k < fours; k += 4)
            {
                var p = Avx.Add(p0V, Avx.Multiply(stepV, kV));
                var i0 = Avx.ConvertToVector128Int32WithTruncation(p);
                var frac = Avx.ConvertToVector128Single(Avx.Subtract(p, Avx.ConvertToVector256Double(i0)));
                Vector128<float> a, b;
                int first0 = i0.ToScalar();
                if (shuffle && first0 <= loadable)
                {
                    var window = Avx.LoadVector256(s + first0);
                    var offsets = Vector256.Create(Sse2.Subtract(i0, Vector128.Create(first0)), Vector128<int>.Zero);
                    a = Avx2.PermuteVar8x32(window, offsets).GetLower();
                    b = Avx2.PermuteVar8x32(window, Avx2.Add(offsets, one)).GetLower();
                }
                else
                {
                    a = Avx2.GatherVector128(s, i0, 4);
                    b = Avx2.GatherVector128(s + 1, i0, 4);
                }
                var m = Sse.Add(a, Sse.Multiply(Sse.Subtract(b, a), frac));
                var l = Sse.Multiply(Sse.Add(gl, Sse.Multiply(dl, tV)), m);
                var r = Sse.Multiply(Sse.Add(gr, Sse.Multiply(dr, tV)), m);
                float* o = d + 2 * k;
                Sse.Store(o, Sse.Add(Sse.LoadVector128(o), Sse.UnpackLow(l, r)));
                Sse.Store(o + 4, Sse.Add(Sse.LoadVector128(o + 4), Sse.UnpackHigh(l, r)));
                kV = Avx.Add(kV, four);
                tV = Sse.Add(tV, fourF);
            }
        }
        return fours;
    }

    static void MixStereo(float[] src, double p0, double step, int run, int first, in Ramp g, Span<float> dst)
    {
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref float d0 = ref MemoryMarshal.GetReference(dst.Slice(first * 2, run * 2));
        for (int k = 0; k < run; k++)
        {
            double p = p0 + step * k;
            int i0 = (int)p;
            float frac = (float)(p - i0);
            float al = Unsafe.Add(ref s0, 2 * i0), ar = Unsafe.Add(ref s0, 2 * i0 + 1);
            float l = al + (Unsafe.Add(ref s0, 2 * i0 + 2) - al) * frac;
            float r = ar + (Unsafe.Add(ref s0, 2 * i0 + 3) - ar) * frac;
            float m = (l + r) * 0.5f;
            float t = first + k + 1;
            Unsafe.Add(ref d0, 2 * k) += (g.fl + g.dfl * t) * l + (g.sl + g.dsl * t) * m;
            Unsafe.Add(ref d0, 2 * k + 1) += (g.fr + g.dfr * t) * r + (g.sr + g.dsr * t) * m;
        }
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
    /// <summary>The largest gain of any channel: how loud the voice is at the listener.</summary>
    public readonly float Loudest => MathF.Max(MathF.Max(flatL, flatR), MathF.Max(spaceL, spaceR));
}
