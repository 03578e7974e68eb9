using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>A mark on a replay's timeline: what happened (<see cref="Kind"/>) after how many fixed steps.</summary>
public readonly record struct ReplayMark(int Step, RunMarkKind Kind);
