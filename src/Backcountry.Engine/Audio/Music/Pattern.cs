namespace Backcountry.Engine.Audio.Music;

/// <summary>
/// A named block of music: what some of a track's lanes play over it, written in each lane's notation (see
/// <see cref="Lane"/>). Every lane of a pattern lasts equally long, and that is the pattern's length.
/// </summary>
public sealed record Pattern(string Name, params IReadOnlyList<(string Lane, string Notes)> Lanes);
