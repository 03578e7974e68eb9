/*
 * Reads a score completely, then renders it track by track into loop mixers and returns the master
 * as a clip. Read turns each track into placed blocks and parsed lanes and checks names, lengths
 * and chord references, so that the rendering code can index chords and lanes without checking
 * again. Song then converts beats to frames, resolves written pitches against the block's chord
 * and adds each rendered note to a bus. Its render context and pitch list are reused from note to
 * note, so notes must be rendered one at a time and in a fixed order.
 */
namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// Renders a <see cref="Score"/> into a looping stereo clip with the synthesis helpers. The same score at the same
/// sample rate renders the same samples every time, on any thread.
/// </summary>
public static class Sequencer
{
    /// <summary>
    /// The score rendered at <paramref name="sampleRate"/>, named after it. The whole score is read before anything
    /// renders: a mistake in its notation throws a <see cref="FormatException"/> naming the track, pattern and lane.
    /// </summary>
    public static AudioClip Render(Score score, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is 1000 to 192000 Hz.");
        // The negated comparison also refuses NaN, which would otherwise slip through and spoil
        // the frame arithmetic.
        if (!(score.Bpm > 0) || double.IsInfinity(score.Bpm)) throw new ArgumentException($"Score '{score.Name}': the tempo is a positive number of beats a minute, not {score.Bpm}.", nameof(score));
        if (score.Bars < 1 || score.BeatsPerBar < 1) throw new ArgumentException($"Score '{score.Name}': a loop has at least one bar of at least one beat.", nameof(score));

        // ToList forces the reading to finish here. Left lazy, the query would read each track
        // only as the loop below reached it, after earlier tracks had rendered.
        var tracks = score.Tracks.Select(track => Read(score, track)).ToList();
        var song = new Song(score, sampleRate);
        var master = song.Bus();
        foreach (var track in tracks)
        {
            // Without effects the track writes directly to the master, so the loop has nothing
            // left to mix for it and moves on.
            var bus = track.Track.Effects.Count == 0 ? master : song.Bus();
            song.Play(track, bus);
            if (bus == master) continue;
            foreach (var effect in track.Track.Effects) effect.Apply(bus, song.FramesPerBeat);
            bus.MixInto(master);
        }
        foreach (var effect in score.Master) effect.Apply(master, song.FramesPerBeat);
        return master.ToClip(score.Name);
    }

    /// <summary>A block of a track, where it starts, and the notes of the chord under it (bass first; empty without).</summary>
    readonly record struct PlacedBlock(WrittenBlock Block, double Start, int[] Chord);

    /// <summary>A track read and checked: its blocks in order and every lane of every pattern.</summary>
    sealed record ReadTrack(Track Track, List<PlacedBlock> Blocks, Dictionary<(Pattern, Lane), WrittenLane> Lanes);

