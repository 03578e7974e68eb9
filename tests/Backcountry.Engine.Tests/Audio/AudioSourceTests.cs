/*
 * Checks the game-side behaviour of audio sources with no playback device attached: results are
 * read from the source itself and from the runtime's audio registry, one-shot list and counters.
 * Most tests take a runtime and sources from AudioFixtures, which turns play-on-awake off, so a
 * source starts when the test says so. Time moves through RunSeconds for a span or Frame for a
 * single step. Positions in time are mostly checked against a narrow range, since playback
 * advances in whole frames.
 */
using System.Numerics;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Each row brackets the moment the 0.5 s clip ends, which is 0.5 / pitch: 0.5 s lies between
    /// 0.4 and 0.6, and 0.25 s between 0.2 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4f, 0.6f)]
    [InlineData(2f, 0.2f, 0.3f)]   // twice the speed: a 0.5 s clip ends after 0.25 s
    public void Play_StopsAtTheClipsEnd_WhenNotLooping(float pitch, float stillPlayingAt, float stoppedBy)
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(0.5f));
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);

        rt.RunSeconds(stillPlayingAt);
        Assert.True(source.IsPlaying);
        // Runs only the rest of the way, so the total is stoppedBy: for the first row 0.4 + 0.2 =
        // 0.6 s.
        rt.RunSeconds(stoppedBy - stillPlayingAt);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Play_KeepsPlayingAndWrapsTheTime_WhenLooping()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(0.5f), loop: true);
        source.Play();
        rt.RunSeconds(1.25f);
        Assert.True(source.IsPlaying);
        // Two full passes of the 0.5 s clip are taken off: 1.25 - 2 * 0.5 = 0.25 s.
        Assert.InRange(source.PlaybackTime, 0.2f, 0.3f);
    }

    [Fact]
    public void PauseStopAndPlay_MoveThroughTheirStates()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(2f));
        source.Play();
        rt.RunSeconds(0.5f);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        float heldAt = source.PlaybackTime;
        rt.RunSeconds(0.5f);
        // Exact equality is meant here: a paused source must not advance by even one frame.
        Assert.Equal(heldAt, source.PlaybackTime);

        source.UnPause();
        rt.RunSeconds(0.5f);
        Assert.True(source.IsPlaying);
        // 0.5 s before the pause and 0.5 s after it. Had the paused half second counted, this
        // would read about 1.5.
        Assert.InRange(source.PlaybackTime, 0.95f, 1.05f);

        // Compared with its earlier value because IsPlaying is true on both sides of a restart;
        // the count and the reset time are what reveal it.
        int plays = source.PlayCount;
        source.Play();   // a restart
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(plays + 1, source.PlayCount);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void SettingAnotherClip_StopsTheSource()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(1f, "a"));
        source.Play();
        source.Clip = AudioFixtures.Clip(1f, "b");
        // The new clip does not take over the running playback; it needs a Play of its own.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playback_RunsInRealTime_WhenTheGameClockIsStopped()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(5f));
        // With a scale of 0 game time stands still, yet the clip must still advance by the full
        // second run below.
        rt.Time.TimeScale = 0f;
        source.Play();
        rt.RunSeconds(1f);
        Assert.InRange(source.PlaybackTime, 0.95f, 1.05f);
    }

    [Fact]
    public void DeactivatingTheObject_StopsAndUnregistersTheSource_AndPlayOnAwakeStartsItAgain()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(1f), loop: true);
        // Set after the component was added, so it does not start the source now; it takes effect
        // when the object is activated again further down.
        source.PlayOnAwake = true;
        source.Play();
        Assert.Contains(source, rt.Audio.Sources);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, rt.Audio.Sources);

        // The refused call leaves a warning in the log instead of throwing, and the test looks for
        // it there.
        source.Play();   // a source on an inactive object is silent
        Assert.False(source.IsPlaying);
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("inactive"));

        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, rt.Audio.Sources);
    }

    [Fact]
    public void DisablingTheSource_StopsIt_AndAParentsDeactivationSilencesAChildSource()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        // Filled in by the scene callback below, so it may be used only once the scene has been
        // loaded and a frame has run.
        AudioSource source = null!;
        rt.Scenes.Register("Level", scene =>
        {
            var parent = scene.Create("Car");
            var child = scene.Create("Engine", parent.Transform);
            source = child.AddComponent<AudioSource>();
            source.Clip = AudioFixtures.Clip(1f);
            source.Loop = true;
        });
        rt.Scenes.Load("Level");
        rt.Frame(1 / 60f);
        var parent = rt.Find("Car")!;
        Assert.True(source.IsPlaying);   // play-on-awake is on by default

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Enabling starts the clip again without a Play call, because play-on-awake was left on
        // for this source.
        source.Enabled = true;
        Assert.True(source.IsPlaying);

        // Only the parent is switched off. The child's own active flag is not touched, yet its
        // source must stop and leave the registry.
        parent.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(rt.Audio.Sources);
    }

    [Fact]
    public void DestroyedSource_LeavesTheRegistry()
    {
        using var rt = AudioFixtures.NewRuntime();
        var a = AudioFixtures.Source(rt, AudioFixtures.Clip(1f), name: "A");
        var b = AudioFixtures.Source(rt, AudioFixtures.Clip(1f), name: "B");
        var c = AudioFixtures.Source(rt, AudioFixtures.Clip(1f), name: "C");
        rt.Destroy(a.GameObject);
        rt.Frame(1 / 60f);
        // Both sides are sorted by name, so the test does not depend on the order in which the
        // registry holds its sources.
        Assert.Equal(new[] { b, c }.OrderBy(s => s.Name), rt.Audio.Sources.OrderBy(s => s.Name));
        // Destroys the component alone, where the first removal destroyed the whole object; both
        // ways must end in removal from the registry.
        rt.Destroy(c);
        rt.Frame(1 / 60f);
        Assert.Equal(new[] { b }, rt.Audio.Sources);
    }

    [Fact]
    public void OneShots_AreHandedOverForOneFrame_WithTheSourceVolume()
    {
        using var rt = AudioFixtures.NewRuntime();
        // No clip of its own: a one-shot brings its clip with it, so the source needs none.
        var source = AudioFixtures.Source(rt, null);
        source.Volume = 0.5f;
        var coin = AudioFixtures.Clip(0.2f, "coin");
        var click = AudioFixtures.Clip(0.05f, "click");

        source.PlayOneShot(coin, 0.8f);
        rt.Audio.PlayOneShot(click, 0.3f);
        Assert.Empty(rt.Audio.ReadyOneShots);   // handed over at the end of the frame
        rt.Frame(1 / 60f);

        Assert.Equal(2, rt.Audio.ReadyOneShots.Count);
        Assert.Equal(coin, rt.Audio.ReadyOneShots[0].Clip);
        // The shot's volume is scaled by its source: 0.5 * 0.8 = 0.4. The click below was played
        // without a source and keeps its 0.3.
        Assert.Equal(0.4f, rt.Audio.ReadyOneShots[0].Volume, 4);
        Assert.Same(source, rt.Audio.ReadyOneShots[0].Source);
        Assert.Equal(click, rt.Audio.ReadyOneShots[1].Clip);
        Assert.Equal(0.3f, rt.Audio.ReadyOneShots[1].Volume, 4);
        Assert.False(source.IsPlaying);   // a one-shot does not start the source's own clip

        rt.Frame(1 / 60f);
        Assert.Empty(rt.Audio.ReadyOneShots);
        // The ready list is emptied after one frame, but this count is a running total and still
        // holds both shots.
        Assert.Equal(2, rt.Audio.OneShotCount);
    }

    [Fact]
    public void ListenerPause_HoldsPlaybackAndDropsOneShots()
    {
        using var rt = AudioFixtures.NewRuntime();
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(2f));
        source.Play();
        rt.RunSeconds(0.5f);

        rt.Audio.ListenerPaused = true;
        float heldAt = source.PlaybackTime;
        // Dropped for good rather than queued: the ready list stays empty and the dropped count
        // goes up by one.
        source.PlayOneShot(AudioFixtures.Clip(0.1f));
        rt.RunSeconds(1f);
        Assert.Equal(heldAt, source.PlaybackTime);
        Assert.True(source.IsPlaying);   // still playing as far as the game is concerned, just not heard
        Assert.Empty(rt.Audio.ReadyOneShots);
        Assert.Equal(1, rt.Audio.DroppedOneShotCount);

        rt.Audio.ListenerPaused = false;
        rt.RunSeconds(0.5f);
        // Playback goes on from where it was held, so the second spent paused is not added.
        Assert.InRange(source.PlaybackTime, heldAt + 0.45f, heldAt + 0.55f);
    }

    [Fact]
    public void SpatialSource_IsQuieterFarAway_AndPannedToItsSide()
    {
        using var rt = AudioFixtures.NewRuntime();
        var ears = rt.CreateObject("Camera");
        rt.Audio.Listener = ears.Transform;
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(1f));
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;

        source.Transform.Position = new Vector3(1, 0, 0);
        // At distance 1 the source is inside MinDistance, so it is heard at full volume.
        Assert.Equal(1f, source.EffectiveVolume, 4);
        source.Transform.Position = new Vector3(20, 0, 0);
        // Beyond MinDistance the volume falls as MinDistance / distance: 2 / 20 = 0.1.
        Assert.Equal(0.1f, source.EffectiveVolume, 3);
        Assert.Equal(1f, source.Pan, 3);   // +X is the listener's right

        // The source stays 20 units away, so full volume and a centred pan show that position has
        // no effect at a blend of 0.
        source.SpatialBlend = 0f;
        Assert.Equal(1f, source.EffectiveVolume, 4);
        Assert.Equal(0f, source.Pan);
    }
}
