namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A subtractive synthesizer voice: oscillators summed (with an optional vibrato), filtered in order, shaped by an
/// attack–decay–sustain–release envelope. Pads, basses, leads and chord stabs.
/// </summary>
public sealed record SynthVoice : Instrument
{
    public required IReadOnlyList<Oscillator> Oscillators { get; init; }

    public Vibrato? Vibrato { get; init; }

    /// <summary>Applied one after another to the summed oscillators.</summary>
    public IReadOnlyList<Filter> Filters { get; init; } = [];

    public required Envelope Envelope { get; init; }

    /// <summary>Seconds a note is released before its written end, so that repeated notes stay apart.</summary>
    public double Gap { get; init; }

    internal override Span<float> Play(RenderContext context, int note, double seconds)
    {
        int sampleRate = context.SampleRate;
        double hold = seconds - Gap;
        var buffer = context.Note(Envelope.TotalLength((float)hold));
        float f = Synth.NoteFrequency(note + 12 * Octave);
        foreach (var osc in Oscillators)
        {
            if (Vibrato is { } vibrato) AddWobbling(buffer, sampleRate, osc, f * osc.Ratio, vibrato);
            else AddSteady(buffer, sampleRate, osc, f * osc.Ratio);
        }
        foreach (var filter in Filters) filter.Apply(buffer, sampleRate);
        Synth.ApplyEnvelope(buffer, sampleRate, Envelope, (float)hold);
        return buffer;
    }

    static void AddSteady(Span<float> buffer, int sampleRate, Oscillator osc, float f)
    {
        float amplitude = osc.Amplitude;
        if (osc.Wave == Waveform.Sine)
        {
            // From the sample index rather than an accumulated phase: no drift over a long note.
            float step = Synth.TwoPi * f / sampleRate;
            float offset = Synth.TwoPi * (float)osc.Phase;
            for (int i = 0; i < buffer.Length; i++) buffer[i] += amplitude * MathF.Sin(step * i + offset);
            return;
        }
        double phase = osc.Phase - Math.Floor(osc.Phase);
        double increment = f / (double)sampleRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += amplitude * Synth.Oscillator(osc.Wave, phase, increment);
            phase += increment;
            if (phase >= 1) phase -= 1;
        }
    }

    static void AddWobbling(Span<float> buffer, int sampleRate, Oscillator osc, float f, Vibrato vibrato)
    {
        float amplitude = osc.Amplitude;
        float rate = Synth.TwoPi * vibrato.RateHz;
        double phase = osc.Phase;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)sampleRate;
            float wobble = 1f + vibrato.Depth * MathF.Sin(rate * t) * MathF.Min(1f, t * vibrato.FadeInRate);
            double increment = f * wobble / sampleRate;
            phase += increment;
            buffer[i] += amplitude * Synth.Oscillator(osc.Wave, phase, increment);
        }
    }
}
