using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// Turns a two-finger pinch on the view into a zoom amount: every physics step <see cref="touchWhell"/> is the
/// fingers' distance a frame ago minus their distance now, in screen pixels (positive when they close, negative when
/// they spread), and 0 without exactly two fingers. A pinch with a finger on one of the toolkit's controls does not
/// count: the step leaves the previous amount.
/// </summary>
public sealed class PinchZoom : Behaviour
{
    /// <summary>The widget toolkit's hit test for the "UI" layer's controls.</summary>
    public UiSystem? uiCam;
    /// <summary>The pinch amount of the last physics step.</summary>
    public float touchWhell;

    protected override void Start() => uiCam = Runtime.Ui;

    protected override void FixedUpdate()
    {
        var input = Runtime.Input;
        if (input.TouchCount != 2)
        {
            touchWhell = 0;
            return;
        }
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (!IsValid(t0.Position) || !IsValid(t1.Position)) return;
        var before = Vector2.Distance(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition);
        touchWhell = before - Vector2.Distance(t0.Position, t1.Position);
    }

    /// <summary>A touch on the view, not on one of the toolkit's controls.</summary>
    bool IsValid(Vector2 screenPoint) => (uiCam ?? Runtime.Ui).HitTest(screenPoint) is null;
}
