using System.Collections.Concurrent;
using Backcountry.Engine.Audio;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The game's two music loops, synthesized: a relaxed menu tune and an upbeat driving tune. Each is rendered
/// round its loop (notes and echoes that ring past the end continue at the start), so it repeats with no seam.
/// Built on first use and kept: the clips are immutable and shared by every runtime in the process.
/// </summary>
public static class Tunes
{
    [ImmutableCache] static readonly ConcurrentDictionary<(string, int), Lazy<AudioClip>> Cache = new();

    /// <summary>
    /// The menu and garage tune: 84 beats a minute in F major, eight bars (about 23 s) of
    /// Fmaj7 – Dm7 – B♭maj7 – C – Fmaj7 – Am7 – B♭maj7 – Gm7 C7, with a soft pad, a round bass, a harp arpeggio,
    /// an electric-piano melody with echo, and a brushed shaker.
    /// </summary>
    public static AudioClip MenuTune(int sampleRate = 22050) => Cached("music_menu", sampleRate, BuildMenu);

    /// <summary>
    /// The driving tune: 126 beats a minute in A minor, sixteen bars (about 30 s) of Am – F – C – G, with
    /// four-on-the-floor kick, snare on two and four, hats, a pumping eighth-note bass, off-beat chord stabs
    /// and a square-wave lead with echo.
    /// </summary>
    public static AudioClip DrivingTune(int sampleRate = 22050) => Cached("music_driving", sampleRate, BuildDriving);

