using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Tests.Audio;

static class AudioFixtures
{
    public static Runtime NewRuntime()
    {
        var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        rt.Scenes.Register("S", _ => { });
        rt.Scenes.Load("S");
        rt.Frame(0);
        return rt;
    }

    /// <summary>A mono sine clip of <paramref name="seconds"/>.</summary>
    public static AudioClip Clip(float seconds, string name = "tone") =>
        Synth.ToClip(name, Synth.Tone(Waveform.Sine, 440f, seconds, 22050, 0.5f), 22050);

    public static AudioSource Source(Runtime rt, AudioClip? clip, bool loop = false, string name = "Speaker")
    {
        var go = rt.CreateObject(name);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Amplitude of the <paramref name="hz"/> component of a buffer (a Hann-windowed Goertzel filter, scaled so that a
    /// steady sine of amplitude a reads about a).
    /// </summary>
    public static float Magnitude(ReadOnlySpan<float> buffer, int sampleRate, float hz)
    {
        int n = buffer.Length;
        double w = 2 * Math.PI * hz / sampleRate, cos = Math.Cos(w);
        double s1 = 0, s2 = 0, windowSum = 0;
        for (int i = 0; i < n; i++)
        {
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, n - 1));
            windowSum += win;
            double s0 = buffer[i] * win + 2 * cos * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - 2 * cos * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(0, power)) / Math.Max(1e-9, windowSum));
    }

    /// <summary>Sign changes in a buffer (a sine of f Hz over s seconds has about 2·f·s).</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> buffer)
    {
        int count = 0;
        for (int i = 1; i < buffer.Length; i++)
            if ((buffer[i - 1] < 0) != (buffer[i] < 0)) count++;
        return count;
    }

    /// <summary>
    /// How badly the loop point breaks the sound: the change of slope across the seam (a second difference),
    /// against the typical change of slope within 256 samples either side. Across a seamless loop point the
    /// sound goes on as anywhere else and the ratio is about 1 or less; a jump or a kink makes it many times larger.
    /// </summary>
    public static float SeamRatio(AudioClip clip, int channel = 0)
    {
        int n = clip.FrameCount;
        float X(int i) => clip.GetSample(((i % n) + n) % n, channel);
        float Bend(int i) => X(i) - 2 * X(i - 1) + X(i - 2);
        int window = Math.Min(256, n / 4);
        double sum = 0;
        int count = 0;
        for (int i = -window; i < window; i++)
        {
            if (i is 0 or 1) continue;   // the two bends that straddle the seam
            sum += Bend(i) * Bend(i);
            count++;
        }
        float typical = (float)Math.Sqrt(sum / count) + 1e-7f;
        return MathF.Max(MathF.Abs(Bend(0)), MathF.Abs(Bend(1))) / typical;
    }
}
