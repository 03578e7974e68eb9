namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A noise hit — snare, hi-hat, shaker, cymbal: white noise from the score's generator, high- and low-passed, dying
/// away, with an optional decaying tone under it (a snare's body). The note it is given does not change it.
/// </summary>
public sealed record NoiseDrum : Instrument
{
    /// <summary>Seconds the hit lasts.</summary>
    public required double Length { get; init; }

    /// <summary>Corner of the high-pass (0: none).</summary>
    public float HighPassHz { get; init; }

    /// <summary>Corner of the low-pass after it (0: none).</summary>
    public float LowPassHz { get; init; }

    /// <summary>Exponential decay: per second, or over the whole hit when <see cref="DecayOverLength"/>.</summary>
    public required float Decay { get; init; }

    /// <summary>
    /// <see cref="Decay"/> counts time constants over the hit's length rather than per second, so that a longer
    /// variant of the sound (an open hat) rings longer in proportion.
    /// </summary>
    public bool DecayOverLength { get; init; }

    public float ToneHz { get; init; }

    /// <summary>Level of the tone (0: none).</summary>
    public float Tone { get; init; }

    /// <summary>Exponential decay of the tone, per second.</summary>
    public float ToneDecay { get; init; }

    internal override Span<float> Play(RenderContext context, int note, double seconds)
    {
        int sampleRate = context.SampleRate;
        var buffer = context.Note(Length);
        Synth.AddNoise(buffer, context.Random, 1f, 0, buffer.Length, null);
        if (HighPassHz > 0) Synth.HighPass(buffer, sampleRate, HighPassHz);
        if (LowPassHz > 0) Synth.LowPass(buffer, sampleRate, LowPassHz);
        float length = (float)Length;
        float tone = Synth.TwoPi * ToneHz;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)sampleRate;
            float v = buffer[i] * MathF.Exp(DecayOverLength ? -t / length * Decay : -t * Decay);
            if (Tone != 0) v += Tone * MathF.Sin(tone * t) * MathF.Exp(-t * ToneDecay);
            buffer[i] = v;
        }
        Onset(buffer, sampleRate);
        return buffer;
    }
}