    static AudioClip Cached(string name, int sampleRate, Func<int, AudioClip> build)
    {
        if (sampleRate is < 8000 or > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Music is rendered at 8000 to 96000 Hz.");
        return Cache.GetOrAdd((name, sampleRate), key => new Lazy<AudioClip>(() => build(key.Item2))).Value;
    }

    // ---- the menu tune ----

    static AudioClip BuildMenu(int sr)
    {
        var song = new Song(sr, bpm: 84, beats: 32);
        var master = song.Bus();
        var echoBus = song.Bus();

        (int[] notes, int bass, double beat, double length)[] chords =
        {
            (N("F3", "A3", "C4", "E4"), M("F2"), 0, 4),
            (N("D3", "F3", "A3", "C4"), M("D2"), 4, 4),
            (N("Bb2", "D3", "F3", "A3"), M("Bb1"), 8, 4),
            (N("C3", "E3", "G3", "D4"), M("C2"), 12, 4),
            (N("F3", "A3", "C4", "E4"), M("F2"), 16, 4),
            (N("A2", "C3", "E3", "G3"), M("A1"), 20, 4),
            (N("Bb2", "D3", "F3", "A3"), M("Bb1"), 24, 4),
            (N("G2", "Bb2", "D3", "F3"), M("G1"), 28, 2),
            (N("C3", "E3", "G3", "Bb3"), M("C2"), 30, 2),
        };

        foreach (var (notes, bass, beat, length) in chords)
        {
            for (int i = 0; i < notes.Length; i++)
                song.Pad(master, notes[i], beat, length, 0.075f, pan: -0.6f + 1.2f * i / (notes.Length - 1));
            // Bass: the root, a push on the "and" of the last beat.
            song.Bass(master, bass, beat, length - 0.5, 0.36f, Waveform.Sine);
            song.Bass(master, bass + (length > 2 ? 7 : 12), beat + length - 0.5, 0.5, 0.22f, Waveform.Sine);
            // Harp: rising eighths through the chord.
            for (int e = 0; e < length * 2; e++)
            {
                int note = notes[(e % notes.Length)] + (e >= notes.Length ? 12 : 0);
                song.Pluck(master, note, beat + e * 0.5, 0.9, 0.05f, pan: (e & 1) == 0 ? -0.35f : 0.35f);
            }
        }

        (string note, double beat, double length)[] melody =
        {
            ("A4", 0, 1), ("C5", 1, 1), ("E5", 2, 1.5), ("D5", 3.5, 0.5),
            ("C5", 4, 2), ("A4", 6, 1), ("F4", 7, 1),
            ("D5", 8, 1), ("F5", 9, 1), ("E5", 10, 1), ("D5", 11, 1),
            ("E5", 12, 1.5), ("D5", 13.5, 0.5), ("C5", 14, 2),
            ("A4", 16, 1), ("C5", 17, 1), ("F5", 18, 1.5), ("E5", 19.5, 0.5),
            ("E5", 20, 2), ("G5", 22, 1), ("E5", 23, 1),
            ("F5", 24, 1), ("D5", 25, 1), ("Bb4", 26, 1), ("C5", 27, 1),
            ("D5", 28, 1.5), ("C5", 29.5, 0.5), ("G4", 30, 2),
        };
        foreach (var (note, beat, length) in melody) song.ElectricPiano(echoBus, M(note), beat, length, 0.24f, pan: 0.1f);
        echoBus.Echo(song.Frames(0.75), 0.38f, taps: 4);
        echoBus.LowPass(5000f);
        echoBus.MixInto(master);

        // A soft kick on one and the "and" of three, a shaker on the off-beats.
        for (int bar = 0; bar < 8; bar++)
        {
            song.Kick(master, bar * 4, 0.32f, 55f);
            song.Kick(master, bar * 4 + 2.5, 0.2f, 55f);
            for (int e = 0; e < 8; e++)
                song.Hat(master, bar * 4 + e * 0.5 + 0.25, (e & 1) == 1 ? 0.05f : 0.03f, 0.05, 5000f, pan: 0.3f);
        }

        master.Normalize(0.85f);
        return master.ToClip("music_menu");
    }

    // ---- the driving tune ----

    static AudioClip BuildDriving(int sr)
    {
        var song = new Song(sr, bpm: 126, beats: 64);
        var master = song.Bus();
        var leadBus = song.Bus();

        (int[] notes, int bass)[] progression =
        {
            (N("A3", "C4", "E4"), M("A1")),
            (N("F3", "A3", "C4"), M("F1")),
            (N("G3", "C4", "E4"), M("C2")),
            (N("G3", "B3", "D4"), M("G1")),
        };

        for (int bar = 0; bar < 16; bar++)
        {
            var (notes, bass) = progression[bar % 4];
            double b0 = bar * 4;

            // Drums.
            for (int beat = 0; beat < 4; beat++) song.Kick(master, b0 + beat, 0.6f, 48f);
            song.Snare(master, b0 + 1, 0.32f);
            song.Snare(master, b0 + 3, 0.32f);
            for (int s = 0; s < 16; s++)
            {
                bool offBeat = s % 4 == 2;
                song.Hat(master, b0 + s * 0.25, offBeat ? 0.12f : 0.045f, offBeat ? 0.09 : 0.03, 7000f, pan: 0.25f);
            }
            if (bar % 8 == 0) song.Crash(master, b0, 0.14f);

            // Bass: pumping eighths with an octave jump.
            for (int e = 0; e < 8; e++)
                song.Bass(master, bass + (e == 6 ? 12 : 0), b0 + e * 0.5, 0.42, 0.3f, Waveform.Saw);

            // Off-beat stabs.
            for (int beat = 0; beat < 4; beat++)
                foreach (var n in notes) song.Stab(master, n, b0 + beat + 0.5, 0.25, 0.05f);
        }

        (string note, double beat, double length)[] phraseA =
        {
            ("A4", 0, 0.5), ("C5", 0.5, 0.5), ("E5", 1, 1), ("D5", 2, 0.5), ("C5", 2.5, 0.5), ("E5", 3, 1),
            ("F5", 4, 1), ("E5", 5, 0.5), ("C5", 5.5, 0.5), ("A4", 6, 1.5), ("C5", 7.5, 0.5),
            ("G5", 8, 1), ("E5", 9, 0.5), ("C5", 9.5, 0.5), ("E5", 10, 1), ("G5", 11, 1),
        };
        (string note, double beat, double length)[] phraseB =
        {
            ("A5", 0, 2), ("G5", 2, 1), ("E5", 3, 1),
            ("F5", 4, 1.5), ("E5", 5.5, 0.5), ("C5", 6, 2),
            ("E5", 8, 1), ("G5", 9, 1), ("C6", 10, 1.5), ("B5", 11.5, 0.5),
        };
        foreach (int start in new[] { 0, 16 })
            foreach (var (note, beat, length) in phraseA) song.Lead(leadBus, M(note), start + beat, length, 0.16f);
        foreach (var (note, beat, length) in new[] { ("D5", 12.0, 1.5), ("B4", 13.5, 0.5), ("G4", 14.0, 1.0), ("D5", 15.0, 1.0) })
            song.Lead(leadBus, M(note), beat, length, 0.16f);
        foreach (var (note, beat, length) in new[] { ("D5", 28.0, 1.0), ("E5", 29.0, 1.0), ("G5", 30.0, 1.0), ("B5", 31.0, 1.0) })
            song.Lead(leadBus, M(note), beat, length, 0.16f);
        foreach (int start in new[] { 32, 48 })
            foreach (var (note, beat, length) in phraseB) song.Lead(leadBus, M(note), start + beat, length, 0.16f);
        foreach (var (note, beat, length) in new[] { ("B5", 44.0, 2.0), ("A5", 46.0, 1.0), ("G5", 47.0, 1.0) })
            song.Lead(leadBus, M(note), beat, length, 0.16f);
        foreach (var (note, beat, length) in new[] { ("B4", 60.0, 1.0), ("D5", 61.0, 1.0), ("G5", 62.0, 1.0), ("E5", 63.0, 1.0) })
            song.Lead(leadBus, M(note), beat, length, 0.16f);
        leadBus.Echo(song.Frames(0.75), 0.3f, taps: 3);
        leadBus.MixInto(master);

        // A little saturation on the whole mix tames the kick's peaks so the tune sits as loud as the menu tune.
        master.Normalize(1f);
        Synth.SoftClip(master.Left, 1.6f);
        Synth.SoftClip(master.Right, 1.6f);
        master.Normalize(0.88f);
        return master.ToClip("music_driving");
    }

    static int M(string note) => Synth.NoteNumber(note);

    static int[] N(params string[] notes) => Array.ConvertAll(notes, Synth.NoteNumber);

    /// <summary>A loop measured in beats, and the instruments that play into its buses.</summary>
    sealed class Song(int sampleRate, double bpm, int beats)
    {
        readonly double _framesPerBeat = sampleRate * 60.0 / bpm;
        readonly Random _random = new(1234);
        float[] _scratch = new float[sampleRate * 4];

        public int SampleRate => sampleRate;
        public int LoopFrames => (int)Math.Round(beats * _framesPerBeat);

        public LoopMixer Bus() => new(LoopFrames, sampleRate);

        public int Frames(double beatsLong) => (int)Math.Round(beatsLong * _framesPerBeat);

        double Seconds(double beatsLong) => beatsLong * 60.0 / bpm;

        /// <summary>A zeroed scratch buffer for one note of <paramref name="seconds"/>.</summary>
        Span<float> Note(double seconds)
        {
            int n = Math.Max(1, (int)Math.Ceiling(seconds * sampleRate));
            if (_scratch.Length < n) _scratch = new float[n];
            var span = _scratch.AsSpan(0, n);
            span.Clear();
            return span;
        }

        public void Pad(LoopMixer bus, int note, double beat, double lengthBeats, float gain, float pan)
        {
            var env = new Envelope(0.5f, 0.8f, 0.75f, 1.4f);
            double hold = Seconds(lengthBeats);
            var buf = Note(env.TotalLength((float)hold));
            float f = Synth.NoteFrequency(note);
            foreach (float detune in stackalloc[] { 0.9965f, 1.0035f })
                Saw(buf, f * detune, 0.5f, Math.Abs(detune - 1) * 97);
            Synth.LowPass(buf, sampleRate, 900f);
            Synth.LowPass(buf, sampleRate, 1400f);
            Shape(buf, env, hold);
            bus.Add(buf, Frames(beat), gain, pan);
        }

        public void Bass(LoopMixer bus, int note, double beat, double lengthBeats, float gain, Waveform wave)
        {
            float f = Synth.NoteFrequency(note);
            double hold = Seconds(lengthBeats) - 0.03;
            var env = wave == Waveform.Sine ? new Envelope(0.01f, 0.4f, 0.6f, 0.08f) : new Envelope(0.004f, 0.12f, 0.5f, 0.04f);
            var buf = Note(env.TotalLength((float)hold));
            if (wave == Waveform.Sine)
            {
                Sine(buf, f, 1f);
                Sine(buf, 2 * f, 0.25f);
                Sine(buf, 3 * f, 0.08f);
            }
            else
            {
                Saw(buf, f, 0.8f, 0);
                Sine(buf, f, 0.6f);
                // A plucked filter: bright at the attack, dark after.
                float y = 0;
                for (int i = 0; i < buf.Length; i++)
                {
                    float t = i / (float)sampleRate;
                    float a = Synth.OnePoleCoefficient(sampleRate, 250f + 1600f * MathF.Exp(-t * 14f));
                    y += a * (buf[i] - y);
                    buf[i] = y;
                }
            }
            Shape(buf, env, hold);
            bus.Add(buf, Frames(beat), gain, 0f);
        }

        public void Pluck(LoopMixer bus, int note, double beat, double seconds, float gain, float pan)
        {
            var buf = Note(seconds);
            float f = Synth.NoteFrequency(note);
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)sampleRate;
                float p = Synth.TwoPi * f * t;
                buf[i] = (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) * MathF.Exp(-t * 12f)) * MathF.Exp(-t * 5f) * MathF.Min(1f, t * 400f);
            }
            bus.Add(buf, Frames(beat), gain, pan);
        }

        public void ElectricPiano(LoopMixer bus, int note, double beat, double lengthBeats, float gain, float pan)
        {
            double hold = Seconds(lengthBeats);
            var buf = Note(hold + 0.9);
            float f = Synth.NoteFrequency(note);
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)sampleRate;
                float p = Synth.TwoPi * f * t;
                float tine = 0.35f * MathF.Sin(p * 7.1f) * MathF.Exp(-t * 30f);
                float body = MathF.Sin(p + 0.6f * MathF.Exp(-t * 6f) * MathF.Sin(p));   // a touch of FM for the bark
                float release = t < hold ? 1f : MathF.Exp(-(t - (float)hold) * 7f);
                buf[i] = (body * MathF.Exp(-t * 1.6f) + tine) * release * MathF.Min(1f, t * 300f);
            }
            bus.Add(buf, Frames(beat), gain, pan);
        }

        public void Lead(LoopMixer bus, int note, double beat, double lengthBeats, float gain)
        {
            var env = new Envelope(0.01f, 0.15f, 0.7f, 0.08f);
            double hold = Seconds(lengthBeats) - 0.02;
            var buf = Note(env.TotalLength((float)hold));
            float f = Synth.NoteFrequency(note);
            double phaseA = 0, phaseB = 0.25;
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)sampleRate;
                float vibrato = 1f + 0.006f * MathF.Sin(Synth.TwoPi * 5.5f * t) * MathF.Min(1f, t * 3f);
                phaseA += f * vibrato / sampleRate;
                phaseB += f * 1.004f * vibrato / sampleRate;
                buf[i] = 0.5f * (Synth.Oscillator(Waveform.Square, phaseA) + Synth.Oscillator(Waveform.Square, phaseB));
            }
            Synth.LowPass(buf, sampleRate, 1800f);
            Synth.LowPass(buf, sampleRate, 3000f);
            Shape(buf, env, hold);
            bus.Add(buf, Frames(beat), gain, 0.05f);
        }

        public void Stab(LoopMixer bus, int note, double beat, double lengthBeats, float gain)
        {
            var env = new Envelope(0.003f, 0.08f, 0.3f, 0.05f);
            double hold = Seconds(lengthBeats);
            var buf = Note(env.TotalLength((float)hold));
            Saw(buf, Synth.NoteFrequency(note), 1f, 0);
            Synth.LowPass(buf, sampleRate, 1800f);
            Shape(buf, env, hold);
            bus.Add(buf, Frames(beat), gain, -0.2f);
        }

        public void Kick(LoopMixer bus, double beat, float gain, float lowHz)
        {
            var buf = Note(0.35);
            double phase = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)sampleRate;
                phase += (lowHz + 110f * MathF.Exp(-t * 30f)) / sampleRate;
                buf[i] = MathF.Sin(Synth.TwoPi * (float)phase) * MathF.Exp(-t * 9f) + (t < 0.004f ? 0.3f * (1 - t / 0.004f) : 0);
            }
            Onset(buf);
            bus.Add(buf, Frames(beat), gain, 0f);
        }

        public void Snare(LoopMixer bus, double beat, float gain)
        {
            var buf = Note(0.25);
            Synth.AddNoise(buf, _random, 1f, 0, buf.Length, null);
            Synth.HighPass(buf, sampleRate, 400f);
            Synth.LowPass(buf, sampleRate, 6000f);
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)sampleRate;
                buf[i] = buf[i] * MathF.Exp(-t * 20f) + 0.6f * MathF.Sin(Synth.TwoPi * 190f * t) * MathF.Exp(-t * 35f);
            }
            Onset(buf);
            bus.Add(buf, Frames(beat), gain, -0.1f);
        }

        public void Hat(LoopMixer bus, double beat, float gain, double seconds, float cutoffHz, float pan)
        {
            var buf = Note(seconds);
            Synth.AddNoise(buf, _random, 1f, 0, buf.Length, null);
            Synth.HighPass(buf, sampleRate, cutoffHz);
            for (int i = 0; i < buf.Length; i++) buf[i] *= MathF.Exp(-i / (float)sampleRate / (float)seconds * 4f);
            Onset(buf);
            bus.Add(buf, Frames(beat), gain, pan);
        }

        public void Crash(LoopMixer bus, double beat, float gain)
        {
            var buf = Note(1.6);
            Synth.AddNoise(buf, _random, 1f, 0, buf.Length, null);
            Synth.HighPass(buf, sampleRate, 3000f);
            for (int i = 0; i < buf.Length; i++) buf[i] *= MathF.Exp(-i / (float)sampleRate * 2.6f);
            Onset(buf);
            bus.Add(buf, Frames(beat), gain, 0.3f);
        }

        /// <summary>A one-millisecond fade-in: a hit that starts at full level clicks.</summary>
        void Onset(Span<float> buf)
        {
            int n = Math.Min(buf.Length, Math.Max(1, sampleRate / 1000));
            for (int i = 0; i < n; i++) buf[i] *= i / (float)n;
        }

        void Sine(Span<float> buf, float f, float amplitude)
        {
            float step = Synth.TwoPi * f / sampleRate;
            for (int i = 0; i < buf.Length; i++) buf[i] += amplitude * MathF.Sin(step * i);
        }

        void Saw(Span<float> buf, float f, float amplitude, double phase)
        {
            double step = f / (double)sampleRate;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] += amplitude * (float)(2 * phase - 1);
                phase += step;
                if (phase >= 1) phase -= 1;
            }
        }

        void Shape(Span<float> buf, Envelope env, double hold)
        {
            for (int i = 0; i < buf.Length; i++) buf[i] *= env.Gain(i / (float)sampleRate, (float)hold);
        }
    }
}
