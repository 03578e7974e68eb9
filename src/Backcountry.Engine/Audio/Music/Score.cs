namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A piece of music written as data, for <see cref="Sequencer.Render"/>: tempo and length, the tracks that play,
/// and the effects on the finished mix. The score is one loop: whatever rings past its end continues at its start.
/// </summary>
/// <remarks>
/// The tracks render one after another, in order. A track with effects plays into a bus of its own, which gets its
/// effects and is mixed into the master bus as soon as the track is done; a track without plays straight into the
/// master. The order is part of the sound down to the last bit (mixing sums and the noise generator depend on it).
/// </remarks>
public sealed record Score
{
    /// <summary>The rendered clip's name.</summary>
    public required string Name { get; init; }

    /// <summary>Tempo in beats a minute.</summary>
    public required double Bpm { get; init; }

    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Length of the loop in bars; every track's arrangement fills it exactly.</summary>
    public required int Bars { get; init; }

    /// <summary>Seed of the noise generator the noise drums share, so a score renders the same every time.</summary>
    public int Seed { get; init; } = 1;

    public required IReadOnlyList<Track> Tracks { get; init; }

    /// <summary>Effects on the master bus once every track is in, in order (normalizing, saturation).</summary>
    public IReadOnlyList<Effect> Master { get; init; } = [];

    /// <summary>Length of the loop in beats.</summary>
    public int Beats => Bars * BeatsPerBar;
}
