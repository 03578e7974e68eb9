using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// An on-screen driving control held with a finger or the mouse: while any touch rests on it, it adds
/// <see cref="Value"/> to the rig's axis <see cref="Axis"/> (or holds the rig button <see cref="Button"/>) for the frame.
/// Several fingers can hold several controls at once. The graphic dims a little while held.
/// </summary>
public sealed class TouchDriveButton : Behaviour
{
    public string? Axis;
    public float Value = 1f;
    public string? Button;

    /// <summary>True while a touch holds the control (this frame).</summary>
    public bool Held { get; private set; }

    protected internal override void Awake()
    {
        UiRect.Of(GameObject);
        if (GetComponent<UiHitArea>() is null) GameObject.AddComponent<UiHitArea>();
    }

    protected internal override void OnDisable() => Held = false;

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
        var g = GetComponent<UiGraphic>();
        if (g is not null) g.StateTint = Held ? new Rendering.Color(0.75f, 0.75f, 0.75f) : Rendering.Color.White;
    }
}
