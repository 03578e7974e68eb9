/*
 * Plans the route of each job on each mission map and walks it leg by leg on the ground plane,
 * failing at the first sampled point outside the roads and yards.
 */
using System.Numerics;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Proving;

namespace Backcountry.Game.Tests.Proving;

/// <summary>The way a delivery is driven: from the map's start to the trailer and on to the drop, all of it on the roads and their yards.</summary>
public class TowRouteTests
{
    public static TheoryData<string, int> Jobs()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in MissionMaps.All)
            foreach (var job in map.Jobs) data.Add(map.Name, job.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Jobs))]
    public void Delivery_FromTheStart_KeepsToRoadsAndYards_NeverStrikingOffThroughTheWoods(string mapName, int jobId)
    {
        var layout = MissionMaps.Layout(MissionMaps.Find(mapName)!);
        var (points, _) = TowRoute.Plan(layout, jobId, layout.Start);
        var roads = layout.Ground.Roads;
        // Roads are tested by distance to their listed points, not to the lines between: a road 8
        // wide accepts anything within 6 of a point.
        bool Open(Vector2 p) =>
            layout.Yards.Any(y => Vector2.Distance(p, y.Center) < y.Radius + 2)
            || roads.Any(r => r.Points.Any(q => Vector2.DistanceSquared(p, q) < MathF.Pow(r.Width / 2 + 2, 2)));
        for (int i = 1; i < points.Count; i++)
        {
            var a = new Vector2(points[i - 1].X, points[i - 1].Z);
            var b = new Vector2(points[i].X, points[i].Z);
            // Samples lie less than 4 apart: a leg of 5 gets 2 steps of 2.5. At least one step
            // avoids dividing by zero when two points coincide.
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 2));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)steps);
                Assert.True(Open(p), $"{mapName} job {jobId}: the leg from {a} to {b} leaves the roads and yards at {p}");
            }
        }
    }
}
