/*
 * Checks the text notation for music and the sequencer that renders it into a loop. Sheet and
 * OneLane build a small one-track Score, Sequencer.Render turns it into a stereo clip, and
 * Channel, Mono and Rms pick out the samples to measure. Many tests render the same music written
 * in two ways and demand identical samples, so rendering has to be deterministic. Others look for
 * sound or exact silence at frame positions worked out from Beat, which ties them to the tempo and
 * sample rate fixed here. The last ones cover error messages and the reading of single pitches.
 */
using Backcountry.Engine.Audio;
using Backcountry.Engine.Audio.Music;

namespace Backcountry.Engine.Tests.Audio;

public class SequencerTests
{
    // 120 beats a minute at 8 kHz: 4000 frames a beat, 1000 a sixteenth, 16000 a bar.
    const int Rate = 8000;
    /// <summary>
    /// Follows from Rate and the Bpm in Sheet: 60 / 120 * 8000 = 4000. Change one of them and this
    /// must change too, or every frame position below is off.
    /// </summary>
    const int Beat = 4000;

    /// <summary>A plain sine, full level while held and silent at once after: where it sounds is where a note is.</summary>
    static readonly SynthVoice Sine = new() { Oscillators = [new(Waveform.Sine)], Envelope = new Envelope(0, 0, 1, 0) };

    /// <summary>
    /// 0.05 s is 400 frames here, so a hit has died away before the silence checks, which begin 500
    /// frames after it.
    /// </summary>
    static readonly KickDrum Thump = new() { Length = 0.05 };

    /// <summary>
    /// The notes in the second argument are numbered from 1 in the notation (1 = A3, 3 = E4), and
    /// the last argument is what R plays.
    /// </summary>
    static readonly Chord Am = new("Am", "A3 C4 E4", "A1");
    static readonly Chord F = new("F", "F3 A3 C4", "F1");

    /// <summary>
    /// The arrangement must fill exactly the given number of bars, four beats each, or rendering
    /// throws. Pass other lanes to change an instrument or a gate. The defaults give keys, bass and
    /// a drum lane in which 'o' is the same drum as 'x' at half gain.
    /// </summary>
    static Score Sheet(string arrangement, IReadOnlyList<Pattern> patterns, int bars = 1, IReadOnlyList<Lane>? lanes = null,
        IReadOnlyList<Effect>? effects = null) => new()
    {
        Name = "test",
        Bpm = 120,
        Bars = bars,
        Tracks =
        [
            new Track
            {
                // Appears, with the score's name, at the start of the error messages checked
                // below.
                Name = "band",
                Lanes = lanes ?? [Lane.Notes("keys", Sine), Lane.Notes("bass", Sine), Lane.Drums("drum", ('x', Thump), ('o', Thump with { Gain = 0.5f }))],
                Chords = [Am, F],
                Patterns = patterns,
                Arrangement = arrangement,
                Effects = effects ?? [],
            },
        ],
    };

    /// <summary>
    /// Chord-relative notes need a chord on the block, so such callers pass an arrangement like
    /// "p:Am".
    /// </summary>
    static Score OneLane(string lane, string notes, string arrangement = "p", int bars = 1) => Sheet(arrangement, [new("p", (lane, notes))], bars);

    static float[] Channel(AudioClip clip, int channel)
    {
        var b = new float[clip.FrameCount];
        clip.CopyChannel(channel, b);
        return b;
    }

    /// <summary>
    /// This is the left channel and not a mixdown. For a centred sound it carries the full level.
    /// </summary>
    static float[] Mono(Score score) => Channel(Sequencer.Render(score, Rate), 0);

    /// <summary>
    /// The end is exclusive, so neighbouring ranges do not share a frame.
    /// </summary>
    static float Rms(float[] b, int from, int to) => Synth.Rms(b.AsSpan(from, to - from));

