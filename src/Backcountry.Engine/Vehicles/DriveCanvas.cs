using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The vehicle-controller package's on-screen driving controls ("drive_canvas"): gas and brake pedals on the right,
/// and on the left the steering control of the global steering-input mode — left and right buttons, a tilt hint,
/// or a steering wheel. Switching the mode switches the control at once. Everything writes the virtual input rig.
/// </summary>
public sealed class DriveCanvas : Behaviour
{
    public const string DefaultName = "drive_canvas";

    public GameObject? ButtonsGroup, TiltGroup, WheelGroup;
    SteeringInput? _shown;

    protected internal override void OnEnable() => _shown = null;

    protected internal override void Update()
    {
        var mode = VehicleInputSettings.For(Runtime).SteeringMode;
        if (_shown == mode) return;
        _shown = mode;
        ButtonsGroup?.SetActive(mode == SteeringInput.Buttons);
        TiltGroup?.SetActive(mode == SteeringInput.Tilt);
        WheelGroup?.SetActive(mode == SteeringInput.Wheel);
    }

    /// <summary>Builds the control set on its own canvas at the root of <paramref name="scene"/>.</summary>
    public static DriveCanvas Create(Scene scene, string name = DefaultName)
    {
        var canvas = UiCanvas.Create(scene, name, sortOrder: 5);
        var go = canvas.GameObject;
        var dc = go.AddComponent<DriveCanvas>();
        var face = new Color(1, 1, 1, 0.85f);

        Control(scene, go.Transform, "Gas", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(130, 190), "pedal_gas", Color.FromHex("#5FBF5F").WithAlpha(0.85f), "Vertical", 1);
        Control(scene, go.Transform, "Brake", UiAnchor.BottomRight, new Vector2(-190, -40), new Vector2(130, 150), "pedal_brake", Color.FromHex("#E05A47").WithAlpha(0.85f), "Vertical", -1);

        var buttons = scene.Create("SteerButtons", go.Transform);
        UiRect.Of(buttons).Stretch();
        Control(scene, buttons.Transform, "Left", UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(150, 150), "arrow_left", face, "Horizontal", -1);
        Control(scene, buttons.Transform, "Right", UiAnchor.BottomLeft, new Vector2(210, -40), new Vector2(150, 150), "arrow_right", face, "Horizontal", 1);

        var tilt = scene.Create("SteerTilt", go.Transform);
        UiRect.Of(tilt).Stretch();
        tilt.AddComponent<TiltSteering>();
        var hint = scene.Create("TiltHint", tilt.Transform);
        UiRect.Of(hint).Place(UiAnchor.BottomLeft, new Vector2(40, -60), new Vector2(320, 40));
        var label = hint.AddComponent<UiLabel>();
        label.Text = "TILT TO STEER  (Q / E)";
        label.FontSize = 24;
        label.Font = "bold";
        label.Align = TextAlign.Left;

        var wheel = scene.Create("SteerWheel", go.Transform);
        UiRect.Of(wheel).Stretch();
        var w = scene.Create("SteeringWheel", wheel.Transform);
        UiRect.Of(w).Place(UiAnchor.BottomLeft, new Vector2(40, -30), new Vector2(260, 260)).Color = face;
        w.AddComponent<UiSprite>().SpriteName = "steering_wheel";
        w.AddComponent<TouchSteeringWheel>();

        dc.ButtonsGroup = buttons;
        dc.TiltGroup = tilt;
        dc.WheelGroup = wheel;
        return dc;
    }

    static void Control(Scene scene, Transform parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, string sprite, Color color, string axis, float value)
    {
        var go = scene.Create(name, parent);
        UiRect.Of(go).Place(anchor, position, size).Color = color;
        go.AddComponent<UiSprite>().SpriteName = sprite;
        var b = go.AddComponent<TouchDriveButton>();
        b.Axis = axis;
        b.Value = value;
    }
}
