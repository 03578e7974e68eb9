namespace Backcountry.Engine.Audio.Music;

/// <summary>What instruments share while one score renders: the sample rate, the noise generator and a scratch buffer.</summary>
internal sealed class RenderContext(int sampleRate, int seed)
{
    float[] _scratch = new float[sampleRate * 4];

    public int SampleRate => sampleRate;

    public Random Random { get; } = new(seed);

    /// <summary>The zeroed scratch buffer for one note of <paramref name="seconds"/> (one sample at least).</summary>
    public Span<float> Note(double seconds)
    {
        int n = Math.Max(1, (int)Math.Ceiling(seconds * sampleRate));
        if (_scratch.Length < n) _scratch = new float[n];
        var span = _scratch.AsSpan(0, n);
        span.Clear();
        return span;
    }
}
