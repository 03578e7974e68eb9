namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A synthesized kick: a sine whose pitch falls from <see cref="BaseHz"/> + <see cref="SweepHz"/> to
/// <see cref="BaseHz"/> at <see cref="SweepRate"/>, dying away at <see cref="Decay"/>, with a short click on top.
/// The note it is given does not change it.
/// </summary>
public sealed record KickDrum : Instrument
{
    public float BaseHz { get; init; } = 50f;
    public float SweepHz { get; init; } = 110f;
    public float SweepRate { get; init; } = 30f;
    public float Decay { get; init; } = 9f;

    /// <summary>Level of the click, which falls to nothing over <see cref="ClickSeconds"/>.</summary>
    public float Click { get; init; } = 0.3f;

    public float ClickSeconds { get; init; } = 0.004f;

    /// <summary>Seconds the hit lasts.</summary>
    public double Length { get; init; } = 0.35;

    internal override Span<float> Play(RenderContext context, int note, double seconds)
    {
        int sampleRate = context.SampleRate;
        var buffer = context.Note(Length);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)sampleRate;
            phase += (BaseHz + SweepHz * MathF.Exp(-t * SweepRate)) / sampleRate;
            buffer[i] = MathF.Sin(Synth.TwoPi * (float)phase) * MathF.Exp(-t * Decay) + (t < ClickSeconds ? Click * (1 - t / ClickSeconds) : 0);
        }
        Onset(buffer, sampleRate);
        return buffer;
    }
}
