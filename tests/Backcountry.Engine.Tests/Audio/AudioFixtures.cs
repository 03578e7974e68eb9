using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;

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

    /// <summary>Sign changes in a buffer (a sine of f Hz over s seconds has about 2·f·s).</summary>
    public static int ZeroCrossings(ReadOnlySpan<float> buffer)
    {
        int count = 0;
        for (int i = 1; i < buffer.Length; i++)
            if ((buffer[i - 1] < 0) != (buffer[i] < 0)) count++;
        return count;
    }

    /// <summary>
    /// How far the jump from the last sample back to the first is, against the largest step between
    /// neighbouring samples inside the loop: at most 1 means the seam is no rougher than the sound itself.
    /// </summary>
    public static float SeamRatio(AudioClip clip, int channel = 0)
    {
        float maxStep = 1e-6f;
        for (int i = 1; i < clip.FrameCount; i++)
            maxStep = MathF.Max(maxStep, MathF.Abs(clip.GetSample(i, channel) - clip.GetSample(i - 1, channel)));
        return MathF.Abs(clip.GetSample(0, channel) - clip.GetSample(clip.FrameCount - 1, channel)) / maxStep;
    }
}
