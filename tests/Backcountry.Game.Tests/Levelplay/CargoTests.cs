/*
 * Drives a vehicle with a strapped load through scripted steering, throttle and braking, and
 * checks how many crates stay tied and on board. Rig owns a runtime with flat ground, the vehicle
 * and its trolley; Drive and Brake feed the input axes frame by frame and keep the highest strap
 * strain in MaxStrain, which a test resets to 0 before a phase it wants measured. The last two
 * tests load a full level instead and look at the crate counter and its warning.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Levelplay;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The transport trolley's strapped load driven with scripted inputs on flat ground: steady driving keeps it, rough driving loses it.</summary>
public class CargoTests(ITestOutputHelper output)
{
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        public VehicleController Car = null!;
        public CargoLoad Load = null!;
        public float MaxStrain;

        public Rig(int vehicle, Action<Scene>? extra = null)
        {
            Rt.Scenes.Register("CargoFlat", s =>
            {
                var g = s.Create("Ground");
                g.Tag = "ground";
                g.Layer = Layers.Terrain;
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                // The slab is 1 m thick and centred at -0.5, so its top is at height 0; starting
                // at z 1500 and driving towards -Z leaves 3500 m of ground ahead.
                g.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
                extra?.Invoke(s);
                var info = MenuVehicles.All[vehicle];
                Car = VehicleTemplates.Build(s, info);
                Car.Transform.Position = new Vector3(0, 0.3f, 1500);
                Load = CargoKit.Trolley(s, Car, info.Layout, "0").GetComponent<CargoLoad>()!;
            });
            Rt.Scenes.Load("CargoFlat");
            Rt.Frame(0);
            // The vehicle is dropped from 0.3 m and gets a second to settle before the load is
            // switched on, then another with the load aboard.
            Rt.RunSeconds(1);
            Load.GameObject.SetActive(true);
            Rt.RunSeconds(1);
        }

        public float Speed => Car.ForwardSpeed * 3.6f;

        /// <summary>Drives for <paramref name="seconds"/> holding <paramref name="kmh"/> with the wheel at <paramref name="steer"/>.</summary>
        public void Drive(float seconds, float kmh, float steer)
        {
            Rt.Input.InjectAxis("Horizontal", steer);
            for (int i = 0; i < seconds * 60; i++)
            {
                // Full pedal from 4 km/h off the target and less as it closes: 48 at a target of
                // 50 gives 0.5, while 52 gives -0.5.
                float throttle = Math.Clamp((kmh - Speed) * 0.25f, -1, 1);
                Rt.Input.InjectAxis("Vertical", throttle);
                Rt.Frame(1f / 60f);
                MaxStrain = MathF.Max(MaxStrain, Load.Ties!.Strain);
            }
        }

        /// <summary>Brakes at <paramref name="pedal"/> until the vehicle stands, then lets go.</summary>
        public void Brake(float pedal)
        {
            Rt.Input.InjectAxis("Horizontal", 0);
            // The 20-second limit ends the loop even if the vehicle does not stop. A speed of 0.3
            // m/s or less counts as standing.
            for (int i = 0; i < 60 * 20 && Car.ForwardSpeed > 0.3f; i++)
            {
                Rt.Input.InjectAxis("Vertical", -pedal);
                Rt.Frame(1f / 60f);
                MaxStrain = MathF.Max(MaxStrain, Load.Ties!.Strain);
            }
            Rt.Input.InjectAxis("Vertical", 0);
            // These two seconds let the load come to rest; strain in them is not recorded.
            Rt.RunSeconds(2);
        }

        public void Dispose() => Rt.Dispose();
    }

    public static TheoryData<int> Vehicles() => [.. Enumerable.Range(0, MenuVehicles.Count)];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void SteadyDriving_At50_ThroughModerateTurnsAndAGentleStop_KeepsEveryCrateStrappedDown(int vehicle)
    {
        using var rig = new Rig(vehicle);
        // Ten seconds to reach speed, left out of the measured phases.
        rig.Drive(10, 50, 0);
        var worst = new List<float>();
        // A third of the lock at 50 km/h is a moderate bend now that the lock narrows with speed (about 3 m/s² sideways).
        foreach (var (seconds, kmh, steer) in new[] { (6f, 50f, 0.3f), (6f, 50f, -0.3f), (4f, 62f, 0f) })
        {
            rig.MaxStrain = 0;
            rig.Drive(seconds, kmh, steer);
            worst.Add(rig.MaxStrain);
        }
        rig.MaxStrain = 0;
        rig.Brake(0.35f);
        worst.Add(rig.MaxStrain);
        output.WriteLine($"{MenuVehicles.All[vehicle].Name}: strain by phase {string.Join(" ", worst.Select(w => w.ToString("F2")))}");
        Assert.Equal(CargoKit.CrateCount, rig.Load.OnBoard);
        Assert.Equal(CargoKit.CrateCount, rig.Load.Ties!.Tied);
        // The first bend must load the straps noticeably, otherwise keeping every crate would say
        // nothing about them.
        Assert.True(worst[0] > 0.2f, "the straps felt nothing of a turn");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void AHardTurnAtSpeed_WarnsFirst_ThenThrowsOffTheTopCrate(int vehicle)
    {
        using var rig = new Rig(vehicle);
        rig.Drive(10, 55, 0);
        bool warned = false;
        // Full lock in single frames, for up to one second, stopping when the first strap gives,
        // so the warning is looked for before the rest of the load goes.
        for (int i = 0; i < 60 && rig.Load.Ties!.Tied == CargoKit.CrateCount; i++)
        {
            rig.Drive(1f / 60f, 55, 1);
            warned |= rig.Load.Shifting;
        }
        Assert.True(warned, "no warning before the first strap gave");
        // A freed crate may still lie on the trolley, so the turn goes on for 6 s before those on
        // board are counted.
        rig.Drive(6, 55, 1);
        output.WriteLine($"{MenuVehicles.All[vehicle].Name}: tied {rig.Load.Ties!.Tied}, on board {rig.Load.OnBoard}");
        Assert.True(rig.Load.OnBoard < CargoKit.CrateCount, "every crate stayed on through a hard turn at 55 km/h");
    }

    [Fact]
    public void AJumpOffARamp_ThrowsCratesOff()
    {
        using var rig = new Rig(1, s =>
        {
            var ramp = s.Create("Ramp");
            ramp.Layer = Layers.Terrain;
            // A 6 m kicker rising to 1.5 m, 150 m ahead of the start, then a drop.
            ramp.Transform.Position = new Vector3(0, 0.75f - 0.6f, 1500 - 150);
            // About 14 degrees. The turn about +X lifts the -Z end, so the vehicle, heading for
            // -Z, meets the low edge first.
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(1.5f, 6f));
            ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 1.2f, 6.2f);
        });
        rig.Drive(16, 55, 0);
        output.WriteLine($"after the jump: tied {rig.Load.Ties!.Tied}, on board {rig.Load.OnBoard}, z {rig.Car.Transform.Position.Z:F0}");
        // The limit is z 1325, 25 m beyond the middle of the ramp; a vehicle stopped short would
        // make the crate counts meaningless.
        Assert.True(rig.Car.Transform.Position.Z < 1500 - 175, "the vehicle did not get past the ramp");
        Assert.True(rig.Load.Ties.Tied < CargoKit.CrateCount);
        Assert.True(rig.Load.OnBoard < CargoKit.CrateCount - 1, "fewer than two crates thrown off by a 1.5 m jump at 55 km/h");
        Assert.True(rig.Car.Transform.Up.Y > 0.9f, "the vehicle itself did not land upright");
    }

    [Theory]
    [InlineData("English", "Crates 5/5", "Crates 4/5", "Slow down! The load is shifting")]
    [InlineData("Spanish", "Cajas 5/5", "Cajas 4/5", "¡Más despacio! La carga se mueve")]
    public void TransportHud_CountsTheCratesAboard_AndWarnsWhileAStrapIsCloseToGiving(string language, string full, string oneDown, string warning)
    {
        using var l = new Level(("ModeValue", 3), ("SelectedVehicle", 2));
        l.Rt.Ui.Localization.Language = language;
        l.Rt.RunFrames(2);
        var hud = l.Rt.FindObjectOfType<CargoHud>()!;
        // The counter follows the trolley of the selected vehicle, index 2 here.
        Assert.Same(l.Gp.Trolly[2].GetComponent<CargoLoad>(), hud.Load);
        Assert.Equal(full, hud.Counter!.Text);
        Assert.False(hud.Warning!.ActiveSelf);

        // Marking one crate as hit takes it out of the count: 5 becomes 4.
        hud.Load!.Crates[4].GetComponent<goods>()!.onehit = true;
        hud.Load.Ties!.WarnShare = 0; // any strain at all counts as a warning
        l.Rt.RunFrames(2);
        Assert.Equal(oneDown, hud.Counter.Text);
        Assert.True(hud.Warning.ActiveInHierarchy);
        Assert.Equal(warning, hud.Warning.GetComponentInChildren<UiLabel>()!.Text);

        hud.Load.Ties.WarnShare = 2;
        // With the share at 2 the strain no longer warns, but the sign stays up for its hold time,
        // so the wait runs just past that.
        l.Rt.RunSeconds(CargoHud.WarningHoldSeconds + 0.2f);
        Assert.False(hud.Warning.ActiveSelf);
    }

    [Fact]
    public void OtherModes_HaveNoCrateCounter()
    {
        using var l = new Level(("ModeValue", 1), ("SelectedVehicle", 0));
        Assert.Null(l.Rt.FindObjectOfType<CargoHud>());
    }
}