    [Fact]
    public void NoteLane_PlacesNotesAndRestsByTheirBeats_AndAGateCutsEachNoteShort()
    {
        var plain = Mono(OneLane("keys", "A4:1 -:1 A4:.5 -:1.5"));
        // The clip is exactly the length of the loop, with no tail added for ringing notes.
        Assert.Equal(4 * Beat, plain.Length);
        Assert.InRange(Rms(plain, 0, Beat), 0.69f, 0.72f);           // a full-level sine
        Assert.Equal(0f, Rms(plain, Beat, 2 * Beat));
        Assert.InRange(Rms(plain, 2 * Beat, 2 * Beat + Beat / 2), 0.69f, 0.72f);
        Assert.Equal(0f, Rms(plain, 2 * Beat + Beat / 2, 4 * Beat));
        // A sine crosses zero twice a period: 440 * 0.5 s * 2 = 440 crossings.
        Assert.InRange(AudioFixtures.ZeroCrossings(plain.AsSpan(0, Beat)), 438, 442);   // 440 Hz for half a second

        // The gate is a length in beats and not a share of the note. With 0.25, the one-beat note
        // and the half-beat note both sound for 1000 frames.
        var gated = Mono(Sheet("p", [new("p", ("keys", "A4:1 -:1 A4:.5 -:1.5"))], lanes: [Lane.Notes("keys", Sine, gate: 0.25)]));
        Assert.InRange(Rms(gated, 0, Beat / 4), 0.69f, 0.72f);
        Assert.Equal(0f, Rms(gated, Beat / 4, 2 * Beat));
        Assert.InRange(Rms(gated, 2 * Beat, 2 * Beat + Beat / 4), 0.69f, 0.72f);
        Assert.Equal(0f, Rms(gated, 2 * Beat + Beat / 4, 4 * Beat));
    }

    /// <summary>
    /// Transpositions are in semitones: over Am, R+7 lifts the bass A1 to E2, and 2+12 lifts the
    /// chord's second note C4 to C5. A slash strikes notes together, and * strikes the whole chord.
    /// </summary>
    [Theory]
    [InlineData("R:4", "A1:4")]
    [InlineData("R+7:4", "E2:4")]
    [InlineData("1:4", "A3:4")]
    [InlineData("3:4", "E4:4")]
    [InlineData("2+12:4", "C5:4")]
    [InlineData("1-12:2 R+24:2", "A2:2 A3:2")]
    [InlineData("*:4", "A3/C4/E4:4")]
    [InlineData("R/3:1 1:3", "A1/E4:1 A3:3")]                             // lengths carry on from the token before
    public void ChordRelativeNotes_PlayFromTheBlocksChord(string relative, string absolute) =>
        Assert.Equal(Mono(OneLane("keys", absolute)), Mono(OneLane("keys", relative, "p:Am")));

    /// <summary>
    /// Each arrangement must give the same samples as its written-out form. Comparing exactly also
    /// fixes the order in which lanes are summed, since floating-point sums depend on it.
    /// </summary>
    [Theory]
    [InlineData("bass:Am bass:F", "both")]                                // each block has its own chord
    [InlineData("riff*2", "riff riff")]
    [InlineData("riff+low riff+low", "riff_low riff_low")]
    [InlineData("low+riff low+riff", "riff+low riff+low")]                // lanes render in the track's order, whatever the layering
    public void Arrangement_ChordsRepeatsAndLayers_RenderAsWrittenOut(string arrangement, string writtenOut)
    {
        // "both" and "riff_low" are the long forms: the first spells out the bass notes of Am and
        // F over two bars, the second holds the lanes of "riff" and "low" in a single pattern.
        Pattern[] patterns =
        [
            new("bass", ("bass", "R:4")),
            new("both", ("bass", "A1:4 | F1:4")),
            new("riff", ("keys", "A4:2 C5:1 -:1"), ("drum", "x... .... o... ....")),
            new("low", ("bass", "E2:4")),
            new("riff_low", ("keys", "A4:2 C5:1 -:1"), ("drum", "x... .... o... ...."), ("bass", "E2:4")),
        ];
        Assert.Equal(Channel(Sequencer.Render(Sheet(writtenOut, patterns, bars: 2), Rate), 1), Channel(Sequencer.Render(Sheet(arrangement, patterns, bars: 2), Rate), 1));
    }

