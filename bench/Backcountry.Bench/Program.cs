using System.Diagnostics;
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Game;

namespace Backcountry.Bench;

/// <summary>
/// Performance harness. For a scene: load time, headless frames per second with frame-time percentiles,
/// simulation speed against real time, allocations per frame in the steady state; with <c>--windowed</c>,
/// drawn frames per second in a real window (run under Xvfb on a machine without a display), with the draws, triangles
/// and sprites of a frame; <c>--quality N</c> sets the quality level, <c>--dump FILE</c> writes a typical frame from frame 300 on as a frame dump (with <c>--dump-frames N</c>, N frames spread over the run, as FILE-0 … FILE-(N−1))
/// and <c>--screenshot FILE</c> saves the last frame; <c>--script FILE</c> plays a scenario to its end before measuring; <c>--camera X,Y,Z,TX,TY,TZ</c> fixes the main camera; <c>--no-shadows</c> turns the scene's shadows off. With <c>--physics</c>, the vehicle physics figures on the test
/// track; with <c>--physics-load</c>, the test track's load and first physics step against a bare Jitter2 program building
/// the same world; with <c>--render-compare</c>, the windowed frame against a bare MonoGame program replaying the same draws;
/// with <c>--octree</c>, the octree's triangle ray queries against a brute-force pass over the same meshes; with
/// <c>--handling</c>, the driving figures of every vehicle (<see cref="HandlingBench"/>).
/// <c>--launch</c>, launch to the first drawn frame. <c>--alloc-types</c> (windowed) counts the runtime's allocation
/// samples by type over the measured frames. <c>--draw-list</c> groups one frame's draws by what they draw.
/// </summary>
static partial class Program
{
    static int Main(string[] args)
    {
        if (args.Contains("--physics")) return PhysicsBench.RunPhysicsBench(args);
        if (args.Contains("--physics-load") || args.Contains("--physics-load-child")) return PhysicsLoadBench.Run(args);
        if (args.Contains("--render-compare")) return RenderCompare.Run(args);
        if (args.Contains("--image-diff")) return ImageDiff.Run(args);
        if (args.Contains("--contact-sheet")) return ContactSheet.Run(args);
        if (args.Contains("--octree")) return OctreeBench.Run(args);
        if (args.Contains("--handling")) return HandlingBench.Run(args);
        if (args.Contains("--launch")) return LaunchBench.Run(args);
        string scene = Arg(args, "--scene") ?? "Sandbox";
        float seconds = float.Parse(Arg(args, "--seconds") ?? "20", CultureInfo.InvariantCulture);
        bool windowed = args.Contains("--windowed");
        string? script = Arg(args, "--drive"); // optional: an axis to hold, e.g. "Vertical=1"
        int? quality = Arg(args, "--quality") is { } q ? int.Parse(q, CultureInfo.InvariantCulture) : null;
        int dumpFrames = Math.Max(1, int.Parse(Arg(args, "--dump-frames") ?? "1", CultureInfo.InvariantCulture));
        var options = new WindowedOptions(Arg(args, "--dump"), Arg(args, "--screenshot"), dumpFrames,
            args.Contains("--alloc-types") ? new AllocationSampler() : null);

        string data = Path.Combine(Path.GetTempPath(), "bc-bench-" + System.Environment.ProcessId);
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = data, EchoLog = false, Headless = !windowed });
        if (quality is { } level) rt.Quality.SetLevel(level);
        // --pref KEY=N (repeatable): an integer preference the scene reads when it loads, e.g. the menu flow's mode.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--pref" && args[i + 1].Split('=') is [var key, var n]) rt.Prefs.SetInt(key, int.Parse(n, CultureInfo.InvariantCulture));
        if (!rt.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"no scene '{scene}'; scenes: {string.Join(", ", rt.Scenes.BuildOrder)}");
            return 2;
        }

        // --after SCENE: load and run that scene for a second first (the hub, say), so the figure is the load a player
        // sees coming from it, with the engine, physics and vehicles already warm, rather than a cold process's.
        if (Arg(args, "--after") is { } before)
        {
            if (!rt.Scenes.IsRegistered(before))
            {
                Console.Error.WriteLine($"no scene '{before}'");
                return 2;
            }
            var first = Stopwatch.StartNew();
            rt.Scenes.Load(before);
            rt.Frame(0);
            rt.Frame(1f / 60f);
            first.Stop();
            rt.RunFrames(60);
            Console.WriteLine($"scene {before} first: load {first.Elapsed.TotalMilliseconds:F1} ms");
        }

        // The load a player waits through: the scene's build, its first frame and the frame that holds its first physics
        // step (the ground under the cars is built and every body placed only then).
        var load = Stopwatch.StartNew();
        rt.Scenes.Load(scene);
        rt.Frame(0);
        double built = load.Elapsed.TotalMilliseconds;
        long steps0 = rt.Physics.StepCount;
        var step0 = rt.Physics.StepTime;
        var build0 = rt.Physics.BuildTime;
        for (int f = 0; f < 10 && rt.Physics.StepCount == steps0; f++) rt.Frame(1f / 60f);
        load.Stop();
        double firstStep = (rt.Physics.StepTime - step0).TotalMilliseconds;
        double firstBuild = (rt.Physics.BuildTime - build0).TotalMilliseconds;
        // --script FILE: a scenario played headless to its end before measuring (to hitch a trailer, open a panel, …);
        // the scene measured is whichever the scenario leaves loaded.
        if (Arg(args, "--script") is { } scenario)
        {
            var runner = GameRuntime.CreateScenarioRunner(rt, File.ReadAllText(scenario), Console.Out);
            if (runner.RunHeadless(60 * 600) != 0) { Console.Error.WriteLine("the --script scenario failed"); return 2; }
            Console.WriteLine($"after --script: scene {rt.ActiveScene.Name}");
        }
        if (script is not null && script.Split('=') is [var axis, var value])
            rt.Input.InjectAxis(axis, float.Parse(value, CultureInfo.InvariantCulture));
        if (args.Contains("--no-shadows")) rt.ActiveScene.Environment.ShadowStrength = 0;
        // --hide A,B: objects switched off after the load, to find what a scene's frame spends its time on.
        foreach (var name in (Arg(args, "--hide") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (rt.Find(name) is { } hidden) hidden.SetActive(false);
            else Console.Error.WriteLine($"--hide: no active object '{name}'");
        }
        if (Arg(args, "--camera") is { } view && !PlaceCamera(rt, view))
        {
            Console.Error.WriteLine("--camera wants X,Y,Z,TX,TY,TZ (eye and target in metres) and a scene with a main camera");
            return 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene {scene}: load {load.Elapsed.TotalMilliseconds:F1} ms with the first physics step ({built:F1} ms to the first frame, first step {firstStep:F1} ms, {firstBuild:F1} of it building shapes), {rt.ActiveScene.Objects.Count} objects"));
        if (args.Contains("--ui-overdraw")) return UiOverdraw.Report(rt);
        if (args.Contains("--draw-list")) return DrawList.Report(rt);
        return windowed ? Windowed(rt, seconds, options) : Headless(rt, seconds);
    }

    static int Headless(Runtime rt, float seconds)
    {
        const float dt = 1f / 60f;
        int frames = (int)(seconds * 60);
        rt.RunFrames(120, dt); // warm-up: JIT, first uploads, settling
        var times = new double[frames];
        long steps0 = rt.Time.FixedStepCount;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Frame(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        total.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        long steps = rt.Time.FixedStepCount - steps0;
        Array.Sort(times);
        double wall = total.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {frames} frames in {wall:F2} s = {frames / wall:F0} fps, {seconds / wall:F0}x real time"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame ms: mean {times.Average():F3}, p50 {P(times, 0.5):F3}, p95 {P(times, 0.95):F3}, p99 {P(times, 0.99):F3}, max {times[^1]:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fixed steps: {steps}, {wall * 1000 / Math.Max(1, steps):F3} ms of frame time per step"));
        Console.WriteLine($"allocated: {alloc / (double)frames:F0} bytes per frame, gen0 collections {GC.CollectionCount(0) - gc0}");
        Console.WriteLine($"exceptions: {rt.ExceptionCount}");
        // Where the run left the player, to the last bit: two builds that simulate alike print the same line.
        if (rt.FindWithTag("Player") is { } player)
        {
            var p = player.Transform.Position;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player at {p.X:R}, {p.Y:R}, {p.Z:R}"));
        }
        return 0;
    }

    sealed record WindowedOptions(string? DumpPath, string? ScreenshotPath, int DumpFrames, AllocationSampler? Sampler);

    /// <summary>The least number of frames between the dumps of a run that dumps several (<c>--dump-frames N</c>).</summary>
    const int DumpSpacing = 5;

    /// <summary>The frame a dump is taken of: late enough for loose bodies to have settled and still renderers to be batched.</summary>
    const long CaptureFrame = 300;

    static int Windowed(Runtime rt, float seconds, WindowedOptions options)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        var frameTimes = new List<double>();
        var last = sw.Elapsed.TotalMilliseconds;
        long draws = 0, triangles = 0, shadowDraws = 0, shadowTriangles = 0, sprites = 0, uploads = 0;
        bool shotRequested = false;
        int dumpsDue = 0;
        long allocStart = 0, allocEnd = 0;
        TimeSpan cpuStart = default, cpuEnd = default;
        var process = Process.GetCurrentProcess();
        rt.App.TargetFrameRate = -1;
        Desktop.DesktopHost.Run(rt, new Desktop.DesktopHostOptions
        {
            Title = "Backcountry bench",
            CapturePath = options.DumpPath,
            // One frame: a typical one from frame 300 on, whose shadow work is no more than the average so far (most
            // frames of a scene at rest reuse the shadow texture). Several: frames spread evenly over the measured run,
            // taken as they come, so that they see what the run sees (a drive's changing view, its mix of light frames
            // and frames that redraw shadows).
            CaptureFrame = options.DumpFrames > 1 ? 31 : CaptureFrame,
            CaptureWhen = options.DumpFrames > 1
                ? () =>
                {
                    if (sw.Elapsed.TotalSeconds < (dumpsDue + 0.5) * seconds / options.DumpFrames) return false;
                    dumpsDue++;
                    return true;
                }
                : () => rt.Render.Stats.ShadowDraws <= shadowDraws / (double)Math.Max(1, frameTimes.Count) + 0.5,
            CaptureCount = options.DumpFrames,
            CaptureSpacing = DumpSpacing,
            AfterFrame = () =>
            {
                frames++;
                // Uncapped throughout: a scene's components may set the game's usual 60 fps cap as they start.
                rt.App.TargetFrameRate = -1;
                double now = sw.Elapsed.TotalMilliseconds;
                if (frames == 30)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    options.Sampler?.Start();
                }
                if (frames > 30)
                {
                    allocEnd = GC.GetAllocatedBytesForCurrentThread();
                    frameTimes.Add(now - last);
                    var s = rt.Render.Stats;
                    draws += s.Draws; triangles += s.Triangles; shadowDraws += s.ShadowDraws; shadowTriangles += s.ShadowTriangles;
                    sprites += s.Sprites; uploads += s.MeshUploads + s.TextureUploads;
                }
                last = now;
                if (options.ScreenshotPath is not null && !shotRequested && sw.Elapsed.TotalSeconds >= seconds)
                {
                    rt.Screenshots.Request(options.ScreenshotPath);
                    shotRequested = true;
                }
            },
            ShouldExit = () => sw.Elapsed.TotalSeconds >= seconds && (options.ScreenshotPath is null || rt.Screenshots.Saved.Count > 0)
                && (options.DumpPath is null || (options.DumpFrames > 1 ? dumpsDue >= options.DumpFrames : frames > CaptureFrame + 70)),
        });
        options.Sampler?.Stop();
        process.Refresh();
        cpuEnd = process.TotalProcessorTime;
        frameTimes.Sort();
        if (frameTimes.Count == 0) { Console.WriteLine("windowed: no frames drawn"); return 1; }
        int n = frameTimes.Count;
        double mean = frameTimes.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"windowed: {n} frames, {1000 / mean:F0} fps, frame ms mean {mean:F2}, p50 {P(frameTimes.ToArray(), 0.5):F2}, p95 {P(frameTimes.ToArray(), 0.95):F2}, max {frameTimes[^1]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per frame: {draws / (double)n:F1} draws, {triangles / (double)n:F0} triangles, {shadowDraws / (double)n:F1} shadow draws, {shadowTriangles / (double)n:F0} shadow triangles, {sprites / (double)n:F1} sprites, {uploads / (double)n:F2} uploads, {(allocEnd - allocStart) / (double)n:F0} bytes allocated; exceptions {rt.ExceptionCount}"));
        // The processor time of every thread (the renderer's own included) a frame: steadier than the frame rate on a
        // machine that other work shares, where a frame waits for cores as well as working.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"processor ms per frame (all threads): {(cpuEnd - cpuStart).TotalMilliseconds / n:F2}"));
        options.Sampler?.Report(n);
        if (options.DumpPath is not null) ReportDumps(rt, triangles / (double)n + shadowTriangles / (double)n);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frame_ms={mean:F4} fps={1000 / mean:F1}"));
        return 0;
    }

    /// <summary>What the dumped frames hold against the run's average frame (all triangles, shadow passes included).</summary>
    static void ReportDumps(Runtime rt, double runTriangles)
    {
        var written = rt.Log.Lines.Select(l => DumpLine().Match(l.Text)).Where(m => m.Success).ToList();
        if (written.Count == 0) { Console.WriteLine("dumps: none written"); return; }
        double draws = written.Average(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        double tris = written.Average(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dumps: {written.Count} frames, mean {draws:F1} draws, {tris:F0} triangles ({tris / Math.Max(1, runTriangles):F2}x the run's average frame)"));
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^Frame \d+ written to .*: (\d+) draws, (\d+) triangles")]
    private static partial System.Text.RegularExpressions.Regex DumpLine();

    /// <summary>Puts the main camera at an eye point looking at a target and stops the behaviours that move it.</summary>
    static bool PlaceCamera(Runtime rt, string view)
    {
        var v = view.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        var camera = rt.Render.Main;
        if (v.Length != 6 || camera is null) return false;
        foreach (var behaviour in camera.GameObject.GetComponents<Behaviour>()) behaviour.Enabled = false;
        camera.Transform.Position = new System.Numerics.Vector3(v[0], v[1], v[2]);
        camera.Transform.LookAt(new System.Numerics.Vector3(v[3], v[4], v[5]));
        return true;
    }

    static double P(double[] sorted, double q) => sorted[Math.Clamp((int)(q * (sorted.Length - 1)), 0, sorted.Length - 1)];

    internal static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
