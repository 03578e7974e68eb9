using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Backcountry.BareJitter;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game;
using Backcountry.Game.Content.Dev;

namespace Backcountry.Bench;

/// <summary>
/// The test track's load and first physics step, the engine against a bare Jitter2 program building the same world.
/// Every round starts one fresh process per side (the order alternates), so each side's first load pays its own
/// JIT as a player's first load does; each process then builds the track twice more to show the warm cost.
/// Prints every round, then the median and range of each figure and the engine / bare ratios.
/// </summary>
/// <remarks>
/// Engine figures: the scene load (its builder, the objects' creation and everything the load hands to physics,
/// measured around the load's frame), the physics build inside it, the scene-loaded log line's figure, the first
/// fixed step and the whole frame that holds it, the mean of steps 2 to 50 (the rest of the first second), and the
/// mean step over 250 steps after two seconds, with the player's throttle held from the load on, and the whole frames'
/// CPU over those steps (behaviours, camera and queries included) per step. Bare figures: the
/// world build (bodies, shapes, tree), the first step and the same two means with its car's throttle held.
/// </remarks>
public static class PhysicsLoadBench
{
    const int SteadySteps = 250;
    const string Marker = "PHYSICS-LOAD";

    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--physics-load-child");
        if (i >= 0 && i + 1 < args.Length) return args[i + 1] == "bare" ? ChildBare() : ChildEngine();

