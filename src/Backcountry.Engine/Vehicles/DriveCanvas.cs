using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// The vehicle-controller package's on-screen driving controls ("drive_canvas"): gas and brake pedals on the right,
/// and on the left the steering control of the global steering-input mode — left and right buttons, a tilt hint,
/// or a steering wheel. Between them sit the speed read-out of <see cref="Vehicle"/> and the hint for the reset key.
/// Only the chosen steering control is ever shown: the set is picked when the canvas is created and whenever it is
/// enabled, so the first frame drawn already has it, and switching the mode switches it at once. Everything writes
/// the virtual input rig.
/// </summary>
public sealed class DriveCanvas : Behaviour
{
    public const string DefaultName = "drive_canvas";
    /// <summary>Localization keys of the canvas's texts (the toolkit's tables hold them).</summary>
    public const string SpeedUnitKey = "SPEED_UNIT", ResetHintKey = "RESET_HINT";

    public GameObject? ButtonsGroup, TiltGroup, WheelGroup;
    public SpeedReadout? Speed;
    SteeringInput? _shown;

    /// <summary>The vehicle whose speed is shown; when none is set, the one the scene's follow camera follows.</summary>
    public VehicleController? Vehicle
    {
        get => Speed?.Vehicle;
        set { if (Speed is not null) Speed.Vehicle = value; }
    }

    protected internal override void Awake() => ShowChosenSet();

    protected internal override void OnEnable() => ShowChosenSet();

    protected internal override void Update()
    {
        if (_shown != VehicleInputSettings.For(Runtime).SteeringMode) ShowChosenSet();
    }

    /// <summary>Shows the steering control of the current steering-input mode and hides the others.</summary>
    public void ShowChosenSet()
    {
        var mode = VehicleInputSettings.For(Runtime).SteeringMode;
        _shown = mode;
        ButtonsGroup?.SetActive(mode == SteeringInput.Buttons);
        TiltGroup?.SetActive(mode == SteeringInput.Tilt);
        WheelGroup?.SetActive(mode == SteeringInput.Wheel);
    }

    /// <summary>Builds the control set on its own canvas at the root of <paramref name="scene"/>.</summary>
    public static DriveCanvas Create(Scene scene, string name = DefaultName, VehicleController? vehicle = null)
    {
        var canvas = UiCanvas.Create(scene, name, sortOrder: 5);
        var go = canvas.GameObject;
        // The on-screen controls drive; the keys drive too, so none of them takes the keyboard focus.
        UiNavigation.SkipBranch(go);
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
        label.Key = "TILT_HINT";
        label.FontSize = 24;
        label.Font = "bold";
        label.Align = TextAlign.Left;

        var wheel = scene.Create("SteerWheel", go.Transform);
        UiRect.Of(wheel).Stretch();
        var w = scene.Create("SteeringWheel", wheel.Transform);
        UiRect.Of(w).Place(UiAnchor.BottomLeft, new Vector2(40, -30), new Vector2(260, 260)).Color = face;
        w.AddComponent<UiSprite>().SpriteName = "steering_wheel";
        w.AddComponent<TouchSteeringWheel>();

        dc.Speed = Readout(scene, go.Transform);
        dc.Speed.Vehicle = vehicle;
        ResetHint(scene, go.Transform);

        dc.ButtonsGroup = buttons;
        dc.TiltGroup = tilt;
        dc.WheelGroup = wheel;
        // A canvas made in a running scene has woken already, before its groups existed.
        dc.ShowChosenSet();
        return dc;
    }

    /// <summary>The speed panel at the bottom centre: the number large, the unit under it.</summary>
    static SpeedReadout Readout(Scene scene, Transform parent)
    {
        var panel = scene.Create("SpeedPanel", parent);
        UiRect.Of(panel).Place(UiAnchor.Bottom, new Vector2(0, -62), new Vector2(180, 108));
        var back = panel.AddComponent<UiSprite>();
        back.SpriteName = "rounded";
        back.Color = new Color(0.06f, 0.07f, 0.09f, 0.62f);

        var number = scene.Create("Speed", panel.Transform);
        UiRect.Of(number).Place(UiAnchor.Top, new Vector2(0, 8), new Vector2(170, 72));
        var digits = number.AddComponent<UiLabel>();
        digits.Font = "display";
        digits.FontSize = 74;
        digits.Text = "0";

        var unit = scene.Create("SpeedUnit", panel.Transform);
        UiRect.Of(unit).Place(UiAnchor.Bottom, new Vector2(0, -8), new Vector2(170, 24));
        var unitLabel = unit.AddComponent<UiLabel>();
        unitLabel.Font = "bold";
        unitLabel.FontSize = 18;
        unitLabel.Color = new Color(1, 1, 1, 0.75f);
        unitLabel.Key = SpeedUnitKey;

        var readout = panel.AddComponent<SpeedReadout>();
        readout.Label = digits;
        return readout;
    }

    /// <summary>The small reset-key hint under the speed panel, on a dark pill so it reads on light ground too.</summary>
    static void ResetHint(Scene scene, Transform parent)
    {
        var hint = scene.Create("ResetHint", parent);
        UiRect.Of(hint).Place(UiAnchor.Bottom, new Vector2(0, -18), new Vector2(150, 32));
        var pill = hint.AddComponent<UiSprite>();
        pill.SpriteName = "rounded_small";
        pill.Color = new Color(0.06f, 0.07f, 0.09f, 0.5f);
        var text = scene.Create("ResetHintText", hint.Transform);
        UiRect.Of(text).Stretch();
        var label = text.AddComponent<UiLabel>();
        label.Font = "bold";
        label.FontSize = 18;
        label.Color = new Color(1, 1, 1, 0.9f);
        label.Key = ResetHintKey;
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
