namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// One sine partial of a <see cref="StruckVoice"/> at <see cref="Ratio"/> times the note's frequency, dying away at
/// <see cref="Decay"/> (per second, exponentially). A non-zero <see cref="Modulation"/> bends its phase by the
/// fundamental (frequency modulation, the bark of an electric piano), fading at <see cref="ModulationDecay"/>.
/// </summary>
public sealed record Partial(float Ratio, float Amplitude, float Decay = 0, float Modulation = 0, float ModulationDecay = 0);