    /// <summary>
    /// Works in dependency order: unique names first, then lanes, which give the pattern lengths,
    /// then chords, then the arrangement that uses both. Notation errors are rethrown with the
    /// score, track and place added.
    /// </summary>
    static ReadTrack Read(Score score, Track track)
    {
        // These checks come first because the lookups by name below take the first match, which
        // would silently hide a second entry of the same name.
        Unique(score, track, "lane", track.Lanes.Select(l => l.Name));
        Unique(score, track, "pattern", track.Patterns.Select(p => p.Name));
        Unique(score, track, "chord", track.Chords.Select(c => c.Name));
        var lengths = new Dictionary<Pattern, double>();
        var lanes = new Dictionary<(Pattern, Lane), WrittenLane>();
        foreach (var pattern in track.Patterns)
        {
            if (pattern.Lanes.Count == 0) throw Error(score, track, $"pattern '{pattern.Name}' plays no lane.");
            double? length = null;
            foreach (var (laneName, notes) in pattern.Lanes)
            {
                var lane = track.Lanes.FirstOrDefault(l => l.Name == laneName)
                    ?? throw Error(score, track, $"pattern '{pattern.Name}' writes for lane '{laneName}', which the track does not have.");
                if (lanes.ContainsKey((pattern, lane))) throw Error(score, track, $"pattern '{pattern.Name}' writes lane '{laneName}' twice.");
                WrittenLane written;
                try { written = Notation.ReadLane(lane, notes, score.BeatsPerBar); }
                catch (FormatException e) { throw Error(score, track, $"pattern '{pattern.Name}', lane '{laneName}': {e.Message}"); }
                // The first lane has nothing to be compared with and sets the length; later lanes
                // must match it within the tolerance.
                if (length is { } first && Math.Abs(first - written.Length) > 1e-9)
                    throw Error(score, track, $"pattern '{pattern.Name}': lane '{laneName}' lasts {written.Length} beats, the lanes before it {first}.");
                length ??= written.Length;
                lanes[(pattern, lane)] = written;
            }
            // The length is set by now, since a pattern without lanes was refused above and the
            // loop ran at least once.
            lengths[pattern] = length!.Value;
        }

        var chords = new Dictionary<Chord, int[]>();
        // All of the track's chords are converted, so a misspelt note is reported even in a chord
        // the arrangement does not use.
        foreach (var chord in track.Chords) chords[chord] = ChordNotes(score, track, chord);

        List<WrittenBlock> blocks;
        try { blocks = Notation.ReadArrangement(track, lengths, score.BeatsPerBar, score.Beats); }
        catch (FormatException e) { throw Error(score, track, "arrangement: " + e.Message); }

        var placed = new List<PlacedBlock>(blocks.Count);
        double at = 0;
        foreach (var block in blocks)
        {
            int[] chord = block.Chord is null ? [] : chords[block.Chord];
            // The check is made per block, not per pattern: a lane that plays note 4 fits over a
            // four-note chord but not over a triad.
            foreach (var pattern in block.Layers)
                foreach (var ((p, lane), written) in lanes)
                    if (p == pattern) CheckChordNotes(score, track, pattern, lane, written, block, chord);
            placed.Add(new PlacedBlock(block, at, chord));
            at += block.Length;
        }
        return new ReadTrack(track, placed, lanes);
    }

