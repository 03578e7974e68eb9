namespace Backcountry.Engine.Audio;

/// <summary>How a clip's samples are stored: 16-bit integers or 32-bit floats.</summary>
public enum SampleFormat { Pcm16, Float32 }