    [Fact]
    public void HitLane_StrikesOnItsSteps_EachCharacterWithItsOwnSound()
    {
        var b = Mono(OneLane("drum", "x... ..o. .... ...x"));
        // A character is a sixteenth, a quarter of a beat, and the spaces do not count: 'o' is
        // step 6, at frame 6000, and the last 'x' is step 15, at frame 15000.
        int[] onsets = [0, 6 * Beat / 4, 15 * Beat / 4];
        Assert.Equal(0f, b[onsets[0]]);                                   // hits fade in over a millisecond
        foreach (int at in onsets) Assert.True(Rms(b, at, at + 200) > 0.1f, $"no hit at frame {at}");
        Assert.Equal(0f, Rms(b, 500, onsets[1]));
        Assert.Equal(0f, Rms(b, onsets[1] + 500, onsets[2]));
        // 400 frames cover the whole drum, so the ratio compares complete hits.
        float Peak(int at) => Synth.Peak(b.AsSpan(at, 400));
        Assert.Equal(0.5f, Peak(onsets[1]) / Peak(onsets[0]), 4);         // 'o' is the same drum at half the level
    }

    /// <summary>
    /// The note ends with the bar and its release lasts 2000 more frames, which must fall on the
    /// first half beat of the loop. Otherwise the tail would be cut off at each repeat.
    /// </summary>
    [Fact]
    public void NoteRingingPastTheEnd_ContinuesAtTheStartOfTheLoop()
    {
        var ringing = Sine with { Envelope = new Envelope(0, 0, 1, 0.25f) };  // a quarter-second release: half a beat
        var wrapped = Mono(Sheet("p", [new("p", ("keys", "-:3 A4:1"))], lanes: [Lane.Notes("keys", ringing)]));
        // The same note with an empty bar after it, so the tail lies unwrapped at the start of bar
        // two and serves as the reference.
        var straight = Mono(Sheet("p", [new("p", ("keys", "-:3 A4:1 | -:4"))], bars: 2, lanes: [Lane.Notes("keys", ringing)]));
        Assert.True(Rms(wrapped, 0, Beat / 4) > 0.1f, "the release did not wrap round");
        Assert.Equal(straight.AsSpan(4 * Beat, Beat).ToArray(), wrapped.AsSpan(0, Beat).ToArray());
        Assert.Equal(0f, Rms(wrapped, Beat, 3 * Beat));
    }

    [Fact]
    public void Pan_AlternatesSuccessiveNotes_AndSpreadsNotesStruckTogether()
    {
        // Alternate moves successive notes from side to side, starting on the left. The second A4
        // has no length of its own and takes over the 2 beats.
        var alternating = Sequencer.Render(Sheet("p", [new("p", ("keys", "A4:2 A4"))], lanes: [Lane.Notes("keys", Sine with { Alternate = 0.8f })]), Rate);
        float[] l = Channel(alternating, 0), r = Channel(alternating, 1);
        Assert.True(Rms(l, 0, 2 * Beat) > 3 * Rms(r, 0, 2 * Beat), "the first note is not on the left");
        Assert.True(Rms(r, 2 * Beat, 4 * Beat) > 3 * Rms(l, 2 * Beat, 4 * Beat), "the second note is not on the right");

        // Spread 1: the first of the pair hard left, the second hard right.
        var spread = Sequencer.Render(Sheet("p", [new("p", ("keys", "A3/E5:4"))], lanes: [Lane.Notes("keys", Sine with { Spread = 1f })]), Rate);
        var leftAlone = Mono(Sheet("p", [new("p", ("keys", "A3:4"))], lanes: [Lane.Notes("keys", Sine with { Pan = -1f })]));
        var leftOfPair = Channel(spread, 0);
        // The left channel of the pair must match A3 played alone hard left, so nothing of E5 may
        // be in it. The small tolerance absorbs rounding in the pan gains.
        for (int i = 0; i < leftOfPair.Length; i++) Assert.True(MathF.Abs(leftOfPair[i] - leftAlone[i]) < 1e-4f, $"frame {i}: the high note leaks to the left");
    }

