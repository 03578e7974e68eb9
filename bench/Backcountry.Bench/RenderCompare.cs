using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Backcountry.Bench;

/// <summary>
/// The renderer's budget check: the engine's windowed frame against a bare MonoGame program drawing the same draws,
/// triangles and sprites. For each scene it first runs the engine once to write frame dumps (twelve frames spread over a run as long as
/// the measured ones: every target, clear, BasicEffect draw and sprite, with the meshes and textures), then runs the engine and
/// the bare replay of those frames (in turn, one per drawn frame) in turn, each in its own process (one MonoGame window per process), for several rounds, alternating
/// which goes first. <c>--engines before=PATH,after=PATH</c> compares several builds of the bench in the same run (each
/// against the replay of its own dump). Run it under Xvfb:
/// <code>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Backcountry.Bench -- --render-compare [--scenes TestTrack,Main,Sandbox] [--rounds 4] [--seconds 8] [--quality 3] [--drive Vertical=1] [--engines label=Backcountry.Bench.dll,…]</code>
/// </summary>
static partial class RenderCompare
{
    public static int Run(string[] args)
    {
        var scenes = (Arg(args, "--scenes") ?? "TestTrack").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int rounds = int.Parse(Arg(args, "--rounds") ?? "4", CultureInfo.InvariantCulture);
        string seconds = Arg(args, "--seconds") ?? "8";
        string quality = Arg(args, "--quality") ?? "3";
        // Optional: an axis the engine runs hold (e.g. Vertical=1: the player drives off), so moving shadows are measured.
        string[] drive = Arg(args, "--drive") is { } axis ? ["--drive", axis] : [];
        string bench = typeof(RenderCompare).Assembly.Location;
        string? bare = Arg(args, "--bare") ?? FindBare();
        if (bare is null || !File.Exists(bare))
        {
            Console.Error.WriteLine("The bare program is not built: dotnet build -c Release bench/Backcountry.BareMonoGame (or pass --bare PATH).");
            return 2;
        }
        string folder = Path.Combine(Path.GetTempPath(), "bc-render-compare-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Console.WriteLine($"quality {quality}, {rounds} rounds of {seconds} s per program{(drive.Length > 0 ? ", driving " + drive[1] : "")}; bare: {bare}");

        // Engines to compare: this build, or several builds given as label=path-to-Backcountry.Bench.dll (for example
        // the renderer before and after a change), each against the bare replay of its own frame dump.
        var engines = new List<(string label, string dll)>();
        if (Arg(args, "--engines") is { } list)
        {
            foreach (var entry in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = entry.IndexOf('=');
                engines.Add(eq > 0 ? (entry[..eq], entry[(eq + 1)..]) : (entry, entry));
            }
        }
        else engines.Add(("engine", bench));

        int failures = 0;
        foreach (var scene in scenes)
        {
            var dumps = new List<string>();
            foreach (var (label, dll) in engines)
            {
                // Several frames of the run, replayed in turn: while driving, frames that draw the settled casters' shadows
                // again come between many that only move the vehicles' ones, and one frame would stand for either kind.
                string dump = Path.Combine(folder, $"{scene}-{label}.frame");
                var capture = RunChild(dll, ["--scene", scene, "--windowed", "--seconds", seconds, "--quality", quality, "--dump", dump,
                    "--dump-frames", DumpFrames.ToString(CultureInfo.InvariantCulture), .. drive]);
                var files = Enumerable.Range(0, DumpFrames).Select(i => Desktop.DesktopHostOptions.CapturePathOf(dump, i, DumpFrames)).ToList();
                if (capture.FrameMs is null || !files.All(File.Exists))
                {
                    Console.WriteLine($"{scene}: {label} wrote no frame dumps\n{capture.Output}");
                    failures++;
                    dumps.Add("");
                    continue;
                }
                Console.WriteLine($"{scene}: {label} {capture.Line("per frame:")}; {capture.Line("dumps:")}");
                dumps.Add(string.Join(",", files));
            }

            var engineTimes = engines.Select(_ => new List<double>()).ToArray();
            var bareTimes = engines.Select(_ => new List<double>()).ToArray();
            var ratios = engines.Select(_ => new List<double>()).ToArray();
            var bareInfo = new string[engines.Count];
            for (int round = 0; round < rounds; round++)
            {
                var line = new List<string>();
                for (int k = 0; k < engines.Count; k++)
                {
                    if (dumps[k].Length == 0) continue;
                    // Alternate the order so that a slow phase of the shared machine does not always hit the same program.
                    string[] engineArgs = ["--scene", scene, "--windowed", "--seconds", seconds, "--quality", quality, .. drive];
                    string[] bareArgs = ["--replay", dumps[k], "--seconds", seconds];
                    ChildResult engine, replay;
                    if ((round + k) % 2 == 0) { engine = RunChild(engines[k].dll, engineArgs); replay = RunChild(bare, bareArgs); }
                    else { replay = RunChild(bare, bareArgs); engine = RunChild(engines[k].dll, engineArgs); }
                    if (engine.FrameMs is not { } e || replay.FrameMs is not { } b)
                    {
                        Console.WriteLine($"{scene} round {round + 1} {engines[k].label}: a run failed\n{engine.Output}\n{replay.Output}");
                        failures++;
                        continue;
                    }
                    bareInfo[k] = replay.Line("replay ");
                    engineTimes[k].Add(e);
                    bareTimes[k].Add(b);
                    ratios[k].Add(e / b);
                    line.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{engines[k].label} {e:F3} ms ({1000 / e:F0} fps), bare {b:F3} ms ({1000 / b:F0} fps), ratio {e / b:F3}"));
                }
                Console.WriteLine($"{scene} round {round + 1}: {string.Join(" | ", line)}");
            }
            for (int k = 0; k < engines.Count; k++)
            {
                if (ratios[k].Count == 0) continue;
                Console.WriteLine($"{scene} {engines[k].label}: bare {bareInfo[k]}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene} summary {engines[k].label}: engine median {Median(engineTimes[k]):F3} ms ({1000 / Median(engineTimes[k]):F0} fps), bare median {Median(bareTimes[k]):F3} ms ({1000 / Median(bareTimes[k]):F0} fps), ratio median {Median(ratios[k]):F3} (min {ratios[k].Min():F3}, max {ratios[k].Max():F3})"));
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Frames dumped from each engine run and replayed in turn by the bare program.</summary>
    const int DumpFrames = 12;

    sealed record ChildResult(string Output, double? FrameMs)
    {
        public string Line(string prefix)
        {
            foreach (var line in Output.Split('\n'))
            {
                int i = line.IndexOf(prefix, StringComparison.Ordinal);
                if (i >= 0) return line[(i + prefix.Length)..].Trim();
            }
            return "";
        }
    }

    static ChildResult RunChild(string dll, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        output += stderr.Result.Length > 0 && process.ExitCode != 0 ? "\n" + stderr.Result : "";
        var match = ResultLine().Match(output);
        double? ms = match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        return new ChildResult(output, process.ExitCode == 0 ? ms : null);
    }

    [GeneratedRegex(@"result frame_ms=([0-9.]+)")]
    private static partial Regex ResultLine();

    /// <summary>The bare program built beside this one: bench/Backcountry.BareMonoGame/bin/CONFIG/TFM/.</summary>
    static string? FindBare()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name;
        string config = here.Parent?.Name ?? "Release";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "Backcountry.BareMonoGame", "bin", config, tfm, "Backcountry.BareMonoGame.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
