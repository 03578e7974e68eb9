/*
 * Builds each checkpoint and parking course in a runtime of its own and lets LevelPathCheck look
 * for a drivable way along it. BuildOne loads the scene and forces the deferred decoration to be
 * built, then the theory passes the start and the ordered gates, with the goal last, to the check
 * and asserts that each leg was reached. AllCourses supplies the mode and index rows, and
 * BuilderOf turns the mode back into a builder. A separate fact tests the checker itself against
 * walls, a lake and the valley's rim, so that a passing course means something.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>Every checkpoint and parking course can be driven: from its start through its gates in order to its goal.</summary>
public class LevelReachabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both course builders fit this signature, so one set-up serves either mode; n is the
    /// zero-based course index.
    /// </summary>
    public delegate BuiltLevel Builder(Scene scene, Transform parent, int n);

    /// <summary>Builds one level of <paramref name="build"/> in a fresh scene, its decoration built.</summary>
    public static (Runtime Runtime, BuiltLevel Level) BuildOne(Builder build, int n)
    {
        // The caller owns the returned runtime and must dispose it. The level is only assigned
        // inside the scene callback, so Load has to run before it is read.
        var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        BuiltLevel level = null!;
        rt.Scenes.Register("Levels", s => level = build(s, s.Create("Levels").Transform, n));
        rt.Scenes.Load("Levels");
        rt.Frame(0);
        // Inactive objects are searched too, so decoration on switched-off parts of the course is
        // also in place before a path is looked for.
        foreach (var decor in level.Root.GetComponentsInChildren<LazyDecor>(includeInactive: true)) decor.BuildNow();
        return (rt, level);
    }

    public static TheoryData<string, int> AllCourses()
    {
        var data = new TheoryData<string, int>();
        for (int n = 0; n < CheckpointCourses.Count; n++) data.Add("checkpoint", n);
        for (int n = 0; n < ParkingCourses.Count; n++) data.Add("parking", n);
        return data;
    }

    /// <summary>
    /// Any mode other than "checkpoint" falls through to parking, so a third mode in AllCourses
    /// would need a case here.
    /// </summary>
    public static Builder BuilderOf(string mode) => mode == "checkpoint" ? CheckpointCourses.Build : ParkingCourses.Build;

    [Theory]
    [MemberData(nameof(AllCourses))]
    public void Course_HasAWayFromItsStartThroughEveryCheckpointToItsGoal(string mode, int n)
    {
        var (rt, level) = BuildOne(BuilderOf(mode), n);
        using var _ = rt;
        var check = new LevelPathCheck(level.Root.Transform, mode == "parking" ? 0.5f : 1f);
        var points = level.Checkpoints.Select(c => (c.Name, c.Transform.Position)).ToList();
        // The goal goes last because the legs follow the order of the points, each starting where
        // the one before ended.
        points.Add(("Goal", level.Goal));
        var legs = check.Run(level.Start.Position, points);
        foreach (var leg in legs) output.WriteLine($"{mode} {n}: {leg.Name} {(leg.Reached ? $"{leg.Length:F0} m" : leg.Problem)}");
        // The picture is written before the assertion, since a failing assertion ends the test and
        // nothing after it would be printed.
        if (mode == "parking" && legs.Any(l => !l.Reached))
            output.WriteLine(check.Picture(level.Goal, 40, level.Start.Position, level.Goal));
        Assert.All(legs, leg => Assert.True(leg.Reached, $"{mode} course {n}, {leg.Name}: {leg.Problem}"));
    }

    [Fact]
    public void PathCheck_FindsNoWayThroughAWallAcrossTheWay_NorIntoALake_NorUpTheValleysRim()
    {
        // A wall right across the valley (tall: the ground beside the pad rises), then one with a gap as wide as the widest vehicle plus a metre.
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        GameObject root = null!;
        var pad = MenuWorldLayout.Pads[0];
        float wide = LevelPathCheck.WidestVehicle();
        rt.Scenes.Register("Walls", s =>
        {
            root = s.Create("Walls");
            CourseKit.Barrier(s, root.Transform, "Across", new Vector2(-300, pad.Center.Y), new Vector2(300, pad.Center.Y), -20, height: 60);
        });
        rt.Scenes.Load("Walls");
        rt.Frame(0);
        var north = new Vector3(pad.Center.X, pad.Height, pad.Center.Y - 20);
        var south = new Vector3(pad.Center.X, pad.Height, pad.Center.Y + 20);
        var blocked = new LevelPathCheck(root.Transform).Run(north, [("south", south)]);
        Assert.False(blocked[0].Reached);

        var gapped = rt.ActiveScene.Create("Gapped");
        // The gap between the barriers' faces (each 0.5 m thick) is the widest vehicle plus a metre.
        float gapEdge = wide / 2 + 0.5f + 0.25f;
        // For a vehicle 2 m wide the edge lies 1 + 0.5 + 0.25 = 1.75 m from the pad's centre, so
        // the ends are 3.5 m apart; half a thickness at each end leaves 3 m, the width plus one.
        CourseKit.Barrier(rt.ActiveScene, gapped.Transform, "West", new Vector2(-300, pad.Center.Y), pad.Center + new Vector2(-gapEdge, 0), -20, height: 60);
        CourseKit.Barrier(rt.ActiveScene, gapped.Transform, "East", pad.Center + new Vector2(gapEdge, 0), new Vector2(300, pad.Center.Y), -20, height: 60);
        // The check is given only the "Gapped" root, so the unbroken wall, which still stands in
        // the scene, does not count here.
        var through = new LevelPathCheck(gapped.Transform).Run(north, [("south", south)]);
        Assert.True(through[0].Reached, through[0].Problem);
        Assert.InRange(through[0].Length, 36f, 42f); // 40 m less the 2 m arrival radius

        var lake = MenuWorldLayout.Lakes[0];
        // With no obstacles under its root, only the valley's own ground can close a place to this
        // check.
        var empty = new LevelPathCheck(rt.ActiveScene.Create("Empty").Transform);
        Assert.False(empty.IsOpen(new Vector3(lake.Center.X, 0, lake.Center.Y)));
        Assert.False(empty.IsOpen(new Vector3(MenuWorldLayout.Half - 6, 0, 0)), "the valley's rim is too steep to drive");
        Assert.True(empty.IsOpen(new Vector3(pad.Center.X, 0, pad.Center.Y)));
    }
}
