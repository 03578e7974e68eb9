/*
 * Proves levels by playing them, either many at once through child processes or one in the current
 * process. RunAll selects the levels, starts a child for each through RunChild and prints their
 * results in order; each child is expected to end up in RunOne, which plays the level and prints
 * one line. Parent and child communicate through that line, beginning with "ok " or "FAIL ", and
 * the exit code, so the two sides have to change together.
 */
using System.Diagnostics;
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Proving;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;

namespace Backcountry;

/// <summary>
/// <c>--prove-levels</c>: every chosen level is played to its end by its family's driver, each in a child process of
/// this program (<c>--prove-one NAME</c>) with a fresh data folder of its own, because the game's statics belong to the
/// process. Children run side by side up to the job count; their lines are printed in the levels' order.
/// </summary>
static class LevelProving
{
    /// <summary>Wall-clock seconds a child may take before it is stopped and its level failed.</summary>
    const int ChildTimeoutSeconds = 900;

    /// <summary>
    /// Returns 0 when every level passed, 1 when some failed and 2 when the selection was wrong.
    /// ProveLevels must be set before the call.
    /// </summary>
    public static int RunAll(CommandLine cl, TextWriter output)
    {
        var levels = ProvableLevel.Select(cl.ProveLevels!, out var error);
        if (levels is null)
        {
            Console.Error.WriteLine($"Backcountry: --prove-levels: {error}");
            return 2;
        }
        // Half the cores, rounded down but at least one: 8 cores give 4 jobs, and a single core
        // gives 1 rather than 0.
        int jobs = cl.Jobs > 0 ? cl.Jobs : Math.Max(1, Environment.ProcessorCount / 2);
        var lines = new string?[levels.Count];
        var passed = new bool[levels.Count];
        // Counts the lines already written, which is also the index of the next one due. The gate
        // guards it together with both arrays.
        int printed = 0;
        var gate = new object();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (ok, line) = RunChild(cl, levels[i]);
            lock (gate)
            {
                lines[i] = line;
                passed[i] = ok;
                // Writes the unbroken run of finished levels. If level 2 ends first nothing
                // appears; level 0 then prints itself, and level 1 releases both 1 and 2. A null
                // entry means still running.
                while (printed < lines.Length && lines[printed] is { } next)
                {
                    output.WriteLine(next);
                    output.Flush();
                    printed++;
                }
            }
        });
        int good = passed.Count(p => p);
        output.WriteLine($"{good} passed, {levels.Count - good} failed");
        return good == levels.Count ? 0 : 1;
    }

    static (bool ok, string line) RunChild(CommandLine cl, ProvableLevel level)
    {
        // A random name keeps parallel children from sharing saved data. The folder is removed in
        // the finally block, whatever the outcome.
        string data = Path.Combine(Path.GetTempPath(), "backcountry-prove-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Backcountry.dll": the child needs the assembly named too.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(LevelProving).Assembly.Location);
        // The seed is written culture-independently because the child's Parse reads it that way.
        foreach (var a in new[] { "--prove-one", level.Name, "--seed", cl.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            start.ArgumentList.Add(a);
        if (cl.Settings is not null) { start.ArgumentList.Add("--settings"); start.ArgumentList.Add(cl.Settings); }
        try
        {
            using var child = Process.Start(start)!;
            // Both streams are read while the child runs; left unread, a full pipe would block the
            // child until the timeout.
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(ChildTimeoutSeconds * 1000))
            {
                // Takes down the processes the child started as well, so none is left running.
                child.Kill(entireProcessTree: true);
                return (false, $"FAIL {level.Name}: still running after {ChildTimeoutSeconds} s of wall-clock time, stopped");
            }
            child.WaitForExit();
            // The last result line counts and other output is skipped; Trim also drops a carriage
            // return. Result waits until the stream has been read to its end.
            string line = stdout.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("ok ", StringComparison.Ordinal) || l.StartsWith("FAIL ", StringComparison.Ordinal)) ?? "";
            if (line.Length == 0)
            {
                // Without a result line, the last line of the error stream serves as the reason,
                // if there is one.
                string why = stderr.Result.Trim().Split('\n').LastOrDefault()?.Trim() ?? "";
                return (false, $"FAIL {level.Name}: the child process ended with code {child.ExitCode} and no result{(why.Length > 0 ? ": " + why : "")}");
            }
            // Both signals must agree: an "ok" line with a non-zero exit code still counts as
            // failed.
            return (child.ExitCode == 0 && line.StartsWith("ok ", StringComparison.Ordinal), line);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (false, $"FAIL {level.Name}: could not start a child process: {e.Message}");
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One level in this process: prints its line; 0 when it passed.</summary>
    public static int RunOne(CommandLine cl, BuildSettings settings, TextWriter output)
    {
        var levels = ProvableLevel.Select(cl.ProveOne!, out var error);
        // Exactly one level must match. When the name selects several there is no error text,
        // hence the fallback wording.
        if (levels is not [var level])
        {
            Console.Error.WriteLine($"Backcountry: --prove-one: {error ?? "name one level"}");
            return 2;
        }
        using var runtime = Game.GameRuntime.Create(new RuntimeOptions
        {
            DataFolder = cl.ResolveDataDir(),
            Platform = cl.Platform,
            Settings = settings,
            Seed = cl.Seed,
            Headless = true,
            EchoLog = false,
        });
        ProofResult result;
        // An exception becomes a failed result, so the parent still gets its line; the full trace
        // goes to the log only.
        try { result = LevelProof.Run(runtime, level); }
        catch (Exception e)
        {
            runtime.Log.Error($"proving {level.Name}: {e}");
            result = new ProofResult(false, 0, 0, $"{e.GetType().Name}: {e.Message}");
        }
        output.WriteLine(result.Line(level.Name));
        return result.Passed ? 0 : 1;
    }
}
