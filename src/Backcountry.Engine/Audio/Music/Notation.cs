/*
 * Turns the text of lanes and arrangements into timed records, measured in beats from the start of
 * the lane or the loop. The sequencer first calls ReadLane for the lanes of a track's patterns,
 * then passes the resulting pattern lengths to ReadArrangement, which needs them to place blocks
 * and check the total. Pitches relative to a chord stay symbolic here, because the same pattern
 * may be layered over different chords. Nothing is kept between calls, and mistakes in the
 * notation are reported as FormatException messages that the caller prefixes with the place they
 * occurred.
 */
using System.Globalization;

namespace Backcountry.Engine.Audio.Music;

/// <summary>A pitch as written: a note, or a place in the block's chord, moved by some semitones.</summary>
internal readonly record struct WrittenPitch(WrittenPitch.Kinds Kind, int Value, int Transpose)
{
    /// <summary>
    /// The kind decides what Value holds: a note number for Note, a zero-based position in the
    /// voicing for ChordTone, and an unused 0 for Bass and WholeChord.
    /// </summary>
    public enum Kinds { Note, ChordTone, Bass, WholeChord }
}

/// <summary>A note, chord or hit of a lane at <see cref="Offset"/> beats into its pattern; <see cref="Hit"/> set for a drum hit.</summary>
internal sealed record WrittenNote(double Offset, double Length, WrittenPitch[] Pitches, Instrument? Hit);

/// <summary>A lane of a pattern, read: its notes and its length in beats.</summary>
internal sealed record WrittenLane(double Length, IReadOnlyList<WrittenNote> Notes);

/// <summary>One block of an arrangement: the patterns it layers and the chord under them.</summary>
internal sealed record WrittenBlock(IReadOnlyList<Pattern> Layers, Chord? Chord, double Length);

/// <summary>Reads the lane and arrangement notation described on <see cref="Lane"/> and <see cref="Track"/>.</summary>
internal static class Notation
{
    /// <summary>Tolerance for bar checks and lengths, in beats: durations such as 1/3 do not add up exactly.</summary>
    const double Epsilon = 1e-9;

    /// <summary>
    /// Line breaks count as separators, so an arrangement or note lane may run over several lines.
    /// A bar line there must stand alone between separators to be seen as a token.
    /// </summary>
    static readonly char[] Space = [' ', '\t', '\r', '\n'];

    public static WrittenLane ReadLane(Lane lane, string text, int beatsPerBar) =>
        lane.IsHitLane ? ReadHits(lane, text, beatsPerBar) : ReadNotes(text, beatsPerBar);

