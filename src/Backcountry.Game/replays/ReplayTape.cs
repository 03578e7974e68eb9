using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// One recorded run: the header that sets the run up again (game version, scene, vehicle, its tuning and paint, the
/// seed, the level's state and the preferences it was driven with), the input rig's values of every fixed step, the
/// vehicle's pose after every step (the ghost and the viewer show it; the last one is what a re-run is measured
/// against) and the marks of the timeline. Written and read by <see cref="ReplayFile"/>.
/// </summary>
public sealed class ReplayTape
{
    /// <summary>Seconds of one fixed step: a tape's step count times this is its length.</summary>
    public const float StepSeconds = 0.02f;

    public string GameVersion { get; init; } = "";
    public string Scene { get; init; } = "";
    /// <summary>The player's vehicle (its template name).</summary>
    public string Vehicle { get; set; } = "";
    /// <summary>The vehicle's tuning, "key=value" lines of its preferences (wheel size, suspension, …).</summary>
    public string Tuning { get; set; } = "";
    /// <summary>The vehicle's paint (its colour preference), "" when it has none.</summary>
    public string Paint { get; set; } = "";
    public int Seed { get; init; }
    /// <summary>The choices the level scene reads from the flow's state rather than the preferences (level, vehicle).</summary>
    public Dictionary<string, string> LevelState { get; init; } = new(StringComparer.Ordinal);
    /// <summary>Every preference as the run started: an int, a float or a string each.</summary>
    public List<KeyValuePair<string, object>> Prefs { get; init; } = [];

    /// <summary>The runtime's clock when the scene had just been built (the replay's starts there).</summary>
    public TimeReading Clock { get; set; }
    /// <summary>The real seconds of every frame from the scene's load on (a replay runs the same frames).</summary>
    public List<float> Frames { get; } = [];

    public List<RigSample> Steps { get; } = [];
    /// <summary>The vehicle's pose after each step (as many as <see cref="Steps"/>).</summary>
    public List<ReplayPose> Poses { get; } = [];
    public List<ReplayMark> Marks { get; } = [];
    /// <summary>Whether the run reached its finish (a lost or abandoned run did not).</summary>
    public bool Finished { get; set; }

    public int StepCount => Steps.Count;
    public float Seconds => Steps.Count * StepSeconds;

    /// <summary>The step of the start line, or 0 where the run has none (its clock starts at the load).</summary>
    public int StartStep => Marks.FirstOrDefault(m => m.Kind == RunMarkKind.Start).Step;

    /// <summary>The finish's step, or the tape's end.</summary>
    public int EndStep => Marks.LastOrDefault(m => m.Kind == RunMarkKind.Finished) is { Kind: RunMarkKind.Finished } m ? m.Step : Steps.Count;

    /// <summary>Seconds from the start line (or the load) to the finish: what a personal best is.</summary>
    public float RunSeconds => (EndStep - StartStep) * StepSeconds;

    /// <summary>The last pose recorded (what a re-run's vehicle must end at).</summary>
    public ReplayPose FinalPose => Poses.Count > 0 ? Poses[^1] : default;

    /// <summary>The pose at <paramref name="seconds"/> into the tape, between the two steps around it.</summary>
    public ReplayPose PoseAt(float seconds)
    {
        if (Poses.Count == 0) return default;
        float at = Math.Clamp(seconds / StepSeconds - 1, 0, Poses.Count - 1);
        int i = (int)MathF.Floor(at);
        return i >= Poses.Count - 1 ? Poses[^1] : Poses[i].Lerp(Poses[i + 1], at - i);
    }

    /// <summary>The marks a split is taken at (lines and checkpoints, in order).</summary>
    public IEnumerable<ReplayMark> SplitMarks => Marks.Where(m => m.Kind is RunMarkKind.Line or RunMarkKind.Checkpoint or RunMarkKind.Finished);
}
