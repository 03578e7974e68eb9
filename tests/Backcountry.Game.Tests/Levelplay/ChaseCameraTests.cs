using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Garage;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The driving cameras keep the road in view for every vehicle: over its roof from the chase, clear of its bonnet from the bonnet view, out of walls in a passage.</summary>
public class ChaseCameraTests(ITestOutputHelper output)
{
    public static TheoryData<string> VehicleNames() => [.. VehicleTemplates.All.Select(v => v.Name)];

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through <paramref name="box"/>.</summary>
    internal static bool Crosses(Vector3 a, Vector3 b, BoundingBox box)
    {
        float enter = 0, leave = 1;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < min || start > max) return false;
                continue;
            }
            float t0 = (min - start) / delta, t1 = (max - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>Parts of <paramref name="vehicle"/> drawn in the way from <paramref name="eye"/> to <paramref name="point"/>.</summary>
    internal static string[] InTheWay(GameObject vehicle, Vector3 eye, Vector3 point) =>
        [.. vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null && Crosses(eye, point, r.Bounds)).Select(r => r.GameObject.Name)];

    static Runtime Flat(out VehicleController car, out Transform camera, string name)
    {
        var rt = new Runtime(new RuntimeOptions { EchoLog = false });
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
        var road = car.Transform.TransformPoint(new Vector3(0, bounds.Min.Y, bounds.Min.Z - ChaseView.RoadAhead));
        var eye = camera.Position;
        output.WriteLine($"{name}: camera {car.Transform.InverseTransformPoint(eye)}, view {car.chaseView.distance:F1} m back, {car.chaseView.height:F1} m up, looking at {car.chaseView.lookHeight:F1} m");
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
