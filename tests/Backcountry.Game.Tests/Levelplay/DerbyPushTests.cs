using System.Numerics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The derby in "GamePlyN": a rival the player drives on into keeps taking damage, not only when first met.</summary>
public class DerbyPushTests
{
    [Fact]
    public void PushingARivalOn_DamagesItEverySecond_WhileEasingOffDoesNot()
    {
        using var l = new Level(("ModeValue", 4), ("DSelectedLevel", 0));
        l.Rt.RunSeconds(0.5f);
        var rival = l.Rt.Find("Opponent_0")!;
        rival.GetComponent<OpponentDriver>()!.Enabled = false;
        rival.GetComponent<AiDriver>()!.Enabled = false;
        var health = rival.Transform.Find("HitZone")!.GameObject.GetComponent<HealthSystem>()!;
        var car = l.Gp.Cars[l.Gp.ChosenVehicle].GetComponent<VehicleController>()!;

        // Nose to nose with the rival, inside its hit zone; then the throttle held into it.
        var front = rival.Transform.TransformPoint(new Vector3(0, 0, -4.2f));
        car.Transform.Position = front;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * rival.Transform.Rotation;
        car.Body!.Velocity = Vector3.Zero;
        l.Rt.Input.InjectAxis("Vertical", 1);
        l.Rt.RunSeconds(3.5f);
        float pushed = health.AImaxHealth;
        // The meeting is one hit; three seconds of pushing are three more.
        Assert.InRange(pushed, 50f, 70f);

        l.Rt.Input.InjectAxis("Vertical", 0);
        l.Rt.RunSeconds(2f);
        Assert.Equal(pushed, health.AImaxHealth);
        l.Rt.Input.ClearInjectedAxis("Vertical");
    }
}
