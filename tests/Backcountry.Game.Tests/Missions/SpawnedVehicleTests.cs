/*
 * Checks the vehicle that the two kinds of car loader put into a level, in a real runtime on a
 * temporary data folder. Open stores paint and wheel settings, registers a flat scene holding one
 * loader, loads it and runs three frames; the tests then read the spawned object and its
 * components. SceneLoader.active_car is static and outlives a runtime, so Open sets it before it
 * loads the scene. The hub test goes round Open and loads the hub scene itself, where vehicles are
 * on show rather than driven.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Garage;
using Backcountry.Game.Loading;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Missions;

/// <summary>The vehicle a level's spawner builds from its template: its name, paint, tuning, camera and controller.</summary>
public class SpawnedVehicleTests
{
    const string SceneName = "SpawnFixture";
    const int StoredPaint = 4;
    const float StoredRadius = 1f;

    /// <summary>A flat level with the garage-flow furniture and one spawner, after the vehicle has been stored painted and tuned.</summary>
    static Runtime Open(TempDataFolder dir, bool numbered, string car)
    {
        var rt = GameFixture.NewRuntime(dir.Path);
        // Both settings are stored under the car's own key and have to be in the prefs before the
        // scene loads, because the vehicle is spawned and finished during the load and the three
        // frames after it.
        PrefKeys.PaintColor(car, 0).Write(rt.Prefs, StoredPaint);
        PrefKeys.WheelRadius(VehicleFinish.TuningKey(car), 0).Write(rt.Prefs, StoredRadius);
        // LandSpace_CarLoader is given no car name below, unlike LevelCarLoader, so this static
        // has to hold the name before the scene loads.
        SceneLoader.active_car = car;
        rt.Scenes.Register(SceneName, s =>
        {
            var g = s.Create("Ground");
            g.Layer = Layers.Terrain;
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, just under the
            // spawn position at 0.4.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(600, 1, 600);
            var kit = GarageLevelKit.Build(s, "Spawn", new Vector3(0, 0.4f, 0), 0, new GarageLevelActions());
            if (numbered)
            {
                var loader = s.Create("GUILevelManager").AddComponent<LevelCarLoader>();
                loader.CarName = car;
                loader.CreatePoint = kit.CreatePoint;
            }
            else
            {
                var loader = s.Create("LandSpace").AddComponent<LandSpace_CarLoader>();
                loader.CreatePoint = kit.CreatePoint;
                loader.camkit = kit.CamKit;
            }
        });
        rt.Scenes.Load(SceneName);
        rt.RunFrames(3);
        return rt;
    }

    [Theory]
    [InlineData(true, "SUV_02")]
    [InlineData(false, "Buggy_06")]
    public void Spawned_UnderTheTemplatesName_PaintedAndTuned_FollowedByTheCamera_AndDrivenByTheCarController(bool numbered, string car)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, numbered, car);
        var spawned = numbered ? LevelCarLoader.Instance!.ActiveCar! : LandSpace_CarLoader.ACTIVE_CAR!;
        Assert.Equal(car, spawned.Name);
        Assert.Same(spawned, rt.Find(car));
        Assert.Equal("Player", spawned.Tag);

        var paint = spawned.GetComponent<CarColorPalet>()!;
        // The stored paint is an index into the vehicle's palette, not a colour, so the expected
        // colour is looked up at entry 4 and converted before it is compared with the body
        // material.
        Assert.Equal(CarColorPalet.ToColor(paint.ColorPalet[StoredPaint]), VehicleTemplates.BodyMaterial(spawned)!.Color);
        var tuning = spawned.GetComponent<MechanicTuning>()!;
        Assert.Equal(StoredRadius, tuning.wheelRadius);
        // The stored value is compared with wheelRadius, the wheels with CurrentRadius: the
        // setting and the resulting collider radius are separate values, and the colliders must
        // follow the second to four decimals.
        Assert.All(spawned.GetComponentsInChildren<WheelCollider>(), w => Assert.Equal(tuning.CurrentRadius, w.Tuning.Radius, 4));

        var camkit = rt.Find(GarageLevelKit.CamKitName)!.GetComponent<FollowCameraRig>()!;
        Assert.Same(spawned.Transform, camkit.Target);

        var cc = spawned.GetComponent<CarController>()!;
        Assert.True(cc.IsActiveAndEnabled);
        Assert.False(cc.garageMode);
        Assert.False(spawned.GetComponent<VehicleController>()!.Enabled);

        // The keyboard drives it, and the camera keeps up.
        rt.Input.InjectKey(Engine.Input.Key.Up);
        rt.RunSeconds(3);
        rt.Input.ReleaseInjectedKey(Engine.Input.Key.Up);
        // The vehicle drives off towards negative Z, so the negated Z is the distance covered:
        // over 8 units after 3 seconds of throttle from the spawn at Z = 0.
        Assert.True(-spawned.Transform.Position.Z > 8, $"the vehicle stands at {spawned.Transform.Position}");
        Assert.InRange(Vector3.Distance(camkit.Transform.Position, spawned.Transform.Position), 3, 14);
        Assert.True(rt.Find("Speed")!.GetComponent<Engine.UI.UiLabel>()!.Text is var kmh && int.Parse(kmh) > 20, "the speedometer shows the speed");
    }

    [Fact]
    public void NumberedLevel_SpawnsItsOwnVehicle_WhateverTheHubShows_AndCopiesItsLevelBonus()
    {
        using var dir = new TempDataFolder();
        SceneLoader.active_car = "Jeep_03";
        using var rt = Open(dir, numbered: true, car: "Monster_04");
        var loader = LevelCarLoader.Instance!;
        Assert.Equal("Monster_04", loader.ActiveCar!.Name);
        Assert.Null(rt.Find("Jeep_03"));
        Assert.Equal(VehicleTemplates.LevelBonusOf("Monster_04"), loader.currentCarLevelBonus);
        Assert.Equal(500, loader.currentCarLevelBonus);
    }

    [Fact]
    public void Hub_PutsEveryShowroomVehicleInGarageMode()
    {
        using var dir = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(dir.Path);
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(3);
        var garage = rt.FindObjectOfType<Game.Garage.Garage>()!;
        Assert.Equal(VehicleTemplates.All.Count, garage.carList.Count);
        foreach (var group in garage.carList)
        {
            // Inactive children are searched as well, and Enabled is read instead of
            // IsActiveAndEnabled, so the check also holds for a showroom vehicle that is not the
            // one on display.
            var cc = group.car!.GetComponentInChildren<CarController>(includeInactive: true)!;
            Assert.True(cc.garageMode, group.Name);
            Assert.True(cc.Enabled, group.Name);
        }
    }
}
