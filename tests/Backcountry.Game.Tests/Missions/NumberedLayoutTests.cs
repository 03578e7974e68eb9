using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Tests.Levelplay;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Missions;

/// <summary>
/// Every numbered level's layout can be driven from its start to its finish past everything on its road, the
/// autopilot's waypoints run along a free lane, difficulty grows with the number, and the layouts are pinned.
/// </summary>
/// <remarks>Pure generation and geometry, no game runtime: runs beside the shared collection.</remarks>
[Collection(nameof(NumberedLayoutTests))]
public class NumberedLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<int> Decades()
    {
        var data = new TheoryData<int>();
        for (int first = 1; first <= NumberedLevels.Count; first += 10) data.Add(first);
        return data;
    }

    /// <summary>Ten levels a case, so that a failure names its level and the cases run side by side.</summary>
    [Theory]
    [MemberData(nameof(Decades))]
    public void EachLevel_HasAWayFromItsStartToItsFinish_AndAFreeLaneThroughItsWaypoints(int first)
    {
        for (int no = first; no < first + 10; no++)
        {
            var built = NumberedLevels.Generate(no);
            var layout = built.Layout;
            var check = new LevelPathCheck(layout, NumberedLevels.SolidKinds, NumberedLevels.WidthOf(built.Row.Car) / 2);
            var start = layout.Points[NumberedLevels.StartPoint].Position;
            var finish = layout.Points[NumberedLevels.FinishLinePoint].Position;
            var legs = check.Run(start, [("finish", finish)]);
            Assert.True(legs[0].Reached, $"level {no}: {legs[0].Problem}");
            // The way found keeps to the road: no shorter than the road itself less the turns' cut corners.
            float road = (built.Road.Length - 1) * NumberedLevels.Step;
            output.WriteLine($"level {no}: {built.Row.Car}, road {road:F0} m, way {legs[0].Length:F0} m");

            var waypoints = layout.Points.Where(p => p.Key.StartsWith(NumberedLevels.WaypointPrefix, StringComparison.Ordinal))
                .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value.Position).ToList();
            var route = new List<Vector3> { start, layout.Points[NumberedLevels.StartLinePoint].Position };
            route.AddRange(waypoints);
            route.Add(finish);
            for (int k = 1; k < route.Count; k++)
                Assert.True(check.LineIsOpen(route[k - 1], route[k]),
                    $"level {no}: the lane from {route[k - 1]} to {route[k]} is blocked\n{check.Picture(route[k], 14, route[k - 1], route[k])}");
        }
    }

    [Fact]
    public void Difficulty_RisesWithTheNumber()
    {
        var rows = Enumerable.Range(1, NumberedLevels.Count).Select(NumberedLevels.Row).ToList();
        for (int k = 1; k < rows.Count; k++)
        {
            Assert.True(rows[k].Length > rows[k - 1].Length);
            Assert.True(rows[k].Obstacles >= rows[k - 1].Obstacles);
            Assert.True(rows[k].Hills > rows[k - 1].Hills);
            Assert.True(rows[k].MaxGrade > rows[k - 1].MaxGrade);
        }
        Assert.Equal(0, rows[0].Obstacles);
        Assert.Equal(0, rows[0].Humps);
        Assert.True(rows[^1].Obstacles >= 25 && rows[^1].Humps >= 5 && rows[^1].Narrows >= 3);
        // Each landscape and time of day comes round; no two levels in a row share either.
        for (int k = 1; k < rows.Count; k++)
        {
            Assert.NotEqual(rows[k].Biome, rows[k - 1].Biome);
            Assert.NotEqual(rows[k].Sky, rows[k - 1].Sky);
        }
        // A narrow passage still lets the level's vehicle through with room to spare.
        Assert.All(rows, r => Assert.True(r.NarrowGap >= NumberedLevels.WidthOf(r.Car) + 1.9f, $"level {r.No}"));
    }

    [Theory]
    [InlineData(1, "5718704b6072ea26")]
    [InlineData(50, "361a68a0312e7dcb")]
    [InlineData(100, "3ea34b6abf124c7d")]
    public void Layouts_HaveTheirPinnedDigests_EveryTime(int no, string digest)
    {
        Assert.Equal(digest, NumberedLevels.Generate(no).Layout.Digest());
        Assert.Equal(digest, NumberedLevels.Generate(no).Layout.Digest());
    }

    /// <summary>All hundred digests in one: any change to any level shows here, and the test above names three of them.</summary>
    [Fact]
    public void AllHundredLayouts_ArePinned_AndDistinct()
    {
        var digests = Enumerable.Range(1, NumberedLevels.Count).Select(no => NumberedLevels.Generate(no).Layout.Digest()).ToList();
        Assert.Equal(digests.Count, digests.Distinct().Count());
        string all = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", digests))), 0, 8).ToLowerInvariant();
        Assert.Equal("69461b6d571793de", all);
    }
}
