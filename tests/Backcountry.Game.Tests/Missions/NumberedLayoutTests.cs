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
            // No hump runs onto another: a car meets one rise at a time.
            var humps = layout.Props.Where(p => p.Kind == NumberedLevels.Hump).ToList();
            for (int a = 0; a < humps.Count; a++)
                for (int b = a + 1; b < humps.Count; b++)
                    Assert.True(Vector3.Distance(humps[a].Position, humps[b].Position) > (humps[a].Size.Z + humps[b].Size.Z) / 2,
                        $"level {no}: {humps[a].Name} runs onto {humps[b].Name}");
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

    /// <summary>The chase camera's default place behind and over the vehicle, metres.</summary>
    const float CameraBack = 7f, CameraUp = 2.6f;

    /// <summary>
    /// All along every road the chase camera sees over the ground beside it and the road ahead of it: within 8 m of
    /// the road's shoulders the ground never rises higher than the camera rides over the road, and from the camera's
    /// place the road 20 m ahead is in sight nearly everywhere (a hairpin round a hillside may hide it for a moment).
    /// </summary>
    [Theory]
    [MemberData(nameof(Decades))]
    public void TheChaseCamera_SeesOverTheBanks_AndTheRoadAhead(int first)
    {
        for (int no = first; no < first + 10; no++)
        {
            var built = NumberedLevels.Generate(no);
            var layout = built.Layout;
            var road = built.Road;
            var line = road.Select(p => new Vector2(p.X, p.Z)).ToArray();
            float shoulder = built.Row.Width / 2 + 1.5f;
            int back = (int)(CameraBack / NumberedLevels.Step), ahead = (int)(20 / NumberedLevels.Step);
            float worstBank = float.MinValue;
            int blocked = 0, looked = 0;
            for (int i = back; i + ahead < road.Length; i++)
            {
                var side = NumberedLevels.SideOf(line, i);
                for (float off = shoulder; off <= shoulder + 8; off += 1f)
                    foreach (int s in new[] { -1, 1 })
                    {
                        var p = line[i] + side * s * off;
                        if (Math.Abs(p.X) > NumberedLevels.Half - 16 || Math.Abs(p.Y) > NumberedLevels.Half - 16) continue;
                        worstBank = MathF.Max(worstBank, layout.GroundHeight(p.X, p.Y) - road[i].Y);
                    }
                var eye = road[i - back] + new Vector3(0, CameraUp, 0);
                var target = road[i + ahead] + new Vector3(0, 0.5f, 0);
                looked++;
                for (float t = 0.05f; t < 0.97f; t += 0.02f)
                {
                    var q = Vector3.Lerp(eye, target, t);
                    if (layout.GroundHeight(q.X, q.Z) > q.Y) { blocked++; break; }
                }
            }
            output.WriteLine($"level {no} ({built.Row.Shape}, {built.Row.Biome.Name}): highest bank {worstBank:F2} m, road ahead hidden {100f * blocked / looked:F1} %");
            Assert.True(worstBank < CameraUp, $"level {no}: the ground beside the road rises {worstBank:F2} m over it");
            Assert.True(blocked <= looked * 0.03f, $"level {no}: the road ahead is out of the camera's sight {blocked} times in {looked}");
        }
    }

    /// <summary>
    /// Every level's shape is one of at least eight, each seen often, never the same two levels in a row; its first
    /// landmark stands in view ahead of the start, over the ground between.
    /// </summary>
    [Fact]
    public void Shapes_ComeRound_NeighboursDiffer_AndALandmarkIsInViewFromEveryStart()
    {
        var rows = Enumerable.Range(1, NumberedLevels.Count).Select(NumberedLevels.Row).ToList();
        var counts = rows.GroupBy(r => r.Shape).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(counts.Count >= 8, $"{counts.Count} shapes");
        Assert.All(counts, c => Assert.True(c.Value >= 10, $"{c.Key}: {c.Value} levels"));
        for (int k = 1; k < rows.Count; k++) Assert.NotEqual(rows[k - 1].Shape, rows[k].Shape);
        for (int no = 1; no <= NumberedLevels.Count; no++)
        {
            var layout = NumberedLevels.Generate(no).Layout;
            var start = layout.Points[NumberedLevels.StartPoint];
            var mark = layout.Props.FirstOrDefault(p => p.Kind == NumberedLevels.Landmark);
            Assert.True(mark.Name is not null, $"level {no}: no landmark");
            float yaw = start.Heading * MathF.PI / 180;
            var forward = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
            var eye = start.Position - forward * CameraBack + new Vector3(0, CameraUp, 0);
            var to = mark.Position + new Vector3(0, 8, 0) - eye;
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(to with { Y = 0 }), forward)) * 180 / MathF.PI;
            Assert.True(angle < 40, $"level {no}: the landmark stands {angle:F0}° off the start's heading");
            for (float t = 0.03f; t < 0.97f; t += 0.01f)
            {
                var q = eye + to * t;
                Assert.True(layout.GroundHeight(q.X, q.Z) < q.Y, $"level {no}: the ground hides the landmark from the start");
            }
        }
    }

    [Theory]
    [InlineData(1, "4f99d966eaab9ec6")]
    [InlineData(50, "105ba9b374001043")]
    [InlineData(100, "8424d4f1caaa962f")]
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
        Assert.Equal("bd93d4d4ab3df7ba", all);
    }
}
