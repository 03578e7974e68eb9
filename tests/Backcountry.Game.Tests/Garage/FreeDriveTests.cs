using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Tests.Levelplay;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>
/// The free-drive maps: every ring and landmark reachable over the ground from the start, a ring paying its coins
/// once, a landmark counted once, the heads-up counters, and the back-to-road reset. Played on the built scenes.
/// </summary>
public class FreeDriveTests
{
    /// <summary>The map's scene loaded (with the database open, as after the hub) and the hub's choice spawned.</summary>
    static (Runtime rt, FreeDriveMap map) Open(TempDataFolder data, string scene, string car = "Jeep_03")
    {
        var rt = NewRuntime(data.Path);
        OpenDb(rt);
        SceneLoader.active_car = car;
        rt.Scenes.Load(scene);
        rt.RunFrames(3);
        return (rt, FreeDriveMaps.Get(scene)!);
    }

    [Theory]
    [InlineData(FreeDriveMaps.Map1)]
    [InlineData(FreeDriveMaps.Map2)]
    public void EveryRingAndLandmark_CanBeReachedOverTheGround_FromTheStart(string scene)
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, scene);
        using var _ = rt;
        var world = rt.Find("World")!.Transform;
        var check = new LevelPathCheck(new PathGround(map.Terrain, FreeDriveMaps.Origin, map.UnderWater), [world]);
        // In road order: the loop's rings, then each spur's rings and the landmarks.
        var targets = map.Rings.Select(r => (r.Name, r.Ground))
            .Concat(map.Landmarks.Select(l => (l.Name, map.OnGround(l.Site.X, l.Site.Y))));
        var legs = check.Run(map.Start, targets, arrival: 2.5f);
        var failed = legs.Where(l => !l.Reached).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(f => $"{f.Name}: {f.Problem}\n{check.Picture(targets.First(t => t.Name == f.Name).Item2, 14, targets.First(t => t.Name == f.Name).Item2)}")));
        Assert.Equal(7, map.Landmarks.Count);
        Assert.InRange(map.Rings.Count, 20, 40);
        // The river has no ford: the bridge is the only way across it, so the check must have used the bridge's deck.
        Assert.NotEmpty(map.BridgePath);
        Assert.True(map.UnderWater(map.River[map.River.Length / 3].X, map.River[map.River.Length / 3].Y));
    }

    [Fact]
    public void ARing_PaysItsCoinsOnce_AndCountsOnTheHud()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map1);
        using var _ = rt;
        var db = Game.Persistence.GameDB.instance!;
        int before = db._GetCoin();
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        Assert.Equal("Jeep_03", car.Name);
        var ring = rt.Find("Ring_03")!;
        for (int pass = 0; pass < 2; pass++)
        {
            car.Transform.SetPositionAndRotation(ring.Transform.Position - new Vector3(0, 1.5f, 0), ring.Transform.Rotation);
            rt.RunFrames(6);
        }
        Assert.Equal(before + FreeDriveMaps.RingCoins, db._GetCoin());
        Assert.False(ring.Transform.Find("RingHoop")!.GameObject.ActiveSelf);
        Assert.Equal($"1 / {map.Rings.Count}", rt.Find("ringsLabel")!.GetComponent<UiLabel>()!.Text);
        // Taking it again by hand pays nothing either.
        ring.GetComponent<FreeDriveRing>()!.Take();
        Assert.Equal(before + FreeDriveMaps.RingCoins, db._GetCoin());
    }

    [Fact]
    public void ALandmark_IsFoundOnce_AndTheCounterAndMessageSaySo()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map2);
        using var _ = rt;
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        var quarry = map.Landmarks.First(l => l.Kind == "quarry");
        for (int pass = 0; pass < 2; pass++)
        {
            car.Transform.SetPositionAndRotation(map.OnGround(quarry.Site.X, quarry.Site.Y, 1), Quaternion.Identity);
            rt.RunFrames(6);
            car.Transform.SetPositionAndRotation(map.Start + new Vector3(0, 1, 0), Quaternion.Identity);
            rt.RunFrames(6);
        }
        Assert.Equal("1 / 7", rt.Find("landmarksLabel")!.GetComponent<UiLabel>()!.Text);
        Assert.Contains(rt.Log.Lines, l => l.Text.Contains("found Landmark_Quarry"));
        Assert.Equal("Found: Copper Quarry  (1/7)", rt.Find("FreeDriveToastText")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void BackToRoad_PutsAnUpturnedVehicleUprightOnTheNearestRoad()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map1);
        using var _ = rt;
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        // On its roof in the meadow some 30 m off the loop.
        var off = map.Start + new Vector3(-30, 0, -20);
        car.Transform.SetPositionAndRotation(map.OnGround(off.X, off.Z, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        rt.RunFrames(30);
        rt.Find("ResetToRoad")!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(60);
        var p = car.Transform.Position;
        Assert.True(map.FromRoad(p.X, p.Z) < 3, $"{map.FromRoad(p.X, p.Z):F1} m from the road");
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
    }

    [Theory]
    [InlineData(FreeDriveMaps.Map1, "Buggy_06")]
    [InlineData(FreeDriveMaps.Map1, "Military_05")]
    [InlineData(FreeDriveMaps.Map2, "Buggy_06")]
    [InlineData(FreeDriveMaps.Map2, "Monster_04")]
    public void TheBoundary_HoldsAVehicleDrivenAtItAtTopSpeed(string scene, string car)
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, scene, car);
        using var _ = rt;
        var vehicle = LandSpace_CarLoader.ACTIVE_CAR!;
        var body = vehicle.GetComponent<Engine.Physics.Rigidbody>()!;
        var recovery = vehicle.GetComponent<Engine.Vehicles.VehicleRecovery>()!;
        float top = vehicle.GetComponent<Backcountry.Game.Missions.CarController>()!.TopSpeed;
        // Off the ground 30 m short of the fence's middle on the east, flying at it at top speed, throttle open.
        float x = FreeDriveMaps.BoundaryHalf - 30, z = 10;
        vehicle.Transform.SetPositionAndRotation(map.OnGround(x, z, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        body.Velocity = new Vector3(top, 0, 0);
        rt.Input.InjectAxis("Vertical", 1);
        float farthest = 0;
        for (int f = 0; f < 150; f++)
        {
            rt.RunFrames(1);
            farthest = MathF.Max(farthest, vehicle.Transform.Position.X);
        }
        rt.Input.ClearInjectedAxis("Vertical");
        Assert.True(farthest < FreeDriveMaps.BoundaryHalf, $"{car} reached x = {farthest:F1} (the fence stands at {FreeDriveMaps.BoundaryHalf})");
        Assert.Equal(0, recovery.Count);
        Assert.NotNull(rt.Find("BoundaryFence_0"));
    }

    /// <summary>The trunks of the valley floor's woods (not the rim's slopes): their colliders, world space.</summary>
    static List<Engine.Physics.CapsuleCollider> ValleyTrunks(Runtime rt) =>
        [.. rt.Scenes.AllObjects().Where(o => o.Name.StartsWith("Plants_", StringComparison.Ordinal) && o.Name.EndsWith("_Solid", StringComparison.Ordinal))
            .SelectMany(o => o.Components.OfType<Engine.Physics.CapsuleCollider>())
            .Where(c => MathF.Max(MathF.Abs(c.Center.X), MathF.Abs(c.Center.Z)) < 180)];

    [Fact]
    public void AVehicleDrivenAtATree_IsStoppedByItsTrunk()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map1);
        using var _ = rt;
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        var body = car.GetComponent<Engine.Physics.Rigidbody>()!;
        var trunks = ValleyTrunks(rt);
        Assert.True(trunks.Count > 100, $"{trunks.Count} trunks on the valley floor");
        int tried = 0;
        foreach (var trunk in trunks.Take(6))
        {
            var at = trunk.Center;
            // 14 m south of the tree, heading north straight at it at 12 m/s, throttle open.
            car.Transform.SetPositionAndRotation(map.OnGround(at.X, at.Z + 14, 0.6f), Quaternion.Identity);
            body.Velocity = new Vector3(0, 0, -12);
            body.AngularVelocity = Vector3.Zero;
            rt.Input.InjectAxis("Vertical", 1);
            float nearest = float.MaxValue;
            for (int f = 0; f < 120; f++)
            {
                rt.RunFrames(1);
                var p = car.Transform.Position;
                nearest = MathF.Min(nearest, new Vector2(p.X - at.X, p.Z - at.Z).Length());
            }
            rt.Input.ClearInjectedAxis("Vertical");
            Assert.True(nearest > trunk.Radius + 0.5f, $"the jeep came {nearest:F2} m from the axis of the trunk at {at}");
            tried++;
        }
        Assert.Equal(6, tried);
    }

    [Fact]
    public void TheChaseCamera_NeverSitsInsideATreeCrown_WhenTheTreeStandsWhereItWouldBe()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map1);
        using var _ = rt;
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        var rig = rt.Find("CamKit")!.GetComponent<Engine.Vehicles.FollowCameraRig>()!;
        const int Foliage = 1 << Layers.Foliage;
        int checkedTrees = 0;
        foreach (var trunk in ValleyTrunks(rt))
        {
            if (checkedTrees == 5) break;
            var at = trunk.Center;
            // Standing 7 m north of the tree facing north: the chase point falls in the tree's crown.
            var spot = map.OnGround(at.X, at.Z - rig.Distance, 0.6f);
            var chase = spot + new Vector3(0, rig.Height, rig.Distance);
            if (!rt.Physics.CheckSphere(chase, rig.Radius, Foliage)) continue;
            car.Transform.SetPositionAndRotation(spot, Quaternion.Identity);
            rig.SetTarget(car.Transform);
            for (int f = 0; f < 60; f++)
            {
                rt.RunFrames(1);
                Assert.False(rt.Physics.CheckSphere(rig.Transform.Position, rig.Radius * 0.9f, Foliage),
                    $"frame {f}: the camera at {rig.Transform.Position} is inside the crown of the tree at {at}");
            }
            checkedTrees++;
        }
        Assert.Equal(5, checkedTrees);
    }

    [Fact]
    public void AVehicleThroughTheGround_IsPutBackByItself_OnTheGroundWhereItDrove_WithANotice()
    {
        using var data = new TempDataFolder();
        var (rt, map) = Open(data, FreeDriveMaps.Map1);
        using var _ = rt;
        var car = LandSpace_CarLoader.ACTIVE_CAR!;
        rt.RunSeconds(3);
        var stood = car.Transform.Position;
        // Dropped through the ground 20 m along the road.
        var under = map.OnGround(stood.X, stood.Z - 20, -4);
        car.Transform.Position = under;
        rt.RunFrames(3);
        var p = car.Transform.Position;
        Assert.True(p.Y > map.GroundHeight(p.X, p.Z) - 0.5f, $"at {p}, the ground at {map.GroundHeight(p.X, p.Z):F1}");
        Assert.True(new Vector2(p.X - stood.X, p.Z - stood.Z).Length() < 8, $"put back at {p}, it stood at {stood}");
        Assert.Equal(1, car.GetComponent<Engine.Vehicles.VehicleRecovery>()!.Count);
        Assert.True(rt.Find(Backcountry.Game.Content.Kits.ResetNotice.ToastName) is { ActiveInHierarchy: true });
        Assert.True(rt.Log.Contains("reset (BelowGround)"));
    }

    [Fact]
    public void PauseThenMain_StopsTimeAndGoesBackToTheHub()
    {
        using var data = new TempDataFolder();
        var (rt, _) = Open(data, FreeDriveMaps.Map1);
        using var __ = rt;
        rt.Find("Click_Pause")!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        Assert.Equal(0, rt.Time.TimeScale);
        Assert.True(rt.Find("panelPause")!.ActiveInHierarchy);
        rt.Find("Click_Main")!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(120);
        Assert.Equal(1, rt.Time.TimeScale);
        Assert.Equal("Main", rt.ActiveScene.Name);
    }
}
