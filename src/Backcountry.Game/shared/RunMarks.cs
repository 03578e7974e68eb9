namespace Backcountry.Game.Shared;

/// <summary>What happened in a run at a moment worth marking on a replay's timeline.</summary>
public enum RunMarkKind : byte
{
    /// <summary>A start or finish line, or a gate of the course.</summary>
    Line = 1,
    /// <summary>A checkpoint or a delivery reached.</summary>
    Checkpoint = 2,
    /// <summary>A collision that did damage.</summary>
    Hit = 3,
    /// <summary>The run was won: the tape ends here.</summary>
    Finished = 4,
    /// <summary>The run was lost: the tape ends here.</summary>
    Failed = 5,
    /// <summary>The start line: the run's clock starts here (a line too).</summary>
    Start = 6,
    /// <summary>The level was paused, holding the vehicle (a replay pauses it again here).</summary>
    Paused = 7,
    /// <summary>The level carried on after a pause.</summary>
    Resumed = 8,
}

/// <summary>A mark of a run (see <see cref="RunMarks"/>).</summary>
public delegate void RunMarkHandler(RunMarkKind kind);

/// <summary>
/// The marks of a run that have no event of their own elsewhere (the menu flow's checkpoints, complete and failed):
/// the replay recorder listens here and to the garage flow's line, damage and mission events.
/// </summary>
public static class RunMarks
{
    static readonly StaticEvent<RunMarkHandler> Marked = new("RunMarks.OnMark");

    public static event RunMarkHandler OnMark { add => Marked.Add(value); remove => Marked.Remove(value); }

    public static void Raise(RunMarkKind kind) => Marked.Handlers?.Invoke(kind);
}
