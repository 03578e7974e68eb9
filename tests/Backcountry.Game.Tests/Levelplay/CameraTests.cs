/*
 * Runs the level's camera components in small scenes built for each test and checks which camera
 * is on, where it stands and what it looks at. Open writes preferences, registers the builder,
 * loads it and runs two frames, in that order, so the components find their stored choices when
 * they start. The helpers below it look objects up by name, and ActiveOf sees switched-off ones
 * too. Tests then click buttons, inject fingers or accelerometer readings, or step the clock, and
 * read the result from transforms, labels, preferences and the log.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The level cameras: the cycler and its buttons, bonnet, follow and tilt cameras, the pinch detector, the chase view by mode, the intro flight.</summary>
public class CameraTests
{
    const string SceneName = "CameraFixture";

    /// <summary>A runtime whose fixture scene <paramref name="build"/> makes, loaded and started (prefs written first by <paramref name="prefs"/>).</summary>
    static Runtime Open(TempDataFolder dir, Action<Scene> build, Action<Runtime>? prefs = null, float dt = 1f / 60f)
    {
        var rt = NewRuntime(dir.Path);
        prefs?.Invoke(rt);
        rt.Scenes.Register(SceneName, s => build(s));
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2, dt);
        return rt;
    }

    static GameObject[] Cameras(Scene s, params string[] names) => names.Select(n => s.Create(n)).ToArray();

    /// <summary>
    /// A missing name throws here instead of passing as a switched-off camera.
    /// </summary>
    static string[] ActiveOf(Runtime rt, params string[] names) => names.Where(n => rt.FindIncludingInactive(n)!.ActiveSelf).ToArray();

    static string CamName(Runtime rt) => rt.Find(CamSelecter.NameLabel)!.GetComponent<UiLabel>()!.Text;

    static void ClickCam(Runtime rt, string button = CameraKit.ButtonName) => rt.Find(button)!.GetComponent<UiButton>()!.Click();

    [Fact]
    public void Cycler_StartsOnTheStoredCamera_AndTheFirstClickAfterTheLastShowsTheFirstAndStoresIt()
    {
        // Index 2 is the last of the three cameras, so the first click has to wrap to 0.
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s => CameraKit.Cycler(s, UiKit.Canvas(s).Transform, Cameras(s, "Chase", "Bonnet", "Top")),
            r => PrefKeys.Camera.Write(r.Prefs, 2));

        Assert.Equal(["Top"], ActiveOf(rt, "Chase", "Bonnet", "Top"));
        Assert.Equal("Top", CamName(rt));

        ClickCam(rt);
        Assert.Equal(["Chase"], ActiveOf(rt, "Chase", "Bonnet", "Top"));
        Assert.Equal("Chase", CamName(rt));
        Assert.Equal(0, PrefKeys.Camera.Read(rt.Prefs));

        ClickCam(rt);
        Assert.Equal(["Bonnet"], ActiveOf(rt, "Chase", "Bonnet", "Top"));
        Assert.Equal(1, PrefKeys.Camera.Read(rt.Prefs));
    }

    /// <summary>
    /// 3 is the first index past a list of three, -1 lies below it, and the largest int would
    /// overflow if it were increased before the range check.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Cycler_StoredIndexOutsideTheList_StartsOnTheFirstCamera_AndSaysSo(int stored)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s => CameraKit.Cycler(s, UiKit.Canvas(s).Transform, Cameras(s, "Chase", "Bonnet", "Top")),
            r => PrefKeys.Camera.Write(r.Prefs, stored));

        Assert.Equal(["Chase"], ActiveOf(rt, "Chase", "Bonnet", "Top"));
        Assert.True(rt.Log.Contains($"CAM is {stored}"));
        ClickCam(rt);
        Assert.Equal(["Bonnet"], ActiveOf(rt, "Chase", "Bonnet", "Top"));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void EveryCameraButton_DrivesEveryCycler_AndAnUnloadedCyclerNoLongerListens()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            var canvas = UiKit.Canvas(s).Transform;
            CameraKit.Cycler(s, canvas, Cameras(s, "A0", "A1", "A2"));
            var second = s.Create("SecondCycler").AddComponent<CamSelecter>();
            second.camList.AddRange(Cameras(s, "B0", "B1"));
            var other = UiKit.IconButton(canvas, "CAM_2", "camera", new Vector2(100, 100));
            other.OnClick.Add(other.GameObject.AddComponent<CamSelectButton>().OnClick);
        });

        // Nothing is stored, so both cyclers begin at index 0 and this click moves both to 1. The
        // next gives 2 for the list of three and wraps to 0 for the list of two.
        ClickCam(rt, "CAM_2");
        Assert.Equal(["A1", "B1"], ActiveOf(rt, "A0", "A1", "A2", "B0", "B1"));
        ClickCam(rt);
        Assert.Equal(["A2", "B0"], ActiveOf(rt, "A0", "A1", "A2", "B0", "B1"));

        rt.Scenes.Register("Empty", _ => { });
        rt.Scenes.Load("Empty");
        rt.RunFrames(2);
        int stored = PrefKeys.Camera.Read(rt.Prefs);
        // A cycler still listening would store a new index on this click, so an unchanged
        // preference shows that none does.
        new CamSelectButton().OnClick();
        Assert.Equal(stored, PrefKeys.Camera.Read(rt.Prefs));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BonnetCam_RidesOnTheActiveVehiclesMount_OrStaysPutWithoutOne(bool withMount)
    {
        using var dir = new TempDataFolder();
        var placed = new Vector3(5, 6, 7);
        using var rt = Open(dir, s =>
        {
            // Like the level scene: every vehicle has a mount, and only the chosen one is switched on.
            var parked = s.Create("Car_0");
            // This mount sits on a switched-off vehicle, so with withMount false the camera must
            // not settle for it.
            s.Create(BonnetCam.MountName, parked.Transform);
            parked.SetActive(false);
            var chosen = s.Create("Car_1");
            chosen.Transform.Position = new Vector3(40, 2, -3);
            chosen.Transform.EulerAngles = new Vector3(0, 90, 0);
            if (withMount) s.Create(BonnetCam.MountName, new Vector3(0, 1.5f, -1), chosen.Transform);
            var cam = s.Create("Bonnet");
            cam.Transform.Position = placed;
            cam.AddComponent<BonnetCam>();
        });

        var camera = rt.Find("Bonnet")!.Transform;
        if (withMount)
        {
            // The camera hangs under the mount and the mount under the car, hence two parents up;
            // a zero offset and no turn make it take the mount's pose exactly.
            Assert.Same(rt.Find("Car_1")!.Transform, camera.Parent!.Parent);
            Assert.Equal(Vector3.Zero, camera.LocalPosition);
            Assert.Equal(Quaternion.Identity, camera.LocalRotation);
        }
        else
        {
            Assert.Null(camera.Parent);
            Assert.Equal(placed, camera.Position);
        }
    }

    [Fact]
    public void FollowCam_ClosesItsShareOfTheDistanceEachPhysicsStep_WithoutTurning()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            var target = s.Create("Target");
            target.Transform.Position = new Vector3(10, 0, 0);
            var cam = s.Create("Follow");
            cam.Transform.EulerAngles = new Vector3(30, 0, 0);
            var follow = cam.AddComponent<myFollowCam>();
            follow.target = target.Transform;
            follow.speed = 5;
        });

        var cam = rt.Find("Follow")!.Transform;
        long steps0 = rt.Time.FixedStepCount;
        float x0 = cam.Position.X;
        rt.RunFrames(30);
        int steps = (int)(rt.Time.FixedStepCount - steps0);
        // Without steps the expected value would equal the start and the test would prove nothing;
        // ten steps would leave about 0.35 of the distance.
        Assert.True(steps > 10);
        // Each step keeps 1 − 0.02 × 5 = 0.9 of what was left.
        float expected = 10 - (10 - x0) * MathF.Pow(0.9f, steps);
        Assert.Equal(expected, cam.Position.X, 3);
        Assert.Equal(30, cam.EulerAngles.X, 2);
    }

    /// <summary>
    /// No stored value counts as switched on, like 1; 0 leaves the roll at zero while pitch and yaw
    /// stay as placed.
    /// </summary>
    [Theory]
    [InlineData(null, 330f)]
    [InlineData(1, 330f)]
    [InlineData(0, 0f)]
    public void TiltCamera_RollsToTheDevice_UnlessSwitchedOffByThePreference(int? stored, float roll)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            var cam = s.Create("Tilt");
            cam.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
            cam.AddComponent<gyroCamera>();
        }, r => { if (stored is { } v) PrefKeys.ScreenTilt.Write(r.Prefs, v); });

        // A pull of 0.5 sideways and 0.866 down is a 30-degree tilt, and the camera answers with a
        // roll of -30, read as 330.
        rt.Input.SetAccelerometer(new Vector3(0.5f, -0.866f, 0));
        rt.RunSeconds(6);
        var e = rt.Find("Tilt")!.Transform.LocalEulerAngles;
        // Shifting by 0.01 before wrapping keeps a roll a hair below zero from reading as nearly
        // 360: a raw 359.999 comes out as -0.001.
        Assert.Equal(roll, MathEx.Wrap360(e.Z + 0.01f) - 0.01f, 1);
        Assert.Equal(10, e.X, 1);
        Assert.Equal(20, e.Y, 1);

        // Switching off levels the whole local rotation, the placed pitch of 10 and yaw of 20
        // included, not just the roll.
        rt.Find("Tilt")!.GetComponent<gyroCamera>()!.OnOffTilt(false);
        rt.RunSeconds(1);
        Assert.Equal(Vector3.Zero, rt.Find("Tilt")!.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Pinch_SpreadingIsNegative_OneFingerIsZero_AndFingersOnAControlKeepTheLastAmount()
    {
        using var dir = new TempDataFolder();
        const float step = 0.02f; // one physics step per frame
        using var rt = Open(dir, s =>
        {
            s.Create("Pinch").AddComponent<PinchZoom>();
            UiKit.IconButton(UiKit.Canvas(s).Transform, "Button", "camera", new Vector2(1100, 100), 120);
        }, dt: step);
        var pinch = rt.Find("Pinch")!.GetComponent<PinchZoom>()!;
        var button = rt.Find("Button")!.GetComponent<UiRect>()!.ScreenRectangle.Center;
        // Finger ids start at 1 and follow argument order, so a finger keeps its id between calls.
        // The check that exactly one physics step ran ties each reading to one change of the
        // fingers.
        void Step(params Vector2[] fingers)
        {
            rt.Input.InjectFingers(fingers.Select((p, i) => (i + 1, p)));
            long before = rt.Time.FixedStepCount;
            rt.RunFrames(1, step);
            Assert.Equal(before + 1, rt.Time.FixedStepCount);
        }

        // No earlier gap exists to compare with, so the first touch of two fingers reads 0.
        Step(new(600, 360), new(680, 360));
        Assert.Equal(0, pinch.touchWhell);
        // The gap grows from 80 to 100 pixels, and the amount is old minus new: 80 - 100 = -20.
        Step(new(590, 360), new(690, 360));
        Assert.Equal(-20, pinch.touchWhell, 3);
        Step(new(600, 360), new(680, 360));
        Assert.Equal(20, pinch.touchWhell, 3);

        Step(new Vector2(600, 360));
        Assert.Equal(0, pinch.touchWhell);

        // After a single finger this pair sets a new gap of 100; the next step widens it to 120,
        // giving -20 again.
        Step(new(590, 360), new(690, 360));
        Step(new(580, 360), new(700, 360));
        Assert.Equal(-20, pinch.touchWhell, 3);
        // The gap falls from 120 to 40, which would read 80 if fingers on the button counted.
        Step(button - new Vector2(20, 0), button + new Vector2(20, 0));
        Assert.Equal(-20, pinch.touchWhell, 3);
        // One finger on the button is enough to hold the amount, even with the other on open
        // screen.
        Step(button - new Vector2(10, 0), new(700, 360));
        Assert.Equal(-20, pinch.touchWhell, 3);
    }

    /// <summary>
    /// The car starts at distance 7 and height 2.6; Checkpoint and Derby leave both, Parking raises
    /// the height to 3.6, and Transport ends at 16 and 5. The automatic rows carry NaN because
    /// their expected values are worked out from the vehicle in the test.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Transport, false, 16f, 5f)]
    [InlineData(GameMode.Parking, false, 7f, 3.6f)]
    [InlineData(GameMode.Checkpoint, false, 7f, 2.6f)]
    [InlineData(GameMode.Derby, false, 7f, 2.6f)]
    [InlineData(GameMode.Transport, true, float.NaN, float.NaN)]
    [InlineData(GameMode.Parking, true, float.NaN, float.NaN)]
    public void ChaseView_FollowsTheMode_AndAutomaticSizingComesLast(int mode, bool automatic, float distance, float height)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, s =>
        {
            // As in the level scene: built inactive, the mode's settings added after the controller, switched on later.
            var car = VehicleTemplates.Build(s, VehicleTemplates.All[1]);
            car.chaseView.automatic = automatic;
            car.chaseView.distance = 7;
            car.chaseView.height = 2.6f;
            car.GameObject.AddComponent<ChaseViewByMode>();
            car.GameObject.SetActive(false);
        }, r => PrefKeys.ModeValue.Write(r.Prefs, mode));

        var car = rt.FindIncludingInactive(VehicleTemplates.All[1].Name)!;
        car.SetActive(true);
        var view = car.GetComponent<VehicleController>()!.chaseView;
        if (automatic)
        {
            var sized = new ChaseView();
            sized.SizeFrom(car.GetComponent<VehicleController>()!.ComputeBounds());
            (distance, height) = (sized.distance, sized.height);
        }
        Assert.Equal(distance, view.distance, 3);
        Assert.Equal(height, view.height, 3);

        // Only the vehicle's creation applies the mode: switching it off and on again raises nothing further.
        car.SetActive(false);
        car.SetActive(true);
        // In the Parking case a second raise of 1 would give 4.6.
        Assert.Equal(height, view.height, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IntroFlight_PassesItsPoints_EndsAtTheLast_AndHandsOverOncePerShowing(bool lookAtPoint)
    {
        using var dir = new TempDataFolder();
        Vector3[] points = [new(0, 10, 0), new(20, 14, 10), new(40, 10, 0)];
        var target = new Vector3(20, 0, 0);
        // A zero target means no look-at point, so the camera must face along its path instead.
        // The flight lasts 2 seconds.
        using var rt = Open(dir, s => CameraKit.Intro(s, null, "IntroCam", points, lookAtPoint ? target : Vector3.Zero, 2));
        const float dt = 0.05f;
        var cam = rt.FindIncludingInactive("IntroCam")!;
        Assert.NotNull(cam.GetComponent<Engine.Rendering.Camera>());
        Assert.NotNull(cam.GetComponent<cutscenEnd>());
        Assert.False(cam.ActiveSelf);
        int Ends() => rt.Log.Lines.Count(l => l.Text.Contains("Intro fly-over 'IntroCam' ended"));

        // Activation alone puts the camera on the first point, before any frame runs.
        cam.SetActive(true);
        Assert.Equal(points[0], cam.Transform.Position);
        // 20 frames of 0.05 s make 1 s of the 2 s flight.
        rt.RunFrames(20, dt);
        // Halfway in time is the middle of this symmetric path, where it runs along +X.
        Assert.True(Vector3.Distance(points[1], cam.Transform.Position) < 0.05f, $"at {cam.Transform.Position}");
        var ahead = lookAtPoint ? Vector3.Normalize(target - points[1]) : Vector3.UnitX;
        Assert.True(Vector3.Dot(cam.Transform.Forward, ahead) > 0.99f, $"looks along {cam.Transform.Forward}");
        Assert.Equal(0, Ends());

        // 1.5 s more brings the clock to 2.5 s, past the end, so a repeated hand-over in the extra
        // half second would be counted.
        rt.RunFrames(30, dt);
        Assert.True(Vector3.Distance(points[2], cam.Transform.Position) < 1e-3f);
        Assert.True(cam.GetComponent<IntroFlyover>()!.Ended);
        Assert.Equal(1, Ends());

        // Hiding and showing again restarts the flight from its first point, and its end adds one
        // more log line.
        cam.SetActive(false);
        cam.SetActive(true);
        Assert.Equal(points[0], cam.Transform.Position);
        rt.RunFrames(50, dt);
        Assert.Equal(2, Ends());
        Assert.Equal(0, rt.ExceptionCount);
    }
}
