namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A pitch wobble of a <see cref="SynthVoice"/>: ± <see cref="Depth"/> of the frequency (0.006 = 0.6 %) at
/// <see cref="RateHz"/>, fading in over the first 1 / <see cref="FadeInRate"/> seconds of the note.
/// </summary>
public sealed record Vibrato(float Depth, float RateHz, float FadeInRate);
