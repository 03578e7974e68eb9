namespace Backcountry.Engine.Audio.Music;

/// <summary>A process run over a whole bus of a score: a track's echo or tone, the master's level and saturation.</summary>
public abstract record Effect
{
    private protected Effect() { }

    /// <summary>
    /// <paramref name="taps"/> repeats, each <paramref name="delayBeats"/> later and <paramref name="feedback"/> times
    /// quieter, alternating sides with <paramref name="pingPong"/>.
    /// </summary>
    public static Effect Echo(double delayBeats, float feedback, int taps = 4, bool pingPong = true) => new EchoEffect(delayBeats, feedback, taps, pingPong);

    /// <summary>A one-pole low-pass round the loop.</summary>
    public static Effect LowPass(float cutoffHz) => new LowPassEffect(cutoffHz);

    /// <summary>Scales the bus so that its loudest sample is <paramref name="peak"/>.</summary>
    public static Effect Normalize(float peak) => new NormalizeEffect(peak);

    /// <summary>Gentle tanh saturation with <paramref name="drive"/>; full scale stays full scale.</summary>
    public static Effect SoftClip(float drive) => new SoftClipEffect(drive);

    internal abstract void Apply(LoopMixer bus, double framesPerBeat);

    sealed record EchoEffect(double DelayBeats, float Feedback, int Taps, bool PingPong) : Effect
    {
        internal override void Apply(LoopMixer bus, double framesPerBeat) =>
            bus.Echo((int)Math.Round(DelayBeats * framesPerBeat), Feedback, Taps, PingPong);
    }

    sealed record LowPassEffect(float CutoffHz) : Effect
    {
        internal override void Apply(LoopMixer bus, double framesPerBeat) => bus.LowPass(CutoffHz);
    }

    sealed record NormalizeEffect(float Peak) : Effect
    {
        internal override void Apply(LoopMixer bus, double framesPerBeat) => bus.Normalize(Peak);
    }

    sealed record SoftClipEffect(float Drive) : Effect
    {
        internal override void Apply(LoopMixer bus, double framesPerBeat)
        {
            Synth.SoftClip(bus.Left, Drive);
            Synth.SoftClip(bus.Right, Drive);
        }
    }
}
