/*
 * Drives a car through small physics scenes and checks that the chase camera keeps out of
 * colliders, stays above the ground, sees the car and moves without jumps. Build loads the scene,
 * aims a VehicleCamera at the car and returns both in a Chase. Each test sets GroundHeight, steers
 * with SetControls and calls Run several times; Run steps the runtime at 60 frames a second and
 * adds to figures kept for the whole test. The asserts read those figures along with the live
 * state of the rig.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Engine.Tests.Driving;

public class FollowCameraTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A car with the follow camera on it, and the camera's path frame by frame.</summary>
    sealed class Chase
    {
        public required Runtime Runtime;
        public required VehicleController Car;
        public required VehicleCamera Camera;
        public Func<Vector3, float>? GroundHeight;
        public readonly List<Vector3> Path = new();
        /// <summary>
        /// The largest float lets the first sample replace it. Samples are taken only while
        /// GroundHeight is set, so a test sets that before its first Run.
        /// </summary>
        public float LowestAboveGround = float.MaxValue, LongestStep;
        /// <summary>
        /// Both add up over every Run call of a test, so a single bad frame still shows at the end.
        /// </summary>
        public int FramesInside, FramesBlind;

        public override string ToString() =>
            $"lowest {LowestAboveGround:F2} m over the ground, longest step {LongestStep:F3} m, {FramesInside} frames inside, {FramesBlind} blocked, " +
            $"at the end pulled in {Rig.PullIn:F2} m, swung up {Rig.Raise:F0}°, lifted {Rig.Lift:F2} m";

        public FollowCameraRig Rig => Camera.GetComponent<FollowCameraRig>()!;

        /// <summary>Runs frames, checking after each that the camera is out of every collider and over the ground.</summary>
        public void Run(float seconds, Action<int>? eachFrame = null)
        {
            // Rounded so that a length such as 16/3 s gives 320 frames whichever way the float
            // product errs.
            int frames = (int)MathF.Round(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                // Called before the frame, so that whatever it moves is already in place when that
                // frame runs.
                eachFrame?.Invoke(i);
                Runtime.Frame(1f / 60f);
                var p = Camera.Transform.Position;
                // The path carries over from one Run to the next, so a jump at the seam between
                // two calls counts too. Only the very first frame has nothing to compare with.
                if (Path.Count > 0) LongestStep = MathF.Max(LongestStep, Vector3.Distance(Path[^1], p));
                Path.Add(p);
                // The car's own body is left out here and in the cast below, because the look
                // point is tied to the car and its body would count as an obstacle.
                if (Runtime.Physics.CheckSphere(p, 0.05f, ignore: Car.Body)) FramesInside++;
                // Nothing but the car between the camera and the point it looks at.
                var look = Car.Transform.Position + Vector3.UnitY * Rig.LookHeight;
                // The cast ends at the look point, so a collider beyond it does not count as
                // blocking the view.
                if (Runtime.Physics.SphereCast(p, 0.05f, look - p, out _, Vector3.Distance(p, look), ignore: Car.Body)) FramesBlind++;
                if (GroundHeight is not null) LowestAboveGround = MathF.Min(LowestAboveGround, p.Y - GroundHeight(p));
            }
        }
    }

    /// <summary>
    /// Loads the caller's world with a car in it. At a yaw of zero the car faces −Z, so the camera
    /// belongs on its +Z side.
    /// </summary>
    static Chase Build(Runtime rt, Action<Scene> world, Vector3 carAt, float carYawDegrees = 0)
    {
        // Both are filled in by the scene callback and read only after Load has returned.
        VehicleController car = null!;
        VehicleCamera cam = null!;
        PhysicsFixtures.Load(rt, s =>
        {
            world(s);
            car = new VehicleLayout().Build(s, "Car");
            car.Transform.Position = carAt;
            car.Transform.EulerAngles = new Vector3(0, carYawDegrees, 0);
            // With player input off, the car is driven by the SetControls calls of the test.
            car.UsePlayerInput = false;
            cam = s.Create("Cam").AddComponent<VehicleCamera>();
            cam.target = car;
        });
        return new Chase { Runtime = rt, Car = car, Camera = cam };
    }

    [Fact]
    public void Camera_ReversingUpA25DegreeSlope_StaysAboveTheGroundBehind()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        // The ground rises 25° towards +Z, behind a car facing −Z (downhill).
        var hm = new Heightmap(48, 2f);
        float slope = MathF.Tan(25 * MathEx.Deg2Rad);
        // 48 cells need 49 samples a side, hence the inclusive bounds. With tan 25° at about
        // 0.466, each 2 m row is 0.93 m above the one before, and the ground under the car at z =
        // 30 is about 14 m high.
        for (int j = 0; j <= 48; j++)
            for (int i = 0; i <= 48; i++) hm[i, j] = j * 2f * slope;
        var chase = Build(rt, s => s.Create("Hill").AddComponent<TerrainCollider>().Heightmap = hm, new Vector3(48, 30 * slope + 0.3f, 30));
        chase.GroundHeight = p => hm.SampleHeight(p.X, p.Z);
        chase.Car.SetControls(0, 0, handbrake: true);
        chase.Run(1.5f);
        // A negative drive value from standstill backs the car up towards +Z, where the ground
        // rises under the camera.
        chase.Car.SetControls(0, -1);
        chase.Run(3f);
        chase.Car.SetControls(0, 0, handbrake: true);
        chase.Run(1.5f);

        output.WriteLine($"slope: {chase}");
        // The car starts at z = 30, so it must have backed up 3 m; otherwise a car that stayed put
        // could pass the checks below.
        Assert.True(chase.Car.Transform.Position.Z > 33, "the car did not reverse up the slope");
        // The worst frame of the run only has to clear the camera's radius. The rig's minimum
        // height is asked of the last frame alone, after the car has been held still again.
        Assert.True(chase.LowestAboveGround >= chase.Rig.Radius - 0.01f, $"the camera came {chase.LowestAboveGround:F2} m from the ground");
        var end = chase.Path[^1];
        Assert.True(end.Y - hm.SampleHeight(end.X, end.Z) >= chase.Rig.MinHeightAboveGround - 0.05f, "the camera did not settle at its height over the ground");
        Assert.True(end.Z > chase.Car.Transform.Position.Z + 1, "the camera is no longer behind the car");
        Assert.Equal(0, chase.FramesInside);
        Assert.Equal(0, chase.FramesBlind);
        Assert.True(chase.LongestStep < 0.4f, $"the camera jumped {chase.LongestStep:F2} m in a frame");
    }

    [Fact]
    public void Camera_ReversingAgainstAShed_StaysOutOfItsWall_AndKeepsTheCarInView()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        // The z of the shed's near face. The box is 10 m deep, so its centre goes 5 m further on,
        // at z = 9; being 5 m high around y = 2.5, it has its roof at y = 5.
        const float wallFace = 4f;
        var chase = Build(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var shed = s.Create("Shed");
            shed.Transform.Position = new Vector3(0, 2.5f, wallFace + 5);
            shed.AddComponent<BoxCollider>().Size = new Vector3(12, 5, 10);
        }, new Vector3(0, 0.2f, -6));
        chase.GroundHeight = _ => 0;
        chase.Car.SetControls(0, 0);
        chase.Run(1f);
        chase.Car.SetControls(0, -0.6f);
        chase.Run(5f);

        output.WriteLine($"shed: {chase}, car at z = {chase.Car.Transform.Position.Z:F2}, furthest back {chase.Path.Max(p => p.Z):F2}");
        // The car's centre must get from z = −6 past 0.5, which leaves less than 3.5 m to the wall
        // and so forces the camera in or up.
        Assert.True(chase.Car.Transform.Position.Z > wallFace - 3.5f, "the car did not reach the wall");
        // In front of the wall, or swung up over the roof.
        Assert.All(chase.Path, p => Assert.True(p.Z < wallFace - chase.Rig.Radius + 0.01f || p.Y > 5 + chase.Rig.Radius - 0.01f, $"the camera reached the wall at {p}"));
        Assert.Equal(0, chase.FramesInside);
        Assert.Equal(0, chase.FramesBlind);
        Assert.True(chase.LowestAboveGround >= chase.Rig.Radius - 0.01f);
        // Measured from the look point above the car, the same point Run casts to, and not from
        // the car's origin.
        float fromLook = Vector3.Distance(chase.Path[^1], chase.Car.Transform.Position + Vector3.UnitY * chase.Rig.LookHeight);
        Assert.True(fromLook >= chase.Rig.MinDistance - 0.05f, $"the camera came within {fromLook:F2} m of the car, into its body");
        Assert.True(chase.LongestStep < 0.4f, $"the camera jumped {chase.LongestStep:F2} m in a frame");
    }

    [Fact]
    public void Camera_RockBetween_KeepsTheCarInView_MovingSmoothly_AndSettlesBackOnceTheCarHasPassed()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        var chase = Build(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            var rock = s.Create("Rock");
            // The box spans x from −0.6 to 1.4, y from 0 to 3 and z from 2.75 to 4.25, so it
            // stands on the ground just behind the car, across the line to the camera.
            rock.Transform.Position = new Vector3(0.4f, 1.5f, 3.5f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 1.5f);
        }, new Vector3(0, 0.2f, 0));
        chase.GroundHeight = _ => 0;
        chase.Car.SetControls(0, 0, handbrake: true);
        chase.Run(1f);
        // Checked before driving off, so that a view blocked at the start is told apart from one
        // blocked on the way.
        Assert.Equal(0, chase.FramesBlind);
        chase.Car.SetControls(0, 0.4f);
        chase.Run(4f);
        chase.Car.SetControls(0, 0, handbrake: true);
        chase.Run(3f);

        output.WriteLine($"rock between: {chase}");
        Assert.True(chase.Car.Transform.Position.Z < -12, "the car did not drive on");
        Assert.Equal(0, chase.FramesInside);
        Assert.Equal(0, chase.FramesBlind);
        Assert.True(chase.LongestStep < 0.4f, $"the camera jumped {chase.LongestStep:F2} m in a frame");
        // Pull-in is compared to two decimals and raise to the whole degree, so both must have
        // eased back to almost nothing.
        Assert.Equal(0, chase.Rig.PullIn, 2);
        Assert.Equal(0, chase.Rig.Raise, 0);
        var offset = chase.Path[^1] - chase.Car.Transform.Position;
        Assert.InRange(offset.Z, chase.Car.chaseView.distance - 0.5f, chase.Car.chaseView.distance + 0.5f);
    }

    [Fact]
    public void Camera_RockSlidingIntoTheView_NeverHidesTheCar_NeverGoesInside_AndSettlesBack()
    {
        using var rt = PhysicsFixtures.NewRuntime();
        GameObject rock = null!;
        var chase = Build(rt, s =>
        {
            PhysicsFixtures.Ground(s);
            rock = s.Create("Rock");
            rock.Transform.Position = new Vector3(-8, 1.5f, 3.5f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 3f, 1.5f);
            // Kinematic, so gravity and contacts leave it alone and it goes where the test puts
            // it.
            rock.AddComponent<Rigidbody>().IsKinematic = true;
        }, new Vector3(0, 0.2f, 0));
        chase.GroundHeight = _ => 0;
        chase.Car.SetControls(0, 0, handbrake: true);
        chase.Run(1.5f);
        var rest = chase.Camera.Transform.Position;
        // The rock's far side is at z = 4.25, so with the camera beyond 6 it passes in between.
        Assert.True(rest.Z > 6, "the camera does not start behind the rock's path");

        // The rock crosses the line from the car to the camera at 3 m/s.
        float mostRaise = 0;
        // In 320 frames at 3 m/s the rock goes from x = −8 to 7.95, crossing x = 0 at frame 160.
        // Raise is read before each frame runs, so it is the value the previous frame left.
        chase.Run(16f / 3f, i =>
        {
            rock.Transform.Position = new Vector3(-8 + 3f * i / 60f, 1.5f, 3.5f);
            mostRaise = MathF.Max(mostRaise, chase.Rig.Raise);
        });
        chase.Run(3f);

        output.WriteLine($"rock sliding in: {chase}, swung up as much as {mostRaise:F0}°");
        Assert.True(mostRaise > 10, "the camera never rose over the rock");
        // A frame without a physics step still sees the rock where the last step left it.
        Assert.True(chase.FramesBlind <= 1, $"the rock hid the car for {chase.FramesBlind} frames");
        Assert.Equal(0, chase.FramesInside);
        Assert.True(Vector3.Distance(rest, chase.Path[^1]) < 0.1f, "the camera did not ease back out");
    }
}
