/*
 * Turns a track number into one finished stereo loop. Get supplies a fixed Style, and a Song made
 * for that single call adds every note into a shared buffer. Song.Render first builds the duck
 * curve and the melody, then goes bar by bar through pads, drums, bass and arpeggio, adds the lead
 * notes, and finally saturates and normalizes the sum. Most instruments build a mono sound once,
 * keep it in stamps and mix it in through Place, while pads are computed straight into the buffer.
 * One seeded noise stream feeds melody, drums and pads, so the order of calls is part of the
 * result.
 */
using static PatrolDrive.Content.Sounds.SynthKit;

namespace PatrolDrive.Content.Sounds;

/// <summary>
/// Writes the game's music loops: chords, bass, drums, an arpeggio and a lead line, rendered into a stereo
/// buffer whose end wraps into its start (note tails that run past the end sound at the beginning), so every
/// track loops without a seam.
/// </summary>
internal static class MusicComposer
{
    /// <summary>
    /// Get must have an arm for each number below this count; its last arm takes any other number,
    /// so a higher count alone would only repeat the chase track.
    /// </summary>
    public const int TrackCount = 3;

    /// <summary>How one track goes: tempo, chords per bar (one four-bar cycle), drums and where the lead comes in.</summary>
    sealed class Style
    {
        public float bpm;
        /// <summary>
        /// The styles use multiples of four, so the chord cycle is complete where the loop
        /// restarts.
        /// </summary>
        public int bars;
        /// <summary>
        /// MIDI notes. Each chord needs three, because the arpeggio uses indexes 0 to 2 and the
        /// melody starts from the third note of the first chord.
        /// </summary>
        public int[][] chords;     // voicings of the four-bar cycle
        /// <summary>
        /// Read with the same index as chords, so both arrays need the same length.
        /// </summary>
        public int[] roots;        // bass roots of the cycle
        /// <summary>
        /// Must rise from the root and stay within an octave: ScaleStep searches it in order and
        /// adds 12 for each octave.
        /// </summary>
        public int[] scale;        // notes of the key, one octave from its root
        /// <summary>
        /// An open hat sounds only where hatMask has the same bit, since openHatMask merely picks
        /// the kind of hit.
        /// </summary>
        public int kickMask, snareMask, hatMask, openHatMask;   // 16 steps of a bar, bit i = step i
        /// <summary>
        /// The full mask 0xFFFF also makes Render shorten the bass notes.
        /// </summary>
        public int bassMask;       // steps the bass plays
        /// <summary>
        /// Counted from 0, with leadTo excluded: 8 and 16 give the lead bars 8 to 15.
        /// </summary>
        public int leadFrom, leadTo;   // bars with the lead line (others carry the arpeggio)
        public bool squareLead;
        public float padLevel = 1f, arpLevel = 1f;
        public uint seed;
    }

    /// <summary>
    /// Mask(0, 4, 8, 12) sets 1 + 16 + 256 + 4096, which is 0x1111. A step given twice does no
    /// harm, as the bits are OR-ed.
    /// </summary>
    static int Mask(params int[] steps) { int m = 0; foreach (var s in steps) m |= 1 << s; return m; }

