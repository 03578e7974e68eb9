using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Scripting;

namespace Backcountry;

static class Program
{
    internal static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Backcountry: {error} (try 'Backcountry --help')");
            return 2;
        }

        var bootLog = new Log { EchoToConsole = false };
        BuildSettings settings;
        if (cl.Settings is not null)
        {
            // Settings named on the command line are meant: a missing or broken file is an error, not the defaults.
            if (!BuildSettings.TryLoad(cl.Settings, bootLog, out settings, out var settingsError))
            {
                Console.Error.WriteLine($"Backcountry: cannot use the settings {cl.Settings}: {settingsError}");
                return 2;
            }
        }
        else settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName), bootLog);

        if (cl.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            foreach (var c in ScenarioRunner.BuiltInCommands) Console.Out.WriteLine("  " + c);
            foreach (var c in Game.GameRuntime.ScenarioCommandUsage) Console.Out.WriteLine("  " + c);
            foreach (var c in LevelProving.ScenarioCommands) Console.Out.WriteLine("  " + c.Usage);
            return 0;
        }
        if (cl.Version)
        {
            Console.Out.WriteLine($"{settings.ProductName} {settings.Version}");
            return 0;
        }

        if (cl.ProveLevels is not null) return LevelProving.RunAll(cl, Console.Out);
        if (cl.ProveOne is not null) return LevelProving.RunOne(cl, settings, Console.Out);

        string? script = null;
        if (cl.Script is not null)
        {
            script = ScenarioFile.Read(cl.Script, out var scriptError);
            if (script is null)
            {
                Console.Error.WriteLine($"Backcountry: cannot use the scenario {cl.Script}: {scriptError}");
                return 2;
            }
        }

        // A monkey run never plays on the player's own progress unless told to.
        string? monkeyData = cl.Monkey > 0 && cl.DataDir is null ? Path.Combine(Path.GetTempPath(), "backcountry-monkey-" + Guid.NewGuid().ToString("N")) : null;
        Runtime created;
        try
        {
            created = Game.GameRuntime.Create(new RuntimeOptions
            {
                DataFolder = monkeyData ?? cl.ResolveDataDir(),
                Platform = cl.Platform,
                Settings = settings,
                Seed = cl.Seed,
                Headless = cl.Headless,
                // Scripted runs keep standard output for the ok/FAIL lines; the log still goes to player.log.
                EchoLog = script is null && cl.Monkey == 0,
            });
        }
        catch (Exception e)
        {
            // The runtime has written the reason with its stack to player.log.
            Console.Error.WriteLine($"Backcountry: the game could not start: {e.Message}");
            return 1;
        }
        using var runtime = created;
        foreach (var line in bootLog.Lines) runtime.Log.Write(line.Level, line.Text);
        runtime.Log.Info($"{settings.ProductName} {settings.Version} on {runtime.App.Platform}, data in {runtime.App.PersistentDataPath}");
        var (width, height, fullScreen) = WindowFor(cl, runtime, scripted: script is not null);
        runtime.Screen.SetSize(width, height);
        runtime.Screen.FullScreen = fullScreen;

        // A scenario may name the scene it starts in (# start: NAME); --scene overrides it.
        if (!Game.GameRuntime.QueueStartScene(runtime, cl.Scene, script))
        {
            Console.Error.WriteLine($"Backcountry: no scene named '{cl.Scene ?? ScenarioRunner.Header(script!, "start")}'. Scenes: {string.Join(", ", runtime.Scenes.BuildOrder)}");
            return 2;
        }

        ScenarioRunner? runner = script is null ? null : Game.GameRuntime.CreateScenarioRunner(runtime, script, Console.Out);
        foreach (var command in LevelProving.ScenarioCommands) runner?.Register(command);
        runtime.Frame(0); // switch the first scene in before any command or window frame
        if (cl.Monkey > 0) return PlayMonkey(runtime, cl.Monkey, cl.Seed, monkeyData);

        int code;
        if (cl.Headless)
        {
            code = runner is not null ? runner.RunHeadless() : HeadlessLoop(runtime);
        }
        else
        {
            code = Desktop.DesktopHost.Run(runtime, new Desktop.DesktopHostOptions
            {
                Width = width,
                Height = cl.Height,
                FullScreen = fullScreen,
                Title = settings.ProductName,
                FixedFrameDelta = runner is null ? null : ScenarioRunner.FrameSeconds,
                BeforeFrame = runner is null ? null : runner.BeforeFrame,
                AfterFrame = runner is null ? null : runner.AfterFrame,
                ShouldExit = runner is null ? null : () => runner.Finished,
                Services = [new Desktop.Audio.MonoGameAudioService()],
            });
            if (runner is not null)
            {
                if (!runner.Finished) runner.RunHeadless(0); // window closed early: report what was left
                code = runner.ExitCode;
            }
        }
        return code;
    }

    /// <summary>
    /// The window a run opens: --size and --fullscreen when given; otherwise, for play (not a scenario, which must look
    /// the same on every machine), the size and fullscreen choice the last run left in the preferences.
    /// </summary>
    internal static (int width, int height, bool fullScreen) WindowFor(CommandLine cl, Runtime runtime, bool scripted)
    {
        if (scripted) return (cl.Width, cl.Height, cl.FullScreen);
        var (size, full) = Engine.Platform.WindowPrefs.Recall(runtime.Prefs);
        var (w, h) = cl.SizeGiven || size is null ? (cl.Width, cl.Height) : size.Value;
        return (w, h, cl.FullScreen || (full ?? false));
    }

    /// <summary>A monkey run: prints its report, saves the stream when something broke; exit code 1 then.</summary>
    static int PlayMonkey(Runtime runtime, int events, int seed, string? temporaryData)
    {
        string streamFile = Path.GetFullPath($"monkey-{seed}.scenario");
        var report = Game.GameMonkey.Play(runtime, events, seed, onHang: stuck =>
        {
            // A frame stuck for good cannot be interrupted: report what is known and leave.
            lock (stuck) File.WriteAllText(streamFile, stuck.Scenario());
            foreach (var line in Game.GameMonkey.Describe(stuck, streamFile)) Console.Out.WriteLine(line);
            Console.Out.Flush();
            Environment.Exit(3);
        });
        if (report.Problems.Count > 0) File.WriteAllText(streamFile, report.Scenario(report.Problems.Max(p => p.Event)));
        foreach (var line in Game.GameMonkey.Describe(report, streamFile)) Console.Out.WriteLine(line);
        if (temporaryData is not null)
        {
            runtime.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(temporaryData, recursive: true); } catch (IOException) { }
        }
        return report.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Headless play without a script: fixed 1/60 s frames until the game quits.</summary>
    static int HeadlessLoop(Runtime runtime)
    {
        while (!runtime.App.QuitRequested) runtime.Frame(ScenarioRunner.FrameSeconds);
        return 0;
    }
}