    /// <summary>
    /// The instrument's octave is added to the written pitch: A4 and E5 at -1 sound as A3 and E4.
    /// </summary>
    [Fact]
    public void OctaveOfAnInstrument_MovesEveryNote() =>
        Assert.Equal(Mono(OneLane("keys", "A3:2 E4")),
            Mono(Sheet("p", [new("p", ("keys", "A4:2 E5"))], lanes: [Lane.Notes("keys", Sine with { Octave = -1 })])));

    [Fact]
    public void TrackEffects_WorkOnTheTracksOwnBus_AndMasterEffectsOnTheMix()
    {
        // The hit falls on beat 2 and its echo, one beat later at half level, on beat 3. That
        // leaves beat 1 free to show whether the dry track's hit on beat 0 was echoed too.
        var echo = new Track
        {
            Name = "echoed",
            Lanes = [Lane.Drums("drum", ('x', Thump))],
            Patterns = [new("p", ("drum", ".... .... x... ...."))],
            Arrangement = "p",
            Effects = [Effect.Echo(1, 0.5f, taps: 1, pingPong: false)],
        };
        var dry = OneLane("drum", "x... .... .... ....");
        var b = Mono(dry with { Tracks = [.. dry.Tracks, echo] });
        float Peak(int beat) => Synth.Peak(b.AsSpan(beat * Beat, Beat));
        Assert.Equal(0f, Peak(1));                                         // the dry track has no echo
        Assert.Equal(0.5f, Peak(3) / Peak(2), 4);

        var normalized = Mono(dry with { Tracks = [.. dry.Tracks, echo], Master = [Effect.Normalize(0.5f)] });
        // Normalizing is a master effect, so it sets the peak of the finished mix and not that of
        // a single track.
        Assert.Equal(0.5f, Synth.Peak(normalized), 5);
    }

    /// <summary>
    /// Four renders share one score across threads. Had a render kept its noise generator or its
    /// left-right alternation in the score or its instruments, the copies would differ.
    /// </summary>
    [Fact]
    public void Render_IsTheSameEveryTimeAndOnEveryThread_AndTheSeedChoosesTheNoise()
    {
        var hat = new NoiseDrum { Length = 0.1, HighPassHz = 2000f, Decay = 4f, DecayOverLength = true };
        var score = Sheet("p", [new("p", ("drum", "x.x. x.x. x.x. x.x."), ("keys", "A4:1 C5 E5 A5"))],
            lanes: [Lane.Notes("keys", Sine with { Alternate = 0.3f }), Lane.Drums("drum", ('x', hat))]) with { Seed = 7 };
        var first = Mono(score);
        var parallel = Enumerable.Range(0, 4).AsParallel().Select(_ => Mono(score)).ToList();
        foreach (var b in parallel) Assert.Equal(first, b);
        // The drum is made of noise, so a new seed alone has to change the samples.
        Assert.NotEqual(first, Mono(score with { Seed = 8 }));
    }

