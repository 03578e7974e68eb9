/*
 * Renders a SoftwareMixer straight into float blocks, without an audio device, and checks its
 * ceiling, resampling, fades, held one-shots and the release of voices. Render advances the mixer
 * by the time it asks for, so successive calls in a test hear successive stretches of the same
 * sound. Two tests go through a whole runtime instead, because ducking and delayed one-shots are
 * driven by AudioSystem as frames pass.
 */
using Backcountry.Engine.Audio;

namespace Backcountry.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    const int Rate = SoftwareMixer.DefaultSampleRate;

    static AudioClip Square(float seconds, float amplitude = 0.95f)
    {
        var b = Synth.Tone(Waveform.Square, 110f, seconds, 22050, amplitude);
        return Synth.ToClip("loud", b, 22050);
    }

    /// <summary>
    /// The block holds interleaved left and right samples, hence twice the frame count. The cast
    /// comes before the doubling, so the length is always even. Offsets into the result need the
    /// same factor of two.
    /// </summary>
    static float[] Render(SoftwareMixer mixer, float seconds)
    {
        var block = new float[(int)(seconds * Rate) * 2];
        mixer.Render(block);
        return block;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void ManyLoudSounds_NeverPassTheCeiling(int voices)
    {
        var mixer = new SoftwareMixer();
        for (int i = 0; i < voices; i++)
        {
            var v = mixer.CreateVoice(Square(1f));
            v.Volume = 1f;
            v.Play();
            // Each round adds a looping-type voice and a one-shot, so 12 voices make 24 loud
            // sounds. The one-shots alternate between hard left and hard right, loading both
            // channels.
            mixer.PlayOneShot(Square(0.5f), 1f, i % 2 == 0 ? -1f : 1f);
        }
        var output = Render(mixer, 0.5f);
        float peak = Synth.Peak(output);
        Assert.True(peak <= SoftwareMixer.Ceiling + 1e-6f, $"{voices} voices peak at {20 * MathF.Log10(peak):0.00} dBFS");
        // Without a lower bound a mixer that put out silence would pass the ceiling check.
        Assert.True(peak > 0.3f, "the mix is not heard");
        Assert.True(mixer.PeakIn > 0.4f);
    }

    [Fact]
    public void AQuietSound_PassesUnchangedApartFromTheHeadroom()
    {
        var mixer = new SoftwareMixer();
        var clip = Synth.ToClip("tone", Synth.Tone(Waveform.Sine, 441f, 1f, Rate, 0.5f), Rate);
        var v = mixer.CreateVoice(clip);
        v.Play();
        var output = Render(mixer, 0.5f);
        // Peak 0.5 times Headroom means that the limiter left the signal alone; the check holds to
        // two decimals.
        Assert.Equal(0.5f * mixer.Headroom, Synth.Peak(output), 2);
    }

    /// <summary>
    /// The pitch is limited to 0.5 to 2, so 3 plays 441 Hz as 882 Hz and 0.1 plays it as 220.5 Hz.
    /// </summary>
    [Theory]
    [InlineData(1f, 441f)]
    [InlineData(1.5f, 661.5f)]
    [InlineData(3f, 882f)]      // held at an octave up
    [InlineData(0.1f, 220.5f)]  // held at an octave down
    public void Pitch_ResamplesTheClip_WithinAnOctaveEitherWay(float pitch, float hz)
    {
        var mixer = new SoftwareMixer();
        // Four seconds of clip are enough for one second of output even an octave up, which uses
        // two seconds of it.
        var clip = Synth.ToClip("tone", Synth.Tone(Waveform.Sine, 441f, 4f, 22050, 0.5f), 22050);
        var v = mixer.CreateVoice(clip);
        v.Pitch = pitch;
        v.Play();
        var output = Render(mixer, 1f);
        var left = new float[output.Length / 2];
        // Every second sample belongs to the left channel; counting over the interleaved block
        // would mix both channels.
        for (int i = 0; i < left.Length; i++) left[i] = output[2 * i];
        int crossings = AudioFixtures.ZeroCrossings(left);
        // A sine crosses zero twice a cycle, so 661.5 Hz gives about 1323 crossings in the second;
        // 4 either way is a tolerance of 2 Hz.
        Assert.InRange(crossings, 2 * hz - 4, 2 * hz + 4);
    }

    [Fact]
    public void Pause_FadesOutWithinMilliseconds_AndResumeGoesOnFromThere()
    {
        var mixer = new SoftwareMixer();
        var clip = Synth.ToClip("tone", Synth.Tone(Waveform.Sine, 441f, 2f, Rate, 0.8f), Rate);
        var v = mixer.CreateVoice(clip);
        v.Play();
        Render(mixer, 0.1f);
        v.Pause();
        var fading = Render(mixer, 0.1f);
        Assert.Equal(0f, Synth.Peak(fading.AsSpan(2 * (int)(0.02f * Rate))));     // silent after 20 ms
        Assert.True(MathF.Abs(fading[0]) < 0.5f);                                   // and no jump to silence
        mixer.HoldOneShots(false);
        v.Resume();
        Assert.True(Synth.Peak(Render(mixer, 0.1f)) > 0.3f);
    }

    [Fact]
    public void HeldOneShots_AreSilentUntilReleased()
    {
        var mixer = new SoftwareMixer();
        mixer.PlayOneShot(Synth.ToClip("tone", Synth.Tone(Waveform.Sine, 441f, 1f, Rate, 0.8f), Rate), 1f, 0f);
        Render(mixer, 0.05f);
        mixer.HoldOneShots(true);
        // The first 20 ms are left out, since a one-shot that is already sounding may fade when it
        // is held.
        Assert.Equal(0f, Synth.Peak(Render(mixer, 0.2f).AsSpan(2 * (int)(0.02f * Rate))));
        mixer.HoldOneShots(false);
        // The one-shot lasts 1 s and has used only a little of it, so sound after the release
        // means that it went on and was not dropped.
        Assert.True(Synth.Peak(Render(mixer, 0.1f)) > 0.2f);
    }

    [Fact]
    public void Jingle_DucksMusicAndEngines_ThenLetsThemBack()
    {
        using var rt = AudioFixtures.NewRuntime();
        var music = AudioFixtures.Source(rt, AudioFixtures.Clip(4f, "music"), loop: true);
        music.Bus = AudioBus.Music;
        music.Play();
        var crash = AudioFixtures.Source(rt, AudioFixtures.Clip(4f, "crash"), loop: true);
        crash.Play();
        rt.RunFrames(2);
        // The reference level is read before the jingle starts, after two frames have let the
        // sources settle.
        float full = music.EffectiveVolume;
        rt.Audio.PlayOneShot(AudioFixtures.Clip(1f, "jingle"), 1f, AudioBus.Jingle);
        rt.RunSeconds(0.5f);
        Assert.Equal(full * AudioSystem.DuckedGain, music.EffectiveVolume, 3);
        Assert.Equal(1f, crash.EffectiveVolume, 3);            // effects are not ducked
        // Two seconds have now passed since the jingle began and it lasts one, which leaves a
        // second for the music to rise again.
        rt.RunSeconds(1.5f);
        Assert.Equal(full, music.EffectiveVolume, 3);
    }

    [Fact]
    public void DelayedOneShot_PlaysWhenDue_AndWaitsOutAPause()
    {
        using var rt = AudioFixtures.NewRuntime();
        var coin = AudioFixtures.Clip(0.2f, "coin");
        rt.Audio.PlayOneShotAfter(0.5f, coin);
        rt.RunSeconds(0.3f);
        rt.Audio.GamePaused = true;
        // The pause runs far beyond the 0.2 s still to wait, so a delay that kept counting would
        // have made the coin ready.
        rt.RunSeconds(1f);
        Assert.DoesNotContain(rt.Audio.ReadyOneShots, s => s.Clip == coin);
        rt.Audio.GamePaused = false;
        bool played = false;
        // About 12 frames of the delay remain; the loop allows 30 and looks after each one,
        // stopping at the first frame in which the coin is ready.
        for (int i = 0; i < 30 && !played; i++)
        {
            rt.Frame(1 / 60f);
            played = rt.Audio.ReadyOneShots.Any(s => s.Clip == coin);
        }
        Assert.True(played);
    }

    /// <summary>A sound whose source goes away mid-sound (a level left) dies away instead of stopping dead.</summary>
    [Fact]
    public void VoiceLetGoWhileSounding_DiesAway_ThenIsDropped()
    {
        var mixer = new SoftwareMixer();
        var clip = Synth.ToClip("engine", Synth.Tone(Waveform.Sine, 441f, 2f, Rate, 0.8f), Rate);
        var v = mixer.CreateVoice(clip);
        v.IsLooped = true;
        v.Play();
        Render(mixer, 0.1f);
        // Stop and Dispose come in the same order as when a source is removed, with no rendering
        // between them, so the mixer alone has to finish the sound.
        v.Stop();
        v.Dispose();
        var tail = Render(mixer, 0.3f);
        // The slice starts at 50 ms and is 20 ms long. Sound there proves a gradual decay; the
        // next check wants silence from 200 ms on.
        Assert.True(Synth.Peak(tail.AsSpan(2 * (int)(0.05f * Rate), 2 * (int)(0.02f * Rate))) > 0.05f, "cut off at once");
        Assert.Equal(0f, Synth.Peak(tail.AsSpan(2 * (int)(0.2f * Rate))));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }
}
