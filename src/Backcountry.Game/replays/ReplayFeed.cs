using Backcountry.Engine.Input;

namespace Backcountry.Game.Replays;

/// <summary>
/// Plays a tape's inputs back into the rig, one recorded step per fixed step; after the last step the rig reads
/// released controls. <see cref="Done"/> once every step was given.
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

    RigSample? IRigTap.Step(RigSample live)
    {
        if (!Done) return Tape.Steps[Position++];
        if (!_pastEnd)
        {
            _pastEnd = true;
            PastEnd?.Invoke();
        }
        return new RigSample(0, 0, false, false);
    }
}
