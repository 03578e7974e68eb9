/*
 * Checks two things a vehicle carries: rigs that stretch a mesh between two anchors, and the sound
 * system that turns an engine value into rpm, pitch and volume. The rig tests put anchors under a
 * tilted car, run frames, then map the mesh's far end into world space and compare it with the
 * anchor. Later tests do the same on a complete vehicle driven over a ridge, and count the parts
 * on several templates. The sound tests mostly use a small car whose fake controller supplies the
 * value, which the sound system reads and passes on to the engine sound on a child object.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Xunit;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>A stand-in for the garage flow's car controller.</summary>
sealed class FakeCarController : Behaviour, IEngineSpeedSource
{
    /// <summary>
    /// Public so that a test can change it between frames; the interface members below return the
    /// fields live, so the next read sees the new value.
    /// </summary>
    public float carRpm;
    public bool garageMode;
    float IEngineSpeedSource.EngineValue => carRpm;
    bool IEngineSpeedSource.GarageMode => garageMode;
}

/// <summary>
/// Stretch is checked along the axis each mesh is modelled on: Y for springs, X for axle tubes and
/// Z for shafts.
/// </summary>
public class StretchRigTests
{
    /// <summary>
    /// Length of a mesh at scale 1. The expected scale is the anchor distance divided by this, so
    /// 0.994 gives 2 and 0.25 gives about 0.503.
    /// </summary>
    const float Rest = 0.497f;

    /// <summary>
    /// Compares by distance rather than per component, which leaves room for float error from the
    /// rotated parent chain.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The caller owns the returned runtime and must dispose it; the tests do so through a using
    /// variable.
    /// </summary>
    static (Runtime rt, GameObject root) World()
    {
        var rt = GameFixture.NewRuntime(null);
        var root = rt.CreateObject("Car");
        // A tilted, turned frame, so a rig that used world axes where it should use its own would show it.
        root.Transform.Position = new Vector3(3, 1, -2);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, -0.15f);
        return (rt, root);
    }

    /// <summary>
    /// Makes an anchor as a child of the given parent, so the offset is in the car's tilted frame.
    /// Tests read Position afterwards to get the world place a rig should reach.
    /// </summary>
    static Transform Point(Runtime rt, GameObject parent, string name, Vector3 local)
    {
        var go = rt.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    [Theory]
    [InlineData(0.994f, 2f)]   // mounts twice the rest length apart: drawn at twice its rest length
    [InlineData(0.497f, 1f)]
    [InlineData(0.25f, 0.503f)]
    public void Spring_SpansItsMounts_AndFacesTheUpperOne(float distance, float scale)
    {
        var (rt, car) = World();
        using var _ = rt;
        var down = Point(rt, car, "Down", new Vector3(0.8f, 0.3f, -1.2f));
        // The direction is normalised before it is scaled, so the mounts are the given distance
        // apart whatever their slant.
        var up = Point(rt, car, "Up", new Vector3(0.8f, 0.3f, -1.2f) + Vector3.Normalize(new Vector3(-0.2f, 1, 0.1f)) * distance);
        var rig = rt.CreateObject("Coil", car.Transform).AddComponent<SuspensionSystem>();
        var spring = rt.CreateObject("Coil_Spring", rig.Transform);
        // Turning by -90 degrees about X carries the mesh's Y axis onto -Z, which is the rig's
        // forward, so stretching local Y lengthens the coil towards the upper mount.
        spring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        (rig.UP, rig.DOWN, rig.ConnectPoint, rig.SPRING) = (up, down, down, spring.Transform);
        rt.RunFrames(2);

        // Two decimals, because the 0.503 in the data is itself rounded: 0.25 / 0.497 = 0.50302.
        Assert.Equal(scale, spring.Transform.LocalScale.Y, 2);
        // The other two axes must stay at 1, or the coil would grow thicker as it grows longer.
        Assert.Equal(new Vector2(1, 1), new Vector2(spring.Transform.LocalScale.X, spring.Transform.LocalScale.Z));
        AssertNear(down.Position, rig.Transform.Position);
        AssertNear(down.Position, spring.Transform.Position);
        AssertNear(Vector3.Normalize(up.Position - down.Position), rig.Transform.Forward);
        // The stretched mesh's far end lands on the upper mount.
        AssertNear(up.Position, spring.Transform.TransformPoint(new Vector3(0, Rest, 0)));

        // The mount moves (the wheel rises): the spring follows the same frame.
        up.LocalPosition += new Vector3(0, -0.1f, 0.05f);
        rt.RunFrames(1);
        AssertNear(up.Position, spring.Transform.TransformPoint(new Vector3(0, Rest, 0)));
        Assert.Equal(Vector3.Distance(up.Position, down.Position) / Rest, spring.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// The rig sits at the left wheel and points at the right one. With no lift the wheels are
    /// sqrt(1.8² + 0.2² + 0.05²) = 1.812 apart, so the tube's X scale should be about 3.645.
    /// </summary>
    [Fact]
    public void Axle_SpansItsWheels_KeepsTheHousingHalfway_AndFacesTheRightWheel()
    {
        var (rt, car) = World();
        using var _ = rt;
        var left = Point(rt, car, "L", new Vector3(-0.9f, 0.4f, 1.2f));
        var right = Point(rt, car, "R", new Vector3(0.9f, 0.6f, 1.25f));
        var rig = rt.CreateObject("Axle", car.Transform).AddComponent<Differential>();
        var tube = rt.CreateObject("Tube", rig.Transform);
        // Turning by +90 degrees about Y carries the tube's X axis onto -Z, the rig's forward,
        // which is why X is the axis to stretch.
        tube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var center = rt.CreateObject("Center", rig.Transform);
        (rig.LEFT, rig.RIGHT, rig.SPRING, rig.CENTER) = (left, right, tube.Transform, center.Transform);

        // The right wheel goes to heights 0.6, 0.75 and 0.4 against 0.4 on the left, so the axle
        // is checked both sloping and level. One frame per step shows that the rig works from the
        // current anchors and not from its first pose.
        foreach (var lift in new[] { 0f, 0.15f, -0.2f })
        {
            right.LocalPosition = new Vector3(0.9f, 0.6f + lift, 1.25f);
            rt.RunFrames(1);
            float d = Vector3.Distance(left.Position, right.Position);
            Assert.Equal(d / Rest, tube.Transform.LocalScale.X, 3);
            AssertNear(left.Position, rig.Transform.Position);
            AssertNear(Vector3.Normalize(right.Position - left.Position), rig.Transform.Forward);
            AssertNear((left.Position + right.Position) * 0.5f, center.Transform.Position);
            AssertNear(right.Position, tube.Transform.TransformPoint(new Vector3(Rest, 0, 0)));
        }
    }

    /// <summary>
    /// CENTER and ConnectPoint share one anchor here, so the shaft starts at the case. The two ends
    /// are about 1.404 apart, which gives a Z scale of about 2.824.
    /// </summary>
    [Fact]
    public void Shaft_SpansTheCentreAndTheAxleDifferential_AndFacesTheDifferential()
    {
        var (rt, car) = World();
        using var _ = rt;
        var front = Point(rt, car, "Case", new Vector3(0, 0.4f, -0.3f));
        var diff = Point(rt, car, "Diff", new Vector3(0.02f, 0.3f, 1.1f));
        var rig = rt.CreateObject("Shaft", car.Transform).AddComponent<CenterDifferential>();
        var bar = rt.CreateObject("Bar", rig.Transform);
        (rig.CENTER, rig.ConnectPoint, rig.DIFF, rig.SHAFT) = (front, front, diff, bar.Transform);
        rt.RunFrames(2);

        Assert.Equal(Vector3.Distance(front.Position, diff.Position) / Rest, bar.Transform.LocalScale.Z, 3);
        AssertNear(front.Position, bar.Transform.Position);
        AssertNear(Vector3.Normalize(diff.Position - front.Position), rig.Transform.Forward);
        // The bar has no turn of its own, so its length already lies along Z. Its far end is at
        // -Rest because forward is -Z.
        AssertNear(diff.Position, bar.Transform.TransformPoint(new Vector3(0, 0, -Rest)));
    }

    /// <summary>
    /// Anchor b is the spring's upper mount, the axle's right wheel and the shaft's differential,
    /// so destroying that one object takes an anchor from three rigs at once.
    /// </summary>
    [Fact]
    public void Rigs_WithAnAnchorDestroyed_KeepTheirLastPose_AndThrowNothing()
    {
        var (rt, car) = World();
        using var _ = rt;
        var a = Point(rt, car, "A", new Vector3(-0.9f, 0.4f, 0));
        var b = Point(rt, car, "B", new Vector3(0.9f, 0.4f, 0));
        var c = Point(rt, car, "C", new Vector3(0, 0.4f, 1));
        var spring = rt.CreateObject("Spring", car.Transform).AddComponent<SuspensionSystem>();
        (spring.UP, spring.DOWN, spring.ConnectPoint, spring.SPRING) = (b, a, a, rt.CreateObject("S", spring.Transform).Transform);
        var axle = rt.CreateObject("Axle", car.Transform).AddComponent<Differential>();
        (axle.LEFT, axle.RIGHT, axle.SPRING, axle.CENTER) = (a, b, rt.CreateObject("T", axle.Transform).Transform, rt.CreateObject("M", axle.Transform).Transform);
        var shaft = rt.CreateObject("Shaft", car.Transform).AddComponent<CenterDifferential>();
        (shaft.CENTER, shaft.ConnectPoint, shaft.DIFF, shaft.SHAFT) = (c, c, b, rt.CreateObject("X", shaft.Transform).Transform);
        // One rig without its mesh at all.
        var bare = rt.CreateObject("Bare", car.Transform).AddComponent<SuspensionSystem>();
        (bare.UP, bare.DOWN, bare.ConnectPoint) = (c, a, a);
        rt.RunFrames(2);
        // Read after the rigs have run, so that the comparison is with a worked-out pose and not
        // with the one the object was created in.
        var held = axle.Transform.Position;

        rt.Destroy(b.GameObject);
        // The spring loses its mesh as well, so its rig runs the next five frames with both an
        // anchor and its stretched part gone.
        rt.Destroy(spring.SPRING!.GameObject);
        rt.RunFrames(5);

        Assert.Equal(0, rt.ExceptionCount);
        AssertNear(held, axle.Transform.Position);
    }

    /// <summary>
    /// Drives for 300 frames and compares 14 points in each: 8 springs, 2 tubes, 2 housings and 2
    /// shafts. Checking inside the loop catches a part that comes loose only while the body rolls.
    /// </summary>
    [Fact]
    public void VehicleOnABump_EveryStretchedPartEndsOnItsFarAnchor_AndTheSpringsWork()
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Bump", s =>
        {
            var g = s.Create("Ground");
            // The box is 1 high and centred at -0.5, so its top is at height 0.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            // A ridge 0.15 m high under the left wheels only: the vehicle rolls and the axles twist.
            var bump = s.Create("Bump");
            // Turned by 45 degrees, the 0.5 square section reaches 0.354 above its centre, and
            // -0.2 + 0.354 gives a ridge about 0.154 high. Across the car it covers x from -2.0 to
            // -0.4, so it stops short of the centre line.
            bump.Transform.Position = new Vector3(-1.2f, -0.2f, -14);
            bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            bump.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 0.5f);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("Jeep_03")!);
            car.Transform.Position = new Vector3(0, 0.05f, 0);
        });
        rt.Scenes.Load("Bump");
        rt.Frame(0);
        var springs = car.GetComponentsInChildren<SuspensionSystem>();
        var axles = car.GetComponentsInChildren<Differential>();
        var shafts = car.GetComponentsInChildren<CenterDifferential>();
        Assert.Equal(8, springs.Length);   // an arm and a coil-over on each wheel
        Assert.Equal(2, axles.Length);
        Assert.Equal(2, shafts.Length);    // four-wheel drive: a shaft to each differential

        // Single fails if the name is missing or repeated, so the travel measured below can't come
        // from another part.
        var coil = springs.Single(s => s.Name == "Coil_FL");
        // These starting values let the first frame set both ends of the range.
        float shortest = float.MaxValue, longest = 0;
        rt.Input.InjectAxis("Vertical", 0.8f);
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            rt.Frame(1f / 60f);
            foreach (var s in springs) AssertEnd(s.UP!.Position, s.SPRING!.TransformPoint(new Vector3(0, Rest, 0)), s.Name);
            foreach (var a in axles) AssertEnd(a.RIGHT!.Position, a.SPRING!.TransformPoint(new Vector3(Rest, 0, 0)), a.Name);
            foreach (var a in axles) AssertEnd((a.LEFT!.Position + a.RIGHT!.Position) * 0.5f, a.CENTER!.Position, a.Name + " housing");
            foreach (var s in shafts) AssertEnd(s.DIFF!.Position, s.SHAFT!.TransformPoint(new Vector3(0, 0, -Rest)), s.Name);
            float length = Vector3.Distance(coil.UP!.Position, coil.DOWN!.Position);
            shortest = MathF.Min(shortest, length);
            longest = MathF.Max(longest, length);
        }
        // The car drives towards -Z and the ridge is centred at z = -14, so passing -16 means it
        // went over. A vehicle that stood still could satisfy the end checks in the loop, so this
        // and the travel check are needed too.
        Assert.True(car.Transform.Position.Z < -16, $"the jeep did not cross the bump ({car.Transform.Position})");
        Assert.True(longest - shortest > 0.03f, $"the front left spring hardly moved ({shortest:F3}–{longest:F3} m)");
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// The message names the part and its gap, since a failure comes out of thousands of
    /// comparisons.
    /// </summary>
    static void AssertEnd(Vector3 anchor, Vector3 end, string what) =>
        Assert.True(Vector3.Distance(anchor, end) < 2e-3f, $"{what}: drawn end {end} is {Vector3.Distance(anchor, end):F4} m off its anchor {anchor}");

    /// <summary>
    /// Housings are counted by what they hold, not by the number of Differential rigs: CENTER must
    /// have exactly one child whose name ends in _Pinion. The child count is tested first, so
    /// GetChild(0) is not called on an empty housing.
    /// </summary>
    [Theory]
    [InlineData("Jeep_03", 2, 2)]
    [InlineData("Pickup_01", 1, 1)]    // rear drive, engine in front: one housing, one shaft
    [InlineData("Buggy_06", 1, 0)]     // rear drive, engine at the back: no shaft
    [InlineData("Monster_04", 2, 2)]
    public void Templates_CarryAHousingOnEachDrivenAxle_AndShaftsToThem(string name, int housings, int shafts)
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Show", s => car = VehicleTemplates.Build(s, VehicleTemplates.Find(name)!));
        rt.Scenes.Load("Show");
        rt.Frame(0);
        var axles = car.GetComponentsInChildren<Differential>();
        // A driven axle's housing carries the pinion its shaft reaches for.
        Assert.Equal(housings, axles.Count(a => a.CENTER!.ChildCount == 1 && a.CENTER.GetChild(0).GameObject.Name.EndsWith("_Pinion")));
        // This passes without checking anything when there are no shafts, as for Buggy_06, so the
        // exact count that follows is what settles that case.
        Assert.All(car.GetComponentsInChildren<CenterDifferential>(), s => Assert.Contains(axles, a => s.DIFF!.Parent == a.CENTER));
        Assert.Equal(shafts, car.GetComponentsInChildren<CenterDifferential>().Length);
        // The running gear sits in the body's shadow and casts none of its own.
        Assert.All(car.Transform.Find(VehicleRigs.RootName)!.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(),
            r => Assert.False(r.CastShadows));
    }
}

/// <summary>
/// The expected rpm follows one rule: the absolute engine value times 1000, held between 900 and
/// 7000.
/// </summary>
public class CarSoundSystemTests
{
    /// <summary>
    /// Disposing the record disposes its runtime, so a test needs only one using.
    /// </summary>
    sealed record Rig(Runtime Rt, CarSoundSystem System, EngineSound Sound, FakeCarController Controller) : IDisposable
    {
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>A vehicle root with the fake garage controller, the sound system and the engine sound on a child.</summary>
    static Rig Build(bool sfx = true, bool garage = false, float value = 0)
    {
        var rt = GameFixture.NewRuntime(null);
        // SFX_EN is static and outlives a runtime, so it is written on every build, and before the
        // scene loads so that the sound system starts with it.
        GameDB.SFX_EN = sfx;
        CarSoundSystem system = null!;
        EngineSound sound = null!;
        FakeCarController controller = null!;
        rt.Scenes.Register("Car", s =>
        {
            var root = s.Create("Car");
            controller = root.AddComponent<FakeCarController>();
            controller.garageMode = garage;
            controller.carRpm = value;
            sound = s.Create("EngineSound", root.Transform).AddComponent<EngineSound>();
            // Added after the controller. CControl is left unassigned because the system is
            // expected to find the controller on its own object, while RC, on a child, is assigned
            // here.
            system = root.AddComponent<CarSoundSystem>();
            system.RC = sound;
        });
        rt.Scenes.Load("Car");
        rt.RunFrames(2);
        return new Rig(rt, system, sound, controller);
    }

    [Theory]
    [InlineData(3.2f, 3200f)]
    [InlineData(0.5f, 900f)]    // below idle: idles
    [InlineData(9f, 7000f)]     // beyond the limit: held at it
    [InlineData(-3.2f, 3200f)]  // reversing sounds like driving forwards
    [InlineData(0f, 900f)]
    public void EngineValue_TimesTheFactor_ClampedBetweenIdleAndTheLimit_IsSent(float value, float expected)
    {
        using var rig = Build(value: value);
        Assert.Same(rig.Controller, rig.System.CControl);   // found on its own object
        Assert.Equal(expected, rig.System.rpm, 1);
        Assert.Equal(expected, rig.Sound.CurrentRpm, 1);
        Assert.True(rig.Sound.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Values 1 and 5 stand for 1000 and 5000 rpm, both strictly between idle and the limit, so
    /// clamping can't hide the difference.
    /// </summary>
    [Fact]
    public void PitchAndVolume_RiseWithTheEngineValue()
    {
        using var rig = Build(value: 1f);
        var (pitch, volume) = (rig.Sound.CurrentPitch, rig.Sound.CurrentVolume);
        rig.Controller.carRpm = 5f;
        rig.Rt.RunFrames(2);
        Assert.True(rig.Sound.CurrentPitch > pitch && rig.Sound.CurrentVolume > volume,
            $"pitch {pitch:F2} → {rig.Sound.CurrentPitch:F2}, volume {volume:F2} → {rig.Sound.CurrentVolume:F2}");
        Assert.True(rig.Sound.Source!.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]  // sound effects off: silent for the whole level
    [InlineData(true, true)]    // a showroom vehicle: silent
    public void Engine_StaysSilent_WithSoundEffectsOff_OrInTheShowroom(bool sfx, bool garage)
    {
        using var rig = Build(sfx, garage, value: 4f);
        // The value moves through 6, 5 and 4 while three seconds pass, so a change of engine speed
        // must not wake the sound either.
        for (int i = 0; i < 3; i++)
        {
            rig.Rt.RunSeconds(1);
            rig.Controller.carRpm = 6f - i;
            Assert.False(rig.Sound.GameObject.ActiveSelf);
            // A sound that has no Source counts as silent here.
            Assert.False(rig.Sound.Source?.IsPlaying ?? false);
        }
    }

    /// <summary>
    /// One frame has to be enough, so the flag must be read while the engine runs and not just at
    /// the start.
    /// </summary>
    [Fact]
    public void ShowroomSwitchedOnLater_SilencesARunningEngine()
    {
        using var rig = Build(value: 4f);
        Assert.True(rig.Sound.GameObject.ActiveSelf);
        rig.Controller.garageMode = true;
        rig.Rt.RunFrames(1);
        Assert.False(rig.Sound.GameObject.ActiveSelf);
    }

    /// <summary>
    /// carRpm stays at 6 through the fade, so a falling CurrentRpm comes from the run-down and not
    /// from the controller. Half-way through, it must be under 70 percent of its value at the
    /// finish; from 6000 that is under 4200.
    /// </summary>
    [Fact]
    public void AfterTheFinishLine_TheEngineRunsDown_ReachesSilenceInTheFadeTime_AndStaysSilent()
    {
        using var rig = Build(value: 6f);
        Assert.Equal(6000f, rig.Sound.CurrentRpm, 1);
        CrossFinishLine(rig.Rt);
        Assert.False(rig.System.EngineOn);

        float last = rig.Sound.CurrentRpm;
        rig.Rt.RunSeconds(rig.System.FadeSeconds * 0.5f);
        // Running down, even with the throttle still pressed, and still heard half-way.
        Assert.True(rig.Sound.CurrentRpm < last * 0.7f, $"rpm {last} → {rig.Sound.CurrentRpm}");
        Assert.True(rig.Sound.CurrentVolume > 0);
        // The extra 0.1 s puts the check past the end of the fade even if frame times don't add up
        // exactly.
        rig.Rt.RunSeconds(rig.System.FadeSeconds * 0.5f + 0.1f);
        Assert.Equal(0f, rig.Sound.CurrentVolume);
        Assert.False(rig.Sound.Source!.IsPlaying);

        // On a running engine 7 would give the 7000 limit; three seconds of it must not bring the
        // sound back.
        rig.Controller.carRpm = 7f;
        rig.Rt.RunSeconds(3);
        Assert.Equal(0f, rig.Sound.CurrentVolume);
        Assert.False(rig.Sound.Source.IsPlaying);
        Assert.Equal(0, rig.Rt.ExceptionCount);
    }

    /// <summary>Drives a body on the vehicle layer through a finish line.</summary>
    static void CrossFinishLine(Runtime rt)
    {
        // The line stands at x = 50, clear of the car root, which Build leaves at its default
        // position.
        var line = rt.CreateObject("FinishDedect");
        line.Transform.Position = new Vector3(50, 0, 0);
        var box = line.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        // As a trigger it detects the block without stopping it.
        box.IsTrigger = true;
        line.AddComponent<FinishDedect>();
        // A block on the vehicle's layer dropped through it.
        var probe = rt.CreateObject("Probe");
        probe.Layer = Layers.Vehicle;
        // The trigger's top is at 2 and the block's underside at 3.5, so the block starts outside
        // and enters after falling 1.5.
        probe.Transform.Position = new Vector3(50, 4, 0);
        probe.AddComponent<Rigidbody>();
        probe.AddComponent<BoxCollider>().Size = Vector3.One;
        // Stops at the OnFinish log line or after 120 frames, which is two seconds. Running out of
        // frames does not fail here; the caller's EngineOn check then does.
        for (int i = 0; i < 120 && !rt.Log.Contains("OnFinish"); i++) rt.Frame(1f / 60f);
    }

    /// <summary>
    /// The template's CarController is present but disabled, so the sound must follow
    /// VehicleController.EngineRpm, clamped to idle and maxRPM.
    /// </summary>
    [Fact]
    public void MenuFlowVehicle_WithoutAGarageController_SoundsItsControllersRevs()
    {
        using var rt = GameFixture.NewRuntime(null);
        VehicleController car = null!;
        rt.Scenes.Register("Flat", s =>
        {
            var g = s.Create("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            car = VehicleTemplates.Build(s, VehicleTemplates.Find("SUV_02")!);
        });
        rt.Scenes.Load("Flat");
        rt.Frame(0);
        rt.Input.InjectAxis("Vertical", 1);
        rt.RunSeconds(3);
        var system = car.GetComponent<CarSoundSystem>()!;
        var sound = car.GetComponentInChildren<EngineSound>()!;
        Assert.False(car.GetComponent<Game.Missions.CarController>()!.Enabled);
        Assert.True(sound.GameObject.ActiveSelf && sound.Source!.IsPlaying);
        Assert.Equal(Math.Clamp(car.EngineRpm, system.idle, system.maxRPM), sound.CurrentRpm, 0);
        // Without this, an engine that never left idle would also satisfy the clamped comparison.
        Assert.True(sound.CurrentRpm > system.idle);
    }
}
