/*
 * Runs the garage orbit camera in a tiny scene and checks its pitch limits, decaying turn, eased
 * zoom, touch input and stored view. Open builds a runtime over a temporary data folder, lets a
 * test write preferences, registers and loads the scene and runs two frames; Orbit then fetches
 * the camera component. Tests drive the camera by writing its velocity and target fields or by
 * injecting fingers, then step frames of a fixed 0.02 s so that the expected numbers can be worked
 * out by hand. Preferences live in the data folder, so a second runtime on the same folder sees
 * what the first one stored.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Garage;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Garage;

/// <summary>The garage orbit camera: limits, glide, zoom, touch and the stored view.</summary>
public class OrbitTests
{
    const string SceneName = "OrbitFixture";
    const float Step = 0.02f; // one physics step per frame

    static Runtime Open(TempDataFolder dir, Action<garageOrbit>? setup = null, Action<Runtime>? prefs = null,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Platform = platform });
        // Preferences have to be written before the scene loads, because the camera takes its
        // stored view from them as it starts.
        prefs?.Invoke(rt);
        // The builder runs again on each load of the scene, so a reload gives a new camera with
        // the same setup applied.
        rt.Scenes.Register(SceneName, s =>
        {
            var target = s.Create("Target");
            var orbit = OrbitKit.Camera(s, target.Transform);
            // The component's own limits, not the kit's.
            var fresh = new garageOrbit();
            orbit.yMinLimit = fresh.yMinLimit;
            orbit.yMaxLimit = fresh.yMaxLimit;
            orbit.distanceMin = fresh.distanceMin;
            orbit.distanceMax = fresh.distanceMax;
            // The test's setup comes after the limits are copied, so whatever it sets on the
            // camera wins.
            setup?.Invoke(orbit);
            // A button on the canvas gives the touch test something to start a drag on.
            UiKit.IconButton(UiKit.Canvas(s).Transform, "Button", "gear", new Vector2(100, 100), 120);
        });
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2, Step);
        return rt;
    }

    /// <summary>
    /// Look the camera up again after a scene load: the component fetched earlier belongs to the
    /// scene that was left.
    /// </summary>
    static garageOrbit Orbit(Runtime rt) => rt.Find("Main Camera")!.GetComponent<garageOrbit>()!;

    [Fact]
    public void NewCamera_HasTheDocumentedDefaults()
    {
        var o = new garageOrbit();
        Assert.Equal((120f, 120f, -20f, 80f, 0.5f, 15f, 2f, true), (o.xSpeed, o.ySpeed, o.yMinLimit, o.yMaxLimit, o.distanceMin, o.distanceMax, o.smoothTime, o.saveEn));
    }

    [Theory]
    [InlineData(50f, -20f)]
    [InlineData(-50f, 80f)]
    public void Pitch_StaysWithinItsLimits_HoweverFarTheDrag(float velocityY, float limit)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        var o = Orbit(rt);
        // The velocity is written again before each frame, since it would otherwise decay. A
        // positive value lowers the pitch, so 50 ends at -20 and -50 at 80. The whole range is 100
        // degrees, so 40 frames are far more than needed, and the check inside the loop catches
        // even a one-frame overshoot.
        for (int k = 0; k < 40; k++)
        {
            o.velocityY = velocityY;
            rt.RunFrames(1, Step);
            Assert.InRange(o.rotationXAxis, -20f, 80f);
        }
        Assert.Equal(limit, o.rotationXAxis, 3);
    }

    [Fact]
    public void AFlick_KeepsTurningAndSlowsDown_By96PercentAStep_AndTheCameraLooksAtThePivot()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir);
        var o = Orbit(rt);
        // The yaw gains the full 10 in the first frame and the velocity is 9.6 afterwards, so the
        // turn uses the speed from before the slowdown. The second frame gives 9.6 × 0.96 = 9.216.
        o.velocityX = 10f;
        float yaw = o.rotationYAxis;
        rt.RunFrames(1, Step);
        Assert.Equal(yaw + 10f, o.rotationYAxis, 3);
        Assert.Equal(9.6f, o.velocityX, 3);
        rt.RunFrames(1, Step);
        Assert.Equal(9.216f, o.velocityX, 3);

        // Local position is the rotation applied to the orbit distance: the camera's forward points at the pivot.
        var t = o.Transform;
        Assert.Equal(o.distance, t.LocalPosition.Length(), 3);
        var towardPivot = Vector3.Normalize(-t.LocalPosition);
        // Both vectors have unit length, so a dot product above 0.999 means they are less than
        // about 2.6 degrees apart.
        Assert.True(Vector3.Dot(towardPivot, Vector3.Transform(MathEx.Forward, t.LocalRotation)) > 0.999f);
        // A positive pitch looks down from above.
        Assert.True(t.LocalPosition.Y > 0 == o.rotationXAxis > 0);
    }

    [Fact]
    public void FirstVisit_GlidesInToTheClosestDistance()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, o => o.distance = 10f);
        var o = Orbit(rt);
        Assert.Equal(0.5f, o.tDistance);
        // Read after the frames Open has already run, so the expected step starts from the real
        // distance and not from the 10 of the setup.
        float before = o.distance;
        rt.RunFrames(1, Step);
        // Each frame closes 0.5 × 0.02 = 1% of the remaining gap: from 10 it would go to 10 - 9.5
        // × 0.01 = 9.905. After 800 more frames about 0.03% of the gap is left, which rounds to
        // 0.5 at one decimal.
        Assert.Equal(before + (0.5f - before) * 0.5f * Step, o.distance, 3); // easing rate 0.5 on the desktop
        rt.RunFrames(800, Step);
        Assert.Equal(0.5f, o.distance, 1);
    }

    [Fact]
    public void LeavingAndComingBack_RestoresTheAnglesAndTheZoomTarget_ButNotWithSavingOff()
    {
        using var dir = new TempDataFolder();
        float pitch, yaw;
        using (var rt = Open(dir, o => o.defaultAngle = new Vector3(10, 30, 0)))
        {
            var o = Orbit(rt);
            Assert.Equal((10f, 30f), (o.rotationXAxis, o.rotationYAxis));
            // With the decay, three frames take the yaw from 30 to 35, 39.8 and 44.408, and the
            // negative velocityY raises the pitch above 10. Both therefore differ clearly from the
            // default angle, which the reloaded scene sets again and the stored view must
            // override.
            o.velocityX = 5;
            o.velocityY = -3;
            o.tDistance = 9f;
            rt.RunFrames(3, Step);
            rt.Scenes.Load(SceneName);
            rt.RunFrames(2, Step);
            (pitch, yaw) = (PrefKeys.CameraAngleX.Read(rt.Prefs), PrefKeys.CameraAngleY.Read(rt.Prefs));
            Assert.True(pitch > 10f && yaw > 30f);
            o = Orbit(rt);
            Assert.Equal(pitch, o.rotationXAxis, 3);
            Assert.Equal(yaw, o.rotationYAxis, 3);
            Assert.Equal(9f, o.tDistance, 3);
        }
        // The same folder still holds the view stored by the first runtime, so a pitch of exactly
        // 40 shows that it is ignored with saveEn off.
        using (var rt = Open(dir, o => { o.saveEn = false; o.defaultAngle = new Vector3(40, 0, 0); }))
            Assert.Equal(40f, Orbit(rt).rotationXAxis);
    }

    [Theory]
    [InlineData(500f, 9999f, 80f)]
    [InlineData(float.NaN, float.PositiveInfinity, 12f)]
    public void StoredValuesOutOfRange_EndInsideTheLimits(float storedPitch, float storedDistance, float pitchAfter)
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, o => o.defaultAngle = new Vector3(12, 0, 0), r =>
        {
            // A finite pitch of 500 is clamped to the limit of 80, while NaN cannot be clamped and
            // gives way to the default angle of 12. The distance only has to land somewhere within
            // 0.5 to 15.
            PrefKeys.CameraAngleX.Write(r.Prefs, storedPitch);
            PrefKeys.CameraDistance.Write(r.Prefs, storedDistance);
        });
        var o = Orbit(rt);
        Assert.Equal(pitchAfter, o.rotationXAxis, 3);
        Assert.InRange(o.tDistance, 0.5f, 15f);
        Assert.True(float.IsFinite(o.Transform.LocalPosition.X));
    }

    [Fact]
    public void OnPhones_OneFingerOrbits_TwoFingersZoom_AndADragFromAButtonDoesNot()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, platform: RuntimePlatform.Android);
        var o = Orbit(rt);
        void Fingers(params Vector2[] at)
        {
            // Finger ids follow the argument order from 1, so the same position in the list is the
            // same finger in the next frame. A call without arguments lifts them all.
            rt.Input.InjectFingers(at.Select((p, i) => (i + 1, p)));
            rt.RunFrames(1, Step);
        }

        Fingers(new Vector2(600, 400));
        Fingers(new Vector2(650, 400));
        Assert.True(o.velocityX > 0);
        Fingers();

        // Clears the glide left by the one-finger drag; otherwise the yaw would go on turning and
        // the exact comparison below would fail.
        o.velocityX = o.velocityY = 0;
        float yaw = o.rotationYAxis;
        // The gap between the fingers grows from 100 to 200 to 300 pixels around a fixed midpoint,
        // so this is a pure spread.
        Fingers(new Vector2(600, 400), new Vector2(700, 400));
        Fingers(new Vector2(550, 400), new Vector2(750, 400));
        Fingers(new Vector2(500, 400), new Vector2(800, 400));
        Assert.Equal(yaw, o.rotationYAxis);
        Assert.True(o.tDistance > 0.5f); // spreading the fingers zooms out
        Fingers();

        var button = rt.Find("Button")!.GetComponent<Backcountry.Engine.UI.UiRect>()!.ScreenRectangle.Center;
        // The first touch lands on the button and the second moves 30 pixels off its centre. The
        // velocity was zeroed above, so exactly 0 means that neither this drag nor the pinch fed
        // the orbit.
        Fingers(button);
        Fingers(button + new Vector2(30, 0));
        Assert.Equal(0f, o.velocityX);
    }
}
