using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;

namespace Backcountry.Game.Replays;

/// <summary>
/// Re-simulates a tape in a fresh runtime: puts its preferences and level state back, loads its scene, feeds its
/// inputs one fixed step each and, at the end, measures how far the vehicle stands from where the recording ended.
/// The runtime must be made for it (a data folder of its own: the tape's preferences overwrite the store's).
/// </summary>
public sealed class ReplaySession
{
    readonly Runtime _runtime;
    readonly ReplayFeed _feed;

    ReplaySession(Runtime runtime, ReplayTape tape)
    {
        _runtime = runtime;
        _feed = new ReplayFeed(tape) { PastEnd = () => _endPosition = PlayerPosition(), Held = Hold };
    }

    System.Numerics.Vector3? _endPosition;

    public ReplayTape Tape => _feed.Tape;

    /// <summary>Whether every recorded step has been played.</summary>
    public bool Done => _feed.Done;

    /// <summary>
    /// Sets <paramref name="runtime"/> up to play <paramref name="tape"/>: the recorder suspended, the preferences and
    /// level state of the header, the scene queued and the feed on the rig. Null, with the reason, for a scene the
    /// runtime does not have.
    /// </summary>
    public static ReplaySession? Start(Runtime runtime, ReplayTape tape, out string error)
    {
        error = "";
        if (ReplayRecorder.instance is { } recorder) recorder.Suspended = true;
        var prefs = runtime.Prefs;
        prefs.DeleteAll();
        foreach (var (key, value) in tape.Prefs)
        {
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                default: prefs.SetString(key, value?.ToString() ?? ""); break;
            }
        }
        ReplayLevelState.Apply(tape.LevelState);
        if (!runtime.Scenes.Load(tape.Scene))
        {
            error = $"this game has no scene '{tape.Scene}'";
            return null;
        }
        var session = new ReplaySession(runtime, tape);
        // Switch the scene in first, so that the first fed step is the scene's first, as it was recorded, with the
        // clock where the recording's stood then (the frame that builds it counts one).
        runtime.Input.Tap = null;
        runtime.Time.Set(tape.Clock with { FrameCount = tape.Clock.FrameCount - 1 });
        runtime.Frame(0);
        runtime.Time.Set(tape.Clock);
        runtime.Input.Tap = session._feed;
        return session;
    }

    /// <summary>Re-simulates as fast as it can: 1/60 s frames until every step was played.</summary>
    public void RunToEnd()
    {
        while (!_feed.Done) _runtime.Frame(NextFrame());
        // The frame of the last step may have ended on it; one more step is where the recording's last pose was taken.
        for (int i = 0; i < 3 && _endPosition is null; i++) _runtime.Frame(1f / 60f);
    }

    int _frame;

    /// <summary>Pauses or carries on the level as its pause buttons do (the race clock with it).</summary>
    void Hold(Shared.RunMarkKind kind)
    {
        bool pause = kind == Shared.RunMarkKind.Paused;
        if (_runtime.FindObjectOfType<Missions.RacecourseMode>() is { } race)
        {
            if (pause) race.ClickPause(); else race.ClickContunie();
        }
        else if (_runtime.FindObjectOfType<Missions.GUILevelManager>() is { } level)
        {
            if (pause) level.Click_Pause(); else level.Click_Contunie();
        }
    }

    /// <summary>The real seconds of the next frame: the recording's, then 1/60 s.</summary>
    public float NextFrame() => _frame < Tape.Frames.Count ? Tape.Frames[_frame++] : 1f / 60f;

    /// <summary>Metres between where the vehicle ended and the recording's last pose (NaN without either).</summary>
    public float Drift()
    {
        var final = Tape.FinalPose;
        var at = _endPosition ?? PlayerPosition();
        return final.Valid && at is { } p ? System.Numerics.Vector3.Distance(p, final.Position) : float.NaN;
    }

    System.Numerics.Vector3? PlayerPosition()
    {
        var player = _runtime.FindWithTag("Player");
        while (player?.Transform.Parent is { } parent && parent.GameObject.CompareTag("Player")) player = parent.GameObject;
        if (player is null) return null;
        var body = player.GetComponent<Rigidbody>();
        return body is not null ? body.SimulatedPosition : player.Transform.Position;
    }
}
