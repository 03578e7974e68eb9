using System.Globalization;
using System.Text.RegularExpressions;

namespace Backcountry.Game.Tests.Sound;

/// <summary>
/// A scenario file played by the executable with <c>--audio-out</c>: the recorded mix (16-bit stereo WAV) as floats,
/// and the times the recorder logged for the game's pauses.
/// </summary>
public sealed partial class RecordedMix
{
    public required int SampleRate { get; init; }
    /// <summary>Interleaved stereo samples in −1…1.</summary>
    public required float[] Samples { get; init; }
    /// <summary>(paused at, resumed at) in seconds of the recording, one per game pause (the garage flow's pause panels).</summary>
    public required List<(double paused, double resumed)> GamePauses { get; init; }
    /// <summary>The same for the listener's pause (the menu flow's pause and its sound switch).</summary>
    public required List<(double paused, double resumed)> ListenerPauses { get; init; }

    public int Frames => Samples.Length / 2;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Plays <paramref name="scenarioFile"/> (in tests/scenarios) on a fresh data folder and reads what it recorded.</summary>
    public static async Task<RecordedMix> Record(string scenarioFile)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bc-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "mix.wav");
            var (code, output) = await ChildGame.Run(["--headless", "--data-dir", Path.Combine(dir, "data"),
                "--script", Path.Combine(ScenarioFileTests.ScenarioFolder(), scenarioFile), "--audio-out", wav]);
            Assert.True(code == 0, $"{scenarioFile} failed:\n{output}");
            string log = File.ReadAllText(Path.Combine(dir, "data", "player.log"));
            return Read(File.ReadAllBytes(wav), log);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static RecordedMix Read(byte[] wav, string log)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));          // stereo
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));         // 16-bit
        int rate = BitConverter.ToInt32(wav, 24);
        int dataBytes = BitConverter.ToInt32(wav, 40);
        Assert.Equal(wav.Length - 44, dataBytes);                // the header was finished with the real length
        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(wav, 44 + 2 * i) / 32768f;

        return new RecordedMix { SampleRate = rate, Samples = samples, GamePauses = Pauses(log, "game"), ListenerPauses = Pauses(log, "listener") };
    }

    static List<(double, double)> Pauses(string log, string what)
    {
        var pauses = new List<(double, double)>();
        double? pausedAt = null;
        foreach (Match m in PauseLine().Matches(log))
        {
            if (m.Groups[1].Value != what) continue;
            double t = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            if (m.Groups[2].Value == "paused") pausedAt = t;
            else if (pausedAt is { } p)
            {
                pauses.Add((p, t));
                pausedAt = null;
            }
        }
        return pauses;
    }

    [GeneratedRegex(@"audio-out: (game|listener) (paused|resumed) at ([0-9.]+) s")]
    private static partial Regex PauseLine();

    /// <summary>Largest magnitude on either channel between two times (the whole recording by default).</summary>
    public float Peak(double from = 0, double to = double.MaxValue)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Frames), b = Math.Clamp((int)Math.Min(to * SampleRate, Frames), a, Frames);
        float peak = 0;
        for (int i = 2 * a; i < 2 * b; i++) peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        return peak;
    }

    public static float Decibels(float level) => level > 0 ? 20f * MathF.Log10(level) : -200f;

    /// <summary>The two channels averaged, between two times.</summary>
    public float[] Mono(double from, double to)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Frames), b = Math.Clamp((int)(to * SampleRate), a, Frames);
        var m = new float[b - a];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (Samples[2 * (a + i)] + Samples[2 * (a + i) + 1]);
        return m;
    }

    /// <summary>
    /// The pitch of a periodic sound over time: every <paramref name="hop"/> seconds, the lag (within
    /// <paramref name="minHz"/>–<paramref name="maxHz"/>) at which a <paramref name="window"/>-second stretch best matches
    /// itself (normalised autocorrelation, taking the shortest lag that comes close to the best, so a sound that
    /// repeats every two cycles is read at its cycle), as a frequency in Hz; NaN where nothing repeats.
    /// </summary>
    public List<(double time, float hz)> PitchTrack(double from, double to, float minHz, float maxHz, double window = 0.12, double hop = 0.05)
    {
        var mono = Mono(from, to);
        int n = (int)(window * SampleRate), step = (int)(hop * SampleRate);
        int minLag = (int)(SampleRate / maxHz), maxLag = (int)(SampleRate / minHz);
        var track = new List<(double, float)>();
        var scores = new float[maxLag + 1];
        for (int start = 0; start + n + maxLag < mono.Length; start += step)
        {
            float best = 0;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                double xy = 0, xx = 0, yy = 0;
                for (int i = start; i < start + n; i++)
                {
                    float x = mono[i], y = mono[i + lag];
                    xy += x * y;
                    xx += x * x;
                    yy += y * y;
                }
                scores[lag] = xx > 1e-9 && yy > 1e-9 ? (float)(xy / Math.Sqrt(xx * yy)) : 0f;
                best = MathF.Max(best, scores[lag]);
            }
            float hz = float.NaN;
            if (best > 0.5f)
            {
                for (int lag = minLag + 1; lag < maxLag; lag++)
                {
                    if (scores[lag] >= 0.9f * best && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
                    {
                        hz = SampleRate / (float)lag;
                        break;
                    }
                }
            }
            track.Add((from + (start + n / 2.0) / SampleRate, hz));
        }
        return track;
    }
}
