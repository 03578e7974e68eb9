using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>
/// Every checkpoint and parking course in the level scene players drive it in ("GamePlyN" with its mode and level
/// chosen): the valley's own buildings, farms, fences and rocks stand there too, so a barn on a course's leg shows, and
/// so do a parking course's cone lines.
/// Each leg from gate to gate must be open and hardly longer than the straight line between them: a car heading for
/// the next gate must not meet a wall on the way.
/// </summary>
public class MenuWorldCourseTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Courses() => LevelReachabilityTests.AllCourses();

    [Theory]
    [MemberData(nameof(Courses))]
    public void Course_InTheLevelScene_HasOpenStraightLegsBetweenItsGates_BuildingsIncluded(string mode, int n)
    {
        bool parking = mode == "parking";
        using var l = new Level(("ModeValue", parking ? 6 : 1), (parking ? "PkSelectedLevel" : "SelectedLevel", n));
        var root = parking ? l.Gp.ParkModelvls[n] : l.Gp.ChkPLevels[n];
        foreach (var decor in root.GetComponentsInChildren<LazyDecor>(includeInactive: true)) decor.BuildNow();
        var world = l.Rt.ActiveScene.Objects.Where(o => o.Transform.Parent is null && o.Name is "WorldDecor" or "Levels").Select(o => o.Transform).ToList();
        Assert.Equal(2, world.Count);
        // Only the chosen level's own pieces, the parking course's cone lines and the world stand in the way (the other
        // levels are switched off); a cone touched fails a parking level as a barrier does.
        IEnumerable<Transform> roots = world.Where(t => t.GameObject.Name == "WorldDecor").Append(root.Transform);
        if (parking) roots = roots.Concat(new[] { l.Gp.PC, l.Gp.PC1, l.Gp.PC2 }.Select(p => p!.Transform));
        var check = new LevelPathCheck(PathGround.MenuWorld, roots, parking ? 0.5f : 1f, decks: true, barriers: parking);
        var start = (parking ? l.Gp.ParkModeLvlPstn[n] : l.Gp.ChkPVLvlPosition[n]).Position;
        var points = parking
            ? [("Park", root.Transform.Find($"Park_{n + 1}")!.Position)]
            : l.Gp._checpointsLevels[n].checkpoints.Select(c => (c.Name, c.Transform.Position)).ToList();
        var legs = check.Run(start, points);
        var from = start;
        for (int i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            float straight = Vector2.Distance(new(from.X, from.Z), new(points[i].Item2.X, points[i].Item2.Z));
            output.WriteLine($"{mode} {n}: {leg.Name} {(leg.Reached ? $"{leg.Length:F0} m of {straight:F0} m straight" : leg.Problem)}");
            if (!leg.Reached)
                foreach (var c in world.Append(root.Transform).SelectMany(t => t.GameObject.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true)))
                    if (Vector2.Distance(new(c.Bounds.Center.X, c.Bounds.Center.Z), new(points[i].Item2.X, points[i].Item2.Z)) < 20)
                        output.WriteLine($"  near {points[i].Item1}: {c.GameObject.Name} {c.Bounds.Center} {c.GameObject.ActiveInHierarchy}");
            Assert.True(leg.Reached, $"{mode} course {n}, {leg.Name}: {leg.Problem}");
            if (!parking)
                Assert.True(leg.Length < straight * 1.25f + 6, $"checkpoint course {n}: the way to {leg.Name} is {leg.Length:F0} m for {straight:F0} m straight: something stands on the leg");
            from = points[i].Item2;
        }
    }
}
