namespace Backcountry.Engine.Audio;

/// <summary>
/// An attack–decay–sustain–release envelope, times in seconds, sustain a level 0–1. A note held for
/// <c>hold</c> seconds rises over <see cref="Attack"/>, falls to <see cref="Sustain"/> over <see cref="Decay"/>,
/// and after <c>hold</c> fades from wherever it was to silence over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short percussive shape: instant attack, exponential-looking fall, no sustain.</summary>
    public static Envelope Percussive(float decaySeconds) => new(0.002f, decaySeconds, 0f, 0.01f);

    /// <summary>Gain at <paramref name="t"/> seconds after the note began, for a note held <paramref name="hold"/> seconds.</summary>
    public float Gain(float t, float hold)
    {
        if (t < 0) return 0;
        if (t < hold) return HeldGain(t);
        if (Release <= 0) return 0;
        float r = (t - hold) / Release;
        return r >= 1 ? 0 : HeldGain(hold) * (1 - r);
    }

    /// <summary>Seconds from the start of a note held <paramref name="hold"/> seconds until it is silent.</summary>
    public float TotalLength(float hold) => MathF.Max(0, hold) + MathF.Max(0, Release);

    float HeldGain(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1 + (Sustain - 1) * (t / Decay);
        return Sustain;
    }
}
