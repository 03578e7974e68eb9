/*
 * Checks that the driving cameras see the road. The vehicle tests settle a vehicle on flat ground
 * with Flat and trace straight lines from the camera or the bonnet mount to points on the road,
 * using Crosses and InTheWay to name the vehicle's parts in between. The passage test moves a car
 * through a level's narrow walls, first carried and then driven, and counts frames with the camera
 * inside a wall or under the ground. The parking test samples the lane behind the start for
 * barriers.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Missions;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The driving cameras keep the road in view for every vehicle: over its roof from the chase, clear of its bonnet from the bonnet view, out of walls in a passage.</summary>
public class ChaseCameraTests(ITestOutputHelper output)
{
    public static TheoryData<string> VehicleNames() => [.. VehicleTemplates.All.Select(v => v.Name)];

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through <paramref name="box"/>.</summary>
    internal static bool Crosses(Vector3 a, Vector3 b, BoundingBox box)
    {
        // The segment is a + t * (b - a) with t from 0 to 1; starting from that range ignores
        // boxes behind a or beyond b. Each axis narrows it to the part between the box's two
        // faces. From x 0 to 10 with a box at 4 to 6, t is cut to 0.4 to 0.6.
        float enter = 0, leave = 1;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                // The segment runs parallel to these faces, and dividing by a delta near 0 would
                // give useless numbers, so the start alone decides.
                if (start < min || start > max) return false;
                continue;
            }
            float t0 = (min - start) / delta, t1 = (max - start) / delta;
            // Travelling towards lower values meets the max face first, so the two are put in
            // order.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            // Entering one pair of faces after leaving another means the segment misses the box.
            if (enter > leave) return false;
        }
        // Touching a face or starting inside counts as crossing.
        return true;
    }

    /// <summary>Parts of <paramref name="vehicle"/> drawn in the way from <paramref name="eye"/> to <paramref name="point"/>.</summary>
    internal static string[] InTheWay(GameObject vehicle, Vector3 eye, Vector3 point) =>
        [.. vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null && Crosses(eye, point, r.Bounds)).Select(r => r.GameObject.Name)];

    static Runtime Flat(out VehicleController car, out Transform camera, string name)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        VehicleController built = null!;
        Transform lens = null!;
        rt.Scenes.Register("Flat", s =>
        {
            var g = s.Create("Ground");
            g.Tag = "ground";
            g.Layer = Layers.Terrain;
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            built = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            built.Transform.Position = new Vector3(0, 0.3f, 0);
            var cam = s.Create("Chase");
            cam.AddComponent<Camera>();
            cam.AddComponent<VehicleCamera>().target = built;
            lens = cam.Transform;
        });
        rt.Scenes.Load("Flat");
        rt.Frame(0);
        // Time for the car to drop the 0.3 m to the ground and for the camera to take up its place
        // behind it.
        rt.RunSeconds(1.5f);
        (car, camera) = (built, lens);
        return rt;
    }

    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void ChaseCamera_SeesTheRoadAheadOverTheVehiclesOwnBody(string name)
    {
        using var rt = Flat(out var car, out var camera, name);
        var bounds = car.ComputeViewBounds();
        // Forward is -Z, so the front of the vehicle is at Min.Z and the point lies RoadAhead
        // metres beyond it, at the height of the vehicle's lowest part.
        var road = car.Transform.TransformPoint(new Vector3(0, bounds.Min.Y, bounds.Min.Z - ChaseView.RoadAhead));
        var eye = camera.Position;
        output.WriteLine($"{name}: camera {car.Transform.InverseTransformPoint(eye)}, view {car.chaseView.distance:F1} m back, {car.chaseView.height:F1} m up, looking at {car.chaseView.lookHeight:F1} m");
        // Bounding boxes enclose the meshes, so an empty list means that no drawn part covers the
        // point.
        Assert.Empty(InTheWay(car.GameObject, eye, road));
        // The road ahead is in the picture, not above or below it.
        var toRoad = Vector3.Normalize(road - eye);
        Assert.True(Vector3.Dot(toRoad, camera.Forward) > MathF.Cos(25 * MathEx.Deg2Rad), "the road ahead is out of the picture");
    }

    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void BonnetMount_StandsAheadOfTheBonnet_WithTheRoadInViewPastNothingOfTheVehicle(string name)
    {
        using var rt = Flat(out var car, out _, name);
        var mount = car.Transform.FindDeep("CAR_BONNET")!;
        var eye = mount.Position;
        var local = car.Transform.InverseTransformPoint(eye);
        Assert.True(local.Z < car.ComputeViewBounds().Min.Z, $"the bonnet view at {local} is not ahead of the front at {car.ComputeViewBounds().Min.Z:F2}");
        foreach (float ahead in new[] { 6f, 15f, 40f })
        {
            var road = car.Transform.TransformPoint(new Vector3(0, car.ComputeViewBounds().Min.Y, -ahead));
            Assert.Empty(InTheWay(car.GameObject, eye, road));
        }
        // The view looks along the vehicle, at the height of a driver's eye or a little over.
        Assert.True(Vector3.Dot(mount.Forward, car.Transform.Forward) > 0.99f);
        Assert.InRange(car.Transform.InverseTransformPoint(eye).Y, 0.9f, 3.2f);
    }
}

/// <summary>The garage flow's chase camera through a numbered level's walled narrow passage.</summary>
public class PassageCameraTests(ITestOutputHelper output)
{
    /// <summary>True when <paramref name="point"/> lies within <paramref name="margin"/> metres of the inside of the box collider.</summary>
    static bool Inside(BoxCollider box, Vector3 point, float margin)
    {
        var local = box.Transform.InverseTransformPoint(point) - box.Center;
        // The margin widens the box, so a camera just outside a wall counts as well: with a 1 m
        // thick wall and 0.1, anything under 0.6 m from its middle plane.
        var half = box.Size / 2 + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    [Theory]
    [InlineData(12)]
    [InlineData(40)]
    public void ChaseCamera_DrivingThroughANarrowPassage_NeverEndsInsideItsWalls(int level)
    {
        using var data = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(data.Path);
        rt.Scenes.Load(NumberedLevels.SceneName(level));
        rt.Frame(0);
        rt.RunSeconds(1);
        var car = LevelCarLoader.Instance!.ActiveCar!;
        var lens = rt.Find(GarageLevelKit.CamKitName)!.GetComponentInChildren<Camera>()!.Transform;
        var walls = rt.FindObjectsOfType<BoxCollider>().Where(b => b.GameObject.Name.StartsWith("Narrow_", StringComparison.Ordinal)).ToArray();
        // Without walls the inside count below would stay 0 and that check would pass for nothing.
        Assert.NotEmpty(walls);
        var waypoints = new List<Vector3>();
        // Waypoints are numbered from 1, and the first missing number ends the list.
        for (int k = 1; rt.Find(NumberedLevels.WaypointName(k)) is { } w; k++) waypoints.Add(w.Transform.Position);

        // Along the waypoints from 30 m before the first passage to 15 m past it, at 10 m/s, the vehicle carried.
        var first = walls[0].Transform.Position;
        int nearest = Enumerable.Range(0, waypoints.Count).MinBy(i => Vector3.DistanceSquared(waypoints[i], first));
        output.WriteLine($"passage at waypoint {nearest + 1} of {waypoints.Count}");
        // Up to eight waypoints, starting four before the nearest one: index 10 takes 6 to 13,
        // index 2 takes 0 to 7.
        var path = waypoints.Skip(Math.Max(0, nearest - 4)).Take(8).ToList();
        var body = car.GetComponent<Rigidbody>()!;
        int frames = 0, inside = 0, buried = 0;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var along = b - a;
            float length = along.Length();
            // Flattened, so the car stays level while its position follows the slope of the path.
            var heading = Vector3.Normalize(new Vector3(along.X, 0, along.Z));
            var turn = MathEx.LookRotation(heading, Vector3.UnitY);
            // 10 m/s at 60 frames a second is about 0.17 m per frame, matching the velocity given
            // to the body below.
            for (float s = 0; s < length; s += 10f / 60f)
            {
                car.Transform.SetPositionAndRotation(a + along * (s / length) + new Vector3(0, 0.4f, 0), turn);
                body.Velocity = heading * 10;
                body.AngularVelocity = Vector3.Zero;
                rt.Frame(1f / 60f);
                frames++;
                var hit = walls.FirstOrDefault(w => Inside(w, lens.Position, 0.1f));
                // The count goes up inside the condition, for frames with a hit, and goes on after
                // the three printed lines.
                if (hit is not null && inside++ < 3) output.WriteLine($"frame {frames}: camera {lens.Position} inside {hit.GameObject.Name}");
                // Nor under the banks of the road's cut.
                if (rt.Physics.Raycast(lens.Position + new Vector3(0, 100, 0), -Vector3.UnitY, out var ground, 200, Layers.MaskOf(Layers.Terrain))
                    && ground.Point.Y > lens.Position.Y - 0.1f && buried++ < 3)
                    output.WriteLine($"frame {frames}: camera {lens.Position} under the ground at {ground.Point.Y:F2}");
            }
        }
        // Then driven through it by the autopilot, as a player would, brushing the walls and all.
        var driver = new AutopilotDriver();
        var from = path[0];
        car.Transform.SetPositionAndRotation(from + new Vector3(0, 0.4f, 0), MathEx.LookRotation(Vector3.Normalize((path[1] - path[0]) with { Y = 0 }), Vector3.UnitY));
        body.Velocity = Vector3.Zero;
        rt.RunSeconds(1);
        // A waypoint counts as reached within 4 m, height ignored; after 600 frames, 10 s, the
        // drive goes on to the next one, so a car stuck on a wall cannot hang the test.
        foreach (var target in path.Skip(1))
            for (int i = 0; i < 600 && Vector3.Distance(car.Transform.Position with { Y = 0 }, target with { Y = 0 }) > 4; i++)
            {
                driver.Drive(rt.Input, car.Transform, body, target, 1f / 60f);
                rt.Frame(1f / 60f);
                frames++;
                var hit = walls.FirstOrDefault(w => Inside(w, lens.Position, 0.1f));
                if (hit is not null && inside++ < 6) output.WriteLine($"driven, frame {frames}: camera {lens.Position} inside {hit.GameObject.Name}");
            }
        driver.Release(rt.Input);
        output.WriteLine($"{frames} frames through the passage, {inside} with the camera inside a wall, {buried} under the ground");
        Assert.Equal(0, inside);
        // Counted in the first pass alone, by a ray cast down from 100 m above the camera: terrain
        // hit higher than 0.1 m below the lens counts as burying it.
        Assert.Equal(0, buried);
    }
}

/// <summary>The parking courses' start views.</summary>
public class ParkingStartViewTests
{
    public static TheoryData<int> Courses() => [.. Enumerable.Range(0, ParkingCourses.Count)];

    [Theory]
    [MemberData(nameof(Courses))]
    public void NoBarrierStandsAcrossTheLaneBetweenTheStartAndTheLongestVehiclesChaseCamera(int n)
    {
        var (rt, level) = LevelReachabilityTests.BuildOne(ParkingCourses.Build, n);
        using var _ = rt;
        float farthest = 0;
        foreach (var info in VehicleTemplates.All)
        {
            var view = new ChaseView();
            var car = VehicleTemplates.Build(rt.ActiveScene, info);
            view.SizeFrom(car.ComputeViewBounds());
            // The longest view needed by any vehicle template sets how much lane must be free.
            farthest = MathF.Max(farthest, view.distance);
        }
        var start = level.Start;
        var back = -start.Forward with { Y = 0 };
        // Made unit length again after flattening, so d below is in metres along the ground even
        // from a sloping start.
        back = Vector3.Normalize(back);
        foreach (var barrier in level.Root.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(b => !b.IsTrigger && b.GameObject.CompareTag("barrier")))
        {
            // A barrier across the line behind the start: its near face crosses that line within the camera's reach.
            for (float d = 0; d <= farthest + 1f; d += 0.25f)
            {
                var p = start.Position + back * d;
                // The sample takes the barrier's own height, so height plays no part in the
                // comparison. Samples run every 0.25 m to 1 m past the longest view.
                var local = barrier.Transform.InverseTransformPoint(p with { Y = barrier.Transform.Position.Y }) - barrier.Center;
                Assert.False(MathF.Abs(local.X) < barrier.Size.X / 2 && MathF.Abs(local.Z) < barrier.Size.Z / 2,
                    $"{barrier.GameObject.Name} stands {d:F1} m behind the start, inside the chase camera's {farthest:F1} m");
            }
        }
    }
}
