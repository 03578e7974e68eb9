namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A sound a lane plays, with its level and its place in the stereo field. Each kind renders one note into a mono
/// buffer; the sequencer places it in time and pans it. Kinds: <see cref="SynthVoice"/> (oscillators, filters,
/// envelope), <see cref="StruckVoice"/> (decaying sine partials: plucks, bells, electric piano),
/// <see cref="KickDrum"/> and <see cref="NoiseDrum"/>.
/// </summary>
public abstract record Instrument
{
    /// <summary>Level of each note on its bus.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>Place in the stereo field, −1 left … +1 right.</summary>
    public float Pan { get; init; }

    /// <summary>Notes struck together fan out evenly from <c>Pan − Spread</c> to <c>Pan + Spread</c>, in the order written.</summary>
    public float Spread { get; init; }

    /// <summary>Successive notes of a lane go to <c>Pan − Alternate</c> and <c>Pan + Alternate</c> in turn, the first to the left.</summary>
    public float Alternate { get; init; }

    /// <summary>Whole octaves every note is moved by (pitched instruments).</summary>
    public int Octave { get; init; }

    /// <summary>
    /// Renders one note of MIDI number <paramref name="note"/> that is held <paramref name="seconds"/> into a scratch
    /// buffer of <paramref name="context"/>; valid until the next note.
    /// </summary>
    internal abstract Span<float> Play(RenderContext context, int note, double seconds);

    /// <summary>A one-millisecond fade-in: a hit that starts at full level clicks.</summary>
    private protected static void Onset(Span<float> buffer, int sampleRate)
    {
        int n = Math.Min(buffer.Length, Math.Max(1, sampleRate / 1000));
        for (int i = 0; i < n; i++) buffer[i] *= i / (float)n;
    }
}
