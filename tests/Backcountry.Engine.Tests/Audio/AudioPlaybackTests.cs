/*
 * Checks how AudioPlayback carries the state of a runtime's audio sources over to device voices,
 * using a recording device in place of real sound output. Setup joins a fresh runtime to that
 * device, a test changes sources through the game-side calls, and Frame advances the runtime and
 * then syncs, so a change is looked for on the device after a Frame call. The voices write their
 * transport calls to one journal owned by the device. Tests read the journal where the order or
 * number of calls matters, and the voices' state where the outcome is enough.
 */
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Tests.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// Records what the playback asks of a voice. Only the transport calls and Dispose reach the
    /// journal; volume, pitch, pan and looping are plain properties, so setting them leaves no
    /// entry.
    /// </summary>
    sealed class FakeVoice(AudioClip clip, List<string> journal) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public bool Disposed;
        public VoiceState State { get; private set; }
        public bool IsLooped { get; set; }
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public float Pan { get; set; }
        public void Play() { State = VoiceState.Playing; journal.Add($"{Clip.Name}.Play"); }
        public void Pause() { State = VoiceState.Paused; journal.Add($"{Clip.Name}.Pause"); }
        public void Resume() { State = VoiceState.Playing; journal.Add($"{Clip.Name}.Resume"); }
        public void Stop() { State = VoiceState.Stopped; journal.Add($"{Clip.Name}.Stop"); }
        public void Dispose() { Disposed = true; journal.Add($"{Clip.Name}.Dispose"); }
        /// <summary>
        /// Ends the voice as a device would by itself: the state changes with no journal entry, and
        /// the next Sync finds a stopped voice that it did not stop.
        /// </summary>
        public void Finish() => State = VoiceState.Stopped;
    }

    sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Shared by all voices of this device, so the order of calls is kept across voices as well
        /// as within one.
        /// </summary>
        public readonly List<string> Journal = new();
        /// <summary>
        /// Holds voices in order of creation. Disposed ones stay in the list, so Voices[0] is still
        /// the first voice after a second has replaced it.
        /// </summary>
        public readonly List<FakeVoice> Voices = new();
        public readonly List<(AudioClip clip, float volume, float pan)> OneShots = new();

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new FakeVoice(clip, Journal);
            Voices.Add(v);
            return v;
        }

        public void PlayOneShot(AudioClip clip, float volume, float pan) => OneShots.Add((clip, volume, pan));
    }

    static (Runtime rt, FakeDevice device, AudioPlayback playback) Setup()
    {
        var rt = AudioFixtures.NewRuntime();
        var device = new FakeDevice();
        return (rt, device, new AudioPlayback(rt.Audio, device));
    }

    /// <summary>
    /// One game frame of 1/60 s followed by the hand-over. The order matters: one-shots become
    /// ready at the end of the runtime's frame, so a Sync before it would not see those just asked
    /// for.
    /// </summary>
    static void Frame(Runtime rt, AudioPlayback playback)
    {
        rt.Frame(1 / 60f);
        playback.Sync();
    }

    [Fact]
    public void PlayingSource_GetsOneVoiceWithItsSettings_AndARestartOnEachPlay()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "music"), loop: true);
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        rt.Audio.ListenerVolume = 0.8f;
        source.Play();
        Frame(rt, playback);

        var voice = Assert.Single(device.Voices);
        Assert.Equal(VoiceState.Playing, voice.State);
        Assert.True(voice.IsLooped);
        // Source volume times listener volume: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, voice.Volume, 4);
        Assert.Equal(1.5f, voice.Pitch);

        Frame(rt, playback);
        Assert.Equal(new[] { "music.Play" }, device.Journal);   // a steady frame touches nothing

        // The source is playing before and after this call, so the voice's state cannot show the
        // restart. The journal does, with a Stop and a Play on the same voice.
        source.Play();
        Frame(rt, playback);
        Assert.Equal(new[] { "music.Play", "music.Stop", "music.Play" }, device.Journal);
        Assert.Single(device.Voices);
    }

    [Fact]
    public void ListenerPause_PausesAndResumesVoices_AndHoldsBackOneShots()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "music"), loop: true);
        source.Play();
        Frame(rt, playback);

        rt.Audio.ListenerPaused = true;
        // Asked for during the pause, this shot is dropped rather than delayed: after the pause
        // ends, the single shot found is the coin.
        rt.Audio.PlayOneShot(AudioFixtures.Clip(0.1f, "click"));
        Frame(rt, playback);
        Assert.Equal(VoiceState.Paused, device.Voices[0].State);
        Assert.Empty(device.OneShots);

        rt.Audio.ListenerPaused = false;
        source.PlayOneShot(AudioFixtures.Clip(0.1f, "coin"), 0.5f);
        Frame(rt, playback);
        Assert.Equal(VoiceState.Playing, device.Voices[0].State);
        var shot = Assert.Single(device.OneShots);
        Assert.Equal("coin", shot.clip.Name);
        Assert.Equal(0.5f, shot.volume, 4);
        // One Play in the whole journal: the voice was resumed where it stood, not started over.
        Assert.Equal(new[] { "music.Play", "music.Pause", "music.Resume" }, device.Journal);
    }

    [Fact]
    public void SourceThatLeaves_HasItsVoiceDisposed_EvenWhenAnotherArrivesInTheSameFrame()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var menu = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "menu"), loop: true, name: "Old");
        menu.Play();
        Frame(rt, playback);

        // One source leaves and one arrives before the next sync, so there is one source before
        // and after. Comparing counts alone would miss the change and leave the old voice
        // sounding.
        rt.Destroy(menu.GameObject);
        var driving = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "driving"), loop: true, name: "New");
        driving.Play();
        Frame(rt, playback);

        Assert.True(device.Voices[0].Disposed);
        Assert.Equal(VoiceState.Stopped, device.Voices[0].State);
        Assert.Equal(VoiceState.Playing, device.Voices[1].State);
        Assert.Equal(1, playback.VoiceCount);
    }

    [Fact]
    public void StoppingPausingAndChangingTheClip_ReachTheVoice()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var source = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "a"), loop: true);
        source.Play();
        Frame(rt, playback);

        source.Pause();
        Frame(rt, playback);
        Assert.Equal(VoiceState.Paused, device.Voices[0].State);
        source.UnPause();
        Frame(rt, playback);
        Assert.Equal(VoiceState.Playing, device.Voices[0].State);

        source.Stop();
        Frame(rt, playback);
        Assert.Equal(VoiceState.Stopped, device.Voices[0].State);
        Assert.False(device.Voices[0].Disposed);   // kept for the next Play

        // A voice is created for one clip, so a new clip needs a new voice and the old one is
        // disposed. A plain Stop, as above, keeps the voice.
        source.Clip = AudioFixtures.Clip(2f, "b");
        source.Play();
        Frame(rt, playback);
        Assert.True(device.Voices[0].Disposed);
        Assert.Equal("b", device.Voices[1].Clip.Name);
        Assert.Equal(VoiceState.Playing, device.Voices[1].State);
    }

    [Fact]
    public void LoopingVoiceTheDeviceDropped_IsStartedAgain_ButAFinishedOneShotClipIsNot()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var loop = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "loop"), loop: true, name: "L");
        var once = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "once"), name: "O");
        loop.Play();
        once.Play();
        Frame(rt, playback);

        // Both voices end after one frame, long before their 2 s clips would, so both sources
        // still count as playing. The looping one must be revived; the other must stay silent
        // rather than play twice.
        foreach (var v in device.Voices) v.Finish();
        Frame(rt, playback);
        Assert.Equal(VoiceState.Playing, device.Voices.Single(v => v.Clip.Name == "loop").State);
        Assert.Equal(VoiceState.Stopped, device.Voices.Single(v => v.Clip.Name == "once").State);
    }

    [Fact]
    public void SteadyFrames_AllocateNothing_InTheAudioHandOverOrTheSync()
    {
        var (rt, device, playback) = Setup();
        using var _ = rt;
        var music = AudioFixtures.Source(rt, AudioFixtures.Clip(2f, "music"), loop: true, name: "Music");
        music.Play();
        var engine = rt.CreateObject("Engine").AddComponent<Vehicles.EngineSound>();
        // Warm-up frames, so that creating the voices and other first-time work falls outside the
        // measurement.
        for (int i = 0; i < 10; i++) Frame(rt, playback);

        Assert.Equal(0, Core.Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Runs from 800 to 800 + 50 * 99 = 5750 rpm. The audio steps are called directly
                // instead of through Frame, so allocations elsewhere in a game frame do not count
                // here.
                engine.CurrentRpm = 800 + 50 * i;   // pitch and volume change every frame
                engine.LateUpdate();
                rt.Audio.EndFrame(1 / 60f);
                playback.Sync();
            }
        }));
        Assert.Equal(3, device.Voices.Count);   // the music and the engine's two loops
    }
}
