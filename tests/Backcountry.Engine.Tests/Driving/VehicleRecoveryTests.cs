/*
 * Checks three causes for putting a car back on its wheels: lying overturned, leaving the map area
 * and the reset button. Drive sets up the common start, with the button and the automatic reset
 * both on, and collects the cause of each recovery in a list. Each test brings about one
 * situation, runs the simulation and compares the whole list, so a missing, repeated or wrong
 * recovery fails it. Checks on position and attitude then show where the car ended up.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

public class VehicleRecoveryTests
{
    /// <summary>A car on a flat ground 400 m square, its recovery reading the reset button and resetting by itself.</summary>
    static (Runtime rt, VehicleController car, VehicleRecovery recovery, List<RecoveryCause> causes) Drive()
    {
        var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            car = new VehicleLayout().Build(s, "Car");
            car.Transform.Position = new Vector3(0, 0.2f, 0);
            car.GameObject.AddComponent<VehicleRecovery>();
        });
        var recovery = car.GetComponent<VehicleRecovery>()!;
        recovery.ReadsResetButton = true;
        recovery.AutoReset = true;
        var causes = new List<RecoveryCause>();
        // Subscribed before the settling second, so a recovery set off by the drop at the start
        // would show in the list too.
        recovery.Recovered += causes.Add;
        rt.RunSeconds(1);
        return (rt, car, recovery, causes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnItsRoof_IsPutBackByItselfAfterThreeSeconds_OnlyWhenAutoResetIsOn(bool auto)
    {
        var (rt, car, recovery, causes) = Drive();
        using var _ = rt;
        recovery.AutoReset = auto;
        // Half a turn about Z puts the roof down, and the car falls from there.
        car.Transform.SetPositionAndRotation(new Vector3(5, 1.5f, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        rt.RunSeconds(2.6f);
        Assert.Empty(causes);
        Assert.True(car.Transform.Up.Y < 0);
        // Makes 4 s since the car was turned over, a second more than the wait, which leaves time
        // for the fall.
        rt.RunSeconds(1.4f);
        if (!auto)
        {
            Assert.Empty(causes);
            return;
        }
        Assert.Equal([RecoveryCause.Overturned], causes);
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        Assert.True(new Vector2(car.Transform.Position.X - 5, car.Transform.Position.Z - 5).Length() < car.ResetSearchRadius);
    }

    [Fact]
    public void OutOfTheMapArea_GoesBackAlongItsTrailToWhereItDrove()
    {
        var (rt, car, recovery, causes) = Drive();
        using var _ = rt;
        // The corners hold X and Z, so the area ends at z = −50 and the later move to z = −80 is
        // 30 m outside it.
        recovery.MapArea = (new Vector2(-50), new Vector2(50));
        // Driven north (−Z) for a few seconds, then carried out of the area at once.
        rt.Input.InjectAxis("Vertical", 1);
        rt.RunSeconds(4);
        rt.Input.ClearInjectedAxis("Vertical");
        var drove = car.Transform.Position;
        // Shows that the car drove at least 5 m and is still inside the area, so it has a trail to
        // go back along.
        Assert.InRange(drove.Z, -50, -5);
        car.Transform.Position = new Vector3(0, 3, -80);
        rt.RunFrames(3);
        Assert.Equal([RecoveryCause.LeftMap], causes);
        var p = car.Transform.Position;
        Assert.True(p.Z > drove.Z - 2 && p.Z < 0, $"back at z = {p.Z:F1} (it drove to {drove.Z:F1})");
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void ResetButton_ResetsOnce_OnTheRoadNearby_FacingAlongItTheWayTheCarHeaded()
    {
        var (rt, car, recovery, causes) = Drive();
        using var _ = rt;
        // A road running east–west 12 m south of wherever the car is.
        recovery.RoadNear = at => (new Vector3(at.X, 0, at.Z + 12), new Vector3(1, 0, 0));
        // The right-hand factor applies first: a roll of 108°, then a yaw of −60°. The nose points
        // along about (0.87, 0, −0.5), nearer to +X than to −X, which decides the way along the
        // road expected below.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 3) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.6f);
        car.Transform.SetPositionAndRotation(new Vector3(0, 1.5f, 0), turned); // heading east of north, on its side
        rt.RunSeconds(1);
        // The key stays down for four frames, yet the list must show one reset and not one for
        // each frame.
        rt.Input.Device.KeysHeld.Add(Key.R);
        rt.RunFrames(4);
        rt.Input.Device.Clear();
        rt.RunSeconds(1);
        Assert.Equal([RecoveryCause.Asked], causes);
        var p = car.Transform.Position;
        Assert.InRange(p.Z, 10, 14);
        Assert.True(car.Transform.Forward.X > 0.95f, $"facing {car.Transform.Forward}");
        Assert.True(car.Transform.Up.Y > 0.95f);
    }
}