        int rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        var engine = new List<Dictionary<string, double>>[2] { new(), new() };
        var bare = new List<Dictionary<string, double>>[2] { new(), new() };
        Console.WriteLine($"test track load and physics: engine vs bare Jitter2, {rounds} rounds, fresh processes, order alternating");
        for (int r = 0; r < rounds; r++)
        {
            bool bareFirst = r % 2 == 1;
            var first = RunChild(bareFirst ? "bare" : "engine");
            var second = RunChild(bareFirst ? "engine" : "bare");
            var (e, b) = bareFirst ? (second, first) : (first, second);
            if (e.Count < 2 || b.Count < 2) { Console.Error.WriteLine("a child run failed"); return 1; }
            for (int k = 0; k < 2; k++) { engine[k].Add(e[k]); bare[k].Add(b[k]); }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {r + 1}: engine cold load {e[0]["load"]:F1} ms (physics {e[0]["build"]:F1}), first step {e[0]["first"]:F2} ms, steady {e[0]["steady"]:F3} ms | " +
                $"bare cold build {b[0]["build"]:F1} ms, first step {b[0]["first"]:F2} ms, steady {b[0]["steady"]:F3} ms"));
        }

        var c = engine[0][0];
        var bc = bare[0][0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world: engine {c["bodies"]:F0} bodies, {c["proxies"]:F0} proxies; bare {bc["bodies"]:F0} bodies, {bc["proxies"]:F0} proxies"));
        for (int k = 0; k < 2; k++)
        {
            string when = k == 0 ? "cold (first load in a process)" : "warm (later loads, both of them per process)";
            Console.WriteLine(when + ": median [min–max] over rounds");
            Row("engine scene load, physics build included", engine[k], "load", "ms");
            Row("  of which physics build", engine[k], "build", "ms");
            Row("  scene-loaded log line", engine[k], "logged", "ms");
            Row("engine first step", engine[k], "first", "ms");
            Row("  its whole frame", engine[k], "firstFrame", "ms");
            Row("engine load + first step", engine[k], "total", "ms");
            Row("engine steps 2-50", engine[k], "early", "ms");
            Row("engine steady step", engine[k], "steady", "ms");
            Row("engine steady frame CPU per step", engine[k], "steadyFrame", "ms");
            Row("bare world build", bare[k], "build", "ms");
            Row("bare first step", bare[k], "first", "ms");
            Row("bare build + first step", bare[k], "total", "ms");
            Row("bare steps 2-50", bare[k], "early", "ms");
            Row("bare steady step", bare[k], "steady", "ms");
            Ratio("physics build + first step, engine / bare", engine[k], bare[k], e => e["build"] + e["first"], b => b["total"]);
            Ratio("first step, engine / bare", engine[k], bare[k], e => e["first"], b => b["first"]);
            Ratio("steps 2-50, engine / bare", engine[k], bare[k], e => e["early"], b => b["early"]);
            Ratio("steady step, engine / bare", engine[k], bare[k], e => e["steady"], b => b["steady"]);
            Ratio("steady frame CPU per step, engine / bare step", engine[k], bare[k], e => e["steadyFrame"], b => b["steady"]);
        }
        return 0;
    }

    // ---- children ----

    static int ChildEngine()
    {
        string data = Path.Combine(Path.GetTempPath(), "bc-bench-load-" + Environment.ProcessId);
        try { return MeasureEngine(data); }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int MeasureEngine(string data)
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = data, EchoLog = false, Headless = true });
        double logged = 0;
        var loadedLine = new Regex(@"^Scene 'TestTrack' loaded \(.*, (\d+) ms\)$");
        rt.Log.LineWritten += line => { var m = loadedLine.Match(line.Text); if (m.Success) logged = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture); };
        for (int round = 0; round < 3; round++)
        {
            var physics = rt.Physics;
            var build0 = physics.BuildTime;
            var clock = Stopwatch.StartNew();
            rt.Scenes.Load(TestTrackScene.Name);
            rt.Frame(0);
            double load = clock.Elapsed.TotalMilliseconds;
            double build = (physics.BuildTime - build0).TotalMilliseconds;

            rt.Input.InjectAxis("Vertical", 1);
            long steps0 = physics.StepCount;
            var step0 = physics.StepTime;
            double firstFrame = 0;
            while (physics.StepCount == steps0)
            {
                clock.Restart();
                rt.Frame(1f / 60f);
                firstFrame = clock.Elapsed.TotalMilliseconds;
            }
            double first = (physics.StepTime - step0).TotalMilliseconds / (physics.StepCount - steps0);
            long earlyFrom = physics.StepCount;
            var early0 = physics.StepTime;
            while (physics.StepCount < steps0 + 50) rt.Frame(1f / 60f);
            double early = (physics.StepTime - early0).TotalMilliseconds / (physics.StepCount - earlyFrom);
            while (physics.StepCount < steps0 + 100) rt.Frame(1f / 60f);
            long steadyFrom = physics.StepCount;
            var steady0 = physics.StepTime;
            clock.Restart();
            while (physics.StepCount < steadyFrom + SteadySteps) rt.Frame(1f / 60f);
            double steadyFrame = clock.Elapsed.TotalMilliseconds / (physics.StepCount - steadyFrom);
            double steady = (physics.StepTime - steady0).TotalMilliseconds / (physics.StepCount - steadyFrom);
            rt.Input.InjectAxis("Vertical", 0);
            Emit(("load", load), ("build", build), ("logged", logged), ("first", first), ("firstFrame", firstFrame),
                ("total", load + first), ("early", early), ("steady", steady), ("steadyFrame", steadyFrame), ("bodies", physics.BodyCount), ("proxies", physics.ProxyCount),
                ("exceptions", rt.ExceptionCount));
        }
        return 0;
    }

    static int ChildBare()
    {
        var data = new TrackData();
        for (int round = 0; round < 3; round++)
        {
            var f = BareTestTrack.Measure(data, SteadySteps);
            Emit(("build", f.BuildMs), ("first", f.FirstStepMs), ("total", f.BuildMs + f.FirstStepMs), ("early", f.EarlyStepMs), ("steady", f.SteadyStepMs),
                ("bodies", f.Bodies), ("proxies", f.Proxies));
        }
        return 0;
    }

    static void Emit(params (string key, double value)[] figures) =>
        Console.WriteLine(Marker + " " + string.Join(' ', figures.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.key}={f.value:R}"))));

    // ---- the parent ----

    /// <summary>Runs this harness again as a child for one side; returns [cold, warm (mean of the later rounds)].</summary>
    static List<Dictionary<string, double>> RunChild(string side)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(PhysicsLoadBench).Assembly.Location);
        psi.ArgumentList.Add("--physics-load-child");
        psi.ArgumentList.Add(side);
        using var child = Process.Start(psi)!;
        var rounds = new List<Dictionary<string, double>>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith(Marker + " ", StringComparison.Ordinal)) continue;
            var d = new Dictionary<string, double>();
            foreach (var pair in line[(Marker.Length + 1)..].Split(' '))
            {
                var kv = pair.Split('=');
                d[kv[0]] = double.Parse(kv[1], CultureInfo.InvariantCulture);
            }
            rounds.Add(d);
        }
        child.WaitForExit();
        if (rounds.Count < 2) return rounds;
        var warm = new Dictionary<string, double>();
        foreach (var key in rounds[1].Keys) warm[key] = rounds.Skip(1).Average(d => d[key]);
        return [rounds[0], warm];
    }

    static void Row(string title, List<Dictionary<string, double>> runs, string key, string unit)
    {
        var v = runs.Select(d => d[key]).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {title,-46} {Median(v),9:F3} {unit} [{v.Min():F3}–{v.Max():F3}]"));
    }

    /// <summary>The ratio per round (each round's two processes ran back to back), as median and range.</summary>
    static void Ratio(string title, List<Dictionary<string, double>> engine, List<Dictionary<string, double>> bare,
        Func<Dictionary<string, double>, double> e, Func<Dictionary<string, double>, double> b)
    {
        var v = engine.Zip(bare, (x, y) => e(x) / Math.Max(1e-9, b(y))).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {title,-46} {Median(v),9:F2}x [{v.Min():F2}–{v.Max():F2}]"));
    }

    static double Median(double[] v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
