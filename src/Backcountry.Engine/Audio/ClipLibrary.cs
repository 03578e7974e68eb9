namespace Backcountry.Engine.Audio;

/// <summary>
/// The game's synthesized sound effects and the engine loop. Each clip is built the first time it is asked for
/// and kept; reach the runtime's library through <c>runtime.Audio.Clips</c>. All clips are 22 050 Hz mono.
/// </summary>
public sealed class ClipLibrary
{
    public const int SampleRate = 22050;

    /// <summary>Samples in one period of the engine loop's lowest partial (half the firing rate).</summary>
    public const int EnginePeriodSamples = 832;

    /// <summary>Periods in the engine loop: about one second.</summary>
    public const int EnginePeriods = 26;

    /// <summary>Firing rate of the engine loop at pitch 1, in Hz (two firings per period).</summary>
    public const float EngineFiringHz = 2f * SampleRate / EnginePeriodSamples;

    AudioClip? _buttonClick, _coinPickup, _checkpointChime, _successJingle, _failJingle, _crashThump, _horn, _countdownBeep, _countdownGo, _engineLoop, _engineLoopHigh,
        _skidLoop, _splash, _powerUp, _fuelOut, _hitch;
    readonly AudioClip?[] _surfaceLoops = new AudioClip?[Enum.GetValues<Core.GroundSurface>().Length];

    internal ClipLibrary() { }

    public AudioClip ButtonClick => _buttonClick ??= BuildButtonClick();
    public AudioClip CoinPickup => _coinPickup ??= BuildCoinPickup();
    public AudioClip CheckpointChime => _checkpointChime ??= BuildCheckpointChime();
    public AudioClip SuccessJingle => _successJingle ??= BuildSuccessJingle();
    public AudioClip FailJingle => _failJingle ??= BuildFailJingle();
    public AudioClip CrashThump => _crashThump ??= BuildCrashThump();
    public AudioClip Horn => _horn ??= BuildHorn();
    /// <summary>The "3, 2, 1" beep of a start countdown.</summary>
    public AudioClip CountdownBeep => _countdownBeep ??= BuildBeep("countdown_beep", 880f, 0.16f);
    /// <summary>The higher, longer "go" beep that ends a countdown.</summary>
    public AudioClip CountdownGo => _countdownGo ??= BuildBeep("countdown_go", 1760f, 0.45f);
    /// <summary>A seamless loop of an idling four-cylinder engine; pitch it up to rev it.</summary>
    public AudioClip EngineLoop => _engineLoop ??= BuildEngineLoop();
    /// <summary>The same engine high in its revs (twice the firing rate at pitch 1), crossfaded in above the idle loop's reach.</summary>
    public AudioClip EngineLoopHigh => _engineLoopHigh ??= BuildEngineLoopHigh();

    /// <summary>A seamless loop of tyres rolling on <paramref name="surface"/>: hiss on the road, crackle on gravel and rock, swish in grass, squelch in mud.</summary>
    public AudioClip SurfaceLoop(Core.GroundSurface surface)
    {
        int i = Math.Clamp((int)surface, 0, _surfaceLoops.Length - 1);
        return _surfaceLoops[i] ??= BuildSurfaceLoop((Core.GroundSurface)i);
    }

    /// <summary>A seamless loop of tyres sliding: a squeal of two close tones over a scrub of noise.</summary>
    public AudioClip SkidLoop => _skidLoop ??= BuildSkidLoop();
    /// <summary>A vehicle driving into water.</summary>
    public AudioClip Splash => _splash ??= BuildSplash();
    /// <summary>A repair crate or other bonus taken: a quick rising sparkle.</summary>
    public AudioClip PowerUp => _powerUp ??= BuildPowerUp();
    /// <summary>The tank runs dry: the engine coughing twice and dying.</summary>
    public AudioClip FuelOut => _fuelOut ??= BuildFuelOut();
    /// <summary>A trailer's coupling dropping onto the hitch ball.</summary>
    public AudioClip Hitch => _hitch ??= BuildHitch();

