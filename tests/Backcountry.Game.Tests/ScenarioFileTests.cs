using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests;

/// <summary>
/// Plays every file in tests/scenarios headless, as <c>Backcountry --headless --script FILE</c> would (with the shipped
/// build settings).
/// Header comments steer a file: <c># start: SCENE</c> starts in that scene instead of build position 0;
/// <c># data: KEY</c> makes the files with the same key share one data folder, played in file-name order,
/// so that a later file sees what an earlier "run" of the game left behind.
/// </summary>
public class ScenarioFileTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ScenarioFolder(), "*.scenario").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Scenario_Passes(string file)
    {
        string folder = ScenarioFolder();
        string key = ScenarioRunner.Header(File.ReadAllText(Path.Combine(folder, file)), "data") ?? file;
        var group = Directory.GetFiles(folder, "*.scenario")
            .Select(Path.GetFileName).OfType<string>()
            .Where(f => (ScenarioRunner.Header(File.ReadAllText(Path.Combine(folder, f)), "data") ?? f) == key)
            .OrderBy(f => f, StringComparer.Ordinal)
            .TakeWhile(f => string.CompareOrdinal(f, file) <= 0)
            .ToList();

        string dataDir = Path.Combine(Path.GetTempPath(), "bc-scenario-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in group)
            {
                var (code, output) = Play(Path.Combine(folder, f), dataDir);
                Assert.True(code == 0, $"{f} failed:\n{output}");
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Plays one scenario file the way the executable does, in this process.</summary>
    public static (int code, string output) Play(string path, string dataDir, int maxFrames = 60 * 600)
    {
        string script = File.ReadAllText(path);
        using var runtime = GameRuntime.Create(new RuntimeOptions { DataFolder = dataDir, EchoLog = false, Headless = true, Settings = ShippedSettings() });
        Assert.True(GameRuntime.QueueStartScene(runtime, null, script), $"no scene '{ScenarioRunner.Header(script, "start")}'");
        var output = new StringWriter();
        var runner = GameRuntime.CreateScenarioRunner(runtime, script, output);
        runtime.Frame(0);
        int code = runner.RunHeadless(maxFrames);
        GameStatics.Reset();
        return (code, output.ToString());
    }

    /// <summary>The build settings the executable ships (advertising identifiers, store links), so scenarios see what players see.</summary>
    public static Engine.Platform.BuildSettings ShippedSettings()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Backcountry", Engine.Platform.BuildSettings.FileName);
            if (File.Exists(candidate)) return Engine.Platform.BuildSettings.Load(candidate, new Log { EchoToConsole = false });
        }
        throw new FileNotFoundException("src/Backcountry/settings.json was not found above " + AppContext.BaseDirectory);
    }

    public static string ScenarioFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "scenarios");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/scenarios was not found above " + AppContext.BaseDirectory);
    }
}
