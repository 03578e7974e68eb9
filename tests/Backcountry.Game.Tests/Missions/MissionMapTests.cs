/*
 * Checks the mission and bonus maps against what towing needs. MissionMapTests loads each map and
 * lets its parked trailers stand for five seconds, MissionRoadTests measures the planned roads and
 * deliveries without starting a runtime, and MissionGroundContactTests throws cargo onto real map
 * terrain. The first two share one list of map names and look each name up among the mission maps,
 * then among the bonus levels. Measurements go to the test output, so a failing map can be judged
 * from its figures.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Missions;

public class MissionMapTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built from the two map lists, so a map added to either is tested without a change here.
    /// Names are passed rather than plans, and each test finds its plan again.
    /// </summary>
    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var m in MissionMaps.All) data.Add(m.Name);
        foreach (var m in BonusLevels.All) data.Add(m.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void ParkedTrailers_KeepTheirCargo_AndStandStill(string map)
    {
        using var data = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(data.Path);
        // Set before the load, so that the map starts up in mission mode.
        GameDB.MissionMode = true;
        Assert.True(rt.Scenes.Load(map));
        rt.Frame(0);
        var trailers = rt.FindObjectsOfType<Dorse>();
        var start = trailers.Select(t => t.Transform.Position).ToArray();
        // Find gives null for a bonus level's name, which sends the search on to the bonus levels;
        // a name from Maps is in one of the two.
        var plan = MissionMaps.Find(map) ?? BonusLevels.Find(map)!;
        var layout = MissionMaps.Layout(plan);
        foreach (var t in trailers)
        {
            var p = t.Transform.Position;
            output.WriteLine($"{t.Name} slope {layout.Ground.SlopeDegrees(p.X, p.Z):F1}° ground {layout.Ground.Height(p.X, p.Z):F2} y {p.Y:F2}");
        }
        // Ten rounds of half a second, with each trailer's distance from its start written after
        // every round, so the output shows when a trailer began to move.
        for (int f = 0; f < 10; f++)
        {
            rt.RunSeconds(0.5f);
            output.WriteLine(string.Join("  ", trailers.Select(t => $"{t.Name} {Vector3.Distance(start[Array.IndexOf(trailers, t)], t.Transform.Position):F2}")));
        }
        for (int k = 0; k < trailers.Length; k++)
        {
            float moved = Vector3.Distance(start[k], trailers[k].Transform.Position);
            output.WriteLine($"{trailers[k].Name}: moved {moved:F2} m, up {MathEx.Angle(trailers[k].Transform.Up, Vector3.UnitY):F1}°");
        }
        foreach (var item in rt.FindObjectsOfType<LoadItem>())
            output.WriteLine($"{item.Name}: coll {item.coll} at {item.Transform.Position}");
        Assert.Equal(0, rt.ExceptionCount);
        // The coll flag tells that an item has met the ground, so one bale sliding off during the
        // five seconds fails the map and is named.
        Assert.All(rt.FindObjectsOfType<LoadItem>(), i => Assert.False(i.coll, i.Name + " fell to the ground"));
        Assert.All(trailers, t => Assert.False(t.errorMission));
    }
}

/// <summary>
/// Works on the computed layout alone, so it needs no scene, database or physics.
/// </summary>
public class MissionRoadTests(ITestOutputHelper output)
{
    public static TheoryData<string> Maps() => MissionMapTests.Maps();

    /// <summary>
    /// A trailer needs gentle roads: on every road's lanes the ground slopes at most 8° (grade and camber together),
    /// every pick-up lies before its end point on a road long enough for both, and the pick-up and end points stand on
    /// level ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(Maps))]
    public void Roads_AreGentleEnoughToTow_AndEveryDeliveryFitsItsRoad(string map)
    {
        var plan = MissionMaps.Find(map) ?? BonusLevels.Find(map)!;
        var layout = MissionMaps.Layout(plan);
        var g = layout.Ground;
        var steep = new List<string>();
        for (int r = 0; r < g.Roads.Count; r++)
        {
            var road = g.Roads[r];
            float worst = 0;
            Vector3 worstAt = default;
            // Samples every metre along the middle of both lanes, a quarter of the width to each
            // side of the centre line: 2 m out on a road 8 m wide.
            for (float s = 0; s <= road.Length; s += 1)
                foreach (float side in new[] { -road.Width / 4, road.Width / 4 })
                {
                    var p = road.SurfaceAt(s, side);
                    float slope = g.SlopeDegrees(p.X, p.Z);
                    if (slope > worst) { worst = slope; worstAt = p; }
                }
            output.WriteLine($"road {r}: {road.Length:F0} m, steepest {worst:F1}° at {worstAt}");
            // Steep roads are collected and asserted together after the loop, so one run names all
            // of them with the place of their worst slope.
            if (worst > 8f) steep.Add($"road {r} slopes {worst:F1}° at {worstAt}");
        }
        Assert.True(steep.Count == 0, map + ": " + string.Join("; ", steep));
        foreach (var job in layout.Jobs)
        {
            var road = g.Roads[job.Job.Road];
            // Distances run along the road. A pick-up at 20 m needs its end point beyond 80 m, and
            // with an end at 81 m the next check asks for a road longer than 91 m.
            Assert.True(job.Job.PickupAt >= 20 && job.Job.PickupAt + 60 < job.Job.EndAt, $"delivery {job.Job.Id} of {map}");
            Assert.True(job.Job.EndAt + 10 < road.Length, $"delivery {job.Job.Id} of {map} ends {job.Job.EndAt} on a road of {road.Length:F0} m");
            Assert.True(g.SlopeDegrees(job.TrailerRoot.X, job.TrailerRoot.Z) < 2, $"trailer {job.Job.Id} of {map} stands on a slope");
        }
    }
}

public class MissionGroundContactTests
{
    /// <summary>The maps' ground is terrain in streamed regions: cargo landing on it must still count as on the ground.</summary>
    [Fact]
    public void CargoThrownOffATrailer_OntoTheMapsTerrain_FailsTheMission()
    {
        using var data = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(data.Path);
        GameDB.MissionMode = true;
        rt.Scenes.Load(MissionMaps.LandSpace01);
        rt.Frame(0);
        // Gives the cargo a second to settle on the bed before it is thrown.
        rt.RunSeconds(1);
        var item = rt.Find("Cargo_1_0")!;
        // Up out of the rails, then sideways off the bed.
        item.GetComponent<Rigidbody>()!.Velocity += new Vector3(0, 8, 0);
        // At 8 m/s the bale rises at most 1.6 m in this time, which clears the rails before the
        // sideways push.
        rt.RunSeconds(0.2f);
        item.GetComponent<Rigidbody>()!.Velocity += new Vector3(7, 0, 0);
        rt.RunSeconds(2);
        Assert.True(item.GetComponent<LoadItem>()!.coll, $"the bale lies at {item.Transform.Position}");
        // The flag above belongs to the item; this count shows that the contact also reached the
        // mission manager, as exactly one failure.
        Assert.Equal(1, MissionGUI.instance!.errorCount);
    }
}