    /// <summary>A clip by its name ("coin_pickup"), or null.</summary>
    public AudioClip? Find(string name) => name switch
    {
        "button_click" => ButtonClick,
        "coin_pickup" => CoinPickup,
        "checkpoint_chime" => CheckpointChime,
        "success_jingle" => SuccessJingle,
        "fail_jingle" => FailJingle,
        "crash_thump" => CrashThump,
        "horn" => Horn,
        "countdown_beep" => CountdownBeep,
        "countdown_go" => CountdownGo,
        "engine_loop" => EngineLoop,
        "engine_loop_high" => EngineLoopHigh,
        "skid_loop" => SkidLoop,
        "splash" => Splash,
        "power_up" => PowerUp,
        "fuel_out" => FuelOut,
        "hitch" => Hitch,
        _ when name.StartsWith("surface_", StringComparison.Ordinal)
            && Enum.TryParse<Core.GroundSurface>(name["surface_".Length..], ignoreCase: true, out var surface) => SurfaceLoop(surface),
        _ => null,
    };

    static float[] Buffer(float seconds) => new float[Synth.Samples(seconds, SampleRate)];

    /// <summary>A generator with a fixed seed per clip, so that every run builds the same sounds.</summary>
    static Random Seeded(int seed) => new(seed);

    static AudioClip Finish(string name, float[] b, float peak)
    {
        Synth.Normalize(b, peak);
        FadeEdges(b);
        return Synth.ToClip(name, b, SampleRate);
    }

