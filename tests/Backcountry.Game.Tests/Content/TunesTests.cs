using Backcountry.Engine.Audio;
using Backcountry.Game.Content;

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
            float maxStep = 0;
            for (int i = 1; i < clip.FrameCount; i++)
                maxStep = MathF.Max(maxStep, MathF.Abs(clip.GetSample(i, ch) - clip.GetSample(i - 1, ch)));
            float seam = MathF.Abs(clip.GetSample(0, ch) - clip.GetSample(clip.FrameCount - 1, ch));
            Assert.True(seam <= maxStep, $"{name} channel {ch}: seam step {seam} against {maxStep} inside the loop");

            // The sound runs on over the seam rather than dying away before it.
            int n = clip.SampleRate / 20;
            var tail = new float[n];
            for (int i = 0; i < n; i++) tail[i] = clip.GetSample(clip.FrameCount - n + i, ch);
            Assert.True(Synth.Rms(tail) > 0.02f, $"{name} fades out before the loop point");
        }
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
