/*
 * Exercises the UI from pointer to widget and from widget to draw list: hit testing, clicks,
 * overlays, tints, slider drags, layout, drawing and allocation. UiFixture supplies a runtime with
 * one canvas and takes positions in reference units, an area of 1280 by 720, which it converts to
 * screen pixels. Its Pointer call injects a position and runs one frame, so the order of Pointer
 * calls is the gesture being tested. Assertions follow the frame that should have caused the
 * effect, or come at once where a rule must hold without one.
 */
using System.Numerics;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.UI;

public class UiInputTests
{
    [Fact]
    public void HitTest_ReturnsTopmostWidget_BySiblingOrderThenDepthThenCanvasOrder()
    {
        using var f = new UiFixture();
        var back = f.Button("Back", new(300, 300), new(200, 200));
        var front = f.Button("Front", new(300, 300), new(200, 200));
        // Both buttons fill the same square, so only sibling order decides, and the later one
        // wins.
        Assert.Same(front.GameObject, f.Rt.Ui.HitTest(f.Screen(300, 300)));

        // A greater depth outranks sibling order, so the earlier button comes to the top.
        back.Rect().Depth = 5;
        Assert.Same(back.GameObject, f.Rt.Ui.HitTest(f.Screen(300, 300)));

        var top = UiCanvas.Create(f.Scene, "Top", sortOrder: 10);
        var over = f.Button("Over", new(300, 300), new(50, 50), top.Transform);
        // A canvas with a higher sort order is above every widget of a lower one, whatever their depths.
        Assert.Same(over.GameObject, f.Rt.Ui.HitTest(f.Screen(300, 300)));
        // Over spans only 275 to 325, so this point misses it and falls to Back, which spans 200
        // to 400 and still leads by depth.
        Assert.Same(back.GameObject, f.Rt.Ui.HitTest(f.Screen(390, 390)));
        Assert.Null(f.Rt.Ui.HitTest(f.Screen(900, 600)));
    }

    [Theory]
    [InlineData("hit area disabled")]
    [InlineData("object inactive")]
    [InlineData("panel transparent")]
    [InlineData("parent rect faded out")]
    [InlineData("button component only disabled")]
    public void HitTest_PassesThroughToWidgetBeneath_WhenTopWidgetCannotBeHit(string how)
    {
        using var f = new UiFixture();
        var below = f.Button("Below", new(400, 400), new(300, 300));
        var panel = f.Panel("Page", 1f);
        // A child of the panel, so fading the panel or its rect must also take this button out of
        // hit testing. The panel covers the page but never catches the pointer itself in these
        // cases.
        var top = f.Button("Top", new(400, 400), new(100, 100), panel.Transform);
        switch (how)
        {
            case "hit area disabled": top.HitArea.Enabled = false; break;
            case "object inactive": top.GameObject.SetActive(false); break;
            case "panel transparent": panel.GetComponent<UiPanel>()!.Alpha = 0; break;
            case "parent rect faded out": panel.GetComponent<UiRect>()!.Alpha = 0; break;
            case "button component only disabled": top.Enabled = false; break;
        }
        var hit = f.Rt.Ui.HitTest(f.Screen(400, 400));
        if (how == "button component only disabled")
        {
            // The hit area still takes the pointer (it is the collider); the disabled button just does not click.
            Assert.Same(top.GameObject, hit);
            Assert.False(top.CanClick);
        }
        else Assert.Same(below.GameObject, hit);
    }

    [Fact]
    public void Button_Clicks_OnlyWhenReleasedOverItself()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", new(640, 360), new(200, 80));
        int clicks = 0;
        b.OnClick.Add(() => clicks++);

        f.Tap(640, 360);
        Assert.Equal(1, clicks);

        // The press belongs to the button even after the pointer has left it; letting go elsewhere
        // ends it without a click. The button spans x 540 to 740 and y 320 to 400.
        f.Pointer(640, 360, true);
        Assert.Same(b.GameObject, f.Rt.Ui.PressedObject);
        f.Pointer(1000, 100, true);
        Assert.False(f.Rt.Ui.PointerOverPressed);
        f.Pointer(1000, 100, false);
        Assert.Equal(1, clicks);

