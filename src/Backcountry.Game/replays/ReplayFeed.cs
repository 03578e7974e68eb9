using Backcountry.Engine.Input;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// Plays a tape's inputs back into the rig, one recorded step per fixed step, and the level's pauses where they were
/// (<see cref="Held"/>); after the last step the rig reads released controls. <see cref="Done"/> once every step was given.
/// </summary>
public sealed class ReplayFeed(ReplayTape tape) : IRigTap
{
    public ReplayTape Tape { get; } = tape;

    /// <summary>Steps given so far.</summary>
    public int Position { get; private set; }

    public bool Done => Position >= Tape.Steps.Count;

    /// <summary>Run once, at the start of the first step after the last one: the state then is where the recording ended.</summary>
    public Action? PastEnd;

    bool _pastEnd;

    /// <summary>Run at the step of each pause and carry-on of the recording, to pause the level there again.</summary>
    public Action<RunMarkKind>? Held;

    int _mark;

    RigSample? IRigTap.Step(RigSample live)
    {
        var marks = Tape.Marks;
        while (_mark < marks.Count && marks[_mark].Step <= Position)
        {
            var kind = marks[_mark++].Kind;
            if (kind is RunMarkKind.Paused or RunMarkKind.Resumed) Held?.Invoke(kind);
        }
        if (!Done) return Tape.Steps[Position++];
        if (!_pastEnd)
        {
            _pastEnd = true;
            PastEnd?.Invoke();
        }
        return new RigSample(0, 0, false, false);
    }
}
