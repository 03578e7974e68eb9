/*
 * Checks the sound synthesis from the bottom up: raw tones and noise, envelope, note names,
 * filters and mixing, then AudioClip conversion and the finished clips of ClipLibrary. The synth
 * tests work on plain float buffers, which the filters and Mix change in place, and judge them by
 * measures such as peak, RMS, zero crossings and the magnitude at one frequency. The library tests
 * need a runtime, since they reach the clips through its audio system.
 */
using Backcountry.Engine.Audio;

namespace Backcountry.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f, 1f)]
    [InlineData(Waveform.Square, 100f, 0.5f)]
    [InlineData(Waveform.Saw, 250f, 2f)]
    [InlineData(Waveform.Triangle, 1000f, 0.25f)]
    public void Tone_HasTheRequestedLengthAndFrequency(Waveform wave, float frequency, float seconds)
    {
        const int rate = 22050;
        var tone = Synth.Tone(wave, frequency, seconds, rate, 0.5f);
        Assert.Equal((int)MathF.Round(seconds * rate), tone.Length);
        // Each cycle crosses zero twice: 440 Hz for 1 s gives 880. The margin of 2 covers
        // crossings lost or gained at the ends of the buffer.
        int expected = (int)(2 * frequency * seconds);
        Assert.InRange(AudioFixtures.ZeroCrossings(tone), expected - 2, expected + 2);
        Assert.InRange(Synth.Peak(tone), 0.45f, 0.5001f);
    }

    [Fact]
    public void Noise_IsBoundedCenteredAndRepeatsForASeed()
    {
        // Two generators with the same seed must give the same samples, so the noise may draw on
        // nothing but the Random passed in.
        var a = Synth.Noise(20000, new Random(3), 0.5f);
        var b = Synth.Noise(20000, new Random(3), 0.5f);
        Assert.Equal(a, b);
        Assert.True(Synth.Peak(a) <= 0.5f);
        Assert.InRange(a.Average(), -0.02f, 0.02f);
        // For amplitude 0.5 the expected value is 0.5 / 1.732 = 0.289, near the middle of this
        // range.
        Assert.InRange(Synth.Rms(a), 0.25f, 0.32f);   // uniform noise: amplitude / √3
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]    // half way up the attack
    [InlineData(0.1f, 1f)]       // peak
    [InlineData(0.3f, 0.6f)]     // sustain
    [InlineData(1.0f, 0.6f)]     // still held
    [InlineData(1.25f, 0.3f)]    // half way through the release
    [InlineData(1.5f, 0f)]       // silent
    public void Envelope_FollowsAttackDecaySustainRelease(float t, float gain)
    {
        // The release starts when the hold ends at 1 s, whatever the attack and decay took. At
        // 1.25 s half of the 0.5 s release is over, so the sustain of 0.6 has dropped to 0.3.
        var env = new Envelope(Attack: 0.1f, Decay: 0.1f, Sustain: 0.6f, Release: 0.5f);
        Assert.Equal(gain, env.Gain(t, hold: 1f), 3);
    }

    /// <summary>
    /// A4 = 440 Hz is the anchor and each semitone multiplies by 2^(1/12): C#5 lies four above, 440
    /// * 2^(4/12) = 554.365. Db5 is the same key under its flat name. The last argument is a float
    /// and so a tolerance in Hz, not a number of decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A0", 27.5f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Db5", 554.365f)]
    [InlineData("Bb2", 116.541f)]
    public void NoteFrequency_MatchesEqualTemperament(string note, float hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 0.01f);

    /// <summary>
    /// The three ways to be wrong: a letter outside the scale, a note without its octave and an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void NoteNumber_RejectsWhatIsNotANote(string note) =>
        Assert.Throws<ArgumentException>(() => Synth.NoteNumber(note));

    [Fact]
    public void LowPass_CutsAHighToneFarMoreThanALowOne()
    {
        var low = Synth.Tone(Waveform.Sine, 100f, 0.5f, 22050);
        var high = Synth.Tone(Waveform.Sine, 5000f, 0.5f, 22050);
        Synth.LowPass(low, 22050, 500f);
        Synth.LowPass(high, 22050, 500f);
        // A sine at full scale has an RMS of 0.707, so 0.6 lets the filter take only a little from
        // a tone well below its cutoff.
        Assert.True(Synth.Rms(low) > 0.6f);
        Assert.True(Synth.Rms(high) < 0.1f);
        var hp = Synth.Tone(Waveform.Sine, 100f, 0.5f, 22050);
        Synth.HighPass(hp, 22050, 2000f);
        Assert.True(Synth.Rms(hp) < 0.1f);
    }

    [Fact]
    public void WrappedWrites_ContinueAtTheStartOfTheLoop()
    {
        var loop = new float[100];
        // Thirty samples from offset 90 fill 90 to 99 and then wrap to 0 to 19, so index 19 is the
        // last one written and 20 must stay untouched.
        Synth.Mix(loop, Enumerable.Repeat(1f, 30).ToArray(), 0.5f, offset: 90, wrap: true);
        Assert.Equal(0.5f, loop[95]);
        Assert.Equal(0.5f, loop[19]);
        Assert.Equal(0f, loop[20]);

        var clipped = new float[100];
        Synth.Mix(clipped, Enumerable.Repeat(1f, 30).ToArray(), 1f, offset: 90);
        // Without wrap the 20 samples that do not fit are dropped; nothing may appear at the
        // start.
        Assert.Equal(0f, clipped[5]);

        var bus = new LoopMixer(100, 22050);
        // LoopMixer wraps without being asked: index 10 is in the wrapped part. Hard right takes
        // the full power of both channels, hence a gain of √2 there and none on the left.
        bus.Add(Enumerable.Repeat(1f, 30).ToArray(), 90, pan: 1f);
        Assert.Equal(0f, bus.Left[10], 5);
        Assert.Equal(MathF.Sqrt(2f), bus.Right[10], 4);   // equal-power pan, centre at unit gain
    }

    /// <summary>
    /// 50 Hz for 1 s is 50 whole periods, so the tone joins cleanly before filtering and any kink
    /// must come from the filter.
    /// </summary>
    [Fact]
    public void CircularLowPass_KeepsALoopSeamless()
    {
        // A tone of whole periods low-passed round the loop joins as smoothly as anywhere else in it...
        var b = Synth.Tone(Waveform.Sine, 50f, 1f, 22050);
        Synth.LowPass(b, 22050, 80f, circular: true);
        Assert.True(AudioFixtures.SeamRatio(Synth.ToClip("looped", b, 22050)) < 3f);

        // ...while filtering it as a plain buffer starts the filter cold and leaves a kink at the seam.
        var plain = Synth.Tone(Waveform.Sine, 50f, 1f, 22050);
        Synth.LowPass(plain, 22050, 80f);
        Assert.True(AudioFixtures.SeamRatio(Synth.ToClip("plain", plain, 22050)) > 5f);
    }

    [Fact]
    public void Clip_ConvertsToLittleEndianPcm16_AndWritesAWavFile()
    {
        // Six interleaved values in two channels make three frames; GetSample(1, 0) is the left
        // value of the second frame, index 2.
        var clip = AudioClip.FromFloat("x", new[] { 0f, 1f, -1f, 2f, 0.5f, -0.5f }, 22050, channels: 2);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(-1f, clip.GetSample(1, 0));
        var pcm = clip.GetPcm16Bytes();
        Assert.Equal(12, pcm.Length);
        // The offsets are in bytes, two per sample, so 2, 4 and 6 read the second, third and
        // fourth values. Full scale is 32767 in both directions, which is why -1 does not become
        // -32768.
        Assert.Equal(32767, BitConverter.ToInt16(pcm, 2));
        Assert.Equal(-32767, BitConverter.ToInt16(pcm, 4));
        Assert.Equal(32767, BitConverter.ToInt16(pcm, 6));   // over full scale is clamped

        using var wav = new MemoryStream();
        clip.WriteWav(wav);
        var bytes = wav.ToArray();
        // A WAV header of 44 bytes precedes the samples. The fields read below are the channel
        // count at 22, the sample rate at 24 and the size of the data in bytes at 40.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));

        // Three values cannot be split into whole stereo frames, and a sample rate of zero has no
        // meaning, so both are refused.
        Assert.Throws<ArgumentException>(() => AudioClip.FromFloat("odd", new float[3], 22050, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm16("rate", new short[4], 0));
    }

    [Fact]
    public void ClipLibrary_BuildsEachEffectOnce_Audible_Unclipped_AndQuietAtItsEnds()
    {
        using var rt = AudioFixtures.NewRuntime();
        var lib = rt.Audio.Clips;
        string[] names = { "button_click", "coin_pickup", "checkpoint_chime", "success_jingle", "fail_jingle", "crash_thump", "horn", "countdown_beep", "countdown_go", "splash", "power_up", "fuel_out", "hitch" };
        foreach (var name in names)
        {
            var clip = lib.Find(name);
            Assert.NotNull(clip);
            // The second lookup must return the same object, so a clip is built once and then
            // shared.
            Assert.Same(clip, lib.Find(name));
            var b = new float[clip.FrameCount];
            clip.CopyChannel(0, b);
            Assert.All(b, s => Assert.True(float.IsFinite(s)));
            float peak = Synth.Peak(b);
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.True(MathF.Abs(b[0]) < 0.01f && MathF.Abs(b[^1]) < 0.01f, $"{name} starts or ends with a click");
            Assert.InRange(clip.Length, 0.03f, 2f);
        }
        Assert.Same(lib, rt.Audio.Clips);
        Assert.Null(lib.Find("nope"));
    }

    /// <summary>
    /// A square or saw tone high in the band: its harmonics above half the sample rate would fold back as tones of
    /// their own (the 9th harmonic of E6 at 22 050 Hz lands on 10.2 kHz); band-limited, each stays far under the note.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Square, 1318.51f, 9)]     // E6: the 9th harmonic folds to 10 184 Hz
    [InlineData(Waveform.Square, 987.77f, 13)]     // B5: the 13th folds to 9 209 Hz
    [InlineData(Waveform.Saw, 1760f, 8)]           // A6: the 8th folds to 7 970 Hz
    public void SquareAndSaw_FoldNoHarmonicBackBelowHalfTheSampleRate(Waveform wave, float hz, int harmonic)
    {
        const int rate = 22050;
        var tone = Synth.Tone(wave, hz, 0.5f, rate);
        float fundamental = AudioFixtures.Magnitude(tone, rate, hz);
        // A harmonic between half the rate and the full rate shows up at the rate minus its
        // frequency: 22050 - 8 * 1760 = 7970 Hz.
        float folded = AudioFixtures.Magnitude(tone, rate, rate - harmonic * hz);
        // In a plain square or saw wave the nth harmonic has 1/n of the fundamental's strength,
        // about 8 % for the 13th, so a limit of 1 % (-40 dB) tells the two apart.
        Assert.True(folded < fundamental * 0.01f, $"{wave} {hz} Hz: folded harmonic at {rate - harmonic * hz:0} Hz is {20 * MathF.Log10(folded / fundamental):0.0} dB");
    }

    [Fact]
    public void CoinPickup_HasNoStrayToneAt10kHz()
    {
        using var rt = AudioFixtures.NewRuntime();
        var clip = rt.Audio.Clips.CoinPickup;
        var b = new float[clip.FrameCount];
        clip.CopyChannel(0, b);
        float note = AudioFixtures.Magnitude(b, clip.SampleRate, 1318.51f);
        float stray = AudioFixtures.Magnitude(b, clip.SampleRate, 10184f);
        // A ratio of 0.003 is about -50 dB, stricter than the limit for raw tones.
        Assert.True(stray < note * 0.003f, $"the 10.2 kHz stray tone is {20 * MathF.Log10(stray / note):0.0} dB under the note");
    }

    /// <summary>The tyre loops play for as long as a vehicle rolls: each must join without a seam and be worth hearing.</summary>
    [Theory]
    [InlineData("surface_road")]
    [InlineData("surface_dirt")]
    [InlineData("surface_grass")]
    [InlineData("surface_sand")]
    [InlineData("surface_snow")]
    [InlineData("surface_mud")]
    [InlineData("surface_rock")]
    [InlineData("skid_loop")]
    public void TyreLoops_JoinWithoutASeam(string name)
    {
        using var rt = AudioFixtures.NewRuntime();
        var clip = rt.Audio.Clips.Find(name);
        Assert.NotNull(clip);
        Assert.True(AudioFixtures.SeamRatio(clip) < 3f, $"{name}: seam ratio {AudioFixtures.SeamRatio(clip)}");
        var b = new float[clip.FrameCount];
        clip.CopyChannel(0, b);
        Assert.InRange(Synth.Peak(b), 0.3f, 0.95f);
    }
}
