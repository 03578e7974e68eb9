/*
 * Checks how raw device state, injected values and on-screen controls turn into the keys, axes,
 * buttons, touches and tilt that game code reads. The pattern is the same throughout: write to the
 * device or call an inject or control method, advance the runtime by a frame, then query the input
 * object. The frame is what samples the writes, so a query made before it would still see the
 * previous state. Held device keys stay until the test clears them, whereas on-screen control
 * writes last for a single frame. Each test has its own runtime, so no input carries over.
 */
using System.Numerics;
using Backcountry.Engine.Input;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Keys_ReportDownHeldAndUp_OncePerTransition()
    {
        using var rt = Fixtures.NewRuntime();
        var input = rt.Input;
        input.Device.KeysHeld.Add(Key.Escape);
        rt.Frame(1f / 60f);
        Assert.True(input.GetKeyDown(Key.Escape));
        // Escape also counts as the back action, in the same frame as its key-down.
        Assert.True(input.BackPressed);
        rt.Frame(1f / 60f);
        // The key is still in KeysHeld, so this frame reports it as held but no longer as newly
        // pressed.
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        input.Device.KeysHeld.Clear();
        rt.Frame(1f / 60f);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }

    [Theory]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    public void KeyboardAxes_RampToFullValue_AndFallBackWhenReleased(Key key, string axis, float full)
    {
        using var rt = Fixtures.NewRuntime();
        rt.Input.Device.KeysHeld.Add(key);
        rt.Frame(1f / 60f);
        // The raw axis jumps to its full value in the first frame, while the smoothed one is still
        // on its way there.
        Assert.Equal(full, rt.Input.GetAxisRaw(axis));
        float first = rt.Input.GetAxis(axis);
        Assert.True(MathF.Abs(first) > 0 && MathF.Abs(first) < 1, "the smoothed axis ramps up");
        rt.RunSeconds(0.5f);
        // Compared exactly: after half a second the ramp must have landed on the full value,
        // without stopping short or overshooting. The same goes for the zero after release.
        Assert.Equal(full, rt.Input.GetAxis(axis));
        rt.Input.Device.KeysHeld.Clear();
        rt.RunSeconds(0.5f);
        Assert.Equal(0f, rt.Input.GetAxis(axis));
    }

    [Theory]
    [InlineData("key R")]
    [InlineData("pad Y")]
    [InlineData("pad Back")]
    [InlineData("control")]
    public void ResetButton_IsHeldFromTheRKey_TheGamepadsYOrBack_OrAnOnScreenControl(string source)
    {
        using var rt = Fixtures.NewRuntime();
        var input = rt.Input;
        // Clears the keys and pad buttons before it presses the one source under test, so a call
        // describes the complete device state for the next frame. In the pad cases the pad stays
        // connected even when nothing is pressed, so a release is a button going up and not a pad
        // being unplugged.
        void Press(bool down)
        {
            input.Device.KeysHeld.Clear();
            input.Device.PadButtons = PadButtons.None;
            input.Device.PadConnected = source.StartsWith("pad");
            if (!down) return;
            switch (source)
            {
                case "key R": input.Device.KeysHeld.Add(Key.R); break;
                case "pad Y": input.Device.PadButtons = PadButtons.Y; break;
                case "pad Back": input.Device.PadButtons = PadButtons.Back; break;
                default: input.SetControlButton(InputState.ResetButton); break;
            }
        }
        Press(false);
        rt.Frame(1f / 60f);
        Assert.False(input.GetButton(InputState.ResetButton));
        Press(true);
        rt.Frame(1f / 60f);
        Assert.True(input.GetButtonDown(InputState.ResetButton));
        // The on-screen control is deliberately not written again. Its press must therefore be
        // gone in the next frame, while the key and the pad buttons read as held but not as newly
        // pressed.
        if (source != "control") Press(true);
        rt.Frame(1f / 60f);
        Assert.Equal(source != "control", input.GetButton(InputState.ResetButton));
        Assert.False(input.GetButtonDown(InputState.ResetButton));
        // Another button must stay up, which shows that the press reaches only the reset button.
        Assert.False(input.GetButton("Space"));
        Press(false);
        rt.Frame(1f / 60f);
        Assert.False(input.GetButton(InputState.ResetButton));
    }

    [Fact]
    public void ScriptsAndOnScreenControls_WriteTheSameRig()
    {
        using var rt = Fixtures.NewRuntime();
        rt.Input.InjectAxis("Vertical", 0.5f);
        rt.Frame(1f / 60f);
        // An injected value comes through as it is, without the ramp that a key would get.
        Assert.Equal(0.5f, rt.Input.GetAxis("Vertical"));
        // Injection lasts until it is cleared, unlike the control writes that follow.
        rt.Input.ClearInjectedAxis("Vertical");

        rt.Input.SetControlAxis("Horizontal", -1f); // a held on-screen button, this frame only
        rt.Input.SetControlButton("Space");
        rt.Frame(1f / 60f);
        Assert.Equal(-1f, rt.Input.GetAxis("Horizontal"));
        Assert.True(rt.Input.GetButtonDown("Space"));
        // Nothing was written for this frame, so both the button and the axis must have dropped
        // back.
        rt.Frame(1f / 60f);
        Assert.False(rt.Input.GetButton("Space"));
        Assert.Equal(0f, rt.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void LeftMouseButton_IsTouchZero_AndExtraFingersHaveTheirOwnPhases()
    {
        using var rt = Fixtures.NewRuntime();
        var input = rt.Input;
        input.InjectPointer(new Vector2(100, 100), down: true);
        // The finger is injected with id 3 but is read at index 1, after the mouse touch at index
        // 0.
        input.InjectFingers([(3, new Vector2(500, 300))]);
        rt.Frame(1f / 60f);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);

        // Only the pointer is injected again. The finger keeps its earlier position and must turn
        // Stationary, while touch 0 reports Moved with a delta of 110 − 100 = 10.
        input.InjectPointer(new Vector2(110, 100), down: true);
        rt.Frame(1f / 60f);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(1).Phase);

        input.InjectPointer(new Vector2(110, 100), down: false);
        input.InjectFingers([]);
        // Released touches stay listed for this one frame with the phase Ended, so that scripts
        // can react, and are gone in the next.
        rt.Frame(1f / 60f);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.True(input.GetMouseButtonUp(0));
        rt.Frame(1f / 60f);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>What the left button did in each frame: "down", "held", "up" or "-" (idle).</summary>
    static string LeftButtonStory(InputState input) =>
        input.GetMouseButtonDown(0) ? "down" : input.GetMouseButtonUp(0) ? "up" : input.GetMouseButton(0) ? "held" : "-";

    [Theory]
    // Edges between two frames, as a host with button events or a script reports them: each transition is reported
    // in its own frame, in order, so nothing that happened between two samples is lost.
    [InlineData("injected press and release", "down,up,-,-")]
    [InlineData("injected press, release, pointer given back", "down,up,-,-")]
    [InlineData("device tap between samples", "down,up,-,-")]
    [InlineData("device release and press between samples while held", "down,held,up,down")]
    [InlineData("device tap while polled as pressed", "down,up,down,held")]
    [InlineData("polled press and release, no edges", "down,held,up,-")]
    public void PressAndReleaseBetweenTwoFrames_AreReportedOnePerFrame(string how, string expected)
    {
        using var rt = Fixtures.NewRuntime();
        var input = rt.Input;
        var p = new Vector2(200, 150);
        var story = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            input.Device.MousePosition = p;
            // Cases with a frame number act once, and those with a discard run before each frame.
            // MouseButtons is the polled level, while MouseButtonsPressed and MouseButtonsReleased
            // carry edges that happened since the last sample. In all three the value 1 means the
            // left button.
            switch (how, frame)
            {
                case ("injected press and release", 0):
                    input.InjectPointer(p, down: true);
                    input.InjectPointer(p, down: false);
                    break;
                case ("injected press, release, pointer given back", 0):
                    input.InjectPointer(p, down: true);
                    input.InjectPointer(p, down: false);
                    input.InjectPointer(null, false);
                    // The real mouse is somewhere else by the time the frame samples it. The press
                    // must still be reported at p, which the touch check after the frame confirms.
                    input.Device.MousePosition = new Vector2(900, 900);
                    break;
                case ("device tap between samples", 0):
                    input.Device.MouseButtonsPressed = 1;
                    break;
                case ("device release and press between samples while held", _):
                    input.Device.MouseButtons = 1;
                    // The level reads pressed before and after, so only the edges reveal the
                    // release. It is reported in frame 2 and the new press has to wait for frame
                    // 3.
                    if (frame == 2) input.Device.MouseButtonsReleased = input.Device.MouseButtonsPressed = 1;
                    break;
                case ("device tap while polled as pressed", _):
                    // A tap, then pressed again before the sample: press, release, press.
                    input.Device.MouseButtons = 1;
                    // Three transitions need three frames: down, up, down. Only the fourth frame
                    // can report the button as held.
                    if (frame == 0) input.Device.MouseButtonsPressed = input.Device.MouseButtonsReleased = 1;
                    break;
                case ("polled press and release, no edges", _):
                    // With levels 1, 1, 0, 0 and no edges, the transitions must come from
                    // comparing one sample with the next.
                    input.Device.MouseButtons = frame < 2 ? 1 : 0;
                    break;
            }
            rt.Frame(1f / 60f);
            story.Add(LeftButtonStory(input));
            if (frame == 0 && story[0] == "down")
            {
                // The press is touch 0 beginning where the pointer was pressed.
                Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
                Assert.Equal(p, input.GetTouch(0).Position);
            }
        }
        Assert.Equal(expected, string.Join(",", story));
    }

    [Fact]
    public void Accelerometer_TiltsWithQAndE_OrAnOverride()
    {
        using var rt = Fixtures.NewRuntime();
        // At rest the reading is one unit straight down.
        Assert.Equal(-1f, rt.Input.Acceleration.Y);
        rt.Input.Device.KeysHeld.Add(Key.E);
        rt.RunSeconds(1f);
        Assert.True(rt.Input.Acceleration.X > 0.5f);
        rt.Input.SetAccelerometer(new Vector3(-0.3f, -0.95f, 0));
        rt.Frame(1f / 60f);
        // Key E is still held and would tilt towards positive X, so the negative value shows that
        // the override wins.
        Assert.Equal(-0.3f, rt.Input.Acceleration.X);
    }
}
