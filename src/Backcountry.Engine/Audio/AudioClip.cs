namespace Backcountry.Engine.Audio;

/// <summary>
/// An immutable block of PCM audio: mono or stereo (interleaved), 16-bit integer or 32-bit float samples,
/// at a sample rate. Clips are shared freely between sources, runtimes and backends.
/// </summary>
public sealed class AudioClip
{
    readonly short[]? _pcm16;
    readonly float[]? _float32;
    byte[]? _pcm16Bytes;

    AudioClip(string name, int sampleRate, int channels, short[]? pcm16, float[]? float32)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is 1000 to 192000 Hz.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2).");
        int count = pcm16?.Length ?? float32!.Length;
        if (count % channels != 0) throw new ArgumentException($"Clip '{name}': {count} samples do not divide into {channels} channels.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _pcm16 = pcm16;
        _float32 = float32;
        FrameCount = count / channels;
    }

    /// <summary>A clip of 16-bit samples (interleaved when stereo). The array is copied.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate, int channels = 1) =>
        new(name, sampleRate, channels, samples.ToArray(), null);

    /// <summary>A clip of float samples in −1…1 (interleaved when stereo). The array is copied.</summary>
    public static AudioClip FromFloat(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1) =>
        new(name, sampleRate, channels, null, samples.ToArray());

    /// <summary>Takes ownership of a float buffer without copying (synthesis results nobody else holds).</summary>
    internal static AudioClip Wrap(string name, float[] samples, int sampleRate, int channels) =>
        new(name, sampleRate, channels, null, samples);

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 = mono, 2 = stereo.</summary>
    public int Channels { get; }
    public SampleFormat Format => _pcm16 is not null ? SampleFormat.Pcm16 : SampleFormat.Float32;
    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Sample <paramref name="frame"/> of <paramref name="channel"/> as a float in −1…1.</summary>
    public float GetSample(int frame, int channel = 0)
    {
        int i = frame * Channels + channel;
        return _pcm16 is not null ? _pcm16[i] / 32768f : _float32![i];
    }

    /// <summary>Copies one channel into <paramref name="destination"/> as floats (its length frames at most).</summary>
    public int CopyChannel(int channel, Span<float> destination)
    {
        int n = Math.Min(destination.Length, FrameCount);
        for (int f = 0; f < n; f++) destination[f] = GetSample(f, channel);
        return n;
    }

    /// <summary>
    /// The samples as little-endian 16-bit PCM bytes (interleaved), as sound devices take them.
    /// Float samples are clamped to −1…1. Built once and kept.
    /// </summary>
    public byte[] GetPcm16Bytes()
    {
        if (_pcm16Bytes is not null) return _pcm16Bytes;
        int count = FrameCount * Channels;
        var bytes = new byte[count * 2];
        for (int i = 0; i < count; i++)
        {
            short s = _pcm16 is not null ? _pcm16[i] : Synth.ToPcm16(_float32![i]);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return _pcm16Bytes = bytes;
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file.</summary>
    public void WriteWav(Stream stream)
    {
        var data = GetPcm16Bytes();
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);                      // PCM
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);     // bytes per second
        w.Write((short)(Channels * 2));         // block align
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
    }

    public void WriteWav(string path)
    {
        using var f = File.Create(path);
        WriteWav(f);
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
