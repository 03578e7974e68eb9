/*
 * Lets a scripted scenario assert what the open replay viewer shows and how far it has moved. Both
 * checks find the viewer by its object name and answer bad arguments or a missing viewer with a
 * failed result. The first check stores the viewer's time on the viewer itself and the second
 * measures from that time, so the second fails until the first has run on that viewer.
 */
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Scripting;

namespace Backcountry.Game.Replays;

/// <summary>Scenario commands for the replay viewer.</summary>
public static class ReplayCommands
{
    public const string ExpectReplayUsage = "expect-replay STATE AT SPEED     the open replay viewer is playing or paused, at share AT (0-1) of the run (within 2 %), at SPEED×";
    public const string ExpectReplayStepsUsage = "expect-replay-steps N          the viewer moved N fixed steps (negative: back) since the last expect-replay";

    public static CommandResult ExpectReplay(RuntimeCore runtime, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || parts[0] is not ("playing" or "paused")
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float at)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float speed))
            return CommandResult.Fail("expect-replay wants playing|paused AT SPEED");
        if (Viewer(runtime) is not { Tape: { } tape } viewer) return CommandResult.Fail("no replay viewer is open");
        // Stored before the comparison below, so a check that fails still moves the point
        // expect-replay-steps measures from.
        viewer.CheckedSeconds = viewer.Seconds;
        // A tape of no length has no share to divide out, so it counts as 0.
        float share = tape.Seconds > 0 ? viewer.Seconds / tape.Seconds : 0;
        string state = viewer.Playing ? "playing" : "paused";
        string seen = string.Create(CultureInfo.InvariantCulture, $"{state} at {share:0.000} ({viewer.Seconds:0.00} of {tape.Seconds:0.00} s) at {viewer.Speed}×");
        // Asking for 0.5 accepts shares from about 0.48 to 0.52, while the speed must match but
        // for float rounding.
        return state == parts[0] && MathF.Abs(share - at) <= 0.02f && MathF.Abs(viewer.Speed - speed) < 1e-4f
            ? CommandResult.Ok(seen) : CommandResult.Fail("the viewer is " + seen);
    }

    public static CommandResult ExpectReplaySteps(RuntimeCore runtime, string args)
    {
        if (!int.TryParse(args.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int steps))
            return CommandResult.Fail("expect-replay-steps wants a whole number");
        if (Viewer(runtime) is not { } viewer || viewer.CheckedSeconds is not { } before) return CommandResult.Fail("no replay viewer checked yet");
        // CheckedSeconds is left as it was, so repeated step checks all measure from the same
        // expect-replay.
        float moved = (viewer.Seconds - before) / ReplayTape.StepSeconds;
        return MathF.Abs(moved - steps) < 0.01f ? CommandResult.Ok()
            : CommandResult.Fail(string.Create(CultureInfo.InvariantCulture, $"the viewer moved {moved:0.##} steps"));
    }

    static ReplayViewer? Viewer(RuntimeCore runtime) => runtime.Find(ReplayViewer.ObjectName)?.GetComponent<ReplayViewer>();
}
