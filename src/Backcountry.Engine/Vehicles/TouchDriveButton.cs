using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// An on-screen driving control held with a finger or the mouse: while any touch rests on it, it adds
/// <see cref="Value"/> to the rig's axis <see cref="Axis"/> (or holds the rig button <see cref="Button"/>) for the frame.
/// Several fingers can hold several controls at once. The graphic shows pressed (dimmed a little) while it is held and
/// also while anything else — keyboard, gamepad, a script — pushes its axis its way or holds its button, so the
/// pedals and arrows show what the vehicle is being told.
/// </summary>
public sealed class TouchDriveButton : Behaviour
{
    /// <summary>The tint of a pressed control.</summary>
    public static readonly Rendering.Color PressedTint = new(0.75f, 0.75f, 0.75f);
    /// <summary>Share of full travel the rig's axis must point the control's way to light it (ignores a resting stick's drift).</summary>
    const float LightThreshold = 0.05f;

    public string? Axis;
    public float Value = 1f;
    public string? Button;

    /// <summary>True while a touch holds the control (this frame).</summary>
    public bool Held { get; private set; }

    /// <summary>True while the control shows pressed: held, or its axis or button driven from any source.</summary>
    public bool Lit { get; private set; }

    protected internal override void Awake()
    {
        UiRect.Of(GameObject);
        if (GetComponent<UiHitArea>() is null) GameObject.AddComponent<UiHitArea>();
    }

    protected internal override void OnDisable() => Held = Lit = false;

    protected internal override void Update()
    {
        var rect = GetComponent<UiRect>()!.ScreenRectangle;
        Held = false;
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (rect.Contains(t.Position)) { Held = true; break; }
        }
        if (Held)
        {
            if (Axis is not null) input.SetControlAxis(Axis, Value);
            if (Button is not null) input.SetControlButton(Button);
        }
        // The raw axis has every source in it, this control's own touch of the last frame too.
        bool pushed = Axis is not null && Value != 0 && input.GetAxisRaw(Axis) * MathF.Sign(Value) > LightThreshold;
        Lit = Held || pushed || (Button is not null && input.GetButton(Button));
        var g = GetComponent<UiGraphic>();
        if (g is not null) g.StateTint = Lit ? PressedTint : Rendering.Color.White;
    }
}
