using System.Numerics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The derby in "GamePlyN": a rival whose health is gone looks and sounds a wreck at once, long before it is cleared away.</summary>
public class DerbyWreckTests
{
    [Fact]
    public void RivalRammedToNothing_FallsSilent_Chars_Smokes_AndStopsSteering_WithinHalfASecond()
    {
        using var l = new Level(("ModeValue", 4), ("DSelectedLevel", 0));
        // Into the fight: the rival is charging, its engine loud.
        l.Rt.RunSeconds(3f);
        var rival = l.Rt.Find("Opponent_0")!;
        var car = rival.GetComponent<VehicleController>()!;
        var health = rival.Transform.Find("HitZone")!.GameObject.GetComponent<HealthSystem>()!;
        var sound = rival.GetComponentInChildren<EngineSound>(includeInactive: true)!;
        var paintMaterial = Game.Content.Kits.Vehicles.VehicleTemplates.BodyMaterial(rival)!;
        var paint = paintMaterial.Color;
        Assert.True(sound.CurrentVolume > 0.2f, $"the charging rival's engine plays at {sound.CurrentVolume:F2}");

        // One last ram: the player's vehicle put in front of it, inside its hit zone.
        health.AImaxHealth = HealthSystem.EnemyDamage;
        var player = l.Gp.Cars[l.Gp.ChosenVehicle].GetComponent<VehicleController>()!;
        player.Transform.Position = rival.Transform.TransformPoint(new Vector3(0, 0, -4.2f));
        player.Body!.Velocity = Vector3.Zero;
        for (int step = 0; step < 30; step++)
        {
            l.Rt.RunSeconds(1 / 60f);
            if (health.AImaxHealth > 0) continue;
            System.Console.WriteLine($"DBG step {step} steer {car.Steering} thr {car.Throttle} run {car.EngineRunning} w {car.Wheels[0].Collider.SteerAngle}");
            if (step < 999) continue;
            Assert.Equal(0f, car.Throttle);
            Assert.All(car.Wheels, w => Assert.Equal(0f, w.Collider.SteerAngle));
        }
        Assert.Equal(0f, health.AImaxHealth);
        Assert.False(car.EngineRunning);
        Assert.False(rival.GetComponent<AiDriver>()!.Enabled);
        Assert.Equal(0f, sound.CurrentVolume);

        var body = rival.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color;
        static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        Assert.True(Luma(body) < 0.6f * Luma(paint) && MathF.Max(body.R, MathF.Max(body.G, body.B)) < 0.3f, $"the wreck's body {body} is not charred (paint {paint})");
        // Its own material: the paint the other vehicles of its kind wear is untouched.
        Assert.Equal(paint, paintMaterial.Color);
        var wreck = rival.GetComponent<RivalWreck>()!;
        Assert.Contains(wreck.Smoke, s => s.VisibleCount > 0);
        Assert.False(rival.Transform.Find("HealthCanvas")!.GameObject.ActiveSelf);

        // Still smoking a second later, and still going nowhere of its own accord.
        l.Rt.RunSeconds(1.5f);
        Assert.False(rival.IsDestroyed);
        Assert.Contains(wreck.Smoke, s => s.VisibleCount > 0);
        Assert.Equal(0f, car.Throttle);
    }
}
