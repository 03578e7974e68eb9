using System.Diagnostics;
using System.Text;

namespace Backcountry.Game.Tests.Reliability;

/// <summary>What a run of the game as a child process did.</summary>
/// <param name="ExitCode">The exit code; null when the run was stopped for taking too long.</param>
/// <param name="Seconds">Wall-clock seconds from the launch to the exit (or to the stop).</param>
/// <param name="LongestStepSeconds">The longest wall-clock gap between two lines of the scenario's output: a frame
/// stalled on a wait (for a lock, a pipe) shows as a long step, however fast the rest of the run.</param>
public sealed record ChildRun(int? ExitCode, double Seconds, string Output, string Errors, double LongestStepSeconds)
{
    public bool Hung => ExitCode is null;

    public override string ToString() =>
        $"exit {(Hung ? "none (stopped: it hung)" : ExitCode.ToString())} after {Seconds:F1} s, longest step {LongestStepSeconds:F2} s\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// The built game (<c>Backcountry.dll</c> beside the tests) run as a child process and watched line by line, for the
/// reliability cases: unlike <see cref="Tests.ChildGame"/>, which waits minutes for a child, it stops a run after a
/// short limit, keeps standard error apart (the command-line errors) and times the run and its longest scenario step.
/// </summary>
public static class WatchedChild
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Backcountry.dll");

    /// <summary>The start of <c>dotnet Backcountry.dll ARGS</c> with both output streams redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    /// <summary>
    /// Runs the game headless on <paramref name="dataDir"/> with the scenario <paramref name="script"/> (a path), and any
    /// further arguments; a run still going after <paramref name="timeout"/> is stopped, with its whole process tree, and
    /// reported as hung.
    /// </summary>
    public static ChildRun Play(string dataDir, string script, TimeSpan timeout, params string[] more) =>
        Run(timeout, ["--headless", "--data-dir", dataDir, "--script", script, .. more]);

    /// <summary>Runs the game with exactly these arguments; see <see cref="Play"/>.</summary>
    public static ChildRun Run(TimeSpan timeout, params string[] args)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var child = new Process { StartInfo = StartInfo(args) };
        double last = -1, longest = 0;
        var clock = new Stopwatch();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (last >= 0) longest = Math.Max(longest, now - last);
                last = now;
                output.AppendLine(e.Data);
            }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        clock.Start();
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool exited = child.WaitForExit(timeout);
        double seconds = clock.Elapsed.TotalSeconds;
        if (!exited)
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        child.WaitForExit(); // drains the redirected streams
        lock (output) lock (errors)
        {
            // A run stopped while stalled: the stall lasted at least from its last line to the stop.
            if (!exited && last >= 0) longest = Math.Max(longest, seconds - last);
            return new ChildRun(exited ? child.ExitCode : null, seconds, output.ToString(), errors.ToString(), longest);
        }
    }
}