    /// <summary>A few samples of fade at each end, so that a clip never starts or stops with a click.</summary>
    static void FadeEdges(float[] b)
    {
        int n = Math.Min(32, b.Length / 4);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            b[i] *= g;
            b[^(i + 1)] *= g;
        }
    }

    static AudioClip BuildButtonClick()
    {
        var b = Buffer(0.05f);
        Synth.AddTone(b, SampleRate, Waveform.Sine, 1900f, 0.8f, 0, b.Length, Envelope.Percussive(0.025f));
        Synth.AddTone(b, SampleRate, Waveform.Sine, 950f, 0.4f, 0, b.Length, Envelope.Percussive(0.015f));
        Synth.AddNoise(b, new Random(7), 0.25f, 0, Synth.Samples(0.006f, SampleRate), Envelope.Percussive(0.004f), SampleRate);
        return Finish("button_click", b, 0.6f);
    }

    static AudioClip BuildCoinPickup()
    {
        // The classic two-step chime: a short B5, then a ringing E6.
        var b = Buffer(0.42f);
        int first = Synth.Samples(0.07f, SampleRate);
        float b5 = Synth.NoteFrequency("B5"), e6 = Synth.NoteFrequency("E6");
        Synth.AddTone(b, SampleRate, Waveform.Square, b5, 0.5f, 0, first, new Envelope(0.002f, 0.02f, 0.8f, 0.01f));
        Synth.AddTone(b, SampleRate, Waveform.Square, e6, 0.5f, first, b.Length - first, new Envelope(0.002f, 0.3f, 0.0f, 0.02f));
        Synth.AddTone(b, SampleRate, Waveform.Sine, e6 * 2, 0.2f, first, b.Length - first, Envelope.Percussive(0.2f));
        Synth.LowPass(b, SampleRate, 6000f);
        return Finish("coin_pickup", b, 0.7f);
    }

    static void AddBell(float[] b, float frequency, float start, float decay, float amplitude)
    {
        int at = Synth.Samples(start, SampleRate);
        int length = b.Length - at;
        Synth.AddTone(b, SampleRate, Waveform.Sine, frequency, amplitude, at, length, Envelope.Percussive(decay));
        Synth.AddTone(b, SampleRate, Waveform.Sine, frequency * 2.76f, amplitude * 0.35f, at, length, Envelope.Percussive(decay * 0.4f));
        Synth.AddTone(b, SampleRate, Waveform.Sine, frequency * 5.4f, amplitude * 0.12f, at, length, Envelope.Percussive(decay * 0.2f));
    }

    static AudioClip BuildCheckpointChime()
    {
        var b = Buffer(1.0f);
        AddBell(b, Synth.NoteFrequency("G5"), 0f, 0.6f, 0.8f);
        AddBell(b, Synth.NoteFrequency("D6"), 0.11f, 0.8f, 0.8f);
        return Finish("checkpoint_chime", b, 0.7f);
    }

    static void AddPluck(float[] b, string note, float start, float seconds, float amplitude)
    {
        float f = Synth.NoteFrequency(note);
        int at = Synth.Samples(start, SampleRate);
        int length = Math.Min(Synth.Samples(seconds, SampleRate), b.Length - at);
        var env = new Envelope(0.004f, seconds * 0.6f, 0.25f, seconds * 0.3f);
        Synth.AddTone(b, SampleRate, Waveform.Triangle, f, amplitude, at, length, env);
        Synth.AddTone(b, SampleRate, Waveform.Sine, f * 2, amplitude * 0.3f, at, length, env);
        Synth.AddTone(b, SampleRate, Waveform.Square, f, amplitude * 0.08f, at, length, env);
    }

    static AudioClip BuildSuccessJingle()
    {
        // A rising major arpeggio that lands on a held chord.
        var b = Buffer(1.6f);
        AddPluck(b, "C5", 0.00f, 0.25f, 0.7f);
        AddPluck(b, "E5", 0.12f, 0.25f, 0.7f);
        AddPluck(b, "G5", 0.24f, 0.25f, 0.7f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" }) AddPluck(b, n, 0.40f, 1.2f, 0.45f);
        Synth.LowPass(b, SampleRate, 7000f);
        return Finish("success_jingle", b, 0.75f);
    }

    static AudioClip BuildFailJingle()
    {
        // Four falling semitones, the last one drooping with a slow wobble.
        var b = Buffer(1.5f);
        string[] notes = { "G4", "F#4", "F4" };
        for (int i = 0; i < notes.Length; i++)
        {
            int at = Synth.Samples(0.22f * i, SampleRate);
            Synth.AddTone(b, SampleRate, Waveform.Saw, Synth.NoteFrequency(notes[i]), 0.5f, at, Synth.Samples(0.22f, SampleRate), new Envelope(0.01f, 0.05f, 0.7f, 0.04f));
        }
        int last = Synth.Samples(0.66f, SampleRate);
        float e4 = Synth.NoteFrequency("E4");
        double phase = 0;
        var env = new Envelope(0.01f, 0.1f, 0.7f, 0.3f);
        float hold = (b.Length - last) / (float)SampleRate - env.Release;
        for (int i = last; i < b.Length; i++)
        {
            float t = (i - last) / (float)SampleRate;
            float f = e4 * (1f - 0.04f * t) * (1f + 0.012f * MathF.Sin(Synth.TwoPi * 5f * t));
            phase += f / SampleRate;
            b[i] += 0.5f * env.Gain(t, hold) * Synth.Oscillator(Waveform.Saw, phase, f / SampleRate);
        }
        Synth.LowPass(b, SampleRate, 1800f);
        return Finish("fail_jingle", b, 0.7f);
    }

    static AudioClip BuildCrashThump()
    {
        var b = Buffer(0.6f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 40f + 90f * MathF.Exp(-t * 18f);     // a falling body thud
            phase += f / SampleRate;
            b[i] = MathF.Exp(-t * 9f) * MathF.Sin(Synth.TwoPi * (float)phase);
        }
        var crunch = Synth.Noise(b.Length, Seeded(311), 1f);
        Synth.ApplyEnvelope(crunch, SampleRate, Envelope.Percussive(0.12f), 0.2f);
        Synth.LowPass(crunch, SampleRate, 1500f);
        Synth.Mix(b, crunch, 1.6f);
        Synth.SoftClip(b, 2f);
        return Finish("crash_thump", b, 0.9f);
    }

    static AudioClip BuildHorn()
    {
        // Two reedy tones a major third apart, the usual car-horn pair.
        var b = Buffer(0.7f);
        var env = new Envelope(0.02f, 0.05f, 0.9f, 0.08f);
        Synth.AddTone(b, SampleRate, Waveform.Square, 370f, 0.4f, 0, b.Length, env);
        Synth.AddTone(b, SampleRate, Waveform.Saw, 466f, 0.4f, 0, b.Length, env);
        Synth.AddTone(b, SampleRate, Waveform.Saw, 371.5f, 0.2f, 0, b.Length, env);
        Synth.LowPass(b, SampleRate, 2200f);
        Synth.SoftClip(b, 1.8f);
        return Finish("horn", b, 0.75f);
    }

    static AudioClip BuildBeep(string name, float frequency, float seconds)
    {
        var b = Buffer(seconds);
        var env = new Envelope(0.004f, 0.03f, 0.8f, 0.05f);
        Synth.AddTone(b, SampleRate, Waveform.Sine, frequency, 0.7f, 0, b.Length, env);
        Synth.AddTone(b, SampleRate, Waveform.Square, frequency, 0.12f, 0, b.Length, env);
        Synth.LowPass(b, SampleRate, 5000f);
        return Finish(name, b, 0.65f);
    }

    /// <summary>
    /// Exhaust pulses of a four-cylinder engine: two firings per period, the second slightly weaker (the uneven
    /// beat that gives an engine its rumble), each a damped resonance with a breath of noise and the ring of the
    /// block and the intake (the body between 300 and 1500 Hz), over a low hum. Every part repeats with the period
    /// or is written round the loop, so the loop joins without a seam; it has no offset and starts at a rising zero.
    /// </summary>
    static AudioClip BuildEngineLoop() => BuildEngine("engine_loop", EnginePeriodSamples, EnginePeriods, 4711, 0f);

    /// <summary>
    /// The engine under load high in its rev range: the same engine firing twice as fast, with more of the
    /// intake's rasp; played where the idle loop would have to be pitched past the device's octave.
    /// </summary>
    static AudioClip BuildEngineLoopHigh() => BuildEngine("engine_loop_high", EnginePeriodSamples / 2, EnginePeriods * 2, 4712, 1f);

    static AudioClip BuildEngine(string name, int period, int periods, int seed, float rasp)
    {
        int length = period * periods;
        var b = new float[length];
        var random = Seeded(seed);
        float sub = SampleRate / (float)period;

        // The hum: partials of the half-order frequency, so that each is whole within one period.
        (int harmonic, float amplitude)[] hum = { (1, 0.18f), (2, 0.55f), (3, 0.12f), (4, 0.3f), (6, 0.15f), (8, 0.07f) };
        for (int i = 0; i < length; i++)
        {
            float s = 0;
            foreach (var (h, a) in hum) s += a * MathF.Sin(Synth.TwoPi * h * (i % period) / period);
            b[i] = s;
        }

        // The pulses: a low thump, the block's ring near 550 Hz and the intake's near 1150 Hz, and a breath of noise.
        int pulseLength = period;
        var noise = new float[pulseLength];
        float ringDecay = 90f - 30f * rasp, intakeDecay = 160f - 60f * rasp;
        for (int k = 0; k < 2 * periods; k++)
        {
            int start = k * period / 2;
            float strength = (k & 1) == 0 ? 1f : 0.78f;
            Array.Clear(noise);
            Synth.AddNoise(noise, random, 1f, 0, pulseLength, null);
            noise[0] = 0;   // the filter starts from rest, so the pulse does not open with a click
            Synth.LowPass(noise, SampleRate, 900f + 900f * rasp);
            for (int i = 0; i < pulseLength; i++)
            {
                float t = i / (float)SampleRate;
                float onset = MathF.Min(1f, t * 2000f);
                float body = MathF.Exp(-t * 140f) * MathF.Sin(Synth.TwoPi * sub * 6.5f * t);
                float ring = MathF.Exp(-t * ringDecay) * MathF.Sin(Synth.TwoPi * 550f * t) * onset;
                float intake = MathF.Exp(-t * intakeDecay) * MathF.Sin(Synth.TwoPi * 1150f * t) * onset;
                float breath = MathF.Exp(-t * 60f) * MathF.Min(1f, t * 1000f) * noise[i] * (1.4f + rasp);
                b[(start + i) % length] += strength * (body * 0.9f + ring * 1.1f + intake * (0.55f + 0.3f * rasp) + breath);
            }
        }

        Synth.LowPass(b, SampleRate, 2600f + 1400f * rasp, circular: true);
        Synth.HighPass(b, SampleRate, 25f, circular: true);
        Synth.Normalize(b, 1f);
        Synth.SoftClip(b, 1.6f);
        // The clipping is not symmetric: take the offset out (a constant keeps the loop seamless).
        float mean = 0;
        foreach (float v in b) mean += v;
        mean /= length;
        for (int i = 0; i < length; i++) b[i] -= mean;
        Synth.Normalize(b, 0.8f);
        return Synth.ToClip(name, RotateToRisingZero(b), SampleRate);
    }

    /// <summary>The loop turned round so that it starts where it rises through zero (a loop has no real start).</summary>
    static float[] RotateToRisingZero(float[] b)
    {
        int n = b.Length, best = 0;
        float bestValue = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float prev = b[(i - 1 + n) % n];
            if (prev <= 0 && b[i] >= 0 && MathF.Abs(b[i]) < bestValue)
            {
                bestValue = MathF.Abs(b[i]);
                best = i;
            }
        }
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = b[(best + i) % n];
        return r;
    }

    /// <summary>Loops of the tyre sounds are one second long: every periodic part has a whole number of cycles in it.</summary>
    const float TyreLoopSeconds = 1f;

    /// <summary>Short clicks of stones at random places round the loop, each a damped ring.</summary>
    static void AddCrackle(float[] b, Random random, int count, float amplitude, float ringHz, float decay)
    {
        int len = Synth.Samples(0.02f, SampleRate);
        for (int k = 0; k < count; k++)
        {
            int at = random.Next(b.Length);
            float a = amplitude * (0.4f + 0.6f * (float)random.NextDouble());
            float hz = ringHz * (0.7f + 0.6f * (float)random.NextDouble());
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SampleRate;
                b[(at + i) % b.Length] += a * MathF.Exp(-t * decay) * MathF.Sin(Synth.TwoPi * hz * t);
            }
        }
    }

    static AudioClip BuildSurfaceLoop(Core.GroundSurface surface)
    {
        var b = Synth.Noise(Synth.Samples(TyreLoopSeconds, SampleRate), Seeded(900 + (int)surface));
        var random = Seeded(950 + (int)surface);
        (float low, float high) band = surface switch
        {
            Core.GroundSurface.Road => (120f, 700f),
            Core.GroundSurface.Dirt => (150f, 1400f),
            Core.GroundSurface.Grass => (900f, 5000f),
            Core.GroundSurface.Sand => (300f, 2200f),
            Core.GroundSurface.Snow => (400f, 3500f),
            Core.GroundSurface.Mud => (60f, 450f),
            _ => (200f, 2000f),
        };
        Synth.LowPass(b, SampleRate, band.high, circular: true);
        Synth.LowPass(b, SampleRate, band.high, circular: true);
        Synth.HighPass(b, SampleRate, band.low, circular: true);
        switch (surface)
        {
            case Core.GroundSurface.Dirt: AddCrackle(b, random, 90, 0.5f, 1800f, 400f); break;
            case Core.GroundSurface.Rock: AddCrackle(b, random, 140, 0.8f, 2400f, 300f); break;
            case Core.GroundSurface.Snow: AddCrackle(b, random, 220, 0.35f, 3000f, 600f); break;
            case Core.GroundSurface.Grass:
                // Blades brushing the tyres in waves: whole cycles per loop.
                for (int i = 0; i < b.Length; i++) b[i] *= 0.6f + 0.4f * MathF.Sin(Synth.TwoPi * 3 * i / b.Length);
                break;
            case Core.GroundSurface.Mud:
                // Squelch: the rumble swells and a low bubble pops, in whole cycles.
                for (int i = 0; i < b.Length; i++)
                {
                    float t = i / (float)b.Length;
                    b[i] = b[i] * (0.5f + 0.5f * MathF.Sin(Synth.TwoPi * 5 * t)) + 0.25f * MathF.Sin(Synth.TwoPi * 140 * t) * MathF.Max(0f, MathF.Sin(Synth.TwoPi * 4 * t));
                }
                break;
        }
        Synth.Normalize(b, 0.7f);
        return Synth.ToClip("surface_" + surface.ToString().ToLowerInvariant(), b, SampleRate);
    }

    static AudioClip BuildSkidLoop()
    {
        var b = Synth.Noise(Synth.Samples(TyreLoopSeconds, SampleRate), Seeded(977), 0.5f);
        Synth.LowPass(b, SampleRate, 2500f, circular: true);
        Synth.HighPass(b, SampleRate, 600f, circular: true);
        // Whole cycles in the loop, a few hertz apart: the rubber's wavering squeal.
        Synth.AddTone(b, SampleRate, Waveform.Sine, 830f / TyreLoopSeconds, 0.35f, 0, b.Length, null, wrap: true);
        Synth.AddTone(b, SampleRate, Waveform.Sine, 836f / TyreLoopSeconds, 0.3f, 0, b.Length, null, wrap: true);
        Synth.AddTone(b, SampleRate, Waveform.Sine, 1663f / TyreLoopSeconds, 0.12f, 0, b.Length, null, wrap: true);
        Synth.Normalize(b, 0.7f);
        return Synth.ToClip("skid_loop", b, SampleRate);
    }

    static AudioClip BuildSplash()
    {
        var b = Buffer(0.9f);
        var noise = Synth.Noise(b.Length, Seeded(515));
        Synth.LowPass(noise, SampleRate, 2500f);
        Synth.HighPass(noise, SampleRate, 200f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            b[i] = noise[i] * MathF.Min(1f, t * 200f) * MathF.Exp(-t * 5f);
        }
        // Droplets falling back.
        AddCrackle(b, Seeded(516), 25, 0.25f, 1500f, 120f);
        Synth.AddTone(b, SampleRate, Waveform.Sine, 90f, 0.5f, 0, Synth.Samples(0.2f, SampleRate), Envelope.Percussive(0.12f));
        return Finish("splash", b, 0.8f);
    }

    static AudioClip BuildPowerUp()
    {
        var b = Buffer(0.55f);
        string[] notes = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < notes.Length; i++)
        {
            int at = Synth.Samples(0.06f * i, SampleRate);
            Synth.AddTone(b, SampleRate, Waveform.Square, Synth.NoteFrequency(notes[i]), 0.25f, at, Synth.Samples(0.22f, SampleRate), Envelope.Percussive(0.15f));
            Synth.AddTone(b, SampleRate, Waveform.Sine, Synth.NoteFrequency(notes[i]) * 2, 0.2f, at, Synth.Samples(0.25f, SampleRate), Envelope.Percussive(0.2f));
        }
        Synth.LowPass(b, SampleRate, 7000f);
        return Finish("power_up", b, 0.7f);
    }

    static AudioClip BuildFuelOut()
    {
        // Two coughs of the engine and a dying rumble.
        var b = Buffer(1.3f);
        var random = Seeded(733);
        foreach (float at in new[] { 0f, 0.3f })
        {
            int start = Synth.Samples(at, SampleRate), len = Synth.Samples(0.18f, SampleRate);
            Synth.AddNoise(b, random, 0.9f, start, len, Envelope.Percussive(0.08f), SampleRate);
            Synth.AddTone(b, SampleRate, Waveform.Sine, 70f, 0.8f, start, len, Envelope.Percussive(0.1f));
        }
        int tail = Synth.Samples(0.6f, SampleRate);
        double phase = 0;
        for (int i = tail; i < b.Length; i++)
        {
            float t = (i - tail) / (float)SampleRate;
            float f = 45f * (1f - 0.6f * t);
            phase += f / SampleRate;
            b[i] += 0.6f * MathF.Exp(-t * 4f) * MathF.Sin(Synth.TwoPi * (float)phase);
        }
        Synth.LowPass(b, SampleRate, 1200f);
        return Finish("fuel_out", b, 0.75f);
    }

    static AudioClip BuildHitch()
    {
        // Steel on steel: a clank with inharmonic partials and a short rattle.
        var b = Buffer(0.5f);
        AddBell(b, 620f, 0f, 0.12f, 0.7f);
        AddBell(b, 1430f, 0.004f, 0.06f, 0.4f);
        Synth.AddNoise(b, Seeded(88), 0.5f, 0, Synth.Samples(0.03f, SampleRate), Envelope.Percussive(0.015f), SampleRate);
        AddCrackle(b, Seeded(89), 6, 0.2f, 2600f, 250f);
        Synth.LowPass(b, SampleRate, 6000f);
        return Finish("hitch", b, 0.75f);
    }
}
