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
