/*
 * Checks how cars built by VehicleLayout stand, park, drive, brake and steer on their wheel
 * colliders, by stepping a physics runtime in simulated time. Each test makes its own runtime,
 * loads a scene through PhysicsFixtures.Load and keeps the car that the load callback assigns to a
 * local, so the tests share no state. From there a test sets the controls, advances time with
 * RunSeconds or single frames of 1/60 s, and asserts on pose, speed or wheel state. Cars start a
 * little above the surface, so measurements usually follow a settling run. Where a test writes
 * figures to the output it does so before asserting on them, so a failure still shows them.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;
using Xunit.Abstractions;

namespace Backcountry.Engine.Tests.Driving;

public class WheelPhysicsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Player input is switched off so that the car answers to the SetControls calls of the test.
    /// Leaving out the rotation gives an unrotated car.
    /// </summary>
    static VehicleController Car(Scene s, Vector3 at, Quaternion? rotation = null)
    {
        var car = new VehicleLayout().Build(s, "Car");
        car.Transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        car.UsePlayerInput = false;
        return car;
    }

    [Fact]
    public void DroppedFromOneAndHalfMetres_SettlesUpright_WithoutJitterOrSunkWheels()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(0, 1.5f, 0)); });
        rt.RunSeconds(4);
        var body = car.Body!;
        // The extremes start at the opposite ends of the float range, so the first measured frame
        // replaces both. The four seconds before this are left out because the drop itself would
        // swamp the band.
        float maxSpeed = 0, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
            maxSpeed = MathF.Max(maxSpeed, body.Velocity.Length());
            minY = MathF.Min(minY, car.Transform.Position.Y);
            maxY = MathF.Max(maxY, car.Transform.Position.Y);
        }
        output.WriteLine($"rest y {car.Transform.Position.Y:F3}, band {(maxY - minY) * 1000:F2} mm, max speed {maxSpeed * 1000:F2} mm/s, sleeping {body.IsSleeping}");
        // A dot product of 0.999 with straight up allows a tilt of about 2.6°.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.True(maxY - minY < 0.002f, "the body still moves at rest");
        Assert.True(maxSpeed < 0.02f);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.Collider.IsGrounded);
            Assert.False(w.Collider.IsBottomedOut);
            // The tyre's bottom sits on the ground, not in it.
            Assert.InRange(w.Collider.WorldPosition.Y - w.Collider.Settings.TyreRadius, -0.01f, 0.02f);
        }
    }

    [Theory]
    [InlineData("throttle")]
    [InlineData("a crate dropped on it")]
    [InlineData("code moving it")]
    public void StandingStill_TheCarParksAfterAboutASecond_AndWakesFor(string cause)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(0, 0.3f, 0)); });
        var body = car.Body!;
        // −1 stands for "not yet" in both values. It also keeps the loop below running until the
        // car parks or four seconds have passed.
        float stillSince = -1, parkedAt = -1;
        for (int i = 1; i <= 60 * 4 && parkedAt < 0; i++)
        {
            rt.Frame(1f / 60f);
            // Any movement clears the mark, so it ends up at the start of the last unbroken still
            // stretch. A car still from frame 60 (1.0 s) and asleep at frame 120 (2.0 s) gives a
            // delay of 1.0 s, inside the accepted 0.5 to 1.6 s.
            if (body.Velocity.Length() > 0.01f || body.AngularVelocity.Length() > 0.01f) stillSince = -1;
            else if (stillSince < 0) stillSince = i / 60f;
            if (body.IsSleeping) parkedAt = i / 60f;
        }
        output.WriteLine($"still from {stillSince:F2} s, parked at {parkedAt:F2} s");
        Assert.True(parkedAt > 0, "the car never parked");
        Assert.InRange(parkedAt - stillSince, 0.5f, 1.6f);
        var parkedPose = car.Transform.Position;
        rt.RunSeconds(1);
        Assert.True(body.IsSleeping);
        // The comparison is exact on purpose: a sleeping body must not creep at all during the
        // extra second.
        Assert.Equal(parkedPose, car.Transform.Position);

        switch (cause)
        {
            case "throttle":
                car.SetControls(0, 1);
                rt.RunSeconds(1);
                Assert.True(car.ForwardSpeed > 1, "the parked car did not drive off");
                break;
            case "a crate dropped on it":
            {
                var (_, crate) = PhysicsFixtures.Box(rt.ActiveScene, "Crate", parkedPose + new Vector3(0.3f, 3, 0.5f), new Vector3(0.8f, 0.8f, 0.8f), 150);
                float lowest = parkedPose.Y;
                // The lowest height is tracked through the whole second, because the springs may
                // have pushed the car back up by the last frame.
                for (int i = 0; i < 60; i++) { rt.Frame(1f / 60f); lowest = MathF.Min(lowest, car.Transform.Position.Y); }
                Assert.True(parkedPose.Y - lowest > 0.005f, "the car's springs did not give under the crate");
                break;
            }
            default:
                // The new place is 6 m to the side and 0.3 m too high. A body that stayed asleep
                // would hang there and fail the height check, which allows only 0.05 m above the
                // parked height.
                car.Transform.Position = parkedPose + new Vector3(6, 0.3f, 0);
                rt.RunSeconds(1);
                Assert.InRange(car.Transform.Position.X, 5.9f, 6.1f);
                Assert.All(car.Wheels, w => Assert.True(w.Collider.IsGrounded));
                Assert.True(car.Transform.Position.Y < parkedPose.Y + 0.05f, "the moved car hangs in the air");
                break;
        }
        // Only the throttle case must still be awake here. After the other two causes the car may
        // already have come to rest again, so nothing is required of them.
        Assert.False(body.IsSleeping && cause == "throttle");
        car.SetControls(0, 0, handbrake: true);
        rt.RunSeconds(5);
        Assert.True(body.IsSleeping, "the car did not park again");
    }

    [Fact]
    public void FullThrottleOnFlatGround_ReachesTopSpeed_AndBrakingFrom20StopsWithinPlausibleDistance()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s, 0, 2000); car = Car(s, new Vector3(0, 0.2f, 800)); });
        rt.RunSeconds(1);
        car.SetControls(0, 1);
        // Stays at −1 if 20 m/s is never reached, which then fails the 2 to 12 s range check.
        float t20 = -1;
        for (int i = 0; i < 60 * 25; i++)
        {
            rt.Frame(1f / 60f);
            if (t20 < 0 && car.ForwardSpeed >= 20) t20 = i / 60f;
        }
        float top = car.ForwardSpeed;
        output.WriteLine($"0-20 m/s in {t20:F1} s, top {top:F1} m/s");
        // The limits follow the car's own TopSpeed, so a car with another top speed is still held
        // to 80 to 105 % of it.
        Assert.InRange(top, car.TopSpeed * 0.8f, car.TopSpeed * 1.05f);
        Assert.InRange(t20, 2f, 12f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 2, "drifted sideways while driving straight");

        // Back to 20 m/s, then full brake.
        car.SetControls(0, 0);
        while (car.ForwardSpeed > 20) rt.Frame(1f / 60f);
        // Taken only after the car has coasted down to 20 m/s, so the coasting does not count as
        // braking distance.
        var start = car.Transform.Position;
        car.SetControls(0, -1);
        int frames = 0;
        // The cap of 600 frames (10 s) ends the loop even if the brakes never stop the car.
        while (car.ForwardSpeed > 0.05f && frames < 600) { rt.Frame(1f / 60f); frames++; }
        car.SetControls(0, 0);
        float distance = Vector3.Distance(start, car.Transform.Position);
        output.WriteLine($"braking from 20 m/s: {distance:F1} m in {frames / 60f:F1} s");
        // From v² / 2d, 15 m means a mean deceleration of about 13.3 m/s² and 40 m means 5 m/s².
        Assert.InRange(distance, 15f, 40f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void BrakeHoldOnTwentyDegreeSlope_DriftsLessThanHalfAMetreInTenSeconds()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20 * MathEx.Deg2Rad); // rises towards −Z
        PhysicsFixtures.Load(rt, s =>
        {
            var ramp = s.Create("Slope");
            ramp.Transform.Rotation = slope;
            ramp.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 80);
            // The box is 1 m thick, so its upper face lies 0.5 m from its centre along the tilted
            // normal, at about (0, 0.47, −0.17). The car is put 0.1 m further along that same
            // normal and given the same rotation, so its wheels meet the slope together.
            var top = Vector3.Transform(new Vector3(0, 0.5f, 0), slope);
            car = Car(s, top + Vector3.Transform(new Vector3(0, 0.1f, 0), slope), slope);
        });
        car.SetControls(0, 0, handbrake: true);
        car.MaxBrakeTorque = 2200;
        foreach (var w in car.Wheels) w.Collider.BrakeTorque = car.MaxBrakeTorque;
        rt.RunSeconds(2);
        // Measured from here so that the two seconds of settling onto the springs do not count as
        // drift.
        var start = car.Transform.Position;
        rt.RunSeconds(10);
        float drift = Vector3.Distance(start, car.Transform.Position);
        output.WriteLine($"drift on 20° with the handbrake: {drift * 1000:F1} mm");
        Assert.True(drift < 0.5f, $"drifted {drift:F2} m");
    }

    [Fact]
    public void SteeringAtSpeed_TurnsWithoutRollingOver()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s, 0, 2000); car = Car(s, new Vector3(0, 0.2f, 0)); });
        rt.RunSeconds(0.5f);
        car.SetControls(0, 1);
        while (car.ForwardSpeed < 15) rt.Frame(1f / 60f);
        car.SetControls(0.6f, 0.5f);
        // Starts at 1, the cosine of no tilt, and can only shrink, so it ends as the worst tilt of
        // the 180 frames. The 12° limit corresponds to about 0.978.
        float minUp = 1;
        var heading0 = car.Transform.Forward;
        for (int i = 0; i < 180; i++) { rt.Frame(1f / 60f); minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY)); }
        // Close to a half turn the signed angle flips its sign, which is why the direction check
        // at the end is waived above 170°.
        float turned = MathEx.Angle(heading0, car.Transform.Forward);
        output.WriteLine($"turned {turned:F0}° in 3 s at {car.ForwardSpeed:F1} m/s, worst tilt {MathF.Acos(minUp) * MathEx.Rad2Deg:F1}°");
        Assert.True(turned > 45);
        Assert.True(minUp > MathF.Cos(12 * MathEx.Deg2Rad), "rolled more than 12°");
        // Turning right means the heading swings clockwise seen from above.
        Assert.True(MathEx.SignedAngle(heading0, car.Transform.Forward, Vector3.UnitY) < 0 || turned > 170);
    }

    [Fact]
    public void WheelSettings_ResetFromComponentAndRestart_ApplyNewRadius()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(0, 0.2f, 0)); });
        rt.RunSeconds(2);
        float y0 = car.Transform.Position.Y;
        foreach (var w in car.Wheels)
        {
            w.Collider.Radius = 0.6f;
            Assert.Equal(0.42f, w.Collider.Settings.TyreRadius, 3); // the record keeps the old tyre until reset
            w.Collider.ResetSettingsFromComponent();
            w.Collider.Restart();
        }
        rt.RunSeconds(2);
        // The hub rides one tyre radius above the ground, so going from 0.42 to 0.6 lifts the body
        // by 0.18 m. Both sides are rounded to one decimal before they are compared.
        Assert.Equal(y0 + 0.18f, car.Transform.Position.Y, 1);
        Assert.All(car.Wheels, w => Assert.Equal(0.6f, w.Collider.Settings.TyreRadius, 3));
    }

    [Fact]
    public void Wheels_OfOneBody_ShareOneSubstepHandler_KeptWhileTheyAreOff_AndDroppedWithTheBody()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController a = null!, b = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            a = Car(s, new Vector3(0, 0.2f, 0));
            b = Car(s, new Vector3(10, 0.2f, 0));
        });
        rt.RunSeconds(1);
        // Two cars give two handlers: the count goes by body and not by wheel.
        Assert.Equal(2, rt.Physics.SubstepHandlerCount);

        // Wheels switched off stop pushing (the car sinks onto its body); back on, they rejoin their group.
        foreach (var w in a.Wheels) w.Collider.Enabled = false;
        a.Body!.WakeUp(); // it was parked
        rt.RunSeconds(1);
        // Car b is left alone and serves as the reference height, here and again once the wheels
        // are back on.
        Assert.True(a.Transform.Position.Y < b.Transform.Position.Y - 0.1f);
        foreach (var w in a.Wheels) w.Collider.Enabled = true;
        rt.RunSeconds(2);
        Assert.Equal(b.Transform.Position.Y, a.Transform.Position.Y, 2);
        // Still two, so the returning wheels did not register a second handler for their body.
        Assert.Equal(2, rt.Physics.SubstepHandlerCount);

        rt.Destroy(a.GameObject);
        rt.RunSeconds(0.1f);
        Assert.Equal(1, rt.Physics.SubstepHandlerCount);
        // The remaining car still stands on its wheels, so removing the other body's handler left
        // this one working.
        Assert.All(b.Wheels, w => Assert.True(w.Collider.IsGrounded));
    }
}
