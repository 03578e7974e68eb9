using Backcountry.Engine.Audio;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Scenes;

namespace Backcountry.Game.Tests.Content;

public class TunesTests
{
    public static TheoryData<string> Names => new() { "menu", "driving" };

    static AudioClip Tune(string name) => name == "menu" ? Tunes.MenuTune() : Tunes.DrivingTune();

    [Theory]
    [MemberData(nameof(Names))]
    public void Tune_IsAStereoLoopOfSixteenToThirtyTwoSeconds_BuiltOnce(string name)
    {
        var clip = Tune(name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 16f, 32f);
        Assert.Same(clip, Tune(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Tune_HasHealthyLevels_WithoutClipping(string name)
    {
        var clip = Tune(name);
        for (int ch = 0; ch < 2; ch++)
        {
            var b = new float[clip.FrameCount];
            clip.CopyChannel(ch, b);
            Assert.All(b, s => Assert.True(float.IsFinite(s)));
            Assert.InRange(Synth.Peak(b), 0.7f, 0.95f);
            float rmsDb = 20 * MathF.Log10(Synth.Rms(b));
            Assert.InRange(rmsDb, -22f, -10f);

            // No dead air: every second of the loop has sound in it.
            for (int s = 0; s + clip.SampleRate <= b.Length; s += clip.SampleRate)
                Assert.True(Synth.Rms(b.AsSpan(s, clip.SampleRate)) > 0.03f, $"{name} is nearly silent at {s / clip.SampleRate} s");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Tune_JoinsItsEndToItsStart_WithoutASeam(string name)
    {
        var clip = Tune(name);
        for (int ch = 0; ch < 2; ch++)
        {
            float ratio = SeamRatio(clip, ch);
            Assert.True(ratio < 3f, $"{name} channel {ch}: the loop point the loop point bends {ratio:0.0} times as sharply as the sound around it");

            // The sound runs on over the seam rather than dying away before it.
            int n = clip.SampleRate / 20;
            var tail = new float[n];
            for (int i = 0; i < n; i++) tail[i] = clip.GetSample(clip.FrameCount - n + i, ch);
            Assert.True(Synth.Rms(tail) > 0.02f, $"{name} fades out before the loop point");
        }
    }

    /// <summary>
    /// The change of slope across the loop point against the typical change of slope within 256 samples either
    /// side: about 1 or less when the sound simply goes on, many times more at a jump or a kink.
    /// </summary>
    static float SeamRatio(AudioClip clip, int ch)
    {
        int n = clip.FrameCount;
        float X(int i) => clip.GetSample(((i % n) + n) % n, ch);
        float Bend(int i) => X(i) - 2 * X(i - 1) + X(i - 2);
        double sum = 0;
        int count = 0;
        for (int i = -256; i < 256; i++)
        {
            if (i is 0 or 1) continue;
            sum += Bend(i) * Bend(i);
            count++;
        }
        return MathF.Max(MathF.Abs(Bend(0)), MathF.Abs(Bend(1))) / ((float)Math.Sqrt(sum / count) + 1e-7f);
    }

    [Fact]
    public void Tunes_AtAnotherSampleRate_KeepTheirLength()
    {
        var menu = Tunes.MenuTune(11025);
        Assert.Equal(11025, menu.SampleRate);
        Assert.Equal(Tunes.MenuTune().Length, menu.Length, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tunes.DrivingTune(100));
    }
}
