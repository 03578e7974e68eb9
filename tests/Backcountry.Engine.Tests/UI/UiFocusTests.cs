/*
 * Checks how keys, pad, stick and pointer move the UI focus, which widgets the focus can reach,
 * and how the pad raises back and pause. Tests that need widgets build them in the callback given
 * to UiFixture, then inject input, run frames and read FocusedObject, the focus ring or recorded
 * clicks. Injected input is picked up by running a frame and stays held until it is released, so
 * the order of inject, frame, release, frame matters. Each test creates and disposes its own
 * runtime, so no focus or held input carries over.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.UI;

public class UiFocusTests
{
    /// <summary>
    /// Same frame length as UiFixture.Pointer uses, so key frames and pointer frames advance time
    /// alike.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A key pressed for one frame and let go in the next, as a player taps it.</summary>
    static void Press(UiFixture f, Key key)
    {
        f.Rt.Input.InjectKey(key);
        f.Rt.Frame(Dt);
        // The release gets a frame of its own so that the next press of the same key counts as a
        // new one; a key left down would move the focus again only after UiSystem.RepeatDelay.
        f.Rt.Input.ReleaseInjectedKey(key);
        f.Rt.Frame(Dt);
    }

    /// <summary>
    /// Null when nothing has the focus. Widget names are unique within a test's scene, so the name
    /// is enough to identify the widget.
    /// </summary>
    static string? Focused(UiFixture f) => f.Rt.Ui.FocusedObject?.Name;

    /// <summary>A 3 × 3 grid of buttons 200 apart, "R0C0" at the top left; the middle one is the main action.</summary>
    static UiFixture Grid() => new(f =>
    {
        // Centres fall on x 340, 540, 740 and y 160, 360, 560, so R2C0 sits at (340, 560).
        // FocusFirst is true for R1C1 alone, which starts the focus where it has a neighbour in
        // all four directions.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                f.Button($"R{r}C{c}", new(340 + c * 200, 160 + r * 200), new(120, 80)).FocusFirst = r == 1 && c == 1;
    });

    [Theory]
    [InlineData(Key.Up, "R0C1")]
    [InlineData(Key.W, "R0C1")]
    [InlineData(Key.Down, "R2C1")]
    [InlineData(Key.S, "R2C1")]
    [InlineData(Key.Left, "R1C0")]
    [InlineData(Key.A, "R1C0")]
    [InlineData(Key.Right, "R1C2")]
    [InlineData(Key.D, "R1C2")]
    public void Keys_MoveTheFocusToTheNearestWidgetThatWay_FromTheMainAction(Key key, string expected)
    {
        using var f = Grid();
        f.Rt.Frame(Dt);
        Assert.Equal("R1C1", Focused(f));
        Press(f, key);
        Assert.Equal(expected, Focused(f));
        // At the edge there is nothing further: the focus stays.
        Press(f, key);
        Press(f, key);
        Assert.Equal(expected, Focused(f));
        Assert.Empty(f.Rt.Ui.UnreachableByNavigation());
    }

    /// <summary>
    /// The click counter hangs on R1C2, so the focus goes there by stick, up to R0C2 by the pad and
    /// back down by key. Enter, Space and the pad's A then press it once each, which makes 3.
    /// </summary>
    [Fact]
    public void PadDirections_AndTheStick_MoveIt_AndAPressesTheFocusedButton()
    {
        using var f = Grid();
        int clicks = 0;
        f.Rt.Find("R1C2")!.GetComponent<UiButton>()!.OnClick.Add(() => clicks++);
        f.Rt.Frame(Dt);
        f.Rt.Input.InjectLeftStick(new Vector2(0.9f, 0));
        f.Rt.Frame(Dt);
        // Null takes the injected stick away after one frame, so the push counts as one move and
        // is not held on into a repeat.
        f.Rt.Input.InjectLeftStick(null);
        f.Rt.Frame(Dt);
        Assert.Equal("R1C2", Focused(f));
        f.Rt.Input.InjectPadButtons(PadButtons.DPadUp);
        f.Rt.Frame(Dt);
        f.Rt.Input.ReleaseInjectedPadButtons(PadButtons.DPadUp);
        f.Rt.Frame(Dt);
        Assert.Equal("R0C2", Focused(f));
        Press(f, Key.Down);
        foreach (var press in new Action[] { () => Press(f, Key.Enter), () => Press(f, Key.Space) }) press();
        f.Rt.Input.InjectPadButtons(PadButtons.A);
        f.Rt.Frame(Dt);
        f.Rt.Input.ReleaseInjectedPadButtons(PadButtons.A);
        f.Rt.Frame(Dt);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void HeldKey_RepeatsAfterADelay()
    {
        using var f = new UiFixture(f =>
        {
            // Six buttons keep C4 away from the end of the row: one repeat too many would land on
            // C5 and fail the test instead of being hidden by the edge.
            for (int c = 0; c < 6; c++) f.Button("C" + c, new(140 + c * 200, 360), new(120, 80)).FocusFirst = c == 0;
        });
        f.Rt.Frame(Dt);
        f.Rt.Input.InjectKey(Key.Right);
        f.Rt.Frame(Dt);
        Assert.Equal("C1", Focused(f));
        // Stops two frames short of the delay, so the key is still held but no repeat is due yet.
        for (int i = 0; i < (int)(UiSystem.RepeatDelay / Dt) - 2; i++) f.Rt.Frame(Dt);
        Assert.Equal("C1", Focused(f));
        // Covers the two frames left of the delay, two repeat intervals and some slack (0.05 s is
        // 3 frames, and 2 more). One repeat at the end of the delay and two at the intervals carry
        // the focus from C1 to C4.
        for (int i = 0; i < (int)((UiSystem.RepeatInterval * 2 + 0.05f) / Dt) + 2; i++) f.Rt.Frame(Dt);
        Assert.Equal("C4", Focused(f));
    }

    [Fact]
    public void ADialogOverThePage_TakesTheFocus_AndGivesItBackWhenItCloses()
    {
        GameObject dialog = null!;
        using var f = new UiFixture(f =>
        {
            f.Button("Play", new(640, 500), new(300, 90)).FocusFirst = true;
            f.Button("Options", new(640, 620), new(300, 60));
            dialog = f.Scene.Create("Dialog", f.Canvas.Transform);
            UiRect.Of(dialog).Stretch();
            dialog.AddComponent<UiHitArea>(); // the dim layer that stops the pointer
            f.Button("Cancel", new(540, 360), new(160, 60), dialog.Transform);
            f.Button("Confirm", new(740, 360), new(160, 60), dialog.Transform).FocusFirst = true;
            dialog.SetActive(false);
        });
        f.Rt.Frame(Dt);
        // Leaves Play on purpose: at the end, a restored focus (Options) can then be told from a
        // fresh start at the FocusFirst button (Play).
        Press(f, Key.Down);
        Assert.Equal("Options", Focused(f));
        dialog.SetActive(true);
        f.Rt.Frame(Dt);
        Assert.Equal("Confirm", Focused(f));
        // The page beneath cannot be reached while the dialog covers it.
        Press(f, Key.Down);
        Assert.Equal("Confirm", Focused(f));
        // Play and Options cannot be focused now, yet they must not be listed: widgets covered by
        // the dialog do not count as unreachable.
        Assert.Empty(f.Rt.Ui.UnreachableByNavigation());
        dialog.SetActive(false);
        f.Rt.Frame(Dt);
        Assert.Equal("Options", Focused(f));
    }

    [Fact]
    public void Slider_TakesLeftAndRight_InSteps_AndUpAndDownLeaveIt()
    {
        UiSlider slider = null!;
        using var f = new UiFixture(f =>
        {
            var go = f.Scene.Create("Slider", f.Canvas.Transform);
            UiRect.Of(go).Place(UiAnchor.TopLeft, new Vector2(440, 340), new Vector2(400, 30));
            slider = go.AddComponent<UiSlider>();
            // Five steps are the values 0, 0.25, 0.5, 0.75 and 1, so one press moves by a quarter:
            // two to the right give 0.5, one back gives 0.25.
            slider.Steps = 5;
            slider.FocusFirst = true;
            f.Button("Save", new(640, 500), new(200, 70));
        });
        f.Rt.Frame(Dt);
        Assert.Equal("Slider", Focused(f));
        Press(f, Key.Right);
        Press(f, Key.Right);
        Assert.Equal(0.5f, slider.Value, 3);
        Press(f, Key.Left);
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal("Slider", Focused(f));
        Press(f, Key.Down);
        Assert.Equal("Save", Focused(f));
    }

    [Fact]
    public void AWidgetOnlyBesideASlider_CannotBeReachedFromIt()
    {
        using var f = new UiFixture(f =>
        {
            var go = f.Scene.Create("Slider", f.Canvas.Transform);
            UiRect.Of(go).Place(UiAnchor.TopLeft, new Vector2(200, 340), new Vector2(400, 30));
            go.AddComponent<UiSlider>().FocusFirst = true;
            // Its centre at y 355 is level with the slider, which spans 340 to 370, so only Right
            // points to it, and the slider keeps Right for changing its value.
            f.Button("Beside", new(900, 355), new(160, 60));
        });
        f.Rt.Frame(Dt);
        Assert.Equal(["Beside"], f.Rt.Ui.UnreachableByNavigation().Select(g => g.Name));
    }

    [Fact]
    public void ChoiceRow_PicksTheOptionTheFocusMovesTo()
    {
        var picked = new List<string>();
        using var f = new UiFixture(f =>
        {
            foreach (var (name, x) in new[] { ("Buttons", 440f), ("Wheel", 640f), ("Tilt", 840f) })
            {
                var b = f.Button(name, new(x, 360), new(160, 100));
                b.OnClick.Add(() => picked.Add(name));
                // Buttons with the same Choice value form one row of options: moving the focus
                // from one to another clicks the new one, so picked fills without Enter being
                // pressed.
                UiNavigation.Of(b.GameObject).Choice = "steering";
            }
            f.Button("Close", new(640, 560), new(160, 60)).FocusFirst = true;
        });
        f.Rt.Frame(Dt);
        // Close is centred at x 640, straight below Wheel, so Up enters the row in the middle and
        // leaves an option on both sides to move to.
        Press(f, Key.Up);
        Assert.Equal("Wheel", Focused(f));
        Assert.Empty(picked); // coming in from another row picks nothing
        Press(f, Key.Right);
        Press(f, Key.Left);
        Press(f, Key.Left);
        Assert.Equal(["Tilt", "Wheel", "Buttons"], picked);
    }

    [Fact]
    public void ASkippedBranch_NeverTakesTheFocus_SoTheDrivingKeysPressNothing()
    {
        int pauses = 0;
        GameObject panel = null!;
        using var f = new UiFixture(f =>
        {
            var hud = f.Scene.Create("Hud", f.Canvas.Transform);
            UiRect.Of(hud).Stretch();
            UiNavigation.SkipBranch(hud);
            f.Button("Pause", new(60, 60), new(64, 64), hud.Transform).OnClick.Add(() => pauses++);
            panel = f.Scene.Create("PausePanel", f.Canvas.Transform);
            UiRect.Of(panel).Stretch();
            f.Button("Resume", new(640, 360), new(300, 72), panel.Transform).FocusFirst = true;
            panel.SetActive(false);
        });
        // Resume's panel is inactive and Pause lies in the skipped branch, so the direction keys
        // find nothing to focus, and Space and Enter have nothing to press.
        foreach (var key in new[] { Key.Up, Key.Left, Key.Space, Key.Enter }) Press(f, key);
        Assert.Null(f.Rt.Ui.FocusedObject);
        Assert.Equal(0, pauses);
        panel.SetActive(true);
        f.Rt.Frame(Dt);
        Assert.Equal("Resume", Focused(f));
        // Pause at (60, 60) is above Resume, but its branch is still skipped, so Up has no target.
        Press(f, Key.Up);
        Assert.Equal("Resume", Focused(f));
    }

    [Fact]
    public void MovingTheMouse_HidesTheRing_AKeyShowsItAgain_AndAClickMovesTheFocus()
    {
        using var f = Grid();
        f.Rt.Frame(Dt);
        Assert.True(f.Rt.Ui.FocusRingVisible);
        // One jump of the pointer is the window learning where it already was; moving on hides the ring.
        f.Pointer(100, 100, false);
        f.Rt.Frame(Dt);
        Assert.True(f.Rt.Ui.FocusRingVisible);
        f.Pointer(110, 105, false);
        f.Pointer(120, 110, false);
        Assert.False(f.Rt.Ui.FocusRingVisible);
        // The centre of R2C0. The tap moves the focus but leaves the ring hidden; the next key
        // carries on from there, so Right both shows the ring and reaches R2C1.
        f.Tap(340, 560);
        Assert.Equal("R2C0", Focused(f));
        Assert.False(f.Rt.Ui.FocusRingVisible);
        Press(f, Key.Right);
        Assert.True(f.Rt.Ui.FocusRingVisible);
        Assert.Equal("R2C1", Focused(f));
    }

    [Fact]
    public void BackAndPause_FollowThePadsBAndStart()
    {
        using var f = new UiFixture();
        var input = f.Rt.Input;
        // A is the counter-case: it is a pad button too, but must raise neither flag.
        foreach (var (button, back, pause) in new[] { (PadButtons.B, true, false), (PadButtons.Start, false, true), (PadButtons.A, false, false) })
        {
            input.InjectPadButtons(button);
            f.Rt.Frame(Dt);
            Assert.Equal((back, pause), (input.BackPressed, input.PausePressed));
            // The button is still held in this second frame, so a flag that merely mirrored the
            // held state would stay true and fail the check.
            f.Rt.Frame(Dt);
            Assert.False(input.BackPressed || input.PausePressed); // once per press
            input.ReleaseInjectedPadButtons(button);
            f.Rt.Frame(Dt);
        }
    }
}
