/*
 * Tests driving from the input to the screen: the vehicle controller with its reset and camera,
 * the touch canvas, and the drivers that steer by themselves. Each test makes its own runtime and
 * loads a small scene in a callback that also captures the objects it needs, then feeds input or
 * sets state and runs frames before asserting. Input arrives as injected axes, keys and fingers or
 * as state set on the device, and it stays in force across frames until a test changes or clears
 * it. Where no frame runs between an action and its assertion, the effect has to be immediate.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

public class VehicleControllerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Leaves the controller's input setting as the layout built it, so these cars answer to the
    /// runtime's input axes and keys without further setup. The car faces −Z until it is turned.
    /// </summary>
    static VehicleController Car(Scene s, Vector3 at)
    {
        var car = new VehicleLayout().Build(s, "Car");
        car.Transform.Position = at;
        return car;
    }

    [Fact]
    public void PlayerInput_DrivesFromTheRig_AndHandbrakeButtonHoldsRearWheels()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(0, 0.2f, 0)); });
        rt.Input.InjectAxis("Vertical", 1);
        rt.Input.InjectAxis("Horizontal", 0.5f);
        rt.RunSeconds(1);
        Assert.True(car.ForwardSpeed > 2);
        // All the wheels are driven, but only the front ones steer: index 0 is a front wheel, 2
        // and 3 are rear ones.
        Assert.All(car.Wheels, w => Assert.True(w.Collider.MotorTorque > 0));
        Assert.True(car.Wheels[0].Collider.SteerAngle > 5);
        Assert.Equal(0, car.Wheels[2].Collider.SteerAngle);
        // The throttle is let go before the handbrake is pulled, so the brake torques are read
        // with no drive requested.
        rt.Input.InjectAxis("Vertical", 0);
        rt.Input.InjectKey(Key.Space);
        rt.RunFrames(3);
        Assert.True(car.HandbrakeHeld);
        Assert.Equal(car.HandbrakeTorque, car.Wheels[3].Collider.BrakeTorque);
        // The front wheel may carry some brake torque, but less than the handbrake's, which shows
        // that the handbrake acts on the rear.
        Assert.True(car.Wheels[0].Collider.BrakeTorque < car.HandbrakeTorque);
    }

    [Fact]
    public void EmptyTank_KillsTheEngine_RefillAndStartDriveAgain()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(0, 0.2f, 0)); });
        int emptied = 0;
        // Counting the calls, and not just noting one, lets the test demand that the event fires
        // once although the tank stays at zero for many frames.
        car.FuelEmptied += () => emptied++;
        Assert.Equal(100, car.FuelTank);
        rt.Input.InjectAxis("Vertical", 1);
        rt.RunSeconds(1);
        Assert.Equal(100, car.FuelTank); // consumption is off until switched on
        car.ConsumeFuel = true;
        // Half a unit has to burn away within the next 1.5 s at full throttle, and the level must
        // stop at exactly zero.
        car.FuelTank = 0.5f;
        rt.RunSeconds(1.5f);
        Assert.Equal(0, car.FuelTank);
        Assert.False(car.EngineRunning);
        Assert.Equal(1, emptied);
        // The Vertical axis is still held at 1 here, and stays so to the end of the test, so zero
        // torque can only come from the dead engine and not from a released pedal.
        Assert.All(car.Wheels, w => Assert.Equal(0, w.Collider.MotorTorque));
        car.StartEngine();
        Assert.False(car.EngineRunning); // nothing to burn
        car.FuelTank = 100;
        car.StartEngine();
        // Starting the engine sets the state, but the wheels get their torque only as frames run,
        // hence the two frames before reading it.
        rt.RunFrames(2);
        Assert.True(car.EngineRunning);
        Assert.True(car.Wheels[0].Collider.MotorTorque > 0);
        car.KillEngine();
        rt.RunFrames(2);
        Assert.Equal(0, car.Wheels[0].Collider.MotorTorque);
    }

    [Fact]
    public void ResetCar_OnItsRoof_SetsItUprightWhereItIs()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { PhysicsFixtures.Ground(s); car = Car(s, new Vector3(30, 2, -12)); });
        // With System.Numerics the right-hand factor is applied first: the car is turned 0.7 rad
        // about Y, then rolled half a turn onto its roof.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        rt.RunSeconds(3);
        // Confirms that the car has come to rest upside down, since a car that rolled back by
        // itself would make the reset prove nothing.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < -0.9f);
        car.respawn = true;
        car.ResetCar();
        // No frame has run since the call, so ResetCar itself must clear the flag.
        Assert.False(car.respawn);
        rt.RunSeconds(3);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        // The car may shift by at most 2 m on either axis, so the reset has to right it in place.
        Assert.InRange(car.Transform.Position.X, 28f, 32f);
        Assert.InRange(car.Transform.Position.Z, -14f, -10f);
        Assert.All(car.Wheels, w => Assert.True(w.Collider.IsGrounded));
    }

    /// <summary>
    /// Ground on a 2 m grid: flat at 3 m up to x = 60, then a 25° rise to a shelf at x = 84. Whole-metre places sit
    /// exactly over the grid's vertices, where a ray straight down can slip through.
    /// </summary>
    static Heightmap HillGround()
    {
        var hm = new Heightmap(64, 2f);
        float slope = MathF.Tan(25 * MathEx.Deg2Rad);
        // Height depends on i alone. At x = 60 the clamp gives 0 and the ground is 3 m; at x = 66
        // it gives 6, so 3 + 6 × 0.466 ≈ 5.8 m; from x = 84 on it stays at 24, about 14.2 m.
        for (int j = 0; j <= 64; j++)
            for (int i = 0; i <= 64; i++) hm[i, j] = 3 + Math.Clamp(i * 2f - 60, 0, 24) * slope;
        return hm;
    }

    /// <summary>
    /// Both strings are matched literally in the test's switches. There, any pose but the roof and
    /// the side falls through to the rise, and any press but R and Y means the pad's Back button,
    /// so a misspelt row would silently test another case.
    /// </summary>
    public static TheoryData<string, string> StuckPoses => new()
    {
        { "on its roof", "key R" }, { "on its side", "pad Y" }, { "nose up on the 25° rise", "key R" }, { "nose up on the 25° rise", "pad Back" },
    };

    [Theory]
    [MemberData(nameof(StuckPoses))]
    public void ResetButton_PutsAStuckCarBackOnItsWheelsOnNearbyFlatterGround_WithinASecond(string pose, string press)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        var hm = HillGround();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            var ground = s.Create("Ground");
            ground.Layer = Layers.Terrain;
            ground.AddComponent<TerrainCollider>().Heightmap = hm;
            car = Car(s, Vector3.Zero);
        });
        // The starting heights are 2 m or a little more above the ground (3 m on the flat, about
        // 5.8 m at x = 66), so the car drops and settles during the two seconds that follow.
        var (at, rotation) = pose switch
        {
            "on its roof" => (new Vector3(30, 5, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)),
            "on its side" => (new Vector3(40, 5, 40), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            // Facing up the rise (+X) with the nose lifted 70°, 6 m up it.
            _ => (new Vector3(66, 3 + 6 * MathF.Tan(25 * MathEx.Deg2Rad) + 2.2f, 30),
                  Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70 * MathEx.Deg2Rad)),
        };
        car.Transform.SetPositionAndRotation(at, rotation);
        rt.RunSeconds(2);
        float stuckTilt = MathEx.Angle(car.Transform.Up, Vector3.UnitY);
        // The limit is below 25° so that a car lying along the rise still counts as stuck, while
        // one standing on the flat fails the test early.
        Assert.True(stuckTilt > 22, $"the car is not stuck {pose} (tilted {stuckTilt:F0}°)");
        var stuckAt = car.Transform.Position;
        // Flattened to the ground plane, because only the compass direction is compared after the
        // reset and the pitch of the stuck car would distort the angle.
        var headingBefore = car.Transform.Forward with { Y = 0 };

        var device = rt.Input.Device;
        // Pad buttons are tried with the pad marked as connected, and the key with it marked as
        // absent.
        device.PadConnected = press.StartsWith("pad");
        switch (press)
        {
            case "key R": device.KeysHeld.Add(Key.R); break;
            case "pad Y": device.PadButtons = PadButtons.Y; break;
            default: device.PadButtons = PadButtons.Back; break;
        }
        rt.RunFrames(6); // a press held for a tenth of a second resets once
        device.KeysHeld.Clear();
        device.PadButtons = PadButtons.None;
        // Together with the 6 frames of the press this makes 60, the one second that the reset is
        // allowed.
        rt.RunFrames(54);

        float tilt = MathEx.Angle(car.Transform.Up, Vector3.UnitY);
        var moved = car.Transform.Position - stuckAt;
        output.WriteLine($"{pose}, {press}: stuck at {stuckTilt:F0}°, a second after the reset {tilt:F1}° and {car.Body!.Velocity.Length():F2} m/s, {new Vector2(moved.X, moved.Z).Length():F1} m from where it was");
        // The car may be set down on sloping ground up to its own ResetMaxSlope; the 2° on top
        // leave room for the suspension.
        Assert.True(tilt < car.ResetMaxSlope + 2, $"tilted {tilt:F1}° a second after the reset");
        Assert.All(car.Wheels, w => Assert.True(w.Collider.IsGrounded, $"{w.Collider.Name} is off the ground"));
        Assert.True(car.Body!.Velocity.Length() < 1f, $"moving at {car.Body.Velocity.Length():F2} m/s");
        // Only the horizontal distance counts, as the drop back to the ground and the rise itself
        // change the height. The extra metre allows for settling after the car has been placed.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < car.ResetSearchRadius + 1, $"moved {moved} away");
        var ground = hm.SampleHeight(car.Transform.Position.X, car.Transform.Position.Z);
        Assert.InRange(car.Transform.Position.Y - ground, -0.2f, 0.3f); // on its wheels, not hovering or sunk
        if (pose == "on its roof") Assert.True(MathEx.Angle(headingBefore, car.Transform.Forward with { Y = 0 }) < 5, "the heading changed");
        // A forward X above 0.9 keeps the nose within about 26° of straight up the rise.
        if (pose.StartsWith("nose up")) Assert.True(car.Transform.Forward.X > 0.9f, "no longer facing up the rise");
        Assert.False(car.respawn);
    }

    [Fact]
    public void ChaseView_Automatic_IsSizedFromBoundsWhenTheVehicleBecomesActive()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s => { car = Car(s, Vector3.Zero); car.GameObject.SetActive(false); });
        // Both values lie outside the ranges asserted below, so the test passes only if activation
        // really replaces them. The car is loaded inactive to let them be set first.
        car.chaseView.distance = 16;
        car.chaseView.height = 5;
        car.chaseView.automatic = true;
        car.GameObject.SetActive(true);
        Assert.InRange(car.chaseView.distance, 5f, 10f);
        Assert.InRange(car.chaseView.height, 1.5f, 4f);
        car.GameObject.SetActive(false);
        // The same activation with the automatic mode off must leave a hand-set distance alone.
        car.chaseView.automatic = false;
        car.chaseView.distance = 16;
        car.GameObject.SetActive(true);
        Assert.Equal(16, car.chaseView.distance);
    }

    [Fact]
    public void VehicleCamera_FollowsItsTargetBehindAndAbove_AndSwitchesTargets()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController a = null!, b = null!;
        VehicleCamera cam = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            a = Car(s, new Vector3(0, 0.2f, 0));
            b = Car(s, new Vector3(40, 0.2f, 0));
            cam = s.Create("Cam").AddComponent<VehicleCamera>();
            cam.target = a;
        });
        rt.RunSeconds(1);
        var offset = cam.Transform.Position - a.Transform.Position;
        Assert.InRange(offset.Z, a.chaseView.distance - 0.5f, a.chaseView.distance + 0.5f); // behind: the car faces −Z
        Assert.InRange(offset.Y, a.chaseView.height - 0.5f, a.chaseView.height + 0.5f);
        // A dot product above 0.95 means that the camera points within about 18° of the car.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(a.Transform.Position - cam.Transform.Position)) > 0.95f);
        cam.target = b;
        rt.RunFrames(2);
        // The new target is 40 m to the side and only two frames have run, so the camera must jump
        // to it; gliding across would leave it far outside 12 m.
        Assert.True(Vector3.Distance(cam.Transform.Position, b.Transform.Position) < 12);
    }

    [Fact]
    public void SteeringMode_IsPerRuntime_AndDriveCanvasShowsTheMatchingControl()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        // A second runtime shows that the steering mode is kept per runtime: setting it on the
        // first must leave this one on Buttons.
        using var other = PhysicsFixtures.NewRuntime();
        DriveCanvas canvas = null!;
        PhysicsFixtures.Load(rt, s => canvas = DriveCanvas.Create(s));
        rt.RunFrames(2);
        Assert.True(canvas.ButtonsGroup!.ActiveSelf);
        Assert.False(canvas.WheelGroup!.ActiveSelf);
        VehicleInputSettings.For(rt).SetSteeringMode(SteeringInput.Wheel);
        Assert.Equal(SteeringInput.Buttons, VehicleInputSettings.For(other).SteeringMode);
        // The canvas is already built when the mode changes, so it has to pick the change up while
        // running.
        rt.RunFrames(2);
        Assert.True(canvas.WheelGroup.ActiveSelf);
        Assert.False(canvas.ButtonsGroup.ActiveSelf);
        Assert.False(canvas.TiltGroup!.ActiveSelf);
    }

    [Theory]
    [InlineData(SteeringInput.Buttons)]
    [InlineData(SteeringInput.Tilt)]
    [InlineData(SteeringInput.Wheel)]
    public void DriveCanvas_OnTheFirstFrameOfItsScene_ShowsOnlyTheChosenSteeringControl(SteeringInput mode)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleInputSettings.For(rt).SetSteeringMode(mode);
        DriveCanvas canvas = null!;
        var frames = new List<(bool buttons, bool tilt, bool wheel)>();
        // Subscribed before loading, because the first frame of the scene is the one under test
        // and it ends inside Load. The null check skips frames that end before the canvas exists.
        rt.FrameEnded += () =>
        {
            if (canvas is not null) frames.Add((canvas.ButtonsGroup!.ActiveInHierarchy, canvas.TiltGroup!.ActiveInHierarchy, canvas.WheelGroup!.ActiveInHierarchy));
        };
        PhysicsFixtures.Load(rt, s => canvas = DriveCanvas.Create(s)); // the scene switches in at the end of this frame
        rt.RunFrames(2);
        var shown = (mode == SteeringInput.Buttons, mode == SteeringInput.Tilt, mode == SteeringInput.Wheel);
        // One frame comes from Load and two from RunFrames. The exact count proves that the first
        // frame was recorded, without which a brief flash of the wrong control would go unseen.
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.Equal(shown, f));
        // Looks the controls up by name as well: one that belongs to another mode must not be
        // found at all.
        Assert.Equal(mode == SteeringInput.Buttons, rt.Find("Left") is not null);
        Assert.Equal(mode == SteeringInput.Wheel, rt.Find("SteeringWheel") is not null);
        Assert.Equal(mode == SteeringInput.Tilt, rt.Find("TiltHint") is not null);
    }

    [Fact]
    public void DriveCanvas_MadeInARunningScene_ShowsOnlyTheChosenSteeringControlAtOnce()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, _ => { });
        VehicleInputSettings.For(rt).SetSteeringMode(SteeringInput.Tilt);
        var canvas = DriveCanvas.Create(rt.ActiveScene);
        // No frame has run since Create, so it must have hidden the other groups itself.
        Assert.True(canvas.TiltGroup!.ActiveSelf);
        Assert.False(canvas.ButtonsGroup!.ActiveSelf);
        Assert.False(canvas.WheelGroup!.ActiveSelf);
    }

    /// <summary>
    /// Pairs a source of input with the controls that must light. A " + " in the source separates
    /// pushes made at the same time; "nothing" matches no case and leaves the input untouched, so
    /// it checks that all four stay dark.
    /// </summary>
    public static TheoryData<string, string[]> PedalSources => new()
    {
        { "nothing", [] },
        { "key Up", ["Gas"] },
        { "key S", ["Brake"] },
        { "key Left", ["Left"] },
        { "key Up + key D", ["Gas", "Right"] },
        { "pad right trigger", ["Gas"] },
        { "pad left trigger", ["Brake"] },
        { "pad stick left and up", ["Gas", "Left"] },
        { "pad dpad down", ["Brake"] },
        { "script Vertical -1", ["Brake"] },
        { "finger on Gas", ["Gas"] },
    };

    [Theory]
    [MemberData(nameof(PedalSources))]
    public void DriveCanvas_PedalsAndArrows_LightWhileTheRigIsPushedTheirWay_FromAnySource(string source, string[] lit)
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, s => DriveCanvas.Create(s));
        rt.RunFrames(2);
        var device = rt.Input.Device;
        // The trigger at 0.6 and the stick at −0.7 and 0.5 are partial pushes, which must light a
        // control just as a full one does. The stick's row has no " + ", so its two directions are
        // set in a single case.
        foreach (var part in source.Split(" + "))
        {
            switch (part)
            {
                case "key Up": device.KeysHeld.Add(Key.Up); break;
                case "key S": device.KeysHeld.Add(Key.S); break;
                case "key Left": device.KeysHeld.Add(Key.Left); break;
                case "key D": device.KeysHeld.Add(Key.D); break;
                case "pad right trigger": device.PadConnected = true; device.PadRightTrigger = 1; break;
                case "pad left trigger": device.PadConnected = true; device.PadLeftTrigger = 0.6f; break;
                case "pad stick left and up": device.PadConnected = true; device.PadLeftStick = new Vector2(-0.7f, 0.5f); break;
                case "pad dpad down": device.PadConnected = true; device.PadButtons = PadButtons.DPadDown; break;
                case "script Vertical -1": rt.Input.InjectAxis("Vertical", -1); break;
                case "finger on Gas": rt.Input.InjectFingers([(1, rt.Find("Gas")!.GetComponent<UiRect>()!.ScreenRectangle.Center)]); break;
            }
        }
        rt.RunFrames(3);
        // All four controls are checked for every source, so one that lights wrongly fails as
        // surely as one that stays dark.
        foreach (var name in new[] { "Gas", "Brake", "Left", "Right" })
        {
            var control = rt.Find(name)!;
            bool expected = lit.Contains(name);
            Assert.True(expected == control.GetComponent<TouchDriveButton>()!.Lit, $"{name} {(expected ? "is not" : "is")} lit with {source}");
            // Lit is only the state; the tint checks that the sprite shows it.
            Assert.Equal(expected ? TouchDriveButton.PressedTint : Color.White, control.GetComponent<UiSprite>()!.StateTint);
        }

        // Keys and pad live on the device, the scripted axis and the finger in the injected input,
        // so both must be cleared to let go of every source.
        device.Clear();
        rt.Input.ClearInjected();
        rt.RunFrames(2);
        foreach (var name in new[] { "Gas", "Brake", "Left", "Right" })
            Assert.False(rt.Find(name)!.GetComponent<TouchDriveButton>()!.Lit, $"{name} is still lit after letting go");
    }

    [Fact]
    public void DriveCanvas_SpeedReadout_ShowsZeroAtRest_TheSpeedInKmhWhileDriving_AndFormatsOnlyOnAChange()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            car = Car(s, new Vector3(0, 0.2f, 0));
            s.Create("Cam").AddComponent<VehicleCamera>().target = car; // the canvas finds the followed vehicle itself
            DriveCanvas.Create(s);
        });
        var speed = rt.Find("Speed")!.GetComponent<UiLabel>()!;
        var unit = rt.Find("SpeedUnit")!.GetComponent<UiLabel>()!;
        rt.RunSeconds(1);
        Assert.Equal("0", speed.Text);
        Assert.Equal("km/h", unit.Text);

        rt.Input.InjectAxis("Vertical", 1);
        rt.RunSeconds(4);
        float kmh = car.ForwardSpeed * 3.6f;
        Assert.InRange(kmh, 30f, 110f);
        // The label holds whole km/h, so the speed from the physics is allowed 2 km/h of
        // difference either way.
        Assert.InRange(int.Parse(speed.Text), (int)kmh - 2, (int)kmh + 2);

        // Reversing reads as a speed too.
        rt.Input.InjectAxis("Vertical", -1);
        // Six seconds cover braking from the forward speed as well as picking up speed in reverse.
        rt.RunSeconds(6);
        Assert.True(car.ForwardSpeed < -2);
        Assert.Equal((int)MathF.Round(-car.ForwardSpeed * 3.6f), int.Parse(speed.Text));

        // Showing a speed, steady or changing, allocates nothing.
        var readout = rt.Find("SpeedPanel")!.GetComponent<SpeedReadout>()!;
        // Called once outside the measurement, so that work done only on a first call isn't
        // counted.
        readout.Update();
        Assert.Equal(0, Core.Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++) readout.Update();
            // Each step adds 0.75 m/s, or 2.7 km/h, so the rounded number differs every time: 0,
            // 3, 5, 8 and so on. That makes this the changing half of the check, while the loop
            // above repeats one steady speed.
            for (int i = 0; i <= 40; i++)
            {
                car.Body!.Velocity = car.Transform.Forward * (i * 0.75f);
                readout.Update();
            }
        }));
        // The last step is 40 × 0.75 = 30 m/s, and 30 × 3.6 = 108. It shows that the label really
        // was updated while nothing was allocated.
        Assert.Equal("108", speed.Text); // 30 m/s

        // No frame runs between a change of language and the checks, so labels must give the new
        // text at once. The unit reads the same in both languages.
        rt.Ui.Localization.Language = "Spanish";
        Assert.Equal("km/h", unit.Text);
        Assert.Equal("R — recolocar", rt.Find("ResetHintText")!.GetComponent<UiLabel>()!.Text);
        rt.Ui.Localization.Language = "English";
        Assert.Equal("R — reset", rt.Find("ResetHintText")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void DriveCanvas_FingersOnGasAndLeft_FeedTheRigAtOnce()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        DriveCanvas canvas = null!;
        PhysicsFixtures.Load(rt, s => canvas = DriveCanvas.Create(s));
        rt.RunFrames(2);
        var gas = rt.Find("Gas")!.GetComponent<UiRect>()!.ScreenRectangle.Center;
        var left = rt.Find("Left")!.GetComponent<UiRect>()!.ScreenRectangle.Center;
        // The two fingers carry different ids, so both are tracked as separate touches held at the
        // same time.
        rt.Input.InjectFingers([(1, gas), (2, left)]);
        rt.RunFrames(3);
        // Exactly 1 and −1 after three frames means that touch input skips any gradual build-up of
        // the smoothed axis.
        Assert.Equal(1, rt.Input.GetAxis("Vertical"));
        Assert.Equal(-1, rt.Input.GetAxis("Horizontal"));
        rt.Input.InjectFingers([]);
        rt.RunFrames(2);
        Assert.Equal(0, rt.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void DriveCanvas_SteeringWheelTurnedClockwise_SteersRight_AndSpringsBack()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        PhysicsFixtures.Load(rt, s => DriveCanvas.Create(s));
        // The mode must be set and a frame run before the lookup below, because the wheel can be
        // found only while its group is shown.
        VehicleInputSettings.For(rt).SetSteeringMode(SteeringInput.Wheel);
        rt.RunFrames(2);
        var r = rt.Find("SteeringWheel")!.GetComponent<UiRect>()!.ScreenRectangle;
        var c = r.Center;
        // Four tenths of the width keeps the finger inside the wheel, whose edge is at five
        // tenths.
        float radius = r.Width * 0.4f;
        // Grip at the top and sweep a quarter turn clockwise (to the right side).
        for (int i = 0; i <= 10; i++)
        {
            // Screen Y grows downwards, so −90° is the top of the wheel and 0° its right side. The
            // eleven positions are 9° apart and keep the same finger id, so the wheel sees one
            // continuous drag and should end near 90°.
            float a = -MathF.PI / 2 + i * (MathF.PI / 2) / 10;
            rt.Input.InjectFingers([(3, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius)]);
            rt.Frame(1f / 60f);
        }
        rt.RunFrames(2);
        var wheel = rt.Find("SteeringWheel")!.GetComponent<TouchSteeringWheel>()!;
        Assert.InRange(wheel.Angle, 80f, 95f);
        Assert.True(rt.Input.GetAxis("Horizontal") > 0.6f);
        rt.Input.InjectFingers([]);
        rt.RunSeconds(0.5f);
        // Half a second after the release the wheel must be at exactly zero, not just close to it,
        // or the car would go on steering slightly.
        Assert.Equal(0, wheel.Angle);
        Assert.Equal(0, rt.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void AiDriver_ChasesItsTarget()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController ai = null!;
        GameObject target = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            ai = Car(s, new Vector3(0, 0.2f, 0));
            ai.GameObject.AddComponent<AiDriver>();
            target = s.Create("Target");
            // The start is √(50² + 40²) ≈ 64 m away, so the driver must turn round and come within
            // about 19 m.
            target.Transform.Position = new Vector3(50, 0, 40); // behind and to the right
        });
        ai.GetComponent<AiDriver>()!.Target = target.Transform;
        float start = Vector3.Distance(ai.Transform.Position, target.Transform.Position);
        rt.RunSeconds(8);
        Assert.True(Vector3.Distance(ai.Transform.Position, target.Transform.Position) < start * 0.3f);
    }

    [Fact]
    public void AiDriver_FollowsWaypointsInOrder()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        AiDriver ai = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var car = Car(s, new Vector3(0, 0.2f, 0));
            ai = car.GameObject.AddComponent<AiDriver>();
            ai.Loop = false;
            // The route is about 118 m long in all, so 20 seconds require an average of roughly 6
            // m/s.
            foreach (var p in new[] { new Vector3(0, 0, -40), new Vector3(30, 0, -60), new Vector3(60, 0, -30) })
            {
                var wp = s.Create("WP"); wp.Transform.Position = p; ai.Waypoints.Add(wp.Transform);
            }
        });
        rt.RunSeconds(20);
        // The index counts from 0, so 2 is the third and last waypoint; with Loop off it must stay
        // there and not return to 0.
        Assert.Equal(2, ai.CurrentWaypoint);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(60, 0, -30)) < 8);
    }

    [Fact]
    public void Autopilot_StuckAgainstAWall_BacksUpAndGetsRound()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        VehicleController car = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            car = Car(s, new Vector3(0, 0.2f, 0));
            var wall = s.Create("Wall"); wall.Transform.Position = new Vector3(0, 1, -8);
            // The wall spans x from −7 to 7 and lies straight between the car and the target at z
            // = −30, so driving directly at the target can't succeed.
            wall.AddComponent<BoxCollider>().Size = new Vector3(14, 2, 1);
        });
        var autopilot = new AutopilotDriver();
        var target = new Vector3(0, 0, -30);
        bool reversed = false;
        // The limit of 2400 frames is 40 s of simulated time; the loop leaves earlier once the
        // target is reached, and the distance is asserted again afterwards for the case where time
        // ran out.
        for (int i = 0; i < 60 * 40; i++)
        {
            // The autopilot writes to the same input that a player uses, so it must act before the
            // frame that reads it.
            autopilot.Drive(rt.Input, car.Transform, car.Body, target, 1f / 60f);
            // Reversing lasts only for a while, so it is collected over all the frames and not
            // read at the end.
            reversed |= autopilot.Brain.Reversing;
            rt.Frame(1f / 60f);
            if (Vector3.Distance(car.Transform.Position with { Y = 0 }, target) < 4) break;
        }
        // Without this the last pedal and steering values would stay in the input; the final
        // assertion checks that the pedal is back at zero with no frame in between.
        autopilot.Release(rt.Input);
        Assert.True(reversed);
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, target) < 4);
        Assert.Equal(0, rt.Input.GetAxisRaw("Vertical"));
    }
}
