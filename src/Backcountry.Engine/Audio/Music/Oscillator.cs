namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// One oscillator of a <see cref="SynthVoice"/>: a waveform at <see cref="Ratio"/> times the note's frequency, its
/// level, and where in its cycle (0–1) it starts.
/// </summary>
public sealed record Oscillator(Waveform Wave, float Ratio = 1f, float Amplitude = 1f, double Phase = 0);