    /// <summary>
    /// Each row spoils one part of an otherwise valid score. For example, three groups of four
    /// steps make 3 beats against the 4 of the keys lane, and "p p" fills 8 beats of a one-bar
    /// loop.
    /// </summary>
    [Theory]
    [InlineData("A4:1 | C5:3", "x... .... .... ....", "p", "lane 'keys': A bar line at beat 1")]
    [InlineData("H4:4", "x... .... .... ....", "p", "'H4' is not a pitch")]
    [InlineData("A:4", "x... .... .... ....", "p", "needs its octave")]
    [InlineData("A4:0 C5:4", "x... .... .... ....", "p", "positive number of beats")]
    [InlineData("R7:4", "x... .... .... ....", "p:Am", "only a transposition")]
    [InlineData("R:4", "x... .... .... ....", "p", "without a chord")]
    [InlineData("4:4", "x... .... .... ....", "p:Am", "note 4 of chord 'Am', which has 3")]
    [InlineData("A4:4", "x... z... .... ....", "p", "lane 'drum': 'z' is no hit")]
    [InlineData("A4:4", "x... .... ....", "p", "lane 'drum' lasts 3 beats")]
    [InlineData("A4:4", "x... .... .... ....", "q", "no pattern 'q'")]
    [InlineData("A4:4", "x... .... .... ....", "p:Dm", "no chord 'Dm'")]
    [InlineData("A4:4", "x... .... .... ....", "p p", "lasts 8 beats, the loop 4")]
    [InlineData("A4:4", "x... .... .... ....", "p*0", "a repeat is *n")]
    public void MistakesInTheNotation_AreReported_WithTrackPatternAndLane(string keys, string drum, string arrangement, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Sequencer.Render(Sheet(arrangement, [new("p", ("keys", keys), ("drum", drum))]), Rate));
        // The prefix comes from the names set in Sheet and tells the writer of a score where to
        // look.
        Assert.StartsWith("Score 'test', track 'band', ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void MistakesInTheTrack_AreReported()
    {
        Assert.Contains("which the track does not have",
            Assert.Throws<FormatException>(() => Sequencer.Render(Sheet("p", [new("p", ("lead", "A4:4"))]), Rate)).Message);
        Assert.Contains("two of its lanes are called 'keys'",
            Assert.Throws<FormatException>(() => Sequencer.Render(Sheet("p", [new("p", ("keys", "A4:4"))], lanes: [Lane.Notes("keys", Sine), Lane.Notes("keys", Sine)]), Rate)).Message);
        // Rejected when the lane is built, before any rendering, hence an ArgumentException and
        // not a FormatException. Assert.Throws accepts the exact type and no subclass.
        Assert.Contains("'.' is part of the grid notation", Assert.Throws<ArgumentException>(() => Lane.Drums("drum", ('.', Thump))).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sequencer.Render(OneLane("keys", "A4:4"), 100));
    }

    /// <summary>
    /// Note values count semitones with C-1 as 0, so A4 is 69 and Bb2 is (2 + 1) * 12 + 10 = 46.
    /// Chord tones are written from 1 but stored from 0, so 3 becomes 2.
    /// </summary>
    [Theory]
    [InlineData("A4", "Note", 69, 0)]
    [InlineData("Bb2+12", "Note", 46, 12)]
    [InlineData("C#5-7", "Note", 73, -7)]
    [InlineData("C-1", "Note", 0, 0)]                     // a negative octave, not a transposition
    [InlineData("R", "Bass", 0, 0)]
    [InlineData("R-5", "Bass", 0, -5)]
    [InlineData("3+12", "ChordTone", 2, 12)]
    [InlineData("*", "WholeChord", 0, 0)]
    public void Pitch_IsReadAsWritten(string token, string kind, int value, int transpose) =>
        Assert.Equal(new WrittenPitch(Enum.Parse<WrittenPitch.Kinds>(kind), value, transpose), Notation.ReadPitch(token));

    /// <summary>
    /// Letters must be capitals, a sign needs a number after it and a pitch before it, chord tones
    /// start at 1, and a transposition needs its sign even after *.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("a4")]
    [InlineData("R+")]
    [InlineData("0")]
    [InlineData("+3")]
    [InlineData("A4+x")]
    [InlineData("*12")]
    public void Pitch_RejectsWhatIsNotOne(string token) => Assert.Throws<FormatException>(() => Notation.ReadPitch(token));
}
