namespace Backcountry.Game.Replays;

/// <summary>
/// How a driving scene's runs are kept: <see cref="Key"/> names the level (a scene, or a menu-flow mode and level) for
/// its personal best; <see cref="Ghost"/> whether its best is raced as a ghost (timed runs from a start to a finish).
/// </summary>
public sealed record RunKind(string Key, bool Ghost);
