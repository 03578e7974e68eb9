namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A struck or plucked sound: sine partials, each dying away at its own rate, under an overall decay and a short
/// attack ramp. A held voice sounds for the note's length and then rings on for <see cref="Tail"/> seconds, damped
/// at <see cref="Damping"/>; an unheld one (a plucked string) rings for <see cref="Tail"/> from its start whatever
/// the note's length.
/// </summary>
public sealed record StruckVoice : Instrument
{
    public required IReadOnlyList<Partial> Partials { get; init; }

    /// <summary>Overall exponential decay, per second.</summary>
    public float Decay { get; init; }

    /// <summary>The attack ramp reaches full level after 1 / <see cref="AttackRate"/> seconds.</summary>
    public float AttackRate { get; init; } = 500f;

    public bool Held { get; init; } = true;

    /// <summary>Seconds the sound rings after the note ends (after its start when not held).</summary>
    public double Tail { get; init; } = 1;

    /// <summary>Exponential decay after the note ends, per second (held voices).</summary>
    public float Damping { get; init; }

    internal override Span<float> Play(RenderContext context, int note, double seconds)
    {
        int sampleRate = context.SampleRate;
        double hold = Held ? seconds : 0;
        var buffer = context.Note(hold + Tail);
        float f = Synth.NoteFrequency(note + 12 * Octave);
        float w = Synth.TwoPi * f;
        Partial[] partials = [.. Partials];
        bool damped = Held && Damping != 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)sampleRate;
            float p = w * t;
            float v = 0;
            foreach (var partial in partials)
            {
                float arg = p * partial.Ratio;
                if (partial.Modulation != 0) arg += partial.Modulation * MathF.Exp(-t * partial.ModulationDecay) * MathF.Sin(p);
                float s = partial.Amplitude * MathF.Sin(arg);
                if (partial.Decay != 0) s *= MathF.Exp(-t * partial.Decay);
                v += s;
            }
            if (Decay != 0) v *= MathF.Exp(-t * Decay);
            if (damped) v *= t < hold ? 1f : MathF.Exp(-(t - (float)hold) * Damping);
            buffer[i] = v * MathF.Min(1f, t * AttackRate);
        }
        return buffer;
    }
}
