/*
 * Runs the demo scene in a desktop window for a set time and prints the average frame rate. Main
 * parses the options, prepares the runtime and loads the scene, then hands control to
 * DesktopHost.Run. The host calls back into the lambdas below, which share Main's local counters
 * and clocks: one animates and counts before each frame, one decides when to stop, one adds the
 * overlay. After the host returns, the counters give the result line and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Backcountry.Desktop;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.RenderDemo;

/// <summary>
/// A look at the desktop renderer without the game: hilly vertex-coloured terrain, lit props, a transparent
/// sphere, fog and sky, a picture-in-picture map camera and a few UI commands. Measures frames per second.
/// <code>RenderDemo [--seconds S] [--screenshot PATH] [--quality 0-5] [--size WxH] [--resize WxH] [--fullscreen] [--no-map] [--log-input] [--capped]</code>
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        float seconds = 6f;
        string? screenshot = null;
        int quality = 3;
        int width = 1280, height = 720;
        bool capped = false;
        (int w, int h)? resizeTo = null;
        bool logInput = false, goFullScreen = false;
        string lastInput = "";
        // Options with a value take the next argument through ++i, so the loop skips it. A missing
        // value throws IndexOutOfRangeException, and a malformed number throws FormatException.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = args[++i]; break;
                case "--quality": quality = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size":
                    // Expects a lower-case x: 1280x720 gives 1280 and 720.
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--capped": capped = true; break;
                case "--log-input": logInput = true; break;
                case "--fullscreen": goFullScreen = true; break;
                // A static switch that Build reads, so it must be set before the scene is loaded
                // below.
                case "--no-map": DemoScene.WithMap = false; break;
                case "--resize":
                    var size = args[++i].Split('x');
                    resizeTo = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
                    break;
                // Exits with 2 before any runtime or window exists.
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }

        using var runtime = new Runtime(new RuntimeOptions { Headless = false, EchoLog = true });
        // Must precede the load, because Build picks the terrain's mesh step from the quality
        // level.
        runtime.Quality.SetLevel(quality);
        runtime.App.TargetFrameRate = capped ? 60 : -1;
        runtime.Screen.SetSize(width, height);
        runtime.Scenes.Register("RenderDemo", DemoScene.Build);
        runtime.Scenes.Load("RenderDemo");

        // Starts after the load call, so the run time includes opening the window but not the work
        // done above.
        var clock = Stopwatch.StartNew();
        long frames = 0;
        double measureStart = 0;
        long measureFrames = 0;
        bool requested = false;
        string fpsText = "";
        // Serves only the on-screen figure, which is refreshed every half second; the final result
        // uses the other clock.
        var uiClock = Stopwatch.StartNew();
        long uiFrames = 0;

        // Returns once the run is over. With a screenshot requested, the run goes on past the set
        // seconds until one has been saved.
        int code = DesktopHost.Run(runtime, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Title = "Backcountry render demo",
            BeforeFrame = () =>
            {
                // Counts frames as they begin. The warm-up ends at frame 60, however long those
                // frames took.
                frames++;
                // The first second warms up (JIT, uploads); fps is measured after it.
                if (frames == 60) { measureStart = clock.Elapsed.TotalSeconds; measureFrames = frames; }
                DemoScene.Animate(runtime, (float)clock.Elapsed.TotalSeconds);
                // Testing for exactly frame 30 makes the request once, and early enough to fall
                // within the warm-up.
                if (resizeTo is { } target && frames == 30) runtime.Screen.RequestedSize = target;
                if (goFullScreen && frames == 30) runtime.Screen.FullScreen = true;
                if (logInput)
                {
                    var d = runtime.Input.Device;
                    // The keys are sorted so that the same set gives the same text; the comparison
                    // below then prints only real changes.
                    string now = $"keys [{string.Join(",", d.KeysHeld.Order())}] mouse {d.MousePosition} buttons {d.MouseButtons} wheel {d.ScrollDelta} focus {d.HasFocus}";
                    if (now != lastInput) { Console.WriteLine("input: " + now); lastInput = now; }
                }
                if (uiClock.Elapsed.TotalSeconds >= 0.5)
                {
                    // Frames since the last refresh over the time since then: 60 frames in 0.5 s
                    // show as 120 fps.
                    fpsText = $"{(frames - uiFrames) / uiClock.Elapsed.TotalSeconds:F0} fps";
                    uiFrames = frames;
                    uiClock.Restart();
                }
                // Waits for half the run, 3 s by default, so the picture shows a settled scene;
                // the flag keeps it to one request.
                if (screenshot is not null && !requested && clock.Elapsed.TotalSeconds > seconds * 0.5)
                {
                    runtime.Screenshots.Request(screenshot);
                    requested = true;
                }
            },
            ShouldExit = () => clock.Elapsed.TotalSeconds >= seconds && (screenshot is null || runtime.Screenshots.Saved.Count > 0),
            ExtraUi = list => DemoScene.AddUi(list, runtime, fpsText),
        });

        // Only the part after the warm-up counts: with frame 60 at 1.5 s and the end at 6.5 s, 600
        // further frames give 120 fps.
        double elapsed = clock.Elapsed.TotalSeconds - measureStart;
        long measured = frames - measureFrames;
        // A run shorter than 60 frames leaves measureFrames at 0 and prints no result.
        if (measureFrames > 0 && elapsed > 0)
            Console.WriteLine($"render demo: {measured} frames in {elapsed:F2} s = {measured / elapsed:F1} fps at {runtime.Screen.Width}x{runtime.Screen.Height}, quality {quality}, exceptions {runtime.ExceptionCount}");
        // A failure code from the host wins; otherwise any exception the runtime counted turns the
        // exit code to 1.
        return code != 0 ? code : runtime.ExceptionCount == 0 ? 0 : 1;
    }
}
