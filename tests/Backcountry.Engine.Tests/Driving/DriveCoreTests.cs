/*
 * Steps a DriveCore by hand and checks the motor torque, brake torque and steering angle it writes
 * to the wheel colliders, its gears and revs, and its anti-roll forces. Rig builds a rear-driven
 * vehicle and hands its body and wheels to a separate core; StepAt sets the speed and runs one
 * step, after which the tests read the colliders. Only the anti-roll test runs frames after that,
 * because its forces act on the body in a physics step.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

/// <summary>
/// The drive core on its own, as a second controller would use it: a core of the test's own over a built vehicle
/// whose controller is switched off, the body floating without gravity at a set speed.
/// </summary>
public class DriveCoreTests
{
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt = PhysicsFixtures.NewRuntime();
        public readonly DriveCore Core = new();
        public VehicleController Car = null!;

        public Rig()
        {
            // The build callback assigns Car, so the lines after this call depend on the scene
            // having been built by the time it returns.
            PhysicsFixtures.Load(Rt, s =>
            {
                Car = new VehicleLayout { FrontDrive = false }.Build(s, "Car");
                Car.Transform.Position = new Vector3(0, 20, 0);
            });
            // The vehicle's own controller would otherwise drive the same wheels and overwrite
            // what the core under test writes.
            Car.Enabled = false;
            Car.Body!.UseGravity = false;
            Core.Body = Car.Body;
            Core.Wheels.AddRange(Car.Wheels);
        }

        /// <summary>One core step with the body moving forwards at <paramref name="speed"/> m/s.</summary>
        public void StepAt(float speed, DriveInput input)
        {
            // The velocity is set anew on each call, so the speed stays exactly as asked however
            // many steps a test takes. No frame is run here: only the core advances, by 0.02 s.
            Car.Body!.Velocity = Car.Transform.Forward * speed;
            Car.Body.AngularVelocity = Vector3.Zero;
            Core.Step(input, 0.02f);
        }

        /// <summary>
        /// Wheels 0 and 1 are the front pair, 2 and 3 the rear pair; even numbers are on the left,
        /// odd ones on the right.
        /// </summary>
        public WheelCollider Wheel(int i) => Car.Wheels[i].Collider;

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// No test sets these on the rig, so they must match the torques that the built vehicle and a
    /// new core come with, in N·m per wheel.
    /// </summary>
    const float Motor = 900f, BrakeMax = 2200f, Handbrake = 5000f;

    /// <summary>
    /// The text of a case is also its switch: the test picks the input and the core's flags from
    /// it, so changing a label can change or break the case.
    /// </summary>
    public static TheoryData<string, float, float, float, float> DriveCases() => new()
    {
        // Case (rear drive; rear wheels carry the handbrake), speed in m/s, then the expected motor torque on a rear
        // wheel, brake torque on a front wheel and on a rear wheel, in N·m.
        { "full throttle from standstill", 0, Motor, 0, 0 },
        { "full throttle at 80 % of the top speed: half the torque", 24, Motor / 2, 0, 0 },
        { "full throttle at the top speed: none", 30, 0, 0, 0 },
        { "throttle back while rolling forwards: brakes first", 5, 0, BrakeMax, BrakeMax },
        { "throttle back below the switch speed: reverses", 0.5f, -Motor, 0, 0 },
        { "throttle back with braking-to-reverse off: reverses at once", 5, -Motor, 0, 0 },
        { "throttle released: the engine drags the driven wheels", 10, 0, 0, Motor * 0.04f },
        { "handbrake", 10, 0, 0, Handbrake },
        { "engine off: no drive, brakes still work", 10, 0, BrakeMax / 2, BrakeMax / 2 },
        { "brake pedal with throttle: both act", 10, Motor, BrakeMax / 2, BrakeMax / 2 },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Step_WritesTorquesFromTheControls(string change, float speed, float rearMotor, float frontBrake, float rearBrake)
    {
        using var rig = new Rig();
        // The arms with a prefix come first and serve several cases each; the rest match the whole
        // label, and an unknown one throws so that a mistyped case cannot pass unnoticed.
        var input = change switch
        {
            _ when change.StartsWith("full throttle") => new DriveInput { Throttle = 1 },
            _ when change.StartsWith("throttle back") => new DriveInput { Throttle = -1 },
            "throttle released: the engine drags the driven wheels" => new DriveInput(),
            "handbrake" => new DriveInput { Handbrake = true },
            "engine off: no drive, brakes still work" => new DriveInput { Throttle = 1, Brake = 0.5f },
            "brake pedal with throttle: both act" => new DriveInput { Throttle = 1, Brake = 0.5f },
            _ => throw new ArgumentException(change),
        };
        rig.Core.BrakeToReverse = !change.Contains("braking-to-reverse off");
        rig.Core.EngineRunning = !change.StartsWith("engine off");
        rig.StepAt(speed, input);
        Assert.Equal(0, rig.Wheel(0).MotorTorque); // the front wheels are not driven
        // The last argument is a float, so it is a tolerance of 1 N·m; a whole number there would
        // mean decimal places.
        Assert.Equal(rearMotor, rig.Wheel(2).MotorTorque, 1f);
        Assert.Equal(rearMotor, rig.Wheel(3).MotorTorque, 1f);
        Assert.Equal(frontBrake, rig.Wheel(1).BrakeTorque, 1f);
        Assert.Equal(rearBrake, rig.Wheel(3).BrakeTorque, 1f);
    }

    /// <summary>
    /// The lock shrinks linearly from 35° at rest to 20° at 20 m/s: at 10 m/s it is 35 - 0.5 * 15 =
    /// 27.5°. Above the limit speed it stays at 20°.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(10f, 27.5f)]
    [InlineData(20f, 20f)]
    [InlineData(30f, 20f)]
    public void SteeringLock_NarrowsWithSpeed_ToTheSmallestAngleAtTheLimitSpeed(float speed, float degrees)
    {
        using var rig = new Rig();
        rig.Core.MinSteerAngle = 20;
        rig.Core.SteerLimitSpeed = 20;
        rig.Core.SteerSpeed = float.PositiveInfinity; // the wheels follow the input at once
        rig.StepAt(speed, new DriveInput { Steering = 1 });
        Assert.Equal(degrees, rig.Core.SteerAngle, 3);
        Assert.Equal(degrees, rig.Wheel(1).SteerAngle, 3);
        Assert.Equal(0, rig.Wheel(2).SteerAngle);
        // The input scales the lock for that speed, and its sign gives the side, so half the input
        // the other way gives minus half the angle.
        rig.StepAt(speed, new DriveInput { Steering = -0.5f });
        Assert.Equal(-degrees / 2, rig.Wheel(0).SteerAngle, 3);
    }

    [Fact]
    public void Steering_EasesTowardsTheWantedAngle_AtTheSteerSpeed()
    {
        using var rig = new Rig();
        rig.StepAt(0, new DriveInput { Steering = 1 });
        // One step turns the wheels by 160 °/s * 0.02 s = 3.2°. Reaching 35° takes 11 such steps,
        // so the 20 that follow are enough and also show that the angle stops there.
        Assert.Equal(160 * 0.02f, rig.Core.SteerAngle, 4);
        for (int i = 0; i < 20; i++) rig.StepAt(0, new DriveInput { Steering = 1 });
        Assert.Equal(35, rig.Core.SteerAngle, 3);
    }

    [Fact]
    public void Hold_BrakesEveryWheel_AndLeavesDriveAndSteeringAlone()
    {
        using var rig = new Rig();
        rig.Core.SteerSpeed = float.PositiveInfinity;
        // This step gives the wheels drive torque and a steering angle first; otherwise there
        // would be nothing for Hold to leave alone.
        rig.StepAt(0, new DriveInput { Throttle = 1, Steering = 1 });
        rig.Core.Hold(100 * BrakeMax);
        for (int i = 0; i < 4; i++) Assert.Equal(100 * BrakeMax, rig.Wheel(i).BrakeTorque);
        Assert.Equal(Motor, rig.Wheel(2).MotorTorque);
        Assert.Equal(35, rig.Wheel(0).SteerAngle);
    }

    [Fact]
    public void Gears_ClimbWithSpeed_AndTheEngineRevsWithinEach()
    {
        using var rig = new Rig();
        var gears = new List<int>();
        float lastRpm = 0;
        bool dropped = false;
        for (float speed = 1; speed < 30; speed += 0.5f)
        {
            // Forty steps are 0.8 s at each speed, time for the gear and the revs to settle before
            // they are read.
            for (int i = 0; i < 40; i++) rig.StepAt(speed, new DriveInput { Throttle = 1 });
            // A gear is noted only when it differs from the last one, so the list expected below
            // also rules out shifting back and forth. At the first entry lastRpm is still 0, so it
            // cannot count as a drop in revs.
            if (gears.Count == 0 || gears[^1] != rig.Core.Gear) { gears.Add(rig.Core.Gear); dropped |= rig.Core.EngineRpm < lastRpm; }
            lastRpm = rig.Core.EngineRpm;
            Assert.InRange(rig.Core.EngineRpm, DriveCore.IdleRpm, DriveCore.RedlineRpm);
        }
        Assert.Equal([1, 2, 3, 4], gears);
        Assert.True(dropped, "the revs did not drop back on a gear change");
    }

    /// <summary>
    /// In BothGrounded a lifted wheel switches the axle's bar off; in SpringsInTravel the springs
    /// decide. With one wheel off the ground but within its travel, only the grounded side is
    /// pushed, so the body gets a net downward force as well as a roll.
    /// </summary>
    public static TheoryData<AntiRollMode, string, float, float> AntiRollCases() => new()
    {
        // Mode, the state of the axles' right wheels (the left ones stand 5 cm longer), then the expected roll rate
        // sign (+1: the long side pushed down) and whether the body is pushed down as a whole (one side only).
        { AntiRollMode.BothGrounded, "grounded", 1, 0 },
        { AntiRollMode.BothGrounded, "in the air", 0, 0 },
        { AntiRollMode.SpringsInTravel, "grounded", 1, 0 },
        { AntiRollMode.SpringsInTravel, "bottomed out", 0, 0 },
        { AntiRollMode.SpringsInTravel, "over-extended", 0, 0 },
        { AntiRollMode.SpringsInTravel, "off the ground within its travel", 1, 1 },
        { AntiRollMode.SpringsInTravel, "level with the left", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AntiRollCases))]
    public void AntiRoll_PushesTheLongSpringDown_OnlyWhereTheModeAllows(AntiRollMode mode, string right, float rollSign, float down)
    {
        using var rig = new Rig();
        foreach (var w in rig.Car.Wheels) w.Collider.Enabled = false; // their state is set by hand here
        rig.Core.AntiRoll = mode;
        for (int i = 0; i < 4; i++)
        {
            var w = rig.Wheel(i);
            bool isRight = i % 2 == 1;
            // The pattern after "is" takes in all the "or" parts, so left wheels are always
            // grounded and a right one only in the three named states. "Off the ground within its
            // travel" matches none of the flags below.
            w.IsGrounded = !isRight || right is "grounded" or "bottomed out" or "level with the left";
            w.IsBottomedOut = isRight && right == "bottomed out";
            w.IsOverExtended = isRight && right is "in the air" or "over-extended";
            // Left springs are 0.15 m long and right ones 0.10 m, the difference the bar works on;
            // the level case makes them equal, so no force should result.
            w.CurrentSpringLength = isRight && right != "level with the left" ? 0.10f : 0.15f;
        }
        // With gravity off and the colliders disabled, starting from rest means that any motion
        // found afterwards comes from the anti-roll forces.
        rig.Car.Body!.Velocity = Vector3.Zero;
        rig.Car.Body.AngularVelocity = Vector3.Zero;
        rig.Core.ApplyAntiRoll();
        rig.Rt.RunFrames(2); // one fixed step applies the gathered forces
        var body = rig.Car.Body;
        float roll = body.AngularVelocity.Z;
        // Rates below 0.0001 count as no roll, so rounding noise is not taken for a direction.
        // Only the sign is compared, which leaves the stiffness free to change.
        Assert.Equal(rollSign, MathF.Abs(roll) < 1e-4f ? 0 : MathF.Sign(roll));
        Assert.Equal(down, body.Velocity.Y < -1e-4f ? 1 : 0);
    }
}
