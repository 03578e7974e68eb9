/*
 * Plays a sample of levels through the prover and checks how levels are selected by name. Each
 * sampled level gets its own data folder and a headless runtime with a fixed seed, and must be
 * finished within its limit. The selection test needs no runtime: it compares the count of each
 * family and the handling of lists, repeats and unknown names.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Proving;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Proving;

/// <summary>
/// The level prover on a sample of every family, each level played to its end by its family's driver in the scene
/// players play it in, inside its limit; <c>Backcountry --prove-levels all</c> (run by .ci/run) plays every level.
/// </summary>
public class LevelProofTests(ITestOutputHelper output)
{
    public static TheoryData<string> Sample() =>
    [
        "T1_01", "T1_73", "Terrain_Real_Racecourse", "checkpoint_08", "parking_01", "transport_03", "derby_02",
        "LandSpace_02_mission_1", "BonusLevel_01",
    ];

    [Theory]
    [MemberData(nameof(Sample))]
    public void Level_IsFinishedByItsFamilysDriver_InsideItsLimit(string name)
    {
        var level = Assert.Single(ProvableLevel.Select(name, out var error) ?? throw new InvalidOperationException(error));
        using var dir = new TempDataFolder();
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Headless = true, Seed = 1 });
        var result = LevelProof.Run(rt, level);
        output.WriteLine(result.Line(name));
        Assert.True(result.Passed, result.Line(name));
        // The lower bound of one second fails a level that counts as finished almost as soon as it
        // starts.
        Assert.InRange(result.Seconds, 1f, result.Limit);
    }

    [Fact]
    public void Families_NameEveryLevelOfTheBuild_AndASelectionTakesFamiliesNamesOrAll()
    {
        var counts = ProvableLevel.Families.ToDictionary(f => f, f => ProvableLevel.Of(f).Count());
        Assert.Equal(new Dictionary<string, int>
        {
            ["numbered"] = 100, ["racecourse"] = 4, ["checkpoint"] = 10, ["parking"] = 10, ["transport"] = 10, ["derby"] = 10,
            ["mission"] = 12, ["bonus"] = 3,
        }, counts);
        var all = ProvableLevel.Select("all", out _)!;
        Assert.Equal(counts.Values.Sum(), all.Count);
        Assert.Equal(all.Count, all.Select(l => l.Name).Distinct().Count());
        var some = ProvableLevel.Select("derby, t1_07,Derby", out _)!;
        // Ten derby levels and one numbered level: case and spaces are ignored, and the second
        // "Derby" adds nothing. T1_07 comes last because the order of the request is kept.
        Assert.Equal(11, some.Count);
        Assert.Equal("T1_07", some[^1].Name);
        Assert.Null(ProvableLevel.Select("kart", out var error));
        Assert.Contains("'kart'", error);
        // A list of blanks selects nothing and gives null, not every level.
        Assert.Null(ProvableLevel.Select(" , ", out _));
    }
}
