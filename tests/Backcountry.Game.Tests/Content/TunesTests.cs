using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Persistence;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Content;

public class TunesTests
{
    public static TheoryData<string> Names => new() { "menu", "driving" };

    static AudioClip Tune(string name) => name == "menu" ? Tunes.MenuTune() : Tunes.DrivingTune();

    /// <summary>
    /// The rendered tunes, pinned: length, each channel's peak and RMS, and a SHA-256 of the float samples
    /// (interleaved, little-endian). A change to a score, an instrument or the sequencer that alters a single sample
    /// fails here: listen to the new render, then pin its figures on purpose.
    /// </summary>
    [Theory]
    // Pinned again when the square and saw voices became band-limited (polyBLEP): the stray folded tones went, the
    // loudness moved by under a tenth of a percent.
    [InlineData("menu", 504000, 0.8395705f, 0.1661341f, 0.85f, 0.17085034f, "F08977419D38717C9F141F25E8E32A275DA3905FA39644B2666C4CD63D4C9C51")]
    [InlineData("driving", 672000, 0.88f, 0.18953553f, 0.8684994f, 0.19030085f, "EF61CEFC5A6D5B638CCBADB2D0ABA423D10868FF02BEE0C61C9A6A61BD69A758")]
    public void Tune_RendersThePinnedSamples(string name, int frames, float peakLeft, float rmsLeft, float peakRight, float rmsRight, string sha256)
    {
        var clip = Tune(name);
        Assert.Equal(frames, clip.FrameCount);
        var samples = new float[clip.FrameCount * 2];
        for (int f = 0; f < clip.FrameCount; f++)
            for (int ch = 0; ch < 2; ch++) samples[2 * f + ch] = clip.GetSample(f, ch);
        float[][] channels = [new float[frames], new float[frames]];
        clip.CopyChannel(0, channels[0]);
        clip.CopyChannel(1, channels[1]);
        Assert.Equal(peakLeft, Synth.Peak(channels[0]), 6);
        Assert.Equal(rmsLeft, Synth.Rms(channels[0]), 6);
        Assert.Equal(peakRight, Synth.Peak(channels[1]), 6);
        Assert.Equal(rmsRight, Synth.Rms(channels[1]), 6);
        if (!BitConverter.IsLittleEndian) return;
        string digest = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples.AsSpan())));
        Assert.True(digest == sha256, $"The {name} tune renders other samples than the pinned ones (SHA-256 {digest}). If the score or the sequencer changed on purpose, listen to it and pin the new figures.");
    }

    [Fact]
    public async Task BackgroundRender_SharesTheOneRenderOfEachTune()
    {
        Assert.Same(Tunes.MenuTune(), await Tunes.RenderMenuTune());
        Assert.Same(Tunes.DrivingTune(), await Tunes.RenderDrivingTune());
        Assert.Same(Tunes.RenderMenuTune(), Tunes.RenderMenuTune());
        Assert.Same(Tunes.DrivingTune(), await DatabaseTemplate.PrepareMusic().GamePlay);

        // A rate nobody has asked for yet: asked for in the background and directly at once, it still renders once.
        var clips = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => i % 2 == 0 ? Tunes.RenderMenuTune(16000) : Task.Run(() => Tunes.MenuTune(16000))));
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.Equal(16000, clips[0].SampleRate);
    }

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

    // ---- the hub does not wait for its music ----

    /// <summary>Renders that finish when the test says so (or fail after half a minute, should the hub wait for them).</summary>
    sealed class HeldRenders
    {
        public readonly TaskCompletionSource<AudioClip> Menu = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<AudioClip> Driving = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public HeldRenders()
        {
            var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            giveUp.Token.Register(() =>
            {
                Menu.TrySetException(new TimeoutException("held render given up"));
                Driving.TrySetException(new TimeoutException("held render given up"));
            });
        }
    }

    /// <summary>The hub started directly, its database object made from a template whose tunes are still "rendering".</summary>
    static (Runtime rt, MusicManager music, HeldRenders renders) HubWithHeldMusic(TempDataFolder dir)
    {
        var renders = new HeldRenders();
        var rt = NewRuntime(dir.Path);
        DatabaseTemplate.Register(rt, () => (renders.Menu.Task, renders.Driving.Task));
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(3);
        return (rt, rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!, renders);
    }

    [Fact]
    public void HubStartedDirectly_LoadsWithoutItsTunes_AndPlaysTheMenuTuneOnceItArrives()
    {
        using var dir = new TempDataFolder();
        var (rt, music, renders) = HubWithHeldMusic(dir);
        using var _ = rt;
        Assert.Equal(MainHubScene.Name, rt.ActiveScene.Name);
        Assert.False(renders.Menu.Task.IsCompleted, "the hub waited for its music to load");
        Assert.True(music.musicStatus);
        Assert.True(music.ClipsPending);
        Assert.Null(music.audioSource!.Clip);
        Assert.False(music.audioSource.IsPlaying);
        Assert.False(LogHas(rt, "has no clip to play"));

        renders.Menu.SetResult(Tunes.MenuTune());
        rt.RunFrames(1);
        Assert.Same(Tunes.MenuTune(), music.mainClip);
        Assert.Same(music.mainClip, music.audioSource.Clip);
        Assert.True(music.audioSource.IsPlaying);

        renders.Driving.SetResult(Tunes.DrivingTune());
        rt.RunFrames(1);
        Assert.False(music.ClipsPending);
        Assert.Same(Tunes.DrivingTune(), music.gamePlayClip);
        Assert.Same(music.mainClip, music.audioSource.Clip);
        Assert.Equal(1, music.audioSource.PlayCount);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void TuneAskedForWhileRendering_StartsWhenItArrives_AndOnlyWhileMusicIsOn()
    {
        using var dir = new TempDataFolder();
        var (rt, music, renders) = HubWithHeldMusic(dir);
        using var _ = rt;
        renders.Menu.SetResult(Tunes.MenuTune());
        rt.RunFrames(1);

        // A level is asked for before the driving tune is ready: the menu tune stops, nothing plays yet.
        SceneLoader.OpenLavel(7);
        Assert.Equal(1, music.stichSound);
        Assert.Null(music.audioSource!.Clip);
        Assert.False(music.audioSource.IsPlaying);
        renders.Driving.SetResult(Tunes.DrivingTune());
        rt.RunFrames(1);
        Assert.Same(Tunes.DrivingTune(), music.audioSource.Clip);
        Assert.True(music.audioSource.IsPlaying);

        // With music off, a tune that arrives is loaded but stays quiet until music is switched on.
        using var dir2 = new TempDataFolder();
        var (rt2, music2, renders2) = HubWithHeldMusic(dir2);
        using var __ = rt2;
        GameDB.instance!._SetMusic(false);
        renders2.Menu.SetResult(Tunes.MenuTune());
        rt2.RunFrames(1);
        Assert.Same(Tunes.MenuTune(), music2.audioSource!.Clip);
        Assert.False(music2.audioSource.IsPlaying);
        GameDB.instance._SetMusic(true);
        Assert.True(music2.audioSource.IsPlaying);
        Assert.False(LogHas(rt, "has no clip to play") || LogHas(rt2, "has no clip to play"));
    }

    [Fact]
    public void FailedRender_IsLogged_AndLeavesTheMusicSilent()
    {
        using var dir = new TempDataFolder();
        var (rt, music, renders) = HubWithHeldMusic(dir);
        using var _ = rt;
        renders.Menu.SetException(new InvalidOperationException("no tune"));
        rt.RunFrames(2);
        Assert.True(LogHas(rt, "Music could not be rendered: no tune"));
        Assert.Null(music.audioSource!.Clip);
        Assert.False(music.audioSource.IsPlaying);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void HubStartedDirectly_WithTheRealTemplate_GetsTheTunesFromTheBackgroundRender()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(2);
        var music = rt.Find(GameDB.ObjectName)!.GetComponent<MusicManager>()!;
        for (int i = 0; i < 1000 && music.ClipsPending; i++) { Thread.Sleep(10); rt.RunFrames(1); }
        Assert.False(music.ClipsPending);
        Assert.Same(Tunes.MenuTune(), music.audioSource!.Clip);
        Assert.Same(Tunes.DrivingTune(), music.gamePlayClip);
        Assert.True(music.audioSource.IsPlaying);
    }
}
