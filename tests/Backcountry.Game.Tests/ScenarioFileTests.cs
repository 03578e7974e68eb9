using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests;

/// <summary>
/// Plays every file in tests/scenarios headless with the executable itself, <c>Backcountry --headless --script FILE</c>
/// (with the shipped build settings), each in a child process of its own, several side by side: a child shares no
/// state with this process or with the others, so this class runs beside the game tests of the shared collection.
/// Header comments steer a file: <c># start: SCENE</c> starts in that scene instead of build position 0;
/// <c># data: KEY</c> makes the files with the same key share one data folder, played in file-name order,
/// so that a later file sees what an earlier "run" of the game left behind.
/// </summary>
[Collection(nameof(ScenarioFileTests))]
public class ScenarioFileTests(ScenarioFileTests.Runs runs) : IClassFixture<ScenarioFileTests.Runs>
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in FileNames()) data.Add(f);
        return data;
    }

    static string[] FileNames() =>
        [.. Directory.GetFiles(ScenarioFolder(), "*.scenario").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Scenario_Passes(string file)
    {
        // A file of a shared folder passes when it and every file played before it in that folder pass.
        foreach (var (f, played) in runs.Chain(file))
        {
            var (code, output) = await played;
            Assert.True(code == 0, $"{f} failed:\n{output}");
        }
    }

    /// <summary>
    /// Starts every data folder's files when the class begins: the files of a folder one after another in name order,
    /// the folders side by side (as many children at a time as <see cref="ChildGame"/> allows).
    /// </summary>
    public sealed class Runs : IDisposable
    {
        readonly Dictionary<string, (string key, Task<(int code, string output)> played)> _byFile = new(StringComparer.Ordinal);
        readonly CancellationTokenSource _stop = new();

        public Runs()
        {
            string folder = ScenarioFolder();
            var groups = FileNames()
                .GroupBy(f => ScenarioRunner.Header(File.ReadAllText(Path.Combine(folder, f)), "data") ?? f, StringComparer.Ordinal);
            foreach (var group in groups)
            {
                var files = group.ToList();
                var results = files.ToDictionary(f => f, _ => new TaskCompletionSource<(int, string)>(TaskCreationOptions.RunContinuationsAsynchronously));
                foreach (var f in files) _byFile[f] = (group.Key, results[f].Task);
                _ = Task.Run(() => PlayGroup(folder, files, results));
            }
        }

        /// <summary>The files played in <paramref name="file"/>'s data folder up to and including it, in order, with their outcomes.</summary>
        public IEnumerable<(string file, Task<(int code, string output)> played)> Chain(string file)
        {
            string key = _byFile[file].key;
            return _byFile.Where(e => e.Value.key == key && string.CompareOrdinal(e.Key, file) <= 0)
                .OrderBy(e => e.Key, StringComparer.Ordinal)
                .Select(e => (e.Key, e.Value.played))
                .ToList();
        }

        async Task PlayGroup(string folder, List<string> files, Dictionary<string, TaskCompletionSource<(int, string)>> results)
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "bc-scenario-" + Guid.NewGuid().ToString("N"));
            try
            {
                string? failed = null;
                foreach (var f in files)
                {
                    if (failed is not null) { results[f].SetResult((-1, $"not played: {failed} before it in the same data folder failed")); continue; }
                    (int code, string output) outcome;
                    try { outcome = await Play(Path.Combine(folder, f), dataDir, _stop.Token).ConfigureAwait(false); }
                    catch (Exception e) { outcome = (-1, "the game could not be played: " + e); }
                    results[f].SetResult(outcome);
                    if (outcome.code != 0) failed = f;
                }
            }
            finally
            {
                try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        /// <summary>Stops the children no test waited for (a filtered run starts them all).</summary>
        public void Dispose() => _stop.Cancel();
    }

    /// <summary>Plays one scenario file with the executable in a child process on <paramref name="dataDir"/>: its exit code and output.</summary>
    public static Task<(int code, string output)> Play(string path, string dataDir, CancellationToken cancel = default) =>
        ChildGame.Run(["--headless", "--data-dir", dataDir, "--script", path], cancel: cancel);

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