    /// <summary>
    /// Walks the tokens with a running beat position. "E5:1.5 - A4:.5" puts E5 at 0, rests from 1.5
    /// to 3 because the rest inherits 1.5, puts A4 at 3, and gives a lane of 3.5 beats.
    /// </summary>
    static WrittenLane ReadNotes(string text, int beatsPerBar)
    {
        var notes = new List<WrittenNote>();
        double at = 0, length = 1;
        foreach (var token in text.Split(Space, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(at, beatsPerBar);
                continue;
            }
            int colon = token.IndexOf(':');
            string pitch = colon < 0 ? token : token[..colon];
            if (colon >= 0)
            {
                // The parsed value overwrites the running length, which is how later tokens
                // inherit it. Signs and exponents are refused, and the negated comparison turns
                // away NaN along with zero.
                if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out length) || !(length > 0))
                    throw new FormatException($"'{token}': a length is a positive number of beats, such as :1 or :.5.");
            }
            // A rest adds no note but still moves the position below, and "-:2" also sets the
            // length for what follows.
            if (pitch != "-") notes.Add(new WrittenNote(at, length, Array.ConvertAll(pitch.Split('/'), ReadPitch), null));
            at += length;
        }
        return new WrittenLane(at, notes);
    }

    /// <summary>
    /// Counts whole steps and divides only when a beat is needed, so rounding errors do not build
    /// up along the lane. With four steps to the beat, "x..x" strikes at beats 0 and 0.75 and lasts
    /// one beat.
    /// </summary>
    static WrittenLane ReadHits(Lane lane, string text, int beatsPerBar)
    {
        if (lane.StepsPerBeat <= 0) throw new FormatException($"A hit lane has at least one step to the beat, not {lane.StepsPerBeat}.");
        var notes = new List<WrittenNote>();
        int step = 0;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            if (c == '|') CheckBar(step / (double)lane.StepsPerBeat, beatsPerBar);
            else if (c == '.') step++;
            else if (lane.Hits!.TryGetValue(c, out var hit))
            {
                // Hits carry no pitches, so the later chord check and pitch resolution have
                // nothing to do for them.
                notes.Add(new WrittenNote(step / (double)lane.StepsPerBeat, 1.0 / lane.StepsPerBeat, [], hit));
                step++;
            }
            else throw new FormatException($"'{c}' is no hit of this lane (it has {string.Join(", ", lane.Hits.Keys.Select(k => $"'{k}'"))}; '.' is a rest).");
        }
        return new WrittenLane(step / (double)lane.StepsPerBeat, notes);
    }

    /// <summary>A pitch token: <c>A4</c>, <c>Bb2</c>, <c>C#5</c>, <c>R</c>, <c>3</c>, <c>*</c>, each with an optional <c>+n</c> or <c>-n</c>.</summary>
    public static WrittenPitch ReadPitch(string token)
    {
        if (token.Length == 0) throw new FormatException("An empty pitch (two '/' in a row?).");
        WrittenPitch.Kinds kind;
        int value = 0, i;
        char c = token[0];
        if (c is >= 'A' and <= 'G')
        {
            // Letter, accidental, octave (which may be negative): the rest is a transposition.
            i = 1;
            if (i < token.Length && token[i] is '#' or 'b') i++;
            // A minus directly after the letter or accidental belongs to the octave; one after the
            // octave digits starts the transposition. "C-1-7" is therefore C-1 moved down seven
            // semitones.
            if (i < token.Length && token[i] == '-') i++;
            while (i < token.Length && char.IsAsciiDigit(token[i])) i++;
            kind = WrittenPitch.Kinds.Note;
            try { value = Synth.NoteNumber(token[..i]); }
            catch (ArgumentException) { throw new FormatException($"'{token}' is not a pitch: a note name such as A4 or Bb2 needs its octave."); }
        }
        else if (c == 'R') { kind = WrittenPitch.Kinds.Bass; i = 1; }
        else if (c == '*') { kind = WrittenPitch.Kinds.WholeChord; i = 1; }
        else if (char.IsAsciiDigit(c))
        {
            i = 0;
            while (i < token.Length && char.IsAsciiDigit(token[i])) i++;
            value = int.Parse(token.AsSpan(0, i), CultureInfo.InvariantCulture);
            if (value < 1) throw new FormatException($"'{token}': chord notes count from 1, the lowest.");
            kind = WrittenPitch.Kinds.ChordTone;
            // Written positions count from 1 and stored ones from 0, so "2+12" becomes Value 1
            // with Transpose 12.
            value--;
        }
        else throw new FormatException($"'{token}' is not a pitch (a note name, R, a chord note 1…n, * or - for a rest).");

        int transpose = 0;
        // The sign is tested before parsing because the parser would also take bare digits: "R7"
        // would otherwise pass as "R+7".
        if (i < token.Length && (token[i] is not ('+' or '-') || !int.TryParse(token.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out transpose)))
            throw new FormatException($"'{token}': after the pitch comes only a transposition such as +12 or -7.");
        return new WrittenPitch(kind, value, transpose);
    }

    /// <summary>The blocks of an arrangement, checked against the patterns' lengths and the loop's.</summary>
    public static List<WrittenBlock> ReadArrangement(Track track, IReadOnlyDictionary<Pattern, double> lengths, int beatsPerBar, int loopBeats)
    {
        var blocks = new List<WrittenBlock>();
        double at = 0;
        foreach (var token in track.Arrangement.Split(Space, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(at, beatsPerBar);
                continue;
            }
            string layers = token;
            int count = 1;
            // Suffixes come off from the right: repeat, chord, then layers. "a+b:Am*2" yields a
            // count of 2, chord Am and patterns a and b. Since the chord is cut off before the
            // split on '+', a chord name may itself contain a plus.
            int star = layers.IndexOf('*');
            if (star >= 0)
            {
                if (!int.TryParse(layers.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1)
                    throw new FormatException($"'{token}': a repeat is *n with n a whole number from 1.");
                layers = layers[..star];
            }
            Chord? chord = null;
            int colon = layers.IndexOf(':');
            if (colon >= 0)
            {
                string name = layers[(colon + 1)..];
                chord = track.Chords.FirstOrDefault(ch => ch.Name == name)
                    ?? throw new FormatException($"'{token}': no chord '{name}' (the track has {Names(track.Chords.Select(ch => ch.Name))}).");
                layers = layers[..colon];
            }
            var patterns = new List<Pattern>();
            foreach (var name in layers.Split('+'))
                patterns.Add(track.Patterns.FirstOrDefault(p => p.Name == name)
                    ?? throw new FormatException($"'{token}': no pattern '{name}' (the track has {Names(track.Patterns.Select(p => p.Name))})."));
            // The first layer sets the block's length, and the loop holds the others to it, since
            // the next block starts where this one ends.
            double length = lengths[patterns[0]];
            foreach (var layer in patterns)
                if (Math.Abs(lengths[layer] - length) > Epsilon)
                    throw new FormatException($"'{token}': layered patterns last equally long, but '{patterns[0].Name}' is {length} beats and '{layer.Name}' {lengths[layer]}.");
            // Repeats become separate blocks that share one pattern list, so the list must not be
            // changed after this.
            for (int k = 0; k < count; k++) blocks.Add(new WrittenBlock(patterns, chord, length));
            at += count * length;
        }
        // A short arrangement is refused as well as a long one: eight bars of four beats need
        // exactly 32 beats, within the tolerance.
        if (Math.Abs(at - loopBeats) > Epsilon)
            throw new FormatException($"The arrangement lasts {at} beats, the loop {loopBeats}.");
        return blocks;
    }

    /// <summary>
    /// Tests only that the position is a whole number of bars, not which bar it is, so a bar line
    /// at beat 0 or a doubled one passes. In bars of 4, beat 8 gives 2 and passes, while beat 7.5
    /// gives 1.875 and throws.
    /// </summary>
    static void CheckBar(double beats, int beatsPerBar)
    {
        double bars = beats / beatsPerBar;
        if (Math.Abs(bars - Math.Round(bars)) > Epsilon)
            throw new FormatException($"A bar line at beat {beats} is not at the end of a bar of {beatsPerBar}.");
    }

    static string Names(IEnumerable<string> names)
    {
        var list = names.Select(n => $"'{n}'").ToList();
        return list.Count == 0 ? "none" : string.Join(", ", list);
    }
}
