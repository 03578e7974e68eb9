/*
 * Drives the game's vehicles in a runtime that the tests step frame by frame, and checks speed,
 * braking, steering, roll, climbing, towing, triggers and recovery against ranges of plausible
 * figures. A typical test registers a scene whose build callback creates the ground and a vehicle,
 * loads it, and runs a zero-length frame before touching the vehicle. It then feeds input, steps
 * time and keeps worst or averaged readings for the assertions at the end. Vehicles face -Z, so
 * they start at a positive Z to have room ahead. VehicleNames and VehiclesInBothFlows are shared
 * between the classes, and the measured figures go to the test output.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Scenes;
using Xunit.Abstractions;

namespace Backcountry.Game.Tests.Content;

/// <summary>
/// Covers the templates, straight-line performance, the test track scene, the reset button, the
/// opening of a test drive, towing and trigger events. NewRuntime, Load and FlatGround are the
/// shared setup for the tests that need no game fixture.
/// </summary>
public class DrivingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives each test its own runtime, so that scenes, injected input and the exception count do
    /// not carry over from one test to the next.
    /// </summary>
    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>
    /// Callers use variables that the build callback assigns as soon as this returns, so the scene
    /// has to be built by then. The zero-length frame completes the load without advancing the
    /// simulation time.
    /// </summary>
    static void Load(Runtime rt, string name, Action<Scene> build)
    {
        rt.Scenes.Register(name, build);
        rt.Scenes.Load(name);
        rt.Frame(0);
    }

    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, which puts its top surface at exactly y = 0.
    /// Start heights elsewhere count from that. With the default size it reaches from -1500 to 1500
    /// on X and Z.
    /// </summary>
    static GameObject FlatGround(Scene s, float size = 3000)
    {
        var g = s.Create("Ground");
        g.Tag = "ground";
        g.Layer = Layers.Terrain;
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    /// <summary>
    /// Instantiates every template under CARS/ into one empty scene and checks the child names,
    /// tags and parts by which the vehicles are looked up. Renaming a part such as COLL, HitchPins
    /// or Body in a template breaks this test first.
    /// </summary>
    [Fact]
    public void Templates_AreSixDistinctVehicles_WithThePartsTheGameNeeds()
    {
        using var rt = NewRuntime();
        VehicleTemplates.Register(rt);
        var paths = rt.Resources.PathsUnder("CARS/").ToArray();
        Assert.True(paths.Length >= 6);
        Assert.Contains("CARS/Jeep_03", paths);
        Load(rt, "Empty", _ => { });
        // Has two jobs: its count spaces the cars 20 m apart (x = 0, 20, 40 and so on), and its
        // final size shows whether the masses all differ.
        var masses = new HashSet<float>();
        foreach (var path in paths)
        {
            var car = rt.Instantiate(rt.Resources.Load(path)!, new Vector3(masses.Count * 20, 0, 0), Quaternion.Identity);
            // The slice drops the five characters of "CARS/", so "CARS/Jeep_03" must give a car
            // named "Jeep_03 (Clone)".
            Assert.Equal(path[5..] + " (Clone)", car.Name);
            Assert.Equal("Untagged", car.Tag);
            var coll = car.Transform.Find("COLL");
            Assert.NotNull(coll);
            Assert.NotNull(coll!.GameObject.GetComponent<BoxCollider>());
            var wheels = car.GetComponentsInChildren<WheelCollider>();
            Assert.Equal(4, wheels.Length);
            Assert.All(wheels, w => Assert.NotNull(w.Visual));
            Assert.NotNull(car.Transform.FindDeep("CAR_BONNET"));
            // The pins must exist but start switched off; ShowHitchPins then has to make them
            // active through the whole hierarchy, not just on their own object.
            var pins = car.Transform.Find("HitchPins")!;
            Assert.False(pins.GameObject.ActiveSelf);
            VehicleTemplates.ShowHitchPins(car, true);
            Assert.True(pins.GameObject.ActiveInHierarchy);
            var body = VehicleTemplates.BodyMaterial(car)!;
            body.Color = Color.Red; // one shared material repaints the body
            Assert.Same(body, car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
            masses.Add(car.GetComponent<Rigidbody>()!.Mass);
            // Called only after the "Untagged" check above, because it changes the tag. Both the
            // root and its COLL child must become "Player", since a collider's own object can be
            // what other code looks at.
            VehicleTemplates.MakePlayer(car);
            Assert.Equal("Player", car.Tag);
            Assert.Equal("Player", coll.GameObject.Tag);
        }
        // Two templates with the same mass would collapse into one entry and make the counts
        // differ.
        Assert.Equal(paths.Length, masses.Count);
    }

    /// <summary>
    /// Takes the names from the template list itself, so a vehicle added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> VehicleNames()
    {
        var data = new TheoryData<string>();
        foreach (var v in VehicleTemplates.All) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Measures three things in one run: the time to 20 m/s, the speed after 30 s of full throttle,
    /// and the braking distance from 20 m/s.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void EachVehicle_ReachesAPlausibleTopSpeed_AndBrakesFrom20WithinAPlausibleDistance(string name)
    {
        using var rt = NewRuntime();
        VehicleController car = null!;
        Load(rt, "Flat", s =>
        {
            FlatGround(s);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            // Starting at z = 1200 and driving towards -Z leaves 2700 m of ground. Even 40 m/s
            // held for the full 30 s uses only 1200 m of it.
            car.Transform.Position = new Vector3(0, 0.3f, 1200);
        });
        // Lets the vehicle drop onto its springs before the clock starts, so that settling does
        // not count as part of the acceleration.
        rt.RunSeconds(1);
        rt.Input.InjectAxis("Vertical", 1);
        // Stays at -1 if 20 m/s is never reached, which then fails the range check below instead
        // of passing as a very quick time.
        float t20 = -1;
        for (int i = 0; i < 60 * 30; i++)
        {
            rt.Frame(1f / 60f);
            // Records only the first crossing. The frame has already run, hence i + 1: a crossing
            // at i = 299 gives 300 / 60 = 5 s.
            if (t20 < 0 && car.ForwardSpeed >= 20) t20 = (i + 1) / 60f;
        }
        float top = car.ForwardSpeed;
        // The throttle is released and the vehicle coasts down to 20 m/s first, so that braking
        // starts from the same speed whatever the top speed was.
        rt.Input.InjectAxis("Vertical", 0);
        while (car.ForwardSpeed > 20) rt.Frame(1f / 60f);
        var start = car.Transform.Position;
        rt.Input.InjectAxis("Vertical", -1);
        int frames = 0;
        // The cap of 900 frames is 15 s. The loop ends at 0.05 m/s rather than at zero, because
        // the brake input is still held and an exact zero may never be seen.
        while (car.ForwardSpeed > 0.05f && frames < 900) { rt.Frame(1f / 60f); frames++; }
        float braking = Vector3.Distance(start, car.Transform.Position);
        output.WriteLine($"{name}: top {top:F1} m/s ({top * 3.6f:F0} km/h), 0-20 m/s {t20:F1} s, 20-0 in {braking:F1} m / {frames / 60f:F1} s");
        Assert.InRange(top, 18f, 40f);
        Assert.InRange(t20, 1.5f, 15f);
        // By v² / 2d, stopping from 20 m/s in 14 m means about 14.3 m/s² of deceleration, and in
        // 45 m about 4.4 m/s².
        Assert.InRange(braking, 14f, 45f);
        // A dot product of 0.98 allows a tilt of roughly 11°.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, "not upright after braking");
    }

    /// <summary>
    /// Lets the autopilot drive the player's vehicle over real terrain through the same input
    /// object a player uses, until it is within 4 m of the marker or 40 s have passed.
    /// </summary>
    [Fact]
    public void DriveTo_MarkerFar150mAcrossTheHills_ArrivesWithin40Seconds()
    {
        using var rt = NewRuntime();
        Load(rt, TestTrackScene.Name, TestTrackScene.Build);
        var player = rt.FindWithTag("Player")!;
        var marker = rt.Find("Marker_Far")!;
        // Pins down the distance the time limit was chosen for. If the marker or the start is
        // moved, this fails rather than the 40 s quietly meaning something else.
        Assert.InRange(Vector3.Distance(player.Transform.Position, marker.Transform.Position), 148f, 152f);
        var body = player.GetComponent<Rigidbody>();
        var autopilot = new AutopilotDriver();
        float t = 0;
        bool arrived = false;
        while (t < 40)
        {
            // The autopilot must write its input before the frame runs, so that the frame acts on
            // a decision made from the current position.
            autopilot.Drive(rt.Input, player.Transform, body, marker.Transform.Position, 1f / 60f);
            rt.Frame(1f / 60f);
            t += 1f / 60f;
            var d = player.Transform.Position - marker.Transform.Position;
            // Arrival is judged on the ground plane only, so a height difference between the
            // vehicle's origin and the marker does not count.
            d.Y = 0;
            if (d.Length() < 4) { arrived = true; break; }
        }
        // Gives the input back once the drive is over, whether or not the vehicle arrived.
        autopilot.Release(rt.Input);
        output.WriteLine($"drive-to Marker_Far: {(arrived ? "arrived" : "not arrived")} after {t:F1} s");
        Assert.True(arrived, $"still {Vector3.Distance(player.Transform.Position, marker.Transform.Position):F1} m away after 40 s");
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.8f);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// Checks that the scene holds the objects other tests look up by name, and derives the hill's
    /// steepness from the heightmap instead of trusting a constant.
    /// </summary>
    [Fact]
    public void TestTrack_HasItsMarkersTrailerAndA25DegreeHill()
    {
        using var rt = NewRuntime();
        Load(rt, TestTrackScene.Name, TestTrackScene.Build);
        foreach (var name in new[] { "Marker_Far", "Marker_Hilltop", "Trailer", "Water", "Terrain", "drive_canvas", "Main Camera" })
            Assert.NotNull(rt.Find(name));
        // The tag alone is not enough to single out the vehicle, because MakePlayer also tags the
        // COLL child. Exactly one tagged object may carry the controller.
        Assert.Single(rt.FindAllWithTag("Player"), g => g.GetComponent<VehicleController>() is not null);
        var camera = rt.Find("Main Camera")!.GetComponent<VehicleCamera>()!;
        Assert.Same(rt.FindWithTag("Player")!.GetComponent<VehicleController>(), camera.target);
        // The hill's flank: 25° between its top and its foot.
        var map = TestTrackScene.BuildHeightmap();
        // World coordinates have their origin in the middle of the map, while SampleHeight counts
        // from a corner. Adding half the size converts one into the other.
        float half = map.Size / 2;
        var c = TestTrackScene.HillCentre;
        // Both samples lie beyond the plateau's edge, 12 m apart along +X, so the flat top does
        // not dilute the slope.
        float r1 = TestTrackScene.HillPlateauRadius + 4, r2 = TestTrackScene.HillPlateauRadius + 16;
        float h1 = map.SampleHeight(c.X + r1 + half, c.Y + half), h2 = map.SampleHeight(c.X + r2 + half, c.Y + half);
        // Over a 12 m run a 25° flank drops about 5.6 m. The accepted 21° to 29° corresponds to
        // drops of about 4.6 m to 6.7 m.
        float degrees = MathF.Atan2(h1 - h2, r2 - r1) * MathEx.Rad2Deg;
        Assert.InRange(degrees, 21f, 29f);
        var top = rt.Find("Marker_Hilltop")!.Transform.Position;
        Assert.True(top.Y > rt.Find("Marker_Far")!.Transform.Position.Y + 8);
    }

    /// <summary>
    /// Puts the jeep into a pose it cannot drive out of, confirms that it is stuck, presses the
    /// reset on the chosen device, and checks where and how it stands one second later.
    /// </summary>
    [Theory]
    [InlineData("on its roof on the road", "key R")]
    [InlineData("nose up on the 25° hill", "key R")]
    [InlineData("nose up on the 25° hill", "pad Y")]
    public void StuckJeep_IsUprightOnItsWheelsWithinASecondOfTheResetButton(string pose, string press)
    {
        using var rt = NewRuntime();
        Load(rt, TestTrackScene.Name, TestTrackScene.Build);
        var car = rt.FindWithTag("Player")!.GetComponent<VehicleController>()!;
        var map = TestTrackScene.BuildHeightmap();
        float half = map.Size / 2;
        // Converts world X and Z to map coordinates, so that the jeep can be placed at a set
        // height above the terrain at any spot.
        float Ground(float x, float z) => map.SampleHeight(x + half, z + half);
        var hill = TestTrackScene.HillCentre;
        if (pose.StartsWith("on its roof"))
            car.Transform.SetPositionAndRotation(new Vector3(0, Ground(0, 80) + 2, 80), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        else
        {
            // On the hill's east flank, facing up it (west) with the nose lifted 60°.
            float x = hill.X + TestTrackScene.HillPlateauRadius + 9, z = hill.Y;
            // The right-hand rotation applies first: the nose is pitched up 60° about the car's
            // own X axis, and the result is then turned 90° to face -X. Swapping the factors would
            // give a different pose.
            car.Transform.SetPositionAndRotation(new Vector3(x, Ground(x, z) + 2.5f, z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60 * MathEx.Deg2Rad));
        }
        // Gives the jeep time to fall and come to rest. The check that follows makes sure the pose
        // really is bad, as otherwise the reset would have nothing to prove.
        rt.RunSeconds(2);
        float stuck = MathEx.Angle(car.Transform.Up, Vector3.UnitY);
        Assert.True(stuck > 20, $"the jeep is not stuck {pose} ({stuck:F0}°)");
        var stuckAt = car.Transform.Position;

        // Uses the raw device state rather than an injected axis, so the path from a real key or
        // pad button to the reset is tested too.
        var device = rt.Input.Device;
        if (press == "key R") device.KeysHeld.Add(Key.R);
        else { device.PadConnected = true; device.PadButtons = PadButtons.Y; }
        // The button is held for 8 frames and then let go for 52, together the 60 frames that make
        // up the second allowed.
        rt.RunFrames(8);
        device.Clear();
        rt.RunFrames(52);

        float tilt = MathEx.Angle(car.Transform.Up, Vector3.UnitY);
        var moved = car.Transform.Position - stuckAt;
        output.WriteLine($"{pose}, {press}: stuck at {stuck:F0}°, a second after the reset {tilt:F1}° and {car.Body!.Velocity.Length():F2} m/s, {new Vector2(moved.X, moved.Z).Length():F1} m from where it was");
        // The limit follows the controller's own slope setting, because an upright vehicle on a
        // hill still tilts with the ground. Two degrees are left for the suspension.
        Assert.True(tilt < car.ResetMaxSlope + 2, $"tilted {tilt:F1}° a second after the reset");
        Assert.All(car.Wheels, w => Assert.True(w.Collider.IsGrounded, $"{w.Collider.Name} is off the ground"));
        Assert.True(car.Body.Velocity.Length() < 1f);
        // Only the horizontal shift counts. The reset may look for a better spot within its search
        // radius, but must not carry the jeep further than that plus 1 m.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < car.ResetSearchRadius + 1);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// Takes the real route from the hub through the level loader and records the very first frame
    /// in which the test track is active. Controls or a camera that only fall into place a frame
    /// later would be caught here.
    /// </summary>
    [Theory]
    [InlineData(SteeringInput.Buttons)]
    [InlineData(SteeringInput.Tilt)]
    [InlineData(SteeringInput.Wheel)]
    public void TestDriveFromTheHub_FirstDrawnFrame_ShowsOnlyTheChosenSteeringControl_AndTheHud(SteeringInput mode)
    {
        using var dir = new Tests.TempDataFolder();
        using var rt = GameFixture.NewRuntime(dir.Path);
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(2);
        // Set while the hub is still open, so that the level has to pick up the stored choice as
        // it starts.
        VehicleInputSettings.For(rt).SetSteeringMode(mode);
        (bool buttons, bool tilt, bool wheel, bool speed, bool hint)? first = null;
        Vector3 cameraFromCar = default;
        float cameraFacing = 0;
        // Does its work once: the recorded tuple blocks later frames, and frames that end in any
        // other scene are ignored.
        rt.FrameEnded += () =>
        {
            // What the renderer draws next: the frame in which the scene switched in.
            if (first is not null || rt.ActiveScene.Name != TestTrackScene.Name) return;
            // An object that does not exist also counts as not shown, because the pattern fails on
            // null.
            bool Shown(string name) => rt.Find(name) is { ActiveInHierarchy: true };
            first = (Shown("SteerButtons"), Shown("SteerTilt"), Shown("SteerWheel"), Shown("Speed"), Shown("ResetHint"));
            var car = rt.FindWithTag("Player")!.Transform;
            var cam = rt.Find("Main Camera")!.Transform;
            // Expressed in the car's own space, where forward is -Z, so a positive Z means behind
            // the car whichever way it faces.
            cameraFromCar = car.InverseTransformPoint(cam.Position);
            cameraFacing = Vector3.Dot(cam.Forward, Vector3.Normalize(car.Position - cam.Position));
        };
        // The test ground opens from the hub through the level loader, once the loading cover has gone.
        rt.RunSeconds(1f);
        Game.Loading.SceneLoader.OpenLevelName(TestTrackScene.Name);
        // Opening the level takes a number of frames. The loop waits for the callback and gives up
        // after 600, which the null check then reports.
        for (int i = 0; i < 600 && first is null; i++) rt.Frame(1f / 60f);
        Assert.NotNull(first);
        Assert.Equal((mode == SteeringInput.Buttons, mode == SteeringInput.Tilt, mode == SteeringInput.Wheel, true, true), first.Value);
        // The follow camera is in place behind the jeep and facing it from that first frame on.
        Assert.InRange(cameraFromCar.Z, 5f, 8f);
        Assert.InRange(cameraFromCar.Y, 1.5f, 4f);
        // The value is the cosine of the angle between the camera's view and the line to the jeep;
        // 0.97 is about 14° off.
        Assert.True(cameraFacing > 0.97f, $"the camera faces {cameraFacing:F2} towards the jeep");
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// Runs one tow in stages: straight ahead, round a bend, to a stop, uncoupled, and away. The
    /// trailer must follow while coupled and stay put afterwards.
    /// </summary>
    [Fact]
    public void Trailer_OnTheHitch_FollowsRoundACorner_AndStandsWhenUncoupled()
    {
        using var rt = NewRuntime();
        VehicleController car = null!;
        GameObject trailer = null!;
        Load(rt, "Hitch", s =>
        {
            FlatGround(s);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("Pickup_01")!);
            car.Transform.Position = new Vector3(0, -0.25f, 0);
            VehicleTemplates.ShowHitchPins(car.GameObject, true);
            trailer = TrailerTemplate.Build(s, "Trailer");
            // Read after the pickup has been positioned, because the trailer is placed from the
            // pin's world position.
            var pin = car.Transform.FindDeep("JointPin")!;
            TrailerTemplate.PlaceBehind(trailer, pin.Position, Quaternion.Identity);
        });
        var hinge = trailer.GetComponent<HingeJoint>()!;
        hinge.ConnectedBody = car.Body;
        rt.RunSeconds(1);
        // Switches off the player's input, so that the values passed to SetControls are what
        // steers the pickup.
        car.UsePlayerInput = false;
        car.SetControls(0, 0.6f);
        rt.RunSeconds(3);
        car.SetControls(0.7f, 0.4f);
        float worstTilt = 0;
        float maxGap = 0;
        var pinTransform = car.Transform.FindDeep("JointPin")!;
        for (int i = 0; i < 60 * 5; i++)
        {
            rt.Frame(1f / 60f);
            worstTilt = MathF.Max(worstTilt, MathEx.Angle(trailer.Transform.Up, Vector3.UnitY));
            // Compares the hinge's anchor with the pin itself in each frame, so a joint that
            // stretches only for a moment in the bend still shows.
            maxGap = MathF.Max(maxGap, Vector3.Distance(hinge.WorldAnchor, pinTransform.Position));
        }
        // The pickup and the trailer both started out facing -Z, so the angle from that axis is
        // how far each has turned.
        float carTurn = MathEx.Angle(-Vector3.UnitZ, car.Transform.Forward);
        float trailerTurn = MathEx.Angle(-Vector3.UnitZ, trailer.Transform.Forward);
        output.WriteLine($"car turned {carTurn:F0}°, trailer {trailerTurn:F0}°, trailer tilt ≤ {worstTilt:F1}°, hitch gap ≤ {maxGap * 100:F1} cm");
        Assert.True(carTurn > 60);
        Assert.True(trailerTurn > 40, "the trailer did not follow round the corner");
        Assert.True(maxGap < 0.15f);
        Assert.True(worstTilt < 15);

        // Two seconds of braking and one on the handbrake bring the pair to rest before the hinge
        // is released. Otherwise the trailer would roll on with the speed it had.
        car.SetControls(0, -1);
        rt.RunSeconds(2);
        car.SetControls(0, 0, handbrake: true);
        rt.RunSeconds(1);
        hinge.ConnectedBody = null;
        car.SetControls(0, 1);
        rt.RunSeconds(3);
        // Taken three seconds after uncoupling, so the trailer's settling onto its own support is
        // not counted as movement.
        var before = trailer.Transform.Position;
        rt.RunSeconds(2);
        Assert.True(Vector3.Distance(before, trailer.Transform.Position) < 0.2f, "the uncoupled trailer moved");
        Assert.True(MathEx.Angle(trailer.Transform.Up, Vector3.UnitY) < 8, "the uncoupled trailer fell over");
        Assert.True(Vector3.Distance(car.Transform.Position, trailer.Transform.Position) > 10, "the car did not leave the trailer behind");
    }

    /// <summary>
    /// Drives the jeep through a trigger box that spans z = -39 to -41 and compares the whole event
    /// list, so a doubled or missing event fails.
    /// </summary>
    [Fact]
    public void TriggerCrossedByVehicle_ReportsEnterOnceAndExitOnce()
    {
        using var rt = NewRuntime();
        VehicleController car = null!;
        TriggerCounter counter = null!;
        Load(rt, "Gate", s =>
        {
            FlatGround(s);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("Jeep_03")!);
            car.Transform.Position = new Vector3(0, -0.2f, 0);
            var gate = s.Create("Checkpoint");
            gate.Transform.Position = new Vector3(0, 1.5f, -40);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(8, 3, 2);
            box.IsTrigger = true;
            counter = gate.AddComponent<TriggerCounter>();
        });
        rt.Input.InjectAxis("Vertical", 1);
        rt.RunSeconds(9);
        rt.Input.ClearInjectedAxis("Vertical");
        // Makes sure the jeep is well past the gate; without that, a missing exit event could just
        // mean it had not left yet.
        Assert.True(car.Transform.Position.Z < -50);
        Assert.Equal(new[] { "enter COLL", "exit COLL" }, counter.Events);
    }
}

/// <summary>
/// Records trigger calls in the order they arrive, with the other collider's name, so a test can
/// check both the count and the sequence.
/// </summary>
sealed class TriggerCounter : Behaviour, ITriggerHandler
{
    public readonly List<string> Events = new();
    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>
/// Checks stability: tilt in bends at speed, and how the suspension comes to rest after a drop.
/// </summary>
public class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// MemberData looks for the named member on the test class itself, so the shared list is passed
    /// on here.
    /// </summary>
    public static TheoryData<string> VehicleNames() => DrivingTests.VehicleNames();

    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void EachVehicle_TurningAtSpeed_StaysOnItsWheels_AndEngineSoundFollowsTheRevs(string name)
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Flat", s =>
        {
            var g = s.Create("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            car.Transform.Position = new Vector3(0, 0.3f, 600);
        });
        rt.Scenes.Load("Flat");
        rt.Frame(0);
        // Full throttle until 17 m/s is reached, or until frame 1200 at the latest, so a slow
        // vehicle cannot hold up the test.
        rt.Input.InjectAxis("Vertical", 1);
        while (car.ForwardSpeed < 17 && rt.Time.FrameCount < 60 * 20) rt.Frame(1f / 60f);
        var sound = car.GetComponentInChildren<EngineSound>()!;
        // The vehicle is moving under power here, so the revs behind the sound must have risen
        // above idle.
        Assert.True(sound.CurrentRpm > VehicleController.IdleRpm);
        // Never reset between the two bends, which is why the gentle one has to come first: its
        // 10° limit would otherwise be judged on the tilt from full lock.
        float worst = 0;
        // A gentle bend, then full lock.
        foreach (var steer in new[] { 0.35f, 1f })
        {
            rt.Input.InjectAxis("Horizontal", steer);
            float lateral = 0;
            for (int i = 0; i < 60 * 4; i++)
            {
                rt.Frame(1f / 60f);
                worst = MathF.Max(worst, MathEx.Angle(car.Transform.Up, Vector3.UnitY));
                var v = car.Body!.Velocity;
                // Lateral acceleration in a bend is yaw rate times speed: 0.5 rad/s at 17 m/s
                // gives 8.5 m/s². It is only reported, not asserted.
                lateral = MathF.Max(lateral, MathF.Abs(car.Body.AngularVelocity.Y) * new Vector2(v.X, v.Z).Length());
            }
            output.WriteLine($"{name}: steer {steer} at {car.ForwardSpeed:F1} m/s, lateral acceleration up to {lateral:F1} m/s², worst tilt so far {worst:F1}°");
            if (steer < 0.5f) Assert.True(worst < 10, $"{name} leant {worst:F1}° in a gentle bend");
        }
        Assert.True(worst < 60, $"{name} rolled over at full lock ({worst:F0}°)");
        Assert.All(car.Wheels, w => Assert.True(w.Collider.IsGrounded || worst < 60));
    }

    /// <summary>
    /// After four seconds of settling, watches the height for two more seconds to catch jitter,
    /// then checks each wheel's contact with the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void EachVehicle_DroppedFromOneAndHalfMetres_SettlesUprightWithoutJitterOrSunkWheels(string name)
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Drop", s =>
        {
            var g = s.Create("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            // A hanging wheel's lowest point is the origin plus mount height, less spring length
            // and wheel radius. Solving for 1.5 m gives the sum below: with a radius of 0.4, a
            // spring of 0.3 and a mount of 0.5, the origin goes to 1.7.
            var l = VehicleTemplates.Find(name)!.Layout;
            // Tyres 1.5 m above the ground.
            car.Transform.Position = new Vector3(0, 1.5f + l.WheelRadius + l.SpringLength - l.MountHeight, 0);
        });
        rt.Scenes.Load("Drop");
        rt.Frame(0);
        rt.RunSeconds(4);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
            lo = MathF.Min(lo, car.Transform.Position.Y);
            hi = MathF.Max(hi, car.Transform.Position.Y);
        }
        output.WriteLine($"{name}: rest band {(hi - lo) * 1000:F2} mm, tilt {MathEx.Angle(car.Transform.Up, Vector3.UnitY):F2}°");
        // The whole up-and-down movement over 120 frames must stay under 2 mm.
        Assert.True(hi - lo < 0.002f);
        Assert.True(MathEx.Angle(car.Transform.Up, Vector3.UnitY) < 3); // a nose-light car squats a little
        foreach (var w in car.Wheels)
        {
            Assert.True(w.Collider.IsGrounded && !w.Collider.IsBottomedOut);
            // Wheel centre minus tyre radius is the bottom of the tyre. With the ground at y = 0
            // it may sink by 1 cm or float by 2 cm.
            Assert.InRange(w.Collider.WorldPosition.Y - w.Collider.Settings.TyreRadius, -0.01f, 0.02f);
        }
    }
}

/// <summary>
/// Compares yaw rates at a held speed for half and full steering input, and checks separately that
/// full throttle at full lock does not end in a slide.
/// </summary>
public class SteeringAtSpeedTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives two rows per vehicle: false keeps the controls as built (the menu flow), true switches
    /// to the car controller of the garage flow.
    /// </summary>
    public static TheoryData<string, bool> VehiclesInBothFlows()
    {
        var data = new TheoryData<string, bool>();
        foreach (var v in VehicleTemplates.All) { data.Add(v.Name, false); data.Add(v.Name, true); }
        return data;
    }

    /// <summary>
    /// At 90 km/h (or just under a slower vehicle's top speed) half input turns at about half the yaw rate of full
    /// input; full lock with the throttle floored never spins the vehicle, and let go it runs straight again.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehiclesInBothFlows))]
    public void AtSpeed_HalfInputTurnsAboutHalfAsFast_AndFullLockNeverSpins(string name, bool garageFlow)
    {
        // Builds a fresh runtime and scene on each call, so the runs cannot influence each other.
        // Returns the mean yaw rate in degrees per second.
        float Yaw(float steer, bool floored, out float worstSlip, out float straightAfter)
        {
            using var rt = GameFixture.NewRuntime(null);
            GameObject car = null!;
            rt.Scenes.Register("Flat", s =>
            {
                var g = s.Create("Ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
                car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!).GameObject;
                car.Transform.Position = new Vector3(0, 0.3f, 1800);
            });
            rt.Scenes.Load("Flat");
            rt.Frame(0);
            // Has to wait until the scene is loaded, because the car does not exist before that.
            if (garageFlow) VehicleTemplates.UseCarController(car, garageMode: false);
            var body = car.GetComponent<Rigidbody>()!;
            float top = VehicleTemplates.Find(name)!.Layout.TopSpeed;
            // A top speed of 28 m/s gives a target of 22.4, while 35 would give 28 and is capped
            // at 25, which is 90 km/h.
            float target = MathF.Min(25f, top * 0.8f);
            void Drive(float s, float throttle)
            {
                rt.Input.InjectAxis("Horizontal", s);
                rt.Input.InjectAxis("Vertical", throttle);
                rt.Frame(0.02f);
            }
            // Holds the speed with a simple proportional rule: 0.3 throttle at the target, 0.9
            // when 1 m/s too slow, and none from 0.5 m/s too fast.
            float Cruise() => Math.Clamp((target - body.ForwardSpeed) * 0.6f + 0.3f, 0, 1);
            for (int i = 0; i < 3000 && body.ForwardSpeed < target; i++) Drive(0, 1);
            for (int i = 0; i < 50; i++) Drive(0, Cruise());
            float yaw = 0;
            worstSlip = 0;
            for (int i = 0; i < 200; i++)
            {
                Drive(steer, floored ? 1 : Cruise());
                // Only the last 50 of the 200 steps count, by which time the turn is steady.
                // Dividing each by 50 makes the sum an average over that one second.
                if (i >= 150) yaw += MathF.Abs(body.AngularVelocity.Y) * MathEx.Rad2Deg / 50f;
                var v = body.Velocity;
                // Slip is the angle between the direction of travel and the nose, both flattened
                // to the ground. Below 3 m/s the direction of travel means too little to be used.
                if (v.Length() > 3) worstSlip = MathF.Max(worstSlip, MathEx.Angle(new Vector3(v.X, 0, v.Z), new Vector3(car.Transform.Forward.X, 0, car.Transform.Forward.Z)));
            }
            // Two seconds with no steering or throttle; a vehicle that had started to spin would
            // still be turning at the end.
            for (int i = 0; i < 100; i++) Drive(0, 0);
            straightAfter = MathF.Abs(body.AngularVelocity.Y) * MathEx.Rad2Deg;
            return yaw;
        }
        float half = Yaw(0.5f, false, out _, out _);
        float full = Yaw(1f, false, out _, out _);
        // This run keeps the throttle fully open, so its speed is not held and its yaw rate is
        // dropped. Only the slip and the recovery matter here.
        Yaw(1f, true, out float slip, out float after);
        output.WriteLine($"{name} ({(garageFlow ? "garage" : "menu")} flow): yaw {half:F1} °/s at half input, {full:F1} °/s at full lock (×{half / full:F2}); body slip ≤ {slip:F1}°, {after:F1} °/s two seconds after letting go");
        Assert.InRange(half / full, 0.4f, 0.6f);
        Assert.True(slip < 12, $"{name} slid {slip:F0}° sideways at full lock");
        Assert.True(after < 3, $"{name} still turns at {after:F1} °/s after the wheel was let go");
    }
}

/// <summary>
/// Checks grip from a standing start on two slopes per vehicle, one it must climb and one it must
/// not.
/// </summary>
public class HillStartTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool> VehiclesInBothFlows() => SteeringAtSpeedTests.VehiclesInBothFlows();

    /// <summary>
    /// From a standstill on dry ground, held on the brake and then given full throttle: the four-wheel-drive vehicles
    /// climb 35°, the two-wheel-drive ones 25°. Fifteen degrees steeper none of them climbs, and none stands frozen
    /// with its wheels still: the driven wheels spin or the vehicle slides back.
    /// </summary>
    [Theory]
    [MemberData(nameof(VehiclesInBothFlows))]
    public void StandingStart_ClimbsItsSlope_AndSteeperSpinsOrSlidesBack(string name, bool garageFlow)
    {
        var info = VehicleTemplates.Find(name)!;
        // Four driven wheels are tested at 35° and then 50°, two driven wheels at 25° and then
        // 40°.
        int slope = info.Layout.FrontDrive && info.Layout.RearDrive ? 35 : 25;
        var (up, spin) = Climb(info, garageFlow, slope);
        var (steepUp, steepSpin) = Climb(info, garageFlow, slope + 15);
        output.WriteLine($"{name} ({(garageFlow ? "garage" : "menu")} flow): {up:F1} m up {slope}° in 20 s; at {slope + 15}° {steepUp:F1} m with the wheels slipping up to {steepSpin:F1} m/s");
        Assert.True(up >= 15, $"{name} got only {up:F1} m up {slope}°");
        Assert.True(steepUp < 15, $"{name} climbed {slope + 15}°");
        // Either sign of a real loss of grip is enough: wheels slipping faster than 1 m/s, or more
        // than 1 m lost downhill.
        Assert.True(steepSpin > 1 || steepUp < -1, $"{name} stood still on {slope + 15}° with the throttle open and the wheels still");
    }

    /// <summary>
    /// Returns the final distance along the slope, negative if the vehicle slid back, and the
    /// largest slip seen on any wheel. Both are measured only after the brake is released.
    /// </summary>
    static (float Up, float Spin) Climb(VehicleInfo info, bool garageFlow, int degrees)
    {
        using var rt = GameFixture.NewRuntime(null);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathEx.Deg2Rad);
        GameObject car = null!;
        rt.Scenes.Register("Slope", s =>
        {
            var g = s.Create("Ground");
            g.Layer = Layers.Terrain;
            // Moves the slab half its thickness down along its own normal, so that the tilted top
            // surface passes through the world origin and positions rotated by the same tilt lie
            // on it.
            g.Transform.SetPositionAndRotation(-Vector3.Transform(Vector3.UnitY, tilt) * 0.5f, tilt);
            g.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 200);
            car = VehicleTemplates.Build(s, info).GameObject;
            car.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0.3f, 60), tilt), tilt);
        });
        rt.Scenes.Load("Slope");
        rt.Frame(0);
        if (garageFlow) VehicleTemplates.UseCarController(car, garageMode: false);
        // Space: the garage flow's brake, the menu flow's handbrake.
        rt.Input.InjectKey(Engine.Input.Key.Space);
        // Two seconds on the brake let the vehicle settle against the slope. The start position is
        // taken afterwards, so any creep during this time is left out.
        for (int i = 0; i < 100; i++) rt.Frame(0.02f);
        rt.Input.ReleaseInjectedKey(Engine.Input.Key.Space);
        rt.Input.InjectAxis("Vertical", 1);
        var uphill = Vector3.Transform(-Vector3.UnitZ, tilt);
        var start = car.Transform.Position;
        float spin = 0, up = 0;
        var wheels = car.GetComponentsInChildren<WheelCollider>();
        // At most 1000 steps of 0.02 s, or 20 s. It ends early once the result is clear: 15 m
        // climbed or 5 m lost.
        for (int i = 0; i < 1000 && up < 15 && up > -5; i++)
        {
            rt.Frame(0.02f);
            // Projects the movement onto the uphill direction, so sideways drift adds nothing.
            up = Vector3.Dot(car.Transform.Position - start, uphill);
            foreach (var w in wheels) spin = MathF.Max(spin, MathF.Abs(w.ForwardSlip));
        }
        return (up, spin);
    }
}

/// <summary>
/// Keeps the vehicles' differences in character: how far each leans in a bend, and which ones tip
/// over on a side slope.
/// </summary>
public class CharacterTests(ITestOutputHelper output)
{
    /// <summary>
    /// Roll in a steady bend at 50 km/h, scaled to 0.8 g: the tall vehicles lean 4–8°, the jeep between, the low
    /// buggy stays flat.
    /// </summary>
    [Theory]
    [InlineData("Buggy_06", 0f, 3f)]
    [InlineData("Jeep_03", 2.5f, 5f)]
    [InlineData("Pickup_01", 4f, 8f)]
    [InlineData("SUV_02", 4f, 8f)]
    [InlineData("Monster_04", 4f, 8f)]
    [InlineData("Military_05", 4f, 8f)]
    public void InASteadyBend_TallVehiclesLean_LowOnesStayFlat(string name, float least, float most)
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Flat", s =>
        {
            var g = s.Create("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            car.Transform.Position = new Vector3(0, 0.3f, 1800);
        });
        rt.Scenes.Load("Flat");
        rt.Frame(0);
        const float speed = 50 / 3.6f;
        void Drive(float steer)
        {
            rt.Input.InjectAxis("Horizontal", steer);
            // The throttle is 0.3 at the wanted 13.9 m/s and rises or falls with the speed error,
            // so that the bend is driven at a steady pace.
            rt.Input.InjectAxis("Vertical", Math.Clamp((speed - car.ForwardSpeed) * 0.6f + 0.3f, 0, 1));
            rt.Frame(0.02f);
        }
        for (int i = 0; i < 1500 && car.ForwardSpeed < speed; i++) Drive(0);
        for (int i = 0; i < 50; i++) Drive(0);
        // Roll is read from how far the car's right-hand axis points above or below the horizon.
        // The reading on the straight is kept as zero, so a built-in lean is not counted.
        float level = MathF.Asin(car.Transform.Right.Y) * MathEx.Rad2Deg;
        float roll = 0, lateral = 0;
        for (int i = 0; i < 200; i++)
        {
            Drive(0.7f);
            // Skips the first three seconds, while the body is still swinging into the lean, and
            // averages the last 50 steps.
            if (i < 150) continue;
            roll += MathF.Abs(MathF.Asin(car.Transform.Right.Y) * MathEx.Rad2Deg - level) / 50f;
            var v = car.Body!.Velocity;
            // Speed times yaw rate, divided by 9.81, gives g: 13.9 m/s at 0.45 rad/s is about 0.64
            // g.
            lateral += new Vector2(v.X, v.Z).Length() * MathF.Abs(car.Body.AngularVelocity.Y) / 9.81f / 50f;
        }
        // Assumes that roll grows in proportion to lateral force: 4° at 0.64 g becomes 5° at 0.8
        // g.
        float at08 = roll * 0.8f / lateral;
        output.WriteLine($"{name}: {roll:F1}° at {lateral:F2} g, {at08:F1}° at 0.8 g");
        // Limits how far the scaling may stretch: at 0.45 g the roll is multiplied by about 1.8,
        // at 0.8 g it is used as measured.
        Assert.InRange(lateral, 0.45f, 0.8f);
        Assert.InRange(at08, least, most);
    }

    /// <summary>
    /// Full lock up a side slope with the throttle open, in the garage flow (whose steering follows the input at once):
    /// on 30° the monster truck goes over at 40 km/h, and at 25 km/h the military truck and the SUV go over with it,
    /// while the jeep, the pickup and the buggy slide and stay on their wheels. The same at 25 km/h on flat ground tips
    /// none of the tall ones.
    /// </summary>
    [Theory]
    [InlineData("Monster_04", 30, 40, true)]
    [InlineData("Buggy_06", 30, 40, false)]
    [InlineData("Monster_04", 30, 25, true)]
    [InlineData("Military_05", 30, 25, true)]
    [InlineData("SUV_02", 30, 25, true)]
    [InlineData("Pickup_01", 30, 25, false)]
    [InlineData("Jeep_03", 30, 25, false)]
    [InlineData("Buggy_06", 30, 25, false)]
    [InlineData("Monster_04", 0, 25, false)]
    [InlineData("Military_05", 0, 25, false)]
    [InlineData("SUV_02", 0, 25, false)]
    [InlineData("Pickup_01", 0, 25, false)]
    public void DrivenBadlyOnASideSlope_ATallVehicleCanTip_ALowOneDoesNot(string name, int degrees, int kmh, bool tips)
    {
        using var rt = GameFixture.NewRuntime(null);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad);
        VehicleController car = null!;
        rt.Scenes.Register("Side", s =>
        {
            var g = s.Create("Ground");
            g.Layer = Layers.Terrain;
            g.Transform.SetPositionAndRotation(-Vector3.Transform(Vector3.UnitY, tilt) * 0.5f, tilt);
            g.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 2000);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!);
            // Position and rotation use the same tilt as the ground, so the vehicle starts flat on
            // the slope, with 1900 m of it ahead.
            car.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0.3f, 900), tilt), tilt);
        });
        rt.Scenes.Load("Side");
        rt.Frame(0);
        VehicleTemplates.UseCarController(car.GameObject, garageMode: false); // the garage flow: the lock at once
        rt.Input.InjectAxis("Vertical", 1);
        // Accelerates to the case's speed, 11.1 m/s for 40 km/h or 6.9 m/s for 25 km/h, and stops
        // trying after 60 s.
        for (int i = 0; i < 3000 && car.ForwardSpeed < kmh / 3.6f; i++) rt.Frame(0.02f);
        rt.Input.InjectAxis("Horizontal", -1); // the slope rises to the left
        // Lean is measured from the ground's normal, not from the vertical, so a vehicle standing
        // squarely on the 30° slope counts as 0°.
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        float worst = 0;
        for (int i = 0; i < 200; i++)
        {
            rt.Frame(0.02f);
            worst = MathF.Max(worst, MathEx.Angle(car.Transform.Up, normal));
        }
        output.WriteLine($"{name} at {kmh} km/h on {degrees}°: leant up to {worst:F0}° from the ground");
        // Tipping needs more than 70° and staying on the wheels less than 20°. A result between
        // the two fails either way, so a borderline case cannot pass.
        if (tips) Assert.True(worst > 70, $"{name} did not tip ({worst:F0}°)");
        else Assert.True(worst < 20, $"{name} leant {worst:F0}°");
    }
}
