/*
 * Drives the on-screen steering wheel, pedals, arrow buttons and gear button with injected touches
 * and reads back both the widget's fields and the input axes it feeds. Rig owns a runtime without
 * a data folder, writes the wanted settings, then builds the widget in a scene of its own. Touches
 * go in through Finger, which advances one frame, or through InjectFingers followed by explicit
 * frames. Frame counts matter: the widget reacts first and the input axes follow a frame later, so
 * tests that read an axis run an extra frame.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Missions;

/// <summary>The driving widget as the level furniture builds it, alone in a scene, driven by injected touches.</summary>
public class SteeringWidgetTests
{
    sealed class Rig : IDisposable
    {
        public readonly Runtime Rt;
        public readonly direksiyon_v1 W;

        /// <summary>
        /// Null for control or wheelSize leaves that setting unwritten, which lets a test see the
        /// default. The settings are written before the scene loads because the widget takes its
        /// layout from them when it is built and started; W is only filled once the load has run
        /// the scene callback.
        /// </summary>
        public Rig(int? control = null, int? wheelSize = null, RuntimePlatform platform = RuntimePlatform.Desktop)
        {
            Rt = GameRuntime.Create(new RuntimeOptions { DataFolder = null, EchoLog = false, Platform = platform });
            if (control is { } c) PrefKeys.Control.Write(Rt.Prefs, c);
            if (wheelSize is { } s) PrefKeys.WheelSize.Write(Rt.Prefs, s);
            direksiyon_v1? built = null;
            Rt.Scenes.Register("WidgetFixture", scene => built = SteeringWidgetKit.Build(scene));
            Rt.Scenes.Load("WidgetFixture");
            Rt.RunFrames(2);
            W = built!;
        }

        public Vector2 CentreOf(GameObject go) => UiRect.Of(go).ScreenRectangle.Center;

        /// <summary>The point <paramref name="radius"/> reference pixels from the wheel's centre at a screen angle (clockwise from the right).</summary>
        public Vector2 OnWheel(float degrees, float radius = 110)
        {
            var c = Rt.Ui.ScreenToReference(CentreOf(W.direksiyon!));
            float a = degrees * MathEx.Deg2Rad;
            return Rt.Ui.ReferenceToScreen(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        /// <summary>
        /// Presses or moves the finger to a point and runs one frame, so each call is one reading
        /// for the widget; null lifts the finger.
        /// </summary>
        public void Finger(Vector2? at)
        {
            Rt.Input.InjectPointer(at, at is not null);
            Rt.RunFrames(1);
        }

        public float Picture => UiRect.Of(W.direksiyonTexture!).RotationDegrees;

        public void Dispose() => Rt.Dispose();
    }

    [Theory]
    [InlineData(null, 250f)]
    [InlineData(1, 200f)]
    [InlineData(2, 250f)]
    [InlineData(3, 300f)]
    [InlineData(7, 250f)] // another value leaves the picture as built
    public void WheelSize_FromTheStoredSetting(int? stored, float size)
    {
        using var rig = new Rig(wheelSize: stored);
        Assert.Equal(new Vector2(size, size), UiRect.Of(rig.W.direksiyonTexture!).Size);
    }

    [Theory]
    [InlineData(0, "direksiyon direksiyonTexture frenSprite", "frenGyro LeftRightButtons", RuntimePlatform.Desktop)]
    [InlineData(1, "frenGyro", "direksiyon direksiyonTexture frenSprite LeftRightButtons", RuntimePlatform.Android)]
    [InlineData(2, "LeftRightButtons frenSprite", "direksiyon direksiyonTexture frenGyro", RuntimePlatform.Desktop)]
    // Tilt stored on a desktop, which cannot be tilted: the steering wheel, not a screen with nothing to steer by.
    [InlineData(1, "direksiyon direksiyonTexture frenSprite", "frenGyro LeftRightButtons", RuntimePlatform.Desktop)]
    public void ControlStyle_ShowsItsControls(int control, string shown, string hidden, RuntimePlatform platform)
    {
        // A control counts as hidden when Find returns null, which a misspelt name would also
        // satisfy. Each name in a hidden list also stands in the shown list of another row, and
        // that row is what proves the name real; keep this pairing when adding names.
        using var rig = new Rig(control, platform: platform);
        foreach (var name in shown.Split(' ')) Assert.True(rig.Rt.Find(name) is not null, name + " should show");
        foreach (var name in hidden.Split(' ')) Assert.True(rig.Rt.Find(name) is null, name + " should be hidden");
        Assert.NotNull(rig.Rt.Find("gazSprite"));
        Assert.NotNull(rig.Rt.Find("vitesSprite"));
    }

    [Fact]
    public void RightButton_RaisesTheSteeringTowards360_NeverPast_AndFallsBackFastOnRelease()
    {
        using var rig = new Rig(control: 2);
        var right = rig.CentreOf(rig.Rt.Find("RightButton")!);
        float last = 0;
        // 300 frames at 60 a second make the 5 seconds of holding. The lower bound is the previous
        // value, so each pass checks both that the steering does not fall back and that it stays
        // within 360.
        for (int i = 0; i < 300; i++)
        {
            rig.Finger(right);
            Assert.InRange(rig.W.LEFTRIGHT, last, 360f);
            last = rig.W.LEFTRIGHT;
        }
        Assert.True(last > 350, $"after 5 s held: {last}");
        Assert.InRange(rig.W.difAngle, last - 1, last); // read before this frame's step
        Assert.Equal(1, rig.Rt.Input.GetAxis("Horizontal"));
        rig.Finger(null);
        rig.Rt.RunFrames(12); // a fifth of a second
        Assert.InRange(rig.W.LEFTRIGHT, 0, 5);
        rig.Rt.RunFrames(2);
        Assert.Equal(0, rig.Rt.Input.GetAxis("Horizontal"), 1);
    }

    [Fact]
    public void DragRoundTheWheel_TurnsItClockwiseUpTo360_AndMarksTheStop()
    {
        using var rig = new Rig(control: 0);
        rig.Finger(rig.OnWheel(140));
        var turns = new List<float>();
        // The sweep makes 84 readings, from 140.5 to 555.5 degrees. A finger degree turns the
        // wheel by 1.2, so a 5-degree step adds 6 and about 60 steps reach 360; the readings left
        // over show that the wheel holds at the stop instead of running past it.
        for (float a = 140.5f; a < 560; a += 5)
        {
            rig.Finger(rig.OnWheel(a));
            turns.Add(rig.W.tAngle);
        }
        for (int i = 1; i < turns.Count; i++) Assert.True(turns[i] >= turns[i - 1], $"the wheel turned back at {i}");
        Assert.Equal(360, rig.W.tAngle);
        Assert.Equal("--> Durdur", rig.W.yon);
        Assert.Equal(360, rig.Picture);
        Assert.Equal(1, rig.W.RigSteering);
        // The widget already reports full steering, but the Horizontal axis only picks it up on
        // the next frame.
        rig.Rt.RunFrames(1);
        Assert.Equal(1, rig.Rt.Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// The turn comes to 1.2 degrees for each finger degree past 140.5, since the roll changes
    /// twice as fast as the finger's angle and is weighted by 0.6. To 160 that is 19.5 * 1.2 =
    /// 23.4, to 182 it is 41.5 * 1.2 = 49.8, just under the limit of 50, and to 120 it is -20.5 *
    /// 1.2 = -24.6.
    /// </summary>
    [Theory]
    [InlineData(160f, 23.4f)]
    [InlineData(182f, 49.8f)]
    [InlineData(182.5f, 0f)] // a weighted step of 50.4: the finger crossed the centre, nothing turns
    [InlineData(120f, -24.6f)]
    public void OneReading_TurnsTheWheelBySixTenthsOfTheRollChange_UnlessItIsFiftyOrMore(float to, float turned)
    {
        using var rig = new Rig(control: 0);
        rig.Finger(rig.OnWheel(140));
        rig.Finger(rig.OnWheel(140.5f)); // the first reading: a jump from upright, guarded
        Assert.Equal(0, rig.W.tAngle);
        rig.Finger(rig.OnWheel(to));
        Assert.Equal(turned, rig.W.tAngle, 2);
        Assert.Equal(turned, rig.Picture, 2);
    }

    [Fact]
    public void Released_TheWheelSpringsBackTwentyDegreesAFrame_ThenRests()
    {
        using var rig = new Rig(control: 0);
        // The turned state is set by hand, angle and picture alike, so that the spring-back starts
        // from a round 100. Five steps of 20 reach zero, and the last two of the seven frames show
        // that it stays there without swinging to the other side.
        rig.W.tAngle = 100;
        UiRect.Of(rig.W.direksiyonTexture!).RotationDegrees = 100;
        rig.W.touchOut = true;
        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            rig.Rt.RunFrames(1);
            seen.Add(rig.W.tAngle);
        }
        Assert.Equal([80f, 60f, 40f, 20f, 0f, 0f, 0f], seen);
        Assert.False(rig.W.touchOut);
        Assert.Equal(0, rig.Picture);
        Assert.Equal(0, rig.W.difAngle);
    }

    [Fact]
    public void LiftingTheFinger_ReleasesTheWheel()
    {
        using var rig = new Rig(control: 0);
        rig.Finger(rig.OnWheel(140));
        rig.Finger(rig.OnWheel(140.5f));
        rig.Finger(rig.OnWheel(160));
        Assert.True(rig.W.tAngle > 20);
        rig.Finger(null);
        // The release may show as the flag or as a wheel already home, so either is accepted here.
        // From 23.4 degrees two steps of 20 are enough, and the three frames that follow leave
        // room for one more.
        Assert.True(rig.W.touchOut || rig.W.tAngle == 0);
        rig.Rt.RunFrames(3);
        Assert.Equal(0, rig.W.tAngle);
    }

    [Fact]
    public void GasAndBrakeTogether_LightBothPedals_AndDriveTheRig()
    {
        using var rig = new Rig(control: 0);
        var gas = rig.CentreOf(rig.W.gazSprite!);
        var brake = rig.CentreOf(rig.W.frenSprite!);
        // Two fingers with separate ids are needed to hold both pedals at once. The first frame
        // lets the widget light them, the second carries gas and brake on to the Vertical axis and
        // the Space button.
        rig.Rt.Input.InjectFingers([(1, gas), (2, brake)]);
        rig.Rt.RunFrames(2);
        Assert.True(rig.W.gazStatus);
        Assert.True(rig.W.frenStatus);
        Assert.Equal(rig.W.gazClick, rig.W.gazSprite!.GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(rig.W.frenClick, rig.W.frenSprite!.GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(1, rig.Rt.Input.GetAxis("Vertical"));
        Assert.True(rig.Rt.Input.GetButton("Space"));

        rig.Rt.Input.InjectFingers([]);
        rig.Rt.RunFrames(2);
        Assert.False(rig.W.gazStatus || rig.W.frenStatus);
        Assert.Equal(rig.W.gazNorm, rig.W.gazSprite.GetComponent<UiSprite>()!.SpriteName);
        rig.Rt.RunFrames(1); // the rig hears the widget a frame later
        Assert.False(rig.Rt.Input.GetButton("Space"));
    }

    [Fact]
    public void GearButton_TogglesReverse_AndTheGasThenDrivesBackwards()
    {
        using var rig = new Rig(control: 0);
        var gear = rig.W.vitesSprite!;
        // The gear is switched once through the button's click and once by calling the handler
        // directly, so the wiring and the toggle are both covered. With reverse on, the same gas
        // touch gives -1 on Vertical instead of 1.
        gear.GetComponent<UiButton>()!.Click();
        Assert.True(rig.W.gearStatus);
        Assert.Equal(rig.W.vites_r, gear.GetComponent<UiSprite>()!.SpriteName);
        rig.Rt.Input.InjectFingers([(1, rig.CentreOf(rig.W.gazSprite!))]);
        rig.Rt.RunFrames(2);
        Assert.Equal(-1, rig.Rt.Input.GetAxis("Vertical"));
        rig.W.OnClickVites();
        Assert.False(rig.W.gearStatus);
        Assert.Equal(rig.W.vites_d, gear.GetComponent<UiSprite>()!.SpriteName);
    }

    [Theory]
    [InlineData("gazSprite", direksiyon_v1.TouchGas)]
    [InlineData("frenSprite", direksiyon_v1.TouchBrake)]
    [InlineData("direksiyon", direksiyon_v1.TouchWheel)]
    [InlineData("vitesSprite", direksiyon_v1.TouchNone)]
    public void TouchIn_ClassifiesByTheTagOfTheWidgetHit(string name, int expected)
    {
        using var rig = new Rig(control: 0);
        Assert.Equal(expected, rig.W.TouchIn(rig.CentreOf(rig.Rt.Find(name)!)));
        Assert.Equal(direksiyon_v1.TouchNone, rig.W.TouchIn(new Vector2(640, 200)));
    }
}
