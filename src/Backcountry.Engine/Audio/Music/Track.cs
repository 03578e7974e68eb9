namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A group of lanes (voices) that play the same arrangement of patterns: a rhythm section, a melody, a drum kit.
/// </summary>
/// <remarks>
/// <para>The arrangement is a list of blocks separated by white space. A block names the patterns it plays, joined
/// by <c>+</c> when layered (<c>groove+crash</c>), then optionally <c>:</c> and one of <see cref="Chords"/>
/// (<c>groove:Am</c>) and <c>*n</c> to repeat it (<c>beat*8</c>). A <c>|</c> checks that a bar ends there. A block
/// lasts as long as its patterns, which must be equally long; the blocks fill the score's loop exactly.</para>
/// <para>The track renders a block at a time; in a block, lane by lane in the order of <see cref="Lanes"/>; in a
/// lane, note by note.</para>
/// </remarks>
public sealed record Track
{
    public required string Name { get; init; }

    /// <summary>The voices, in the order they render in each block.</summary>
    public required IReadOnlyList<Lane> Lanes { get; init; }

    /// <summary>Named chords the arrangement puts under its blocks; a chord-relative note plays from the block's chord.</summary>
    public IReadOnlyList<Chord> Chords { get; init; } = [];

    public required IReadOnlyList<Pattern> Patterns { get; init; }

    /// <summary>Which patterns play when, as blocks (see the remarks).</summary>
    public required string Arrangement { get; init; }

    /// <summary>Effects on the track's own bus (echo, low-pass) before it joins the mix; none plays it dry into the master.</summary>
    public IReadOnlyList<Effect> Effects { get; init; } = [];
}
