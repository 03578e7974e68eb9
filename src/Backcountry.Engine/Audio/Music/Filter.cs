namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A one-pole filter of a <see cref="SynthVoice"/>. A swept filter's corner starts <see cref="SweepHz"/> above
/// <see cref="CutoffHz"/> and falls back to it at <see cref="SweepRate"/> (per second, exponentially): bright at the
/// attack, dark after. A fixed filter starts from the note's first sample, a swept one from rest.
/// </summary>
public sealed record Filter(bool HighPass, float CutoffHz, float SweepHz = 0, float SweepRate = 0)
{
    public static Filter LowPassAt(float cutoffHz) => new(false, cutoffHz);

    public static Filter HighPassAt(float cutoffHz) => new(true, cutoffHz);

    /// <summary>A low-pass whose corner starts at <paramref name="cutoffHz"/> + <paramref name="sweepHz"/> and falls to <paramref name="cutoffHz"/>.</summary>
    public static Filter LowPassSweep(float cutoffHz, float sweepHz, float sweepRate) => new(false, cutoffHz, sweepHz, sweepRate);

    internal void Apply(Span<float> buffer, int sampleRate)
    {
        if (SweepHz == 0)
        {
            if (HighPass) Synth.HighPass(buffer, sampleRate, CutoffHz);
            else Synth.LowPass(buffer, sampleRate, CutoffHz);
            return;
        }
        float y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)sampleRate;
            float a = Synth.OnePoleCoefficient(sampleRate, CutoffHz + SweepHz * MathF.Exp(-t * SweepRate));
            y += a * (buffer[i] - y);
            buffer[i] = HighPass ? buffer[i] - y : y;
        }
    }
}
