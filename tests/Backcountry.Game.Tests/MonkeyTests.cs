using Backcountry.Engine.Core;

namespace Backcountry.Game.Tests;

/// <summary>
/// A short seeded monkey stream from scenes of the build: no exception, hang or broken rule. <c>dotnet test</c> plays
/// the hub and the first scene of each family (the scenes one builder makes from a table); with
/// <c>BC_MONKEY_ALL=1</c> (as <c>.ci/run</c> does) it plays every scene of the build. The hundred numbered levels share
/// one builder and one set of furniture, so even then they are sampled: the first, the middle and the last.
/// </summary>
public class MonkeyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const string AllScenesVariable = "BC_MONKEY_ALL";

    public static TheoryData<string> Scenes()
    {
        bool all = Environment.GetEnvironmentVariable(AllScenesVariable) is { } v && v != "" && v != "0";
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        var data = new TheoryData<string>();
        foreach (var name in rt.Scenes.BuildOrder)
            if (all ? !IsNumberedLevel(name) || SampledLevels.Contains(name) : HubAndFamilies.Contains(name)) data.Add(name);
        return data;
    }

    static readonly string[] SampledLevels = ["T1_01", "T1_50", "T1_100"];

    /// <summary>
    /// The hub, and the first scene of each family: the level screens, the mission maps, the bonus levels, the numbered
    /// levels, the free-drive maps and the racecourses.
    /// </summary>
    static readonly string[] HubAndFamilies =
        ["Main", "ChkPointLvlSlct", "LandSpace_01", "BonusLevel_01", "T1_01", "FreeDrive_1", "Terrain_Real_Racecourse"];

    static bool IsNumberedLevel(string name) =>
        name.StartsWith(Game.Menuflow.SceneLoader.LevelScenePrefix, StringComparison.Ordinal) && name.Length > 3 && name[3..].All(char.IsAsciiDigit);

    /// <summary>A renamed scene must not silently drop its family from the short run.</summary>
    [Fact]
    public void TheShortRun_PlaysScenesOfTheBuild()
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        Assert.All(HubAndFamilies, name => Assert.True(rt.Scenes.IsRegistered(name) && rt.Scenes.BuildIndexOf(name) >= 0, $"'{name}' is not a scene of the build"));
    }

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
