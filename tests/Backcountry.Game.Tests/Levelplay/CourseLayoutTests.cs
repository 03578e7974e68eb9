/*
 * Builds checkpoint and parking courses through the builders in LevelReachabilityTests and checks
 * the resulting objects, without driving anything. Per-level theories inspect one built course at
 * a time, while the facts compare neighbouring rows of the course tables without building a scene.
 * Built levels start inactive, so the searches here have to reach inactive objects too. The last
 * theory turns whole courses into text to compare them, which relies on the tree walk visiting
 * objects in a fixed order.
 */
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>What the level controller and the objectives rely on in the checkpoint and parking courses.</summary>
public class CourseLayoutTests
{
    public static TheoryData<int> CheckpointLevels() => LevelTables.Checkpoint();
    public static TheoryData<int> ParkingLevels() => LevelTables.Parking();

    [Theory]
    [MemberData(nameof(CheckpointLevels))]
    public void CheckpointCourse_GatesInDrivingOrder_FinishLast_IntroEndsBehindTheStart_AllOnTheGround(int n)
    {
        var (rt, level) = LevelReachabilityTests.BuildOne(CheckpointCourses.Build, n);
        // Deconstruction cannot declare a disposable, so this second variable disposes the runtime
        // at the end of the test; the level's objects are read before that.
        using var _ = rt;
        Assert.False(level.Root.ActiveSelf);
        Assert.False(level.CheckpointsParent!.ActiveSelf);
        Assert.True(level.Checkpoints.Length >= 4);
        for (int k = 0; k < level.Checkpoints.Length; k++)
        {
            var gate = level.Checkpoints[k];
            Assert.Equal($"checkpoint_{k + 1}", gate.Name);
            // The finish is told from the other gates by its tag: of four gates, the first three
            // carry "checkpoint" and the fourth "complete".
            Assert.Equal(k == level.Checkpoints.Length - 1 ? "complete" : "checkpoint", gate.Tag);
            Assert.False(gate.ActiveSelf);
            Assert.Same(level.CheckpointsParent.Transform, gate.Transform.Parent);
            var trigger = gate.GetComponent<BoxCollider>()!;
            Assert.True(trigger.IsTrigger);
            Assert.True(trigger.Size.X >= 7, "a gate wide enough for the widest vehicle with room");
            var p = gate.Transform.Position;
            // The gate's origin must match the terrain height at its own X and Z to within 1 cm,
            // so it neither floats nor sinks on a slope.
            Assert.InRange(p.Y - MenuWorldLayout.GroundHeight(p.X, p.Z), -0.01f, 0.01f);
            Assert.False(CheckpointCourses.InWater(new(p.X, p.Z), 2), $"{gate.Name} stands in a lake");
        }
        Assert.Equal(level.Checkpoints[^1].Transform.Position, level.Goal);

        // The start stands on the ground facing the first gate.
        var start = level.Start;
        Assert.InRange(start.Position.Y - MenuWorldLayout.GroundHeight(start.Position.X, start.Position.Z), 0.3f, 1f);
        var toFirst = level.Checkpoints[0].Transform.Position - start.Position;
        toFirst.Y = 0;
        var facing = start.Forward with { Y = 0 };
        // Both vectors are flattened first, so a slope between start and gate does not count. A
        // dot product of 0.99 allows about 8 degrees of heading error.
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(toFirst)) > 0.99f, "the start faces the first gate");

        var cam = level.IntroCamera!;
        Assert.Equal($"ChkpAnimCam_{n}", cam.Name);
        Assert.False(cam.ActiveSelf);
        Assert.NotNull(cam.GetComponent<Camera>());
        var fly = cam.GetComponent<IntroFlyover>()!;
        Assert.True(fly.Points.Length >= 3 && fly.Duration > 3);
        // This is the offset from the start to the last camera point. A negative dot product with
        // the facing puts that point behind the start, and its horizontal length must then be 8 to
        // 20 m.
        var last = fly.Points[^1] - start.Position;
        Assert.True(Vector3.Dot(last with { Y = 0 }, facing) < 0, "the fly-over ends behind the start");
        Assert.InRange(new Vector2(last.X, last.Z).Length(), 8f, 20f);
        Assert.All(fly.Points, p => Assert.True(p.Y > MenuWorldLayout.GroundHeight(p.X, p.Z) + 3, "the fly-over stays clear of the ground"));

        // The walk goes through the transforms themselves, so coins are counted although the level
        // root is inactive.
        var coins = All(level.Root.Transform).Where(t => t.GameObject.Tag == "coin").ToArray();
        Assert.Equal(CheckpointCourses.Table[n].Coins, coins.Length);
        Assert.All(coins, c =>
        {
            Assert.True(c.GameObject.GetComponent<Collider>()!.IsTrigger);
            Assert.InRange(c.Position.Y - MenuWorldLayout.GroundHeight(c.Position.X, c.Position.Z), 0.8f, 1.6f);
        });
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void CheckpointCourses_GrowLongerAndTheirGatesNarrower_CountdownsAllowForIt()
    {
        var table = CheckpointCourses.Table;
        for (int n = 1; n < table.Length; n++)
        {
            // Route lengths may fall by up to 5 m from one course to the next: after a 400 m
            // course, 395 m passes and 394 m fails.
            Assert.True(CheckpointCourses.RouteLength(table[n].Route) >= CheckpointCourses.RouteLength(table[n - 1].Route) - 5, $"course {n} is shorter than course {n - 1}");
            Assert.True(table[n].GateWidth <= table[n - 1].GateWidth);
            Assert.True(table[n].Countdown >= table[n - 1].Countdown);
        }
        // One bonus per level index, for the mode with the most levels.
        Assert.True(MenuLevelTable.LevelBonus.Length >= MenuLevelSource.Modes.Max(MenuLevelSource.CountOf),
            $"{MenuLevelTable.LevelBonus.Length} level bonuses for modes of up to {MenuLevelSource.Modes.Max(MenuLevelSource.CountOf)} levels");
        // Zipping the list with itself shifted by one pairs each bonus with its successor, and the
        // growth must be strict: 100, 200, 200 fails on the second pair.
        Assert.True(MenuLevelTable.LevelBonus.Zip(MenuLevelTable.LevelBonus.Skip(1)).All(p => p.Second > p.First));
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void ParkingCourse_BayTakesEveryVehicle_ItsTriggerLiesDeepInsideTheLines(int n)
    {
        var (rt, level) = LevelReachabilityTests.BuildOne(ParkingCourses.Build, n);
        using var _ = rt;
        var course = ParkingCourses.Table[n];
        float widest = LevelPathCheck.WidestVehicle();
        float longest = MenuVehicles.All.Max(v => v.Layout.BodySize.Z);
        // The vehicle measures come from the vehicle data, so adding a wider or longer vehicle can
        // fail this test with the courses unchanged.
        Assert.True(course.BayWidth >= widest + 0.7f, $"bay {course.BayWidth} m wide for a vehicle {widest:F2} m wide");
        Assert.True(course.BayLength >= longest + 1.6f, $"bay {course.BayLength} m long for a vehicle {longest:F2} m long");
        // Whatever reaches the trigger first, the vehicle's other end is then inside the bay's mouth.
        float triggerStart = course.BayLength - ParkingCourses.TriggerStartFromBack;
        // The trigger's start is measured from the bay's mouth. A bay 8 m long whose trigger
        // starts 2 m from the back gives 6 m, enough for a 5 m body but not for one of 6.5 m.
        Assert.True(triggerStart >= longest, $"a {longest} m body touching the trigger {triggerStart:F1} m in sticks out of the bay");

        var park = level.Destination!;
        Assert.Equal("Park", park.Tag);
        var trigger = park.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal(level.Goal.Y, park.Transform.Position.Y, 2);
        Assert.True(Vector3.Distance(level.Goal, park.Transform.Position) < course.BayLength / 2);
        // The bay's walls stand outside its lines on both sides.
        var walls = level.Root.GetComponentsInChildren<BoxCollider>(true).Where(b => !b.IsTrigger).ToArray();
        // Assert.All passes on an empty list, so without this line a course that lost its walls
        // would pass the checks below.
        Assert.NotEmpty(walls);
        Assert.All(walls, w => Assert.Equal("barrier", w.GameObject.Tag));
        var goal = level.Goal;
        Assert.All(walls, w =>
        {
            // The goal, raised by half a metre, is moved into the wall's own frame and measured
            // from the box centre, so the test holds for a bay at any yaw.
            var local = Vector3.Transform(goal + new Vector3(0, 0.5f, 0), w.Transform.WorldToLocal) - w.Center;
            // Half the bay's width is added to the wall's half width along X. A 0.3 m wall beside
            // a 3 m bay gives 1.65 m: a centre 1.7 m from the goal is clear, one at 1.6 m is
            // inside. The next line forgives 1 cm, so a wall may touch the bay's edge.
            bool inside = MathF.Abs(local.X) < w.Size.X / 2 + course.BayWidth / 2 && MathF.Abs(local.Z) < w.Size.Z / 2 + 0.01f && MathF.Abs(local.Y) < w.Size.Y;
            Assert.False(inside && MathF.Abs(local.X) < w.Size.X / 2 + course.BayWidth / 2 - 0.01f, $"{w.GameObject.Name} stands inside the bay");
        });
        Assert.All(level.Root.GetComponentsInChildren<BoxCollider>(true).Where(b => b.GameObject.Tag == "water"), w => Assert.True(w.IsTrigger));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void ParkingCourses_NarrowWithTheLevel_AndTheLastOnesAreReversedInto()
    {
        var table = ParkingCourses.Table;
        for (int n = 1; n < table.Length; n++)
        {
            Assert.True(table[n].BayWidth <= table[n - 1].BayWidth && table[n].BayLength <= table[n - 1].BayLength);
        }
        Assert.False(table[0].Reverse);
        // The range takes the last three rows, so a course appended to the table must be a
        // reversing one too.
        Assert.All(table[^3..], c => Assert.True(c.Reverse, c.Name));
        // Two courses may share a pad if their yaw differs; the same pad with the same yaw fails.
        Assert.Equal(table.Length, table.Select(c => (c.Pad, c.Yaw)).Distinct().Count());
    }

    [Theory]
    [InlineData("checkpoint")]
    [InlineData("parking")]
    public void SameLevel_BuildsTheSameCourse_DifferentLevelsDiffer(string mode)
    {
        var builder = LevelReachabilityTests.BuilderOf(mode);
        var digests = new List<string>();
        // Level 3 is built twice to show that a build repeats itself, and level 4 once to show
        // that the level number matters. Each pass disposes its runtime, which is why text is kept
        // and not the level.
        foreach (int n in new[] { 3, 3, 4 })
        {
            var (rt, level) = LevelReachabilityTests.BuildOne(builder, n);
            using var _ = rt;
            digests.Add(Describe(level.Root.Transform));
        }
        Assert.Equal(digests[0], digests[1]);
        Assert.NotEqual(digests[0], digests[2]);
    }

    /// <summary>
    /// Yields a parent before its children and the children by index, whether active or not.
    /// Describe depends on this order, since the digests are compared as plain strings.
    /// </summary>
    static IEnumerable<Transform> All(Transform root)
    {
        yield return root;
        for (int i = 0; i < root.ChildCount; i++)
            foreach (var t in All(root.GetChild(i))) yield return t;
    }

    /// <summary>Every object under the root with its place, and every mesh's vertex count and first vertex.</summary>
    static string Describe(Transform root)
    {
        var text = new System.Text.StringBuilder();
        // The invariant culture keeps the decimal point the same on every machine, and three
        // decimals round away differences well below a millimetre.
        var inv = CultureInfo.InvariantCulture;
        foreach (var t in All(root))
        {
            var p = t.Position;
            text.Append(inv, $"{t.GameObject.Name} {t.GameObject.Tag} {p.X:F3} {p.Y:F3} {p.Z:F3}");
            if (t.GameObject.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
                text.Append(inv, $" mesh {mesh.VertexCount} {mesh.Positions[0].X:F3} {mesh.Positions[^1].Z:F3}");
            text.Append('\n');
        }
        return text.ToString();
    }
}