    /// <summary>The bass and then the voicing, as note numbers.</summary>
    static int[] ChordNotes(Score score, Track track, Chord chord)
    {
        var names = chord.Voicing.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) throw Error(score, track, $"chord '{chord.Name}' has no notes.");
        try { return [Synth.NoteNumber(chord.Bass), .. Array.ConvertAll(names, Synth.NoteNumber)]; }
        catch (ArgumentException e) { throw Error(score, track, $"chord '{chord.Name}': {e.Message}"); }
    }

    /// <summary>
    /// Guards the unchecked indexing in Resolve. The array holds the bass and then the voicing, so
    /// a triad has length 4: written note 3 has Value 2 and passes, written note 4 has Value 3 and
    /// throws. Bass and whole-chord pitches need only that the block has a chord.
    /// </summary>
    static void CheckChordNotes(Score score, Track track, Pattern pattern, Lane lane, WrittenLane written, WrittenBlock block, int[] chord)
    {
        foreach (var note in written.Notes)
            foreach (var pitch in note.Pitches)
            {
                if (pitch.Kind == WrittenPitch.Kinds.Note) continue;
                if (block.Chord is null)
                    throw Error(score, track, $"pattern '{pattern.Name}', lane '{lane.Name}': a chord's note plays in a block without a chord (write pattern:chord in the arrangement).");
                if (pitch.Kind == WrittenPitch.Kinds.ChordTone && pitch.Value >= chord.Length - 1)
                    throw Error(score, track, $"pattern '{pattern.Name}', lane '{lane.Name}': note {pitch.Value + 1} of chord '{block.Chord.Name}', which has {chord.Length - 1}.");
            }
    }

    static void Unique(Score score, Track track, string what, IEnumerable<string> names)
    {
        var seen = new HashSet<string>();
        foreach (var name in names)
            if (!seen.Add(name)) throw Error(score, track, $"two of its {what}s are called '{name}'.");
    }

    static FormatException Error(Score score, Track track, string message) => new($"Score '{score.Name}', track '{track.Name}', {message}");

    /// <summary>The loop being rendered: its timing and the instruments' shared state.</summary>
    sealed class Song(Score score, int sampleRate)
    {
        /// <summary>
        /// One context serves the whole score, so the noise drums draw from a single random
        /// sequence and their samples depend on the order in which notes are struck.
        /// </summary>
        readonly RenderContext _context = new(sampleRate, score.Seed);
        readonly List<int> _pitches = new(8);

        /// <summary>
        /// Kept fractional, so that rounding happens once per note position and does not drift
        /// along the loop. At 44100 Hz and 120 beats a minute it is 22050.
        /// </summary>
        public double FramesPerBeat { get; } = sampleRate * 60.0 / score.Bpm;

        /// <summary>
        /// Buses of one song get the same frame count and rate, so a track's bus lines up with the
        /// master when mixed into it.
        /// </summary>
        public LoopMixer Bus() => new((int)Math.Round(score.Beats * FramesPerBeat), sampleRate);

        /// <summary>Block by block; in a block lane by lane; in a lane note by note.</summary>
        public void Play(ReadTrack read, LoopMixer bus)
        {
            var lanes = read.Track.Lanes;
            // One counter per lane, kept across blocks, so left-right alternation carries on over
            // a block boundary.
            var struck = new int[lanes.Count];
            foreach (var (block, start, chord) in read.Blocks)
                for (int l = 0; l < lanes.Count; l++)
                    foreach (var pattern in block.Layers)
                    {
                        // A pattern need not write for each lane of the track; a lane it leaves
                        // out is silent in that layer.
                        if (!read.Lanes.TryGetValue((pattern, lanes[l]), out var written)) continue;
                        foreach (var note in written.Notes) Strike(lanes[l], note, start, chord, ref struck[l], bus);
                    }
        }

        void Strike(Lane lane, WrittenNote note, double blockStart, int[] chord, ref int struck, LoopMixer bus)
        {
            // Both terms are beats from the loop's start. At 22050 frames to the beat, a block at
            // 4 and an offset of 0.5 give frame 99225.
            int frame = (int)Math.Round((blockStart + note.Offset) * FramesPerBeat);
            if (note.Hit is { } hit)
            {
                // Hits return before the panning logic, so Spread and Alternate have no effect on
                // them. The zeros stand in for a note and a held time, which the drum instruments
                // ignore.
                bus.Add(hit.Play(_context, 0, 0), frame, hit.Gain, hit.Pan);
                return;
            }
            var instrument = lane.Instrument!;
            // The gate replaces only the sounding time, not the note's position. At 120 beats a
            // minute, 1.5 beats last 0.75 seconds.
            double seconds = (lane.Gate ?? note.Length) * 60.0 / score.Bpm;
            Resolve(note.Pitches, chord);
            // An even count goes left and an odd one right. A chord counts as one strike and rests
            // do not count, so the side changes with each sounding note of the lane.
            float center = instrument.Alternate == 0 ? instrument.Pan
                : (struck & 1) == 0 ? instrument.Pan - instrument.Alternate : instrument.Pan + instrument.Alternate;
            struck++;
            int n = _pitches.Count;
            for (int j = 0; j < n; j++)
            {
                float pan = center;
                // The test for more than one note also keeps n - 1 from being zero. With center 0
                // and Spread 0.5, three notes land at -0.5, 0 and 0.5.
                if (instrument.Spread != 0 && n > 1)
                {
                    float lo = center - instrument.Spread, hi = center + instrument.Spread;
                    pan = lo + (hi - lo) * j / (n - 1);
                }
                // The rendered span is scratch memory that the next Play overwrites, so it has to
                // be added to the bus before the next pitch.
                bus.Add(instrument.Play(_context, _pitches[j], seconds), frame, instrument.Gain, pan);
            }
        }

        /// <summary>Fills <see cref="_pitches"/> with the note numbers of a written note over <paramref name="chord"/> (bass first).</summary>
        void Resolve(WrittenPitch[] written, int[] chord)
        {
            // The list is shared between notes; without clearing it, earlier pitches would sound
            // again.
            _pitches.Clear();
            foreach (var p in written)
            {
                switch (p.Kind)
                {
                    case WrittenPitch.Kinds.Note: _pitches.Add(p.Value + p.Transpose); break;
                    case WrittenPitch.Kinds.Bass: _pitches.Add(chord[0] + p.Transpose); break;
                    // The extra 1 steps over the bass. For bass F2 and voicing F3 A3 C4 E4, a
                    // written 3 has Value 2 and picks index 3, C4.
                    case WrittenPitch.Kinds.ChordTone: _pitches.Add(chord[p.Value + 1] + p.Transpose); break;
                    default:
                        // Starts at 1 to leave out the bass, so the whole chord is the voicing
                        // alone, each note moved by the same transposition.
                        for (int k = 1; k < chord.Length; k++) _pitches.Add(chord[k] + p.Transpose);
                        break;
                }
            }
        }
    }
}