        // Pressed elsewhere, released over the button: no click either.
        f.Pointer(100, 100, true);
        f.Pointer(640, 360, false);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("injected press and release before one frame", 1)]
    [InlineData("device tap between two samples", 1)]
    [InlineData("device double click, second press before the sample", 2)]
    public void Button_Clicks_WhenPressAndReleaseFallInsideOneFrame(string how, int expectedClicks)
    {
        using var f = new UiFixture();
        var b = f.Button("Play", new(640, 360), new(200, 80));
        int clicks = 0;
        b.OnClick.Add(() => clicks++);
        var input = f.Rt.Input;
        // Only the two device cases rely on this position; the injected case passes its own.
        input.Device.MousePosition = f.Screen(640, 360);
        switch (how)
        {
            case "injected press and release before one frame":
                // All three calls come before any frame, so the press and release must be
                // remembered even though the pointer has already been given back.
                input.InjectPointer(f.Screen(640, 360), down: true);
                input.InjectPointer(f.Screen(640, 360), down: false);
                input.InjectPointer(null, false);
                break;
            case "device tap between two samples":
                // The held state stays 0 while a press is recorded: the button went down and up
                // again between samples.
                input.Device.MouseButtonsPressed = 1;
                break;
            case "device double click, second press before the sample":
                // Held now, with one press and one release also recorded: the first click is
                // complete and the second press is still down. Clearing the held state after a
                // frame ends the second click.
                input.Device.MouseButtons = 1;
                input.Device.MouseButtonsPressed = input.Device.MouseButtonsReleased = 1;
                f.Rt.Frame(1f / 60f);
                input.Device.MouseButtons = 0;
                break;
        }
        // Several frames give remembered events time to play out, and would also reveal a click
        // too many.
        f.Rt.RunFrames(4);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Button_DoesNotClick_WhenNotInteractableOrHitAreaDisabled_AndClickFollowsTheSameRule()
    {
        using var f = new UiFixture();
        var b = f.Button("Buy", new(640, 360), new(200, 80));
        int clicks = 0;
        b.OnClick.Add(() => clicks++);

        b.Interactable = false;
        f.Tap(640, 360);
        // A click from code must obey the same conditions as the pointer, so neither attempt
        // counts.
        b.Click();
        Assert.Equal(0, clicks);

        b.Interactable = true;
        b.HitArea.Enabled = false;
        Assert.False(b.CanClick);
        f.Tap(640, 360);
        b.Click();
        Assert.Equal(0, clicks);

        b.HitArea.Enabled = true;
        b.Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>An overlay that covers every widget outside <see cref="Own"/> while <see cref="Shown"/>.</summary>
    sealed class CoveringOverlay : IUiOverlay
    {
        public bool Shown = true;
        public Engine.Core.GameObject? Own;
        /// <summary>
        /// Without Own everything is covered while shown. Otherwise Own and what lies below it stay
        /// reachable; the test sets Own to the button itself, so IsChildOf has to hold for the
        /// object itself too.
        /// </summary>
        public bool Covers(Engine.Core.GameObject widget) => Shown && (Own is null || !widget.Transform.IsChildOf(Own.Transform));
    }

    [Fact]
    public void RegisteredOverlay_KeepsPointerAndCodeFromCoveredWidgets_ButNotFromItsOwn()
    {
        using var f = new UiFixture();
        var covered = f.Button("Play", new(400, 360), new(200, 80));
        var own = f.Button("Close", new(900, 360), new(200, 80));
        var sliderGo = f.Scene.Create("Volume", f.Canvas.Transform);
        // Spans x 440 to 840 and y 500 to 540, so the press at 640 and the move to 800 would both
        // change the value if the overlay let them through.
        UiRect.Of(sliderGo).Place(UiAnchor.TopLeft, new(440, 500), new(400, 40));
        var slider = sliderGo.AddComponent<UiSlider>();
        int clicks = 0, ownClicks = 0;
        covered.OnClick.Add(() => clicks++);
        own.OnClick.Add(() => ownClicks++);
        var overlay = new CoveringOverlay { Own = own.GameObject };
        f.Rt.Ui.AddOverlay(overlay);

        f.Tap(400, 360);
        covered.Click();
        f.Pointer(640, 520, true); // a press on a covered slider moves nothing
        f.Pointer(800, 520, false);
        f.Tap(900, 360);
        // The covered button was tried by pointer and by code and got neither; the overlay's own
        // button took its single tap.
        Assert.Equal((0, 1), (clicks, ownClicks));
        Assert.False(covered.CanClick);
        Assert.Equal(0f, slider.Value);

        // Once the overlay is removed, the same tap reaches the button again.
        f.Rt.Ui.RemoveOverlay(overlay);
        f.Tap(400, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_ShowsPressedTintAndHoverTint_WhilePointerIsOverIt()
    {
        using var f = new UiFixture();
        var b = f.Button("Garage", new(640, 360), new(200, 80));
        var sprite = b.GetComponent<UiSprite>()!;
        f.Pointer(640, 360, false);
        Assert.Equal(b.HoverTint, sprite.StateTint);
        f.Pointer(640, 360, true);
        Assert.Equal(b.PressedTint, sprite.StateTint);
        f.Pointer(50, 50, false);
        // One more frame passes after the pointer has left before the normal tint is checked.
        f.Rt.Frame(1f / 60f);
        Assert.Equal(b.NormalTint, sprite.StateTint);
    }

    [Fact]
    public void Slider_FollowsDrag_AndNotifiesEachChangeInOrder()
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("Volume", f.Canvas.Transform);
        // 400 wide from x = 440, no inset: value = (x - 440) / 400.
        UiRect.Of(go).Place(UiAnchor.TopLeft, new(440, 340), new(400, 40));
        var slider = go.AddComponent<UiSlider>();
        // With no inset the track is the full 400 units: x = 540 gives 100 / 400 = 0.25 and x =
        // 740 gives 0.75.
        slider.FillInset = 0;
        var seen = new List<float>();
        slider.OnChange.Add(seen.Add);

        f.Pointer(540, 360, true);
        f.Pointer(740, 360, true);
        f.Pointer(2000, 360, true); // beyond the end: clamps to 1
        f.Pointer(2000, 360, false);
        // Rounded because the values come from float positions. Three entries for four pointer
        // frames also show that the release repeats nothing.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));

        // Sets the value silently, so the assignment below finds it already there and the count
        // stays at 3.
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = 0.5f; // no change, no notification
        Assert.Equal(3, seen.Count);

        slider.Steps = 3;
        f.Pointer(480, 360, true); // 0.1 snaps to 0
        f.Pointer(480, 360, false);
        Assert.Equal(0f, slider.Value);
        // Going from 0.5 to 0 is one change, so the press adds the fourth notification and the
        // release none.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ReferenceToScreen_FitsReferenceAreaCentred_AndScreenToReferenceInvertsIt()
    {
        using var f = new UiFixture();
        f.Rt.Screen.SetSize(1920, 1080);
        // 1920 / 1280 and 1080 / 720 are both 1.5, so the far corner of the reference area lands
        // on the far corner of the screen.
        Assert.Equal(new Vector2(1920, 1080), f.Screen(1280, 720));
        f.Rt.Screen.SetSize(1000, 1000); // taller than 16:9: match width, centred vertically
        // The scale is 1000 / 1280 = 0.78125, so the area is 562.5 pixels high and starts at 500 -
        // 281.25 = 218.75.
        Assert.Equal(new Vector2(0, 500 - 720 * 1000 / 1280f / 2), f.Screen(0, 0));
        var p = new Vector2(123, 456);
        Assert.True(Vector2.Distance(p, f.Rt.Ui.ScreenToReference(f.Rt.Ui.ReferenceToScreen(p))) < 1e-3f);
    }

    [Fact]
    public void Layout_AnchorsFollowWindowEdges_OnWiderWindow()
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("Corner", f.Canvas.Transform);
        UiRect.Of(go).Place(UiAnchor.TopRight, new(-10, 10), new(100, 50));
        var bar = f.Scene.Create("Bar", f.Canvas.Transform);
        // Insets in the order left, top, right, bottom: the width becomes 2560 - 40 = 2520 and the
        // height 720 - 670 = 50.
        UiRect.Of(bar).Stretch(20, 0, 20, 670);
        f.Rt.Screen.SetSize(2560, 720); // twice as wide as the reference, scale 1
        // A frame must run after the resize before the rectangles are read.
        f.Rt.Frame(1f / 60f);
        // The offset of -10 is measured from the right edge: 2560 - 10 - 100 = 2450 is the left
        // side.
        Assert.Equal(new Engine.UI.RectF(2560 - 110, 10, 100, 50), go.GetComponent<UiRect>()!.ScreenRectangle);
        Assert.Equal(new Engine.UI.RectF(20, 0, 2520, 50), bar.GetComponent<UiRect>()!.ScreenRectangle);
    }

    [Fact]
    public void BuildDrawList_DrawsBackToFront_WithPanelAlphaMultiplied()
    {
        using var f = new UiFixture();
        var panel = f.Panel("Page", 0.5f);
        var a = f.Button("A", new(300, 300), new(100, 100), panel.Transform);
        a.GetComponent<UiSprite>()!.Color = new Backcountry.Engine.Rendering.Color(1, 0, 0, 0.8f);
        var label = f.Scene.Create("Caption", a.Transform).AddComponent<UiLabel>();
        label.Rect.Stretch();
        label.Text = "Go";
        var list = new UiDrawList();
        f.Rt.Ui.BuildDrawList(list);
        // The button's sprite and its caption; the panel adds no command of its own.
        Assert.Equal(2, list.Commands.Count);
        Assert.Equal(UiDrawKind.Image, list.Commands[0].Kind);
        // The sprite's own alpha times the panel's: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, list.Commands[0].Color.A, 3);
        Assert.Equal("Go", list.Commands[1].Text);
        Assert.Equal(0.5f, list.Commands[1].Color.A, 3);
        // The nine-slice border never exceeds half the rectangle.
        Assert.True(list.Commands[0].SliceBorder * list.Commands[0].SliceScale <= 50.001f);

        panel.GetComponent<UiPanel>()!.Alpha = 0;
        // The same list is passed again, so an empty result also shows that earlier commands are
        // dropped.
        f.Rt.Ui.BuildDrawList(list);
        Assert.Empty(list.Commands);
    }
}

static class UiTestExtensions
{
    /// <summary>
    /// Needs a UiRect on the button's object, which the fixture's Button helper provides.
    /// </summary>
    public static UiRect Rect(this UiButton b) => b.GetComponent<UiRect>()!;
}

public class UiSteadyStateTests
{
    [Fact]
    public void FrameAndDrawList_AllocateNothing_InSteadyStateWithHoveredWidgets()
    {
        using var f = new UiFixture();
        var panel = f.Panel("Page", 0.9f);
        for (int i = 0; i < 8; i++)
        {
            // Centres 130 apart and 120 wide, so the eight buttons do not overlap.
            var b = f.Button("Button_" + i, new(100 + i * 130, 300), new(120, 60), panel.Transform);
            var label = f.Scene.Create("Text_" + i, b.Transform).AddComponent<UiLabel>();
            label.Rect.Stretch();
            label.Key = "PLAY";
        }
        var sliderGo = f.Scene.Create("Slider", panel.Transform);
        UiRect.Of(sliderGo).Place(UiAnchor.TopLeft, new(100, 500), new(300, 20));
        sliderGo.AddComponent<UiSlider>().Value = 0.3f;
        // Animates the panel's alpha, so the measured frames include changing colours and not just
        // a frozen page.
        var tween = panel.AddComponent<TweenAlpha>();
        tween.Style = TweenStyle.PingPong;
        var list = new UiDrawList();
        // Rests on the first button without pressing, and stays there because the pointer is not
        // given back.
        f.Rt.Input.InjectPointer(f.Screen(100, 300), down: false);
        // Warm-up: buffers and caches may grow here, before allocation is measured.
        for (int i = 0; i < 30; i++) { f.Rt.Frame(1f / 60f); f.Rt.Ui.BuildDrawList(list); }

        Assert.Equal(0, Core.Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 60; i++) { f.Rt.Frame(1f / 60f); f.Rt.Ui.BuildDrawList(list); }
        }));
        // Eight sprites and eight labels make 16, so more than that means the slider was drawn too
        // and the zero was not measured on an empty page.
        Assert.True(list.Commands.Count > 16);
    }
}
