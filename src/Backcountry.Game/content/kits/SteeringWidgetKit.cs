using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Builds the garage-flow levels' driving widget <see cref="direksiyon_v1"/> on a canvas of its own: on the left the
/// steering wheel (a touch area over the wheel picture), the left and right buttons, or the large brake pad of tilt
/// steering, whichever the control style shows; on the right the gas and brake pedals with the gear button above the
/// brake. Every touch area carries the tag the widget classifies it by. The speed and damage read-outs live on the
/// heads-up canvas (<see cref="GarageLevelKit"/>).
/// </summary>
public static class SteeringWidgetKit
{
    public const string CanvasName = "panelControls";
    /// <summary>The largest wheel picture ("WSIZE" 3); the disc behind the wheel has this size.</summary>
    const float WheelAreaSize = 300f;

    static readonly Color GasColor = Color.FromHex("#5FCF6F").WithAlpha(0.92f);
    static readonly Color BrakeColor = Color.FromHex("#F0604D").WithAlpha(0.92f);
    static readonly Color Face = new(1, 1, 1, 0.92f);
    /// <summary>
    /// The dark disc, pad and rim behind and round every control: dense enough that the white faces read on snow as on
    /// grass or road.
    /// </summary>
    static readonly Color Backing = new(0.05f, 0.06f, 0.08f, 0.62f);
    static readonly Color Rim = new(0.03f, 0.04f, 0.05f, 0.85f);
    /// <summary>The pedal pictures' cell in the atlas, in texels.</summary>
    const float PedalCell = 96f;

    public static direksiyon_v1 Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, CanvasName, sortOrder: 5);
        UiNavigation.SkipBranch(canvas.GameObject);
        var root = canvas.Transform;
        var widget = canvas.GameObject.AddComponent<direksiyon_v1>();

        // The wheel: the touch area with a disc drawn on it, and over it the picture (sized by the widget from "WSIZE").
        // The picture has no hit area, so a touch on it reaches the touch area; styles that hide both hide the disc too.
        var wheelGroup = UiKit.Fill(root, "direksiyonButton");
        var wheelCentre = new Vector2(200, -200);
        var area = UiKit.Node(wheelGroup.Transform, "direksiyon", wheelCentre, new Vector2(WheelAreaSize + 40, WheelAreaSize + 40), UiAnchor.BottomLeft);
        area.Tag = direksiyon_v1.WheelTag;
        area.AddComponent<UiHitArea>();
        UiKit.Sprite(UiKit.Fill(area.Transform, "direksiyonDisc", 20), "circle", Backing);
        var picture = UiKit.Node(wheelGroup.Transform, "direksiyonTexture", wheelCentre, new Vector2(250, 250), UiAnchor.BottomLeft);
        UiKit.Sprite(picture, "steering_wheel", Face);

        // Left and right buttons.
        var buttons = UiKit.Fill(root, "LeftRightButtons");
        SteerButton(buttons.Transform, "LeftButton", "arrow_left", new Vector2(110, -110), direksiyon_v1.LeftTag);
        SteerButton(buttons.Transform, "RightButton", "arrow_right", new Vector2(290, -110), direksiyon_v1.RightTag);

        // Tilt steering leaves the left hand free: a large brake pad there.
        var gyro = Pedal(root, "frenGyro", widget.frenNorm, BrakeColor, new Vector2(130, -120), new Vector2(170, 170), UiAnchor.BottomLeft,
            direksiyon_v1.BrakeTag);

        var gas = Pedal(root, "gazSprite", widget.gazNorm, GasColor, new Vector2(-100, -140), new Vector2(130, 210), UiAnchor.BottomRight,
            direksiyon_v1.GasTag);
        var brake = Pedal(root, "frenSprite", widget.frenNorm, BrakeColor, new Vector2(-255, -110), new Vector2(150, 150), UiAnchor.BottomRight,
            direksiyon_v1.BrakeTag);

        // The gear button above the brake: drive or reverse.
        var gearCentre = new Vector2(-255, -262);
        UiKit.Sprite(UiKit.Node(root, "vitesBack", gearCentre, new Vector2(92, 92), UiAnchor.BottomRight), "circle", Backing);
        var gear = UiKit.Node(root, "vitesSprite", gearCentre, new Vector2(92, 92), UiAnchor.BottomRight);
        UiKit.Sprite(gear, widget.vites_d, Face);
        gear.AddComponent<UiButton>().OnClick.Add(widget.OnClickVites);

        widget.direksiyon = area;
        widget.direksiyonTexture = picture;
        widget.direksiyonButton = wheelGroup;
        widget.LeftRightButtons = buttons;
        widget.frenGyro = gyro;
        widget.gazSprite = gas;
        widget.frenSprite = brake;
        widget.vitesSprite = gear;
        return widget;
    }

    static GameObject Pedal(Transform parent, string name, string sprite, Color color, Vector2 centre, Vector2 size, UiAnchor anchor, string tag)
    {
        var go = UiKit.Node(parent, name, centre, size, anchor);
        go.Tag = tag;
        UiKit.Sprite(go, sprite, color);
        // A dark rim hugging the pedal's shape (the pedal pictures leave a margin round it in their cell).
        var rim = UiKit.Fill(go.Transform, name + "Rim");
        var (min, max) = sprite.StartsWith("pedal_gas", StringComparison.Ordinal) ? (new Vector2(28, 6), new Vector2(68, 90)) : (new Vector2(12, 22), new Vector2(84, 82));
        var rimRect = UiRect.Of(rim);
        rimRect.AnchorMin = min / PedalCell;
        rimRect.AnchorMax = max / PedalCell;
        rimRect.Size = new Vector2(8, 8);
        UiKit.Sprite(rim, "outline", Rim);
        go.AddComponent<UiHitArea>();
        return go;
    }

    static void SteerButton(Transform parent, string name, string icon, Vector2 centre, string tag)
    {
        var go = UiKit.Node(parent, name, centre, new Vector2(160, 160), UiAnchor.BottomLeft);
        go.Tag = tag;
        UiKit.Sprite(go, "rounded", Backing);
        go.AddComponent<UiHitArea>();
        UiKit.Sprite(UiKit.Fill(go.Transform, name + "Icon", 36), icon, Face).PreserveAspect = true;
    }
}
