namespace Backcountry.Engine.Audio;

/// <summary>
/// Sound synthesis on float buffers in −1…1: oscillators, noise, envelopes, mixing, one-pole filters,
/// note frequencies and conversion to clips. Writers that take <c>wrap</c> treat the buffer as a loop:
/// whatever runs past the end continues at the start, so a rendered loop has no seam.
/// </summary>
public static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>One oscillator sample at <paramref name="phase"/> cycles (any real number; the fraction counts).</summary>
    public static float Oscillator(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(TwoPi * (float)p),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * p - 1),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => 0f,
        };
    }

    /// <summary>
    /// One band-limited oscillator sample at <paramref name="phase"/> cycles moving <paramref name="step"/> cycles per
    /// sample (frequency / sample rate): the square's and saw's jumps are smoothed over a sample either side (polyBLEP),
    /// so their harmonics above half the sample rate do not fold back as stray tones.
    /// </summary>
    public static float Oscillator(Waveform wave, double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        double dt = Math.Abs(step);
        switch (wave)
        {
            case Waveform.Saw:
                return (float)(2 * p - 1 - Blep(p, dt));
            case Waveform.Square:
            {
                double q = p + 0.5;
                q -= Math.Floor(q);
                return (float)((p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep(q, dt));
            }
            default:
                return Oscillator(wave, p);
        }
    }

    /// <summary>The polyBLEP residual of a unit jump at phase 0, for a phase <paramref name="p"/> in 0…1.</summary>
    static double Blep(double p, double dt)
    {
        if (dt <= 0 || dt >= 0.5) return 0;
        if (p < dt)
        {
            double t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            double t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz, 60 = middle C).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>MIDI number of a note name such as "A4", "C#3" or "Eb5"; throws on anything else.</summary>
    public static int NoteNumber(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A note name is a letter A–G, an optional # or b, and an octave.", nameof(name));
        int letter = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"'{name}' is not a note name.", nameof(name)),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { letter++; i++; }
        else if (i < name.Length && name[i] == 'b') { letter--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new ArgumentException($"'{name}' has no octave number.", nameof(name));
        return 12 * (octave + 1) + letter;
    }

    /// <summary>Frequency in Hz of a note name such as "A4".</summary>
    public static float NoteFrequency(string name) => NoteFrequency(NoteNumber(name));

    /// <summary>Whole samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds, int sampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A steady tone of <paramref name="seconds"/>, starting at phase 0.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, int sampleRate, float amplitude = 1f)
    {
        var buffer = new float[Samples(seconds, sampleRate)];
        AddTone(buffer, sampleRate, wave, frequency, amplitude, 0, buffer.Length, null);
        return buffer;
    }

    /// <summary>
    /// Adds a tone of <paramref name="length"/> samples at <paramref name="start"/>. With an envelope the note is
    /// held until its release must begin so that it is silent at the end of <paramref name="length"/>.
    /// </summary>
    public static void AddTone(Span<float> buffer, int sampleRate, Waveform wave, float frequency, float amplitude,
        int start, int length, Envelope? envelope, bool wrap = false, double startPhase = 0)
    {
        double step = frequency / (double)sampleRate;
        float seconds = length / (float)sampleRate;
        float hold = envelope is { } e ? seconds - e.Release : seconds;
        int partials = wave is Waveform.Square or Waveform.Saw && step > 0 ? (int)(0.5 / step) : 0;
        bool additive = partials is > 0 and <= MaxAdditivePartials;
        // The harmonics overshoot the jumps a little (Gibbs): scaled so that the tone peaks at its amplitude.
        float scale = additive ? 1f / AdditivePeak(wave, partials) : 1f;
        for (int i = 0; i < length; i++)
        {
            int at = Index(start + i, buffer.Length, wrap);
            if (at < 0) continue;
            float g = envelope is { } env ? env.Gain(i / (float)sampleRate, hold) : 1f;
            double phase = startPhase + step * i;
            float v = additive ? scale * Additive(wave, phase, partials) : Oscillator(wave, phase, step);
            buffer[at] += amplitude * g * v;
        }
    }

    /// <summary>Up to this many partials a square or saw tone is built from its harmonics; above, polyBLEP smooths its jumps.</summary>
    const int MaxAdditivePartials = 160;

    static float AdditivePeak(Waveform wave, int partials)
    {
        const int probes = 2048;
        float peak = 1e-6f;
        for (int i = 0; i < probes; i++) peak = MathF.Max(peak, MathF.Abs(Additive(wave, i / (double)probes, partials)));
        return peak;
    }

    /// <summary>A square or saw from its harmonics below half the sample rate (the highest few tapered): no folding at all.</summary>
    static float Additive(Waveform wave, double phase, int partials)
    {
        double p = phase - Math.Floor(phase);
        double x = TwoPi * p, sum = 0;
        int taper = Math.Max(1, partials / 8);
        for (int k = 1; k <= partials; k++)
        {
            if (wave == Waveform.Square && (k & 1) == 0) continue;
            double edge = k > partials - taper ? (partials - k + 1) / (double)(taper + 1) : 1;
            sum += edge * Math.Sin(k * x) / k;
        }
        return wave == Waveform.Square ? (float)(4 / Math.PI * sum) : (float)(-2 / Math.PI * sum);
    }

    /// <summary>White noise in −amplitude…amplitude from a seeded generator.</summary>
    public static float[] Noise(int count, Random random, float amplitude = 1f)
    {
        var buffer = new float[count];
        AddNoise(buffer, random, amplitude, 0, count, null);
        return buffer;
    }

    /// <summary>Adds white noise of <paramref name="length"/> samples at <paramref name="start"/>, shaped by an optional envelope (sample rate needed for its times).</summary>
    public static void AddNoise(Span<float> buffer, Random random, float amplitude, int start, int length, Envelope? envelope,
        int sampleRate = 22050, bool wrap = false)
    {
        float seconds = length / (float)sampleRate;
        float hold = envelope is { } e ? seconds - e.Release : seconds;
        for (int i = 0; i < length; i++)
        {
            int at = Index(start + i, buffer.Length, wrap);
            if (at < 0) continue;
            float g = envelope is { } env ? env.Gain(i / (float)sampleRate, hold) : 1f;
            buffer[at] += amplitude * g * (float)(random.NextDouble() * 2 - 1);
        }
    }

    /// <summary>Multiplies the buffer by an envelope whose note is held <paramref name="holdSeconds"/>.</summary>
    public static void ApplyEnvelope(Span<float> buffer, int sampleRate, Envelope envelope, float holdSeconds)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= envelope.Gain(i / (float)sampleRate, holdSeconds);
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="destination"/> from <paramref name="offset"/>.</summary>
    public static void Mix(Span<float> destination, ReadOnlySpan<float> source, float gain = 1f, int offset = 0, bool wrap = false)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = Index(offset + i, destination.Length, wrap);
            if (at >= 0) destination[at] += source[i] * gain;
        }
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>
    /// One-pole low-pass at <paramref name="cutoffHz"/>. <paramref name="circular"/> filters the buffer as a loop:
    /// the filter starts from the state it has at the loop's end, so the seam stays continuous.
    /// </summary>
    public static void LowPass(Span<float> buffer, int sampleRate, float cutoffHz, bool circular = false)
    {
        if (buffer.IsEmpty) return;
        float a = OnePoleCoefficient(sampleRate, cutoffHz);
        float y = circular ? Settle(buffer, a) : buffer[0];
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/> (the input minus its low-passed copy).</summary>
    public static void HighPass(Span<float> buffer, int sampleRate, float cutoffHz, bool circular = false)
    {
        if (buffer.IsEmpty) return;
        float a = OnePoleCoefficient(sampleRate, cutoffHz);
        float y = circular ? Settle(buffer, a) : buffer[0];
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>The coefficient of a one-pole smoother with the given corner frequency.</summary>
    public static float OnePoleCoefficient(int sampleRate, float cutoffHz) =>
        1f - MathF.Exp(-TwoPi * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);

    /// <summary>Gentle saturation: tanh of the signal times <paramref name="drive"/>, rescaled so full scale stays full scale.</summary>
    public static void SoftClip(Span<float> buffer, float drive = 1.5f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Scales the buffer so that its largest magnitude is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = Peak(buffer);
        if (max > 1e-9f) Scale(buffer, peak / max);
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float max = 0;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Root mean square level.</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty) return 0;
        double sum = 0;
        foreach (var s in buffer) sum += s * (double)s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>A float sample as 16-bit PCM, clamped to full scale.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);

    /// <summary>Makes a clip of a synthesized buffer (interleaved when stereo). The buffer is taken, not copied: do not change it afterwards.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate, int channels = 1) =>
        AudioClip.Wrap(name, samples, sampleRate, channels);

    static int Index(int i, int length, bool wrap)
    {
        if (length == 0) return -1;
        if (wrap) { i %= length; return i < 0 ? i + length : i; }
        return (uint)i < (uint)length ? i : -1;
    }

    /// <summary>The filter state at the end of one pass over the buffer, starting from its last sample.</summary>
    static float Settle(ReadOnlySpan<float> buffer, float a)
    {
        float y = buffer[^1];
        foreach (var s in buffer) y += a * (s - y);
        return y;
    }
}
