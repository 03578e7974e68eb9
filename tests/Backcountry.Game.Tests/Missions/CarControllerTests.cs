/*
 * Checks the motor torque, brake torque and steering angle that CarController writes to a jeep's
 * wheels, along with the engine and wheel figures it keeps. Each test builds its own Rig, which
 * owns a runtime, a one-scene world and the car, and disposes it at the end. The usual path is to
 * inject the axes with Hold, advance with Step or a run of seconds, then read the wheel colliders
 * and the controller's fields. Pause, continue and finish arrive through static Raise calls rather
 * than through the rig. A floating rig keeps its wheels off the ground, so the speed comes from
 * the test and not from the torques being checked.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Tests.Missions;

/// <summary>
/// The garage flow's car controller on a built jeep (all four wheels driven, the front ones steering), switched over
/// from the menu flow's controller as the spawners do. Either floating without gravity, high over the ground at a
/// speed the test sets before every step, or standing on flat ground.
/// </summary>
public class CarControllerTests
{
    /// <summary>
    /// Expected torques are worked out from these two numbers, so a change to the jeep's motor or
    /// brake torque has to be repeated here.
    /// </summary>
    const float Motor = 620f, Brake = 1900f; // the jeep's layout

    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = GameFixture.NewRuntime(null);
        public readonly GameObject Car;
        public readonly CarController Cc;
        public readonly Rigidbody Body;

        /// <summary>
        /// The order matters: the ground and any extra objects exist before the car is created,
        /// tune changes the car while the menu controller is still the active one, and a single
        /// frame runs last. A floating car starts at 30 m, a standing one at 0.3 m so that it drops
        /// onto its wheels.
        /// </summary>
        public Rig(bool floating = true, Action<Scene>? extra = null, Action<GameObject>? tune = null)
        {
            Rt.Scenes.Register("CarFixture", s =>
            {
                var g = s.Create("Ground");
                g.Layer = Layers.Terrain;
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
                extra?.Invoke(s);
            });
            Rt.Scenes.Load("CarFixture");
            Rt.Frame(0);
            Car = Rt.Instantiate(Rt.Resources.Load("CARS/Jeep_03")!, new Vector3(0, floating ? 30 : 0.3f, 0), Quaternion.Identity);
            tune?.Invoke(Car);
            Cc = VehicleTemplates.UseCarController(Car, garageMode: false)!;
            Body = Car.GetComponent<Rigidbody>()!;
            if (floating) Body.UseGravity = false;
            Rt.RunFrames(1);
        }

        /// <summary>Runs frames until one fixed step has run; with a speed, the body moves forwards at it into that step.</summary>
        public void Step(float? speed = null)
        {
            if (speed is { } v)
            {
                // Overwriting the whole velocity also removes sideways and vertical motion, and a
                // negative speed rolls the car backwards. Without a speed the body keeps the
                // motion it has.
                Body.Velocity = Car.Transform.Forward * v;
                Body.AngularVelocity = Vector3.Zero;
            }
            // A fixed step lasts 0.02 s and a frame here about 0.0167 s, so some frames run no
            // fixed step and none needs two. Counting steps instead of frames makes each call
            // worth exactly one.
            long before = Rt.Time.FixedStepCount;
            while (Rt.Time.FixedStepCount == before) Rt.Frame(1f / 60f);
        }

        /// <summary>
        /// Sets both axes, so leaving out the steering centres it. The values stay in force over
        /// later steps until the next call.
        /// </summary>
        public void Hold(float throttle, float steering = 0)
        {
            Rt.Input.InjectAxis("Vertical", throttle);
            Rt.Input.InjectAxis("Horizontal", steering);
        }

        /// <summary>
        /// Wheels 0 and 1 are the steered front pair, 2 and 3 the rear pair; 0 and 2 are on the
        /// left.
        /// </summary>
        public WheelCollider Wheel(int i) => Cc.wheels[i].wc!;

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void Templates_CarryTheCarControllerSwitchedOff_AndTheMenuControllerKeepsDriving()
    {
        using var rig = new Rig();
        var fresh = rig.Rt.Instantiate(rig.Rt.Resources.Load("CARS/Buggy_06")!, new Vector3(50, 30, 0), Quaternion.Identity);
        var cc = fresh.GetComponent<CarController>()!;
        Assert.False(cc.Enabled);
        Assert.True(fresh.GetComponent<VehicleController>()!.Enabled);
        Assert.Equal([false, false, true, true], cc.wheels.Select(w => w.power));
        Assert.Equal([true, true, false, false], cc.wheels.Select(w => w.steer));
        // Both controllers hold the same colliders in the same order, so if both were enabled they
        // would write to the same wheels.
        Assert.Equal(fresh.GetComponent<VehicleController>()!.Wheels.Select(w => w.Collider), cc.wheels.Select(w => w.wc));

        // Switched over, only the car controller writes the wheels.
        Assert.False(rig.Car.GetComponent<VehicleController>()!.Enabled);
        rig.Hold(0.5f);
        rig.Step(5);
        Assert.Equal(0.5f * Motor, rig.Wheel(0).MotorTorque, 2);
        Assert.Equal(0, rig.Wheel(0).BrakeTorque);
    }

    /// <summary>
    /// The brake comes on for the button, or when the car rolls backwards with the throttle above
    /// 0.1. The motor torque is throttle times 620 either way: at -1 m/s and 0.5 the wheels get
    /// 1900 of brake and 310 of motor together.
    /// </summary>
    public static TheoryData<string, float, float, bool, float, float> BrakeCases() => new()
    {
        // Case, forward speed m/s, throttle, brake button, then the brake and motor torque expected on every wheel.
        { "rolling back at 1 m/s with the throttle at 0.5: held", -1, 0.5f, false, Brake, 0.5f * Motor },
        { "rolling back with the throttle at exactly 0.1: not held", -1, 0.1f, false, 0, 0.1f * Motor },
        { "standing still counts as forwards", 0, 0.5f, false, 0, 0.5f * Motor },
        { "rolling back and reversing: not held", -1, -0.5f, false, 0, -0.5f * Motor },
        { "throttle back while rolling forwards drives backwards", 8, -1, false, 0, -Motor },
        { "brake button", 8, 0, true, Brake, 0 },
    };

    [Theory]
    [MemberData(nameof(BrakeCases))]
    public void Step_BrakesAndDrivesEveryWheel_ByTheRules(string change, float speed, float throttle, bool brake, float brakeTorque, float motor)
    {
        using var rig = new Rig();
        rig.Hold(throttle);
        if (brake) rig.Rt.Input.InjectKey(Engine.Input.Key.Space);
        rig.Step(speed);
        rig.Step(speed);
        for (int i = 0; i < 4; i++)
        {
            // The case's description goes into the message, since the theory shares one assertion
            // among all rows and wheels.
            Assert.True(MathF.Abs(brakeTorque - rig.Wheel(i).BrakeTorque) < 0.01f, $"{change}: brake on wheel {i} is {rig.Wheel(i).BrakeTorque}");
            Assert.True(MathF.Abs(motor - rig.Wheel(i).MotorTorque) < 0.01f, $"{change}: motor on wheel {i} is {rig.Wheel(i).MotorTorque}");
        }
    }

    /// <summary>
    /// The full angle is 35 degrees less 0.75 for each m/s, held at 20 from 20 m/s on, and the
    /// input scales it. At 10 m/s that gives 35 - 7.5 = 27.5, and an input of -0.5 turns it into
    /// -13.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 35f)]
    [InlineData(10f, 1f, 27.5f)]
    [InlineData(20f, 1f, 20f)]
    [InlineData(30f, 1f, 20f)]
    [InlineData(10f, -0.5f, -13.75f)]
    public void Steering_FollowsTheRawInputAtOnce_NarrowingToTwentyDegreesAtTwentyMetresASecond(float speed, float steering, float degrees)
    {
        using var rig = new Rig();
        rig.Hold(0, steering);
        rig.Step(speed);
        Assert.Equal(degrees, rig.Wheel(0).SteerAngle, 3);
        Assert.Equal(degrees, rig.Wheel(1).SteerAngle, 3);
        Assert.Equal(0, rig.Wheel(2).SteerAngle);
        // After a single step the wheels already have the full angle while smoothXAxis is still on
        // its way, which shows that the angle is not taken from the smoothed value.
        Assert.True(MathF.Abs(rig.Cc.smoothXAxis) < MathF.Abs(steering), "the smoothed value lags the input");
    }

    [Fact]
    public void SmoothedSteering_IsCriticallyDamped_OverATenthOfASecondOrSo()
    {
        using var rig = new Rig();
        rig.Hold(0, 1);
        var trace = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            rig.Step(0);
            trace.Add(rig.Cc.smoothXAxis);
        }
        // Critical damping means the value neither falls back nor passes its target of 1 on the
        // way.
        for (int i = 1; i < trace.Count; i++) Assert.True(trace[i] >= trace[i - 1] && trace[i] <= 1f, $"step {i}: {trace[i]}");
        // Index 5 is the sixth step, and 6 × 0.02 s = 0.12 s. The range leaves some room round 60
        // %.
        Assert.InRange(trace[5], 0.52f, 0.66f); // after 0.12 s: a critically damped spring is 60 % of the way
        Assert.True(trace[^1] > 0.99f);
    }

    [Theory]
    [InlineData("level manager")]
    [InlineData("racecourse")]
    public void Paused_HoldsEveryWheelWithAHundredTimesTheBrake_LeavingTheMotor_UntilContinued(string source)
    {
        using var rig = new Rig();
        rig.Hold(1);
        rig.Step(3);
        rig.Step(3);
        // Makes sure the figure is above zero first, so that the zero read after the pause is the
        // pause's doing.
        Assert.True(rig.Cc.carRpm > 0);
        if (source == "racecourse") RacecourseMode.RaisePause();
        else GUILevelManager.RaisePause();
        // No step runs between the raise and these checks, so the flag and the cleared engine
        // figure must be set by the pause call itself.
        Assert.True(rig.Cc.onpause);
        Assert.Equal(0, rig.Cc.carRpm);
        // Reversed throttle and full steering are fed in during the pause. The motor must keep the
        // +620 from before it and the wheels must stay straight, while the brake goes to 100 ×
        // 1900 = 190000.
        rig.Hold(-1, 1);
        rig.Step(3);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(100 * Brake, rig.Wheel(i).BrakeTorque);
            Assert.Equal(Motor, rig.Wheel(i).MotorTorque, 2);
        }
        Assert.Equal(0, rig.Wheel(0).SteerAngle);

        if (source == "racecourse") RacecourseMode.RaiseContunie();
        else GUILevelManager.RaiseContunie();
        rig.Step(3);
        Assert.False(rig.Cc.onpause);
        Assert.Equal(-Motor, rig.Wheel(0).MotorTorque, 2);
        Assert.Equal(0, rig.Wheel(0).BrakeTorque);
        // The speed rule gives 35 - 0.75 × 3 = 32.75 degrees here; the check only asks for more
        // than the 20 degree minimum.
        Assert.True(rig.Wheel(0).SteerAngle > 20);
    }

    [Theory]
    [InlineData("finish line")]
    [InlineData("last mission")]
    public void Finished_TheVehicleStopsAndStaysBraked_ThoughTheThrottleStaysOpen(string source)
    {
        using var rig = new Rig(floating: false, extra: s =>
        {
            if (source != "finish line") return;
            // A finish line a few metres ahead of the start.
            var line = s.Create("FinishDedect");
            // An unrotated car faces -z, so a negative z lies ahead of it. The box is a trigger,
            // so the jeep drives through it instead of hitting it.
            line.Transform.Position = new Vector3(0, 1.5f, -10);
            var box = line.AddComponent<BoxCollider>();
            box.Size = new Vector3(20, 3, 1);
            box.IsTrigger = true;
            line.AddComponent<FinishDedect>();
        });
        rig.Hold(1);
        rig.Rt.RunSeconds(3);
        Assert.True(rig.Cc.velocity > 5, $"the jeep did not get going: {rig.Cc.velocity} m/s");
        if (source == "last mission") MissionGUI.RaiseEndMissions();
        Assert.True(rig.Cc.onfinish);
        // The log line belongs to crossing the line only; ending the last mission sets the same
        // onfinish flag without it.
        Assert.Equal(source == "finish line", GameFixture.LogHas(rig.Rt, "Car Finish"));
        rig.Rt.RunSeconds(3);
        Assert.True(MathF.Abs(rig.Body.ForwardSpeed) < 0.3f, $"still moving at {rig.Body.ForwardSpeed} m/s");
        Assert.Equal(100 * Brake, rig.Wheel(3).BrakeTorque);
        GUILevelManager.RaiseContunie(); // a continue does not lift the finish
        rig.Rt.RunSeconds(1);
        Assert.True(MathF.Abs(rig.Body.ForwardSpeed) < 0.3f);
    }

    [Fact]
    public void GarageMode_IgnoresTheControls_AndStandsBraked()
    {
        using var rig = new Rig();
        rig.Cc.garageMode = true;
        rig.Hold(1, 1);
        rig.Rt.Input.InjectKey(Engine.Input.Key.Space);
        rig.Step(0);
        rig.Step(0);
        Assert.Equal(0, rig.Cc.xAxis);
        Assert.Equal(0, rig.Cc.yAxis);
        for (int i = 0; i < 4; i++)
        {
            // Garage mode uses the plain brake torque, not the hundredfold one of a pause or
            // finish. Both axes read 0 despite the held input, so motor and steering come out as 0
            // too.
            Assert.Equal(Brake, rig.Wheel(i).BrakeTorque);
            Assert.Equal(0, rig.Wheel(i).MotorTorque);
            Assert.Equal(0, rig.Wheel(i).SteerAngle);
        }
    }

    [Fact]
    public void Inactive_DrivesNothing()
    {
        using var rig = new Rig();
        rig.Cc.Active(false);
        rig.Hold(1, 1);
        rig.Step(0);
        Assert.Equal(0, rig.Wheel(0).MotorTorque);
        Assert.Equal(0, rig.Cc.yAxis);
        rig.Cc.Active(true);
        // The full throttle held above is still in force, so the next step's motor torque equals
        // the new maximum of 1000 exactly.
        rig.Cc.OnMotorValueChanged(1000);
        rig.Cc.OnBrakeValueChanged(3000);
        rig.Step(0);
        Assert.Equal(1000, rig.Wheel(0).MotorTorque, 2);
        Assert.Equal(3000, rig.Cc.maxBrakeTorque);
    }

    [Fact]
    public void Airborne_TheWheelFigureIsTheEngineFigureThreePercentOfTheWayToZero()
    {
        using var rig = new Rig();
        rig.Step(4);
        Assert.False(rig.Wheel(0).IsGrounded);
        // Planting a known engine figure makes the next step predictable. With no wheel grounded
        // the wheel figure is 1000 moved 3 % towards 0, or 970, and the engine figure is then
        // rebuilt as 100 × 4 + 0.25 × 970 = 642.5.
        rig.Cc.carRpm = 1000;
        rig.Step(4);
        Assert.Equal(970, rig.Cc.wheelRpm, 2);
        Assert.Equal(100 * 4 + 0.25f * 970, rig.Cc.carRpm, 1);
    }

    [Fact]
    public void OnTheGround_TheWheelFigureIsTheGroundedWheelsMeanSpin()
    {
        using var rig = new Rig(floating: false);
        rig.Hold(1);
        rig.Rt.RunSeconds(2);
        rig.Hold(0); // coasting, so that the spin hardly changes in the step read after
        rig.Rt.RunSeconds(0.2f);
        rig.Step();
        float mean = rig.Cc.wheels.Average(w => w.wc!.RotationSpeed);
        Assert.InRange(rig.Cc.wheelRpm - mean, -2, 2);
        Assert.True(rig.Cc.wheelRpm > 100);
        // The engine figure follows the same formula as in the air: 100 times the body's speed in
        // m/s plus a quarter of the wheel figure.
        Assert.InRange(rig.Cc.carRpm - (100 * rig.Body.Velocity.Length() + 0.25f * rig.Cc.wheelRpm), -2, 2);
    }

    /// <summary>
    /// The anti-roll bar acts through the same bodies in two runs side by side, one with a huge stiffness and one with
    /// none: where it is skipped the runs stay identical, where it acts they part.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)] // the left springs give way to their bump stops: bottomed out
    [InlineData(0.75f, false)] // the left springs only softer: in travel, the bar acts
    public void AntiRoll_SkipsAnAxleWhoseLeftSpringIsBottomedOut(float leftSpringShare, bool skipped)
    {
        // Passed as the rig's tune step, so the weaker left springs are in place before the car
        // controller takes over. Both rigs get the same change, which keeps them comparable.
        void Soften(GameObject car)
        {
            var wheels = car.GetComponent<CarController>()!.wheels;
            foreach (int i in new[] { 0, 2 }) wheels[i].wc!.SpringMaxForce *= leftSpringShare;
        }
        using var stiff = new Rig(floating: false, tune: Soften);
        using var none = new Rig(floating: false, tune: Soften);
        // The bar is off in both runs while they settle, so they reach the same state and only the
        // stiffness set afterwards can part them.
        stiff.Cc.antiRollBarForce = none.Cc.antiRollBarForce = 0;
        foreach (var rig in new[] { stiff, none }) rig.Hold(0.3f); // driven, so that the bar never counts the vehicle as parked
        for (int i = 0; i < 50; i++) { stiff.Step(); none.Step(); } // settled on its springs (or bump stops)
        stiff.Cc.antiRollBarForce = 400000;
        bool bottomed = true;
        for (int i = 0; i < 30; i++)
        {
            stiff.Step();
            none.Step();
            // The flag survives only if both left wheels are bottomed out after each of the 30
            // steps; one step back in travel clears it for good.
            bottomed &= stiff.Wheel(0).IsBottomedOut && stiff.Wheel(2).IsBottomedOut;
        }
        Assert.Equal(skipped, bottomed);
        // The comparison is exact on purpose: both runs take identical steps, so even a tiny force
        // from the bar shows up as a difference in position or rotation.
        bool same = stiff.Car.Transform.Rotation == none.Car.Transform.Rotation && stiff.Car.Transform.Position == none.Car.Transform.Position;
        Assert.Equal(skipped, same);
    }
}
