using System.Diagnostics;

namespace Backcountry.Game.Tests;

/// <summary>
/// The executable run as a child process (<c>dotnet Backcountry.dll ARGS</c>, no sound device). A child shares no
/// state with the tests' process or with other children, so test classes whose game runs this way need not wait for
/// the shared collection: they name a collection of their own and play several children side by side.
/// </summary>
public static class ChildGame
{
    /// <summary>Children running at once, across every class that uses them (the machine runs the other tests too).</summary>
    static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

    /// <summary>A child that runs this long is stuck (the longest takes seconds): it is killed and reported.</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromMinutes(5);

    /// <summary>Runs the game with <paramref name="args"/> in <paramref name="workingDir"/> (this process's own if null): its exit code and output.</summary>
    public static async Task<(int code, string output)> Run(IEnumerable<string> args, string? workingDir = null, CancellationToken cancel = default)
    {
        await Slots.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return await RunNow(args, workingDir, cancel).ConfigureAwait(false);
        }
        finally
        {
            Slots.Release();
        }
    }

    static async Task<(int code, string output)> RunNow(IEnumerable<string> args, string? workingDir, CancellationToken cancel)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backcountry.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDir is not null) psi.WorkingDirectory = workingDir;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stdout = child.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = child.StandardError.ReadToEndAsync(CancellationToken.None);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(StuckAfter);
        try
        {
            await child.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await child.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            string why = cancel.IsCancellationRequested ? "stopped with the test run" : $"stuck: killed after {StuckAfter.TotalMinutes:F0} minutes";
            return (-1, $"{why}\n{await stdout.ConfigureAwait(false)}{await stderr.ConfigureAwait(false)}");
        }
        return (child.ExitCode, await stdout.ConfigureAwait(false) + await stderr.ConfigureAwait(false));
    }
}