    static Style Get(int track) => track switch
    {
        // Bright and upbeat: A minor, four on the floor.
        0 => new Style
        {
            bpm = 118, bars = 16, seed = 101,
            chords = new[] { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } },
            roots = new[] { 45, 41, 48, 43 },
            scale = new[] { 57, 59, 60, 62, 64, 65, 67 },
            kickMask = Mask(0, 4, 8, 12), snareMask = Mask(4, 12), hatMask = Mask(0, 2, 4, 6, 8, 10, 12, 14), openHatMask = Mask(2, 6, 10, 14),
            bassMask = Mask(0, 2, 4, 6, 8, 10, 12, 14, 15),
            leadFrom = 8, leadTo = 16, squareLead = false,
        },
        // A night cruise: D minor, half-time drums, wide pads.
        1 => new Style
        {
            bpm = 96, bars = 12, seed = 202,
            chords = new[] { new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 65, 69 }, new[] { 60, 64, 67 } },
            roots = new[] { 38, 34, 41, 36 },
            scale = new[] { 62, 64, 65, 67, 69, 70, 72 },
            kickMask = Mask(0, 7, 10), snareMask = Mask(8), hatMask = Mask(0, 2, 4, 6, 8, 10, 12, 14), openHatMask = Mask(14),
            bassMask = Mask(0, 3, 6, 10, 12),
            leadFrom = 4, leadTo = 12, squareLead = false, padLevel = 1.4f, arpLevel = 0.8f,
        },
        // A chase: E minor, driving sixteenth bass.
        _ => new Style
        {
            bpm = 138, bars = 20, seed = 303,
            chords = new[] { new[] { 64, 67, 71 }, new[] { 64, 67, 72 }, new[] { 62, 66, 69 }, new[] { 62, 66, 71 } },
            roots = new[] { 40, 36, 38, 35 },
            scale = new[] { 64, 66, 67, 69, 71, 72, 74 },
            kickMask = Mask(0, 4, 8, 12, 14), snareMask = Mask(4, 12), hatMask = 0xFFFF, openHatMask = Mask(6, 14),
            bassMask = 0xFFFF,
            leadFrom = 8, leadTo = 16, squareLead = true, padLevel = 0.8f,
        },
    };

    /// <summary>
    /// Needs a new Song per call, because the buffer is only added to and its noise stream moves
    /// on.
    /// </summary>
    public static float[] Render(int track, int rate) => new Song(Get(track), rate).Render();

    sealed class Song
    {
        readonly Style st;
        readonly int rate;
        readonly float[] buf;     // interleaved stereo
        readonly int frames;
        readonly double stepSec;  // one sixteenth
        /// <summary>
        /// Drawn from in call order by the melody, the first build of each drum take and each pad.
        /// An added, removed or moved draw changes all the random values after it.
        /// </summary>
        Noise rnd;

        public Song(Style style, int rate)
        {
            st = style;
            this.rate = rate;
            stepSec = 60.0 / st.bpm / 4.0;
            // At 96 bpm a step is 0.15625 s, so 12 bars are 192 steps or 30 s: 1,323,000 frames at
            // 44,100 Hz, and twice as many floats.
            frames = (int)Math.Round(st.bars * 16 * stepSec * rate);
            buf = new float[frames * 2];
            rnd = new Noise(st.seed);
        }

        double StepTime(int bar, int step) => (bar * 16 + step) * stepSec;

        /// <summary>
        /// Adds to what is there, wrapping late frames to the start; frame must not be negative, as
        /// % keeps the sign. The side panned towards stays at full level and the other drops: pan
        /// 0.35 gives 0.65 left and 1 right.
        /// </summary>
        void Put(int frame, float v, float pan)
        {
            int f = frame % frames;
            buf[f * 2] += v * Math.Min(1f, 1f - pan);
            buf[f * 2 + 1] += v * Math.Min(1f, 1f + pan);
        }

        /// <summary>
        /// BuildDuck must fill this before the first Pad call reads it.
        /// </summary>
        float[] duck;

        /// <summary>Level dip after each kick, so the pads breathe with the beat (one value per frame of the song).</summary>
        void BuildDuck()
        {
            duck = new float[frames];
            Array.Fill(duck, 1f);
            int span = (int)(0.5f * rate);
            for (int bar = 0; bar < st.bars; bar++)
                for (int s = 0; s < 16; s++)
                {
                    if ((st.kickMask & (1 << s)) == 0) continue;
                    int start = (int)(StepTime(bar, s) * rate);
                    for (int i = 0; i < span; i++)
                    {
                        int f = (start + i) % frames;
                        // The minimum keeps the deeper dip where two overlap. In the chase, kicks
                        // at steps 12 and 14 are about 0.22 s apart, well inside the half-second
                        // span; multiplying would push the pads down twice.
                        duck[f] = MathF.Min(duck[f], 1f - 0.45f * Decay((float)i / rate, 0.11f));
                    }
                }
        }

        // Rendered hits and notes, reused wherever the same sound comes again.
        readonly Dictionary<(int kind, int a, int b, int c), float[]> stamps = new();

        /// <summary>
        /// The key must hold everything that shapes the sound, because make runs only the first
        /// time a key is seen. The array is shared by later hits, so callers must not write to it.
        /// </summary>
        float[] Stamp((int, int, int, int) key, Func<float[]> make)
        {
            if (!stamps.TryGetValue(key, out var s)) stamps[key] = s = make();
            return s;
        }

        /// <summary>
        /// Gain and pan are applied here and not in the stamp, so one stamp serves many levels and
        /// positions.
        /// </summary>
        void Place(double at, float[] sound, float gain, float pan)
        {
            int start = (int)(at * rate);
            for (int i = 0; i < sound.Length; i++) Put(start + i, sound[i] * gain, pan);
        }

        public float[] Render()
        {
            int cycle = st.chords.Length;
            BuildDuck();
            // Comes before any drum or pad, so the tune takes the first random draws and depends
            // on the style alone, not on the sample rate or drum lengths.
            var melody = Melody();
            for (int bar = 0; bar < st.bars; bar++)
            {
                int c = bar % cycle;
                var chord = st.chords[c];
                Pad(StepTime(bar, 0), 16 * stepSec, chord);
                for (int s = 0; s < 16; s++)
                {
                    double t = StepTime(bar, s);
                    int bit = 1 << s;
                    if ((st.kickMask & bit) != 0) Kick(t);
                    if ((st.snareMask & bit) != 0) Snare(t, 1f);
                    if ((st.hatMask & bit) != 0) Hat(t, (st.openHatMask & bit) != 0, s % 4 == 0 ? 0.7f : 1f);
                    if ((st.bassMask & bit) != 0)
                    {
                        // Steps 6 and 14 jump up an octave where the bass mask includes them.
                        int note = st.roots[c] + (s % 8 == 6 ? 12 : 0);
                        // Sixteenth bass gets 0.8 of a step, leaving a gap before the next note;
                        // the sparser patterns hold for 1.6 steps.
                        Bass(t, stepSec * (st.bassMask == 0xFFFF ? 0.8 : 1.6), note, s % 4 == 0 ? 1f : 0.8f);
                    }
                }
                // Snare fill into the loop point and every fourth bar.
                if (bar % 4 == 3) { Snare(StepTime(bar, 14), 0.6f); Snare(StepTime(bar, 15), 0.8f); }

                bool lead = bar >= st.leadFrom && bar < st.leadTo;
                if (!lead)
                {
                    int[] order = { 0, 1, 2, 1, 2, 0, 1, 2 };
                    for (int s = 0; s < 16; s += 2)
                    {
                        // The second half of the bar repeats the idea an octave up: over 57, 60,
                        // 64, step 8 reads order[4] = 2 and plays 64 + 12 = 76.
                        int n = chord[order[s / 2]] + (s >= 8 ? 12 : 0);
                        Pluck(StepTime(bar, s), stepSec * 1.5, n, 0.5f * st.arpLevel, s / 2 % 2 == 0 ? -0.35f : 0.35f);
                    }
                }
            }
            foreach (var (start, len, note) in melody) Lead(start, len, note);

            // Master: a touch of saturation, then a common level.
            for (int i = 0; i < buf.Length; i++) buf[i] = Soft(buf[i] * 1.1f);
            // Saturation comes first, so an instrument's level affects how hard the whole mix is
            // driven, not just its balance.
            Normalize(buf, 0.8f);
            return buf;
        }

        /// <summary>
        /// A lead line over the lead bars: a four-bar phrase and its variation, moving mostly by steps through
        /// the key and landing on chord tones on the beats.
        /// </summary>
        List<(double start, double len, int note)> Melody()
        {
            var notes = new List<(double, double, int)>();
            // Start steps within a bar, rising from 0. Each note lasts until the next start or
            // step 16, so the first row gives lengths 3, 3, 2, 2, 2, 4.
            int[][] rhythms =
            {
                new[] { 0, 3, 6, 8, 10, 12 },
                new[] { 0, 2, 4, 7, 10 },
                new[] { 0, 4, 6, 8, 11, 14 },
                new[] { 0, 6, 8, 12 },
            };
            int phraseBars = st.chords.Length;
            var phrase = new List<(int bar, int step, int len, int note)>();
            int pitch = st.chords[0][2] + 12;
            for (int b = 0; b < phraseBars; b++)
            {
                var r = rhythms[(int)(rnd.NextUInt() % (uint)rhythms.Length)];
                // The random pick above is still drawn for this bar, though its result is
                // replaced.
                if (b == phraseBars - 1) r = new[] { 0, 4, 8 };   // the phrase ends on a long note
                for (int k = 0; k < r.Length; k++)
                {
                    int step = r[k];
                    int next = k + 1 < r.Length ? r[k + 1] : 16;
                    // Gives a move of -2 to 2 scale degrees.
                    int move = (int)(rnd.NextUInt() % 5) - 2;
                    pitch = ScaleStep(pitch, move);
                    if (step % 4 == 0) pitch = NearestChordTone(pitch, st.chords[b]);
                    // Clamping last lets the range win over the chord tone. For A minor the limits
                    // are 64 and 83; in all three keys both limits are notes of the scale.
                    pitch = Math.Clamp(pitch, st.scale[0] + 7, st.scale[0] + 26);
                    phrase.Add((b, step, next - step, pitch));
                }
            }
            for (int bar = st.leadFrom; bar < st.leadTo; bar += phraseBars)
            {
                // With leadFrom 8, bars 8 to 11 play the phrase as written and 12 to 15 its
                // variation.
                bool variation = (bar - st.leadFrom) / phraseBars % 2 == 1;
                foreach (var (b, step, len, note) in phrase)
                {
                    // Stopping here is enough because phrase is in bar order; it cuts the phrase
                    // short if the lead range ends inside it.
                    if (bar + b >= st.leadTo) break;
                    int n = note;
                    // In A minor, a closing 67 becomes 70, whose nearest tone in 55, 59, 62 is 71.
                    if (variation && b == phraseBars - 1) n = NearestChordTone(note + 3, st.chords[b]);
                    notes.Add((StepTime(bar + b, step), len * stepSec * 0.92, n));
                }
            }
            return notes;
        }

        /// <summary>
        /// In A minor, 76 up one degree: octave 1, within 7, degree 4, so d = 4 + 1 + 7 = 12,
        /// giving index 5 in octave 1, or 65 + 12 = 77.
        /// </summary>
        int ScaleStep(int pitch, int degrees)
        {
            // Find the degree of pitch in the key (snapping down), then move.
            int octave = (int)Math.Floor((pitch - st.scale[0]) / 12.0);
            int within = pitch - st.scale[0] - octave * 12;
            int deg = 0;
            for (int i = 0; i < st.scale.Length; i++) if (st.scale[i] - st.scale[0] <= within) deg = i;
            int d = deg + degrees + octave * st.scale.Length;
            // Floor, unlike integer division, handles moves below the root: d = -1 gives octave -1
            // and index 6, so 57 down one degree is 55.
            int o = (int)Math.Floor((double)d / st.scale.Length);
            int idx = d - o * st.scale.Length;
            return st.scale[idx] + o * 12;
        }

        static int NearestChordTone(int pitch, int[] chord)
        {
            int best = pitch, dist = int.MaxValue;
            foreach (var c in chord)
                for (int o = -3; o <= 3; o++)
                {
                    int n = c + 12 * o;
                    int d = Math.Abs(n - pitch);
                    // Strictly less, so the first candidate wins a tie: 62 against 57, 60, 64
                    // gives 60, not 64.
                    if (d < dist) { dist = d; best = n; }
                }
            return best;
        }

        // ------------------------------------------------------------ instruments

        void Kick(double at) => Place(at, Stamp((0, 0, 0, 0), () =>
        {
            var b = new float[(int)(0.42f * rate)];
            float ph = 0f;
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                // The phase is summed in turns, sample by sample, because the pitch changes;
                // multiplying the current pitch by t would bend it wrongly.
                ph += (44f + 110f * Decay(t, 0.035f)) / rate;
                float v = MathF.Sin(TwoPi * ph) * Decay(t, 0.2f) + 0.15f * Decay(t, 0.003f);
                b[i] = Soft(v * 1.3f) * 0.8f;
            }
            return b;
        }), 1f, 0f);

        // A few takes of each noisy drum, so repeated hits are not all identical.
        int take;

        /// <summary>
        /// The take counter moves on at each call, cached or not, and is shared with Hat, so the
        /// hits of one drum also shift the takes of the other.
        /// </summary>
        void Snare(double at, float vel) => Place(at, Stamp((1, take++ % 3, 0, 0), () =>
        {
            var b = new float[(int)(0.3f * rate)];
            var f = new Svf();
            float ph = 0f;
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                f.Process(rnd.Next(), 3500f, 0.6f, rate);
                ph += (180f + 60f * Decay(t, 0.02f)) / rate;
                b[i] = ((f.band * 0.9f + f.high * 0.35f) * Decay(t, 0.09f) + 0.45f * MathF.Sin(TwoPi * ph) * Decay(t, 0.05f)) * 0.42f;
            }
            return b;
        }), vel, 0.05f);

        /// <summary>
        /// Four takes for each of open and closed. Velocity stays out of the key because it is only
        /// a gain.
        /// </summary>
        void Hat(double at, bool open, float vel) => Place(at, Stamp((2, take++ % 4, open ? 1 : 0, 0), () =>
        {
            var b = new float[(int)((open ? 0.22f : 0.06f) * rate)];
            var f = new Svf();
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                f.Process(rnd.Next(), 8000f, 0.8f, rate);
                b[i] = f.high * Decay(t, open ? 0.07f : 0.015f) * 0.11f;
            }
            return b;
        }), vel, 0.3f);

        /// <summary>
        /// Velocity is in the key because it sets how far the filter opens; it changes the tone,
        /// and the placing gain stays 1.
        /// </summary>
        void Bass(double at, double dur, int midi, float vel) => Place(at, Stamp((3, midi, (int)(dur * 1000), (int)(vel * 100)), () =>
        {
            // The extra 0.08 s leaves room for the envelope's tail after dur.
            var b = new float[(int)((dur + 0.08) * rate)];
            float hz = MidiToHz(midi), dt = hz / rate;
            float p = 0f, sub = 0f;
            var f = new Svf();
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                p += dt; p -= MathF.Floor(p);
                // Half the main increment, so this sine sounds an octave lower.
                sub += dt * 0.5f; sub -= MathF.Floor(sub);
                float osc = Saw(p, dt) * 0.7f + MathF.Sin(TwoPi * sub) * 0.5f;
                f.Process(osc, 160f + 1500f * vel * Decay(t, 0.07f), 1.3f, rate);
                b[i] = f.low * Adsr(t, (float)dur, 0.004f, 0.15f, 0.65f, 0.06f) * 0.42f;
            }
            return b;
        }), 1f, 0f);

        /// <summary>
        /// Reused while the length matches, which relies on all pads of a song having the same
        /// duration, as Render gives them.
        /// </summary>
        float[] padEnv;

        void Pad(double at, double dur, int[] chord)
        {
            // The pad runs 0.7 s past its bar, so it overlaps the next chord.
            int start = (int)(at * rate), len = (int)((dur + 0.7) * rate);
            if (padEnv == null || padEnv.Length != len)
            {
                padEnv = new float[len];
                for (int i = 0; i < len; i++) padEnv[i] = Adsr((float)i / rate, (float)dur, 0.25f, 0.9f, 0.75f, 0.6f) * 0.045f * st.padLevel;
            }
            for (int n = 0; n < chord.Length; n++)
            {
                float pan = (n - 1) * 0.55f;
                // Three saws about a tenth of a semitone apart beat slowly against each other,
                // which widens the sound.
                float d0 = MidiToHz(chord[n] - 0.09f) / rate, d1 = MidiToHz(chord[n]) / rate, d2 = MidiToHz(chord[n] + 0.1f) / rate;
                float p0 = rnd.Unit(), p1 = rnd.Unit(), p2 = rnd.Unit();
                var f = new Svf();
                float cutoff = 1100f;
                for (int i = 0; i < len; i++)
                {
                    // Updated once per 64 samples to save sines. It follows song time, not note
                    // time, so the four-second sweep between 600 and 1600 carries on across bars.
                    if ((i & 63) == 0) cutoff = 1100f + 500f * MathF.Sin(TwoPi * 0.25f * (float)(at + (double)i / rate));
                    p0 += d0; p0 -= MathF.Floor(p0);
                    p1 += d1; p1 -= MathF.Floor(p1);
                    p2 += d2; p2 -= MathF.Floor(p2);
                    f.Process(Saw(p0, d0) + Saw(p1, d1) + Saw(p2, d2), cutoff, 0.7f, rate);
                    // Wrapped here already because duck has just one value per frame of the song.
                    int frame = (start + i) % frames;
                    Put(frame, f.low * padEnv[i] * duck[frame], pan);
                }
            }
        }

        void Pluck(double at, double dur, int midi, float vel, float pan)
        {
            // Level and pan are left out of the key because Echo applies them.
            var note = Stamp((4, midi, (int)(dur * 1000), 0), () =>
            {
                var b = new float[(int)((dur + 0.25) * rate)];
                float hz = MidiToHz(midi), dt = hz / rate;
                float p = 0f;
                var f = new Svf();
                for (int i = 0; i < b.Length; i++)
                {
                    float t = (float)i / rate;
                    p += dt; p -= MathF.Floor(p);
                    float osc = Square(p, dt, 0.3f) * 0.6f + Triangle(p) * 0.4f;
                    f.Process(osc, 700f + 4200f * Decay(t, 0.09f), 1.1f, rate);
                    b[i] = f.low * Adsr(t, (float)dur, 0.002f, 0.18f, 0.25f, 0.12f) * 0.16f;
                }
                return b;
            });
            Echo(at, note, 4, 0.38f, vel, pan, 0.7f);
        }

        void Lead(double at, double dur, int midi)
        {
            var note = Stamp((5, midi, (int)(dur * 1000), 0), () =>
            {
                var b = new float[(int)((dur + 0.2) * rate)];
                float hz = MidiToHz(midi);
                float p1 = 0f, p2 = 0.3f;
                var f = new Svf();
                for (int i = 0; i < b.Length; i++)
                {
                    float t = (float)i / rate;
                    // Vibrato of half a percent starts after 0.18 s, so shorter notes stay steady.
                    float vib = 1f + (t > 0.18f ? 0.005f * MathF.Sin(TwoPi * 5.5f * t) : 0f);
                    float d1 = hz * vib / rate, d2 = hz * 1.004f * vib / rate;
                    p1 += d1; p1 -= MathF.Floor(p1);
                    p2 += d2; p2 -= MathF.Floor(p2);
                    float osc = st.squareLead ? Square(p1, d1, 0.5f) * 0.5f + Saw(p2, d2) * 0.5f : Saw(p1, d1) * 0.5f + Saw(p2, d2) * 0.5f;
                    f.Process(osc, 1800f + 1800f * Decay(t, 0.15f), 0.9f, rate);
                    b[i] = f.low * Adsr(t, (float)dur, 0.01f, 0.25f, 0.7f, 0.15f) * 0.17f;
                }
                return b;
            });
            Echo(at, note, 3, 0.3f, 1f, 0f, 0.6f);
        }

        /// <summary>Places a note and its fading echoes (every three sixteenths, bouncing between the sides).</summary>
        void Echo(double at, float[] note, int taps, float feedback, float gain, float pan, float echoPan)
        {
            // Tap 0 is the note itself. With feedback 0.38 the gains run 1, 0.38, 0.14, 0.05, and
            // the echoes start on the side opposite echoPan's sign.
            for (int e = 0; e < taps; e++)
                Place(at + e * stepSec * 3, note, gain * MathF.Pow(feedback, e), e == 0 ? pan : (e % 2 == 1 ? -echoPan : echoPan));
        }
    }
}
