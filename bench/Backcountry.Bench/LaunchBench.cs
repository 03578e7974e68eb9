using System.Diagnostics;
using System.Globalization;
using Backcountry.Engine.Hosting;
using Backcountry.Game;

namespace Backcountry.Bench;

/// <summary>
/// Launch to the first drawn frame, as the game starts: the runtime, the first scene of the build (or
/// <c>--scene NAME</c>) and the window, timed from the process's start (the .NET start-up included) to the end of the
/// first frame drawn in the window; then the longest of the next frames, where work put behind the first frame lands.
/// Windowed only (run under Xvfb on a machine without a display). One launch per process: run it a few times.
/// </summary>
public static class LaunchBench
{
    public static int Run(string[] args)
    {
        double started = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var clock = Stopwatch.StartNew();
        string data = Path.Combine(Path.GetTempPath(), "bc-bench-launch-" + Environment.ProcessId);
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = data, EchoLog = false, Headless = false });
        double created = clock.Elapsed.TotalMilliseconds;
        string scene = Program.Arg(args, "--scene") ?? rt.Scenes.BuildOrder[0];
        rt.Scenes.Load(scene);
        rt.Frame(0);
        double loaded = clock.Elapsed.TotalMilliseconds;
        double first = 0, last = 0, worst = 0;
        int frames = 0;
        rt.App.TargetFrameRate = -1;
        Desktop.DesktopHost.Run(rt, new Desktop.DesktopHostOptions
        {
            Title = "Backcountry bench",
            AfterFrame = () =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (++frames == 1) first = now;
                else worst = Math.Max(worst, now - last);
                last = now;
            },
            ShouldExit = () => frames >= 60,
        });
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (frames == 0) { Console.WriteLine("launch: no frame drawn"); return 1; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"launch {scene}: first frame drawn {started + first:F0} ms after the process started ({started:F0} to Main, runtime {created:F0}, " +
            $"scene {loaded - created:F0}, window and first frame {first - loaded:F0}); longest of the next {frames - 1} frames {worst:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result launch_ms={started + first:F1}"));
        return 0;
    }
}
