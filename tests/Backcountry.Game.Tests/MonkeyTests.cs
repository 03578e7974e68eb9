using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Game.Tests;

/// <summary>
/// A short seeded monkey stream from every scene of the build: no exception, hang or broken rule. The hundred numbered
/// levels share one builder and one set of furniture, so they are sampled: the first, the middle and the last.
/// </summary>
public class MonkeyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Scenes()
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        var data = new TheoryData<string>();
        foreach (var name in rt.Scenes.BuildOrder)
            if (!IsNumberedLevel(name) || SampledLevels.Contains(name)) data.Add(name);
        return data;
    }

    static readonly string[] SampledLevels = ["T1_01", "T1_50", "T1_100"];

    static bool IsNumberedLevel(string name) =>
        name.StartsWith(Game.Loading.SceneLoader.LevelScenePrefix, StringComparison.Ordinal) && name.Length > 3 && name[3..].All(char.IsAsciiDigit);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void AShortStreamFromEachScene_BreaksNothing(string scene)
    {
        using var dir = new TempDataFolder();
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Headless = true });
        rt.Scenes.Load(scene);
        rt.Frame(0);
        int seed = 1000 + scene.Sum(c => c) % 1000; // stable across runs, unlike string hashes
        var report = GameMonkey.Play(rt, events: 400, seed);
        foreach (var line in GameMonkey.Describe(report, null)) output.WriteLine(line);
        Assert.True(report.Problems.Count == 0,
            string.Join("\n", report.Problems.Select(p => $"{p.Kind} at event {p.Event}: {p.Detail}")) + "\n--- stream ---\n" + report.Scenario());
    }
}
