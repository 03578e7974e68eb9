using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The garage flow's settings panel: a card over a dim layer with three rows of choice tiles (driving controls,
/// sound, graphics and display) with the music and effects volume sliders under the sound switches, and the button to
/// the controls page when there is one. A chosen tile shows an orange frame named after the component's field.
/// </summary>
public static class SettingsKit
{
    static readonly Vector2 Tile = new(176, 96);

    /// <summary>The panel's component on an always-active object, its window ("SettingWindow") hidden.</summary>
    public static GUISetting Panel(Transform canvas, ControlsPage? controls = null)
    {
        var root = UiKit.Fill(canvas, "GUISetting");
        UiRect.Of(root).Depth = 380;
        var setting = root.AddComponent<GUISetting>();
        var window = UiKit.Fill(root.Transform, "SettingWindow");
        UiKit.Sprite(window, "white", UiKit.Palette.Shade);
        window.AddComponent<UiHitArea>();
        var card = UiKit.Panel(window.Transform, "SettingPanel", new Vector2(0, 0), new Vector2(760, 660), UiAnchor.Center).Transform;
        UiKit.Title(card, "SettingTitle", "Settings", new Vector2(0, 50), 46, UiAnchor.Top).Keyed("SETTINGS");
        UiKit.IconButton(card, "CloseSetting", "close", new Vector2(-46, 46), 60, setting.CloseSetting, anchor: UiAnchor.TopRight);
        if (controls is not null) ControlsKit.OpenButton(card, controls, new Vector2(126, 46), UiAnchor.TopLeft, new Vector2(190, 52));

        Heading(card, "ControlsHeading", GarageTexts.Controls, 112);
        setting.border_style01 = Choice(card, "ClickStyle_01", "border_style01", GarageTexts.StyleButtons, -200, 194, setting.ClickStyle_01, ButtonsIcon);
        setting.border_style02 = Choice(card, "ClickStyle_02", "border_style02", GarageTexts.StyleWheel, 0, 194, setting.ClickStyle_02,
            t => Icon(t, "steering_wheel", Vector2.Zero, 48));
        setting.border_style03 = Choice(card, "ClickStyle_03", "border_style03", GarageTexts.StyleTilt, 200, 194, setting.ClickStyle_03, TiltIcon);
        // Left and right on the keys or the pad pick the next steering style, as the quality pair below.
        foreach (var frame in new[] { setting.border_style01, setting.border_style02, setting.border_style03 })
            UiNavigation.Of(frame.Transform.Parent!.GameObject).Choice = "steering";

        Heading(card, "AudioHeading", GarageTexts.Audio, 262);
        setting.music_border = Choice(card, "ClickMusic", "music_border", "MUSIC", -100, 342, setting.ClickMusic, t => Icon(t, "play", Vector2.Zero, 40));
        setting.sfx_border = Choice(card, "ClickSFX", "sfx_border", GarageTexts.Effects, 100, 342, setting.ClickSFX,
            t => Icon(t, "sound_on", Vector2.Zero, 44));
        VolumeSliders.Build(card, new Vector2(0, 432), 660);

        // Graphics and display share the last row, each with its half of the card.
        Heading(card, "GraphicsHeading", GarageTexts.Graphics, 492, -182, 338);
        setting.highBorder = Choice(card, "ClickHigh", "highBorder", GarageTexts.High, -273, 570, setting.ClickHigh, t => Icon(t, "star", Vector2.Zero, 44));
        setting.lowBorder = Choice(card, "ClickLow", "lowBorder", GarageTexts.Low, -91, 570, setting.ClickLow, t => Icon(t, "arrow_down", Vector2.Zero, 40));
        foreach (var frame in new[] { setting.highBorder, setting.lowBorder })
            UiNavigation.Of(frame.Transform.Parent!.GameObject).Choice = "quality";

        // Colour-safe palette and text size: both flows' settings share the component and its preferences.
        Heading(card, "DisplayHeading", HudTexts.Display, 492, 182, 338);
        var display = window.AddComponent<HudSettings>();
        display.colorSafeMark = Choice(card, "ClickColorSafe", "colorSafeBorder", HudTexts.ColorSafe, 91, 570, display.ClickColorSafe, ColorSafeIcon);
        display.textSizeMark = Choice(card, "ClickTextSize", "textSizeBorder", HudTexts.TextSize, 273, 570, display.ClickTextSize,
            t => Icon(t, "arrow_up", Vector2.Zero, 40));
        display.textSizeLabel = card.Find("ClickTextSize")!.Find("ClickTextSizeText")!.GameObject.GetComponent<UiLabel>();

        setting.SettingWindow = window;
        setting.toast = UiKit.Toast(root.Transform, "SettingToast");
        // The scene's frames before the database is read: the steering wheel, music and effects on, high quality.
        setting.border_style01.SetActive(false);
        setting.border_style03.SetActive(false);
        setting.lowBorder.SetActive(false);
        window.SetActive(false);
        return setting;
    }

    /// <summary>The gear button that opens the panel.</summary>
    public static UiButton OpenButton(Transform parent, GUISetting setting, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft, float size = 64) =>
        UiKit.IconButton(parent, "OpenSetting", "gear", center, size, setting.OpenSetting, anchor: anchor);

    static void Heading(Transform card, string name, string key, float y, float x = 0, float width = 660)
    {
        UiKit.Label(card, name, "", new Vector2(x, y), new Vector2(width, 30), 22, "bold", TextAlign.Left, UiKit.Palette.TextMuted, UiAnchor.Top).Keyed(key);
        Sprite(UiKit.Node(card, name + "Rule", new Vector2(x, y + 20), new Vector2(width, 2), UiAnchor.Top), "white", UiKit.Palette.PanelEdge);
    }

    /// <summary>A tile with an icon and a caption, and its selection frame (returned, named <paramref name="frameName"/>).</summary>
    static GameObject Choice(Transform card, string name, string frameName, string key, float x, float y, Action onClick, Action<Transform> icon)
    {
        var tile = UiKit.Node(card, name, new Vector2(x, y), Tile, UiAnchor.Top);
        // The face is inset by 2 on each side, so this darker sprite shows as a thin rim round it.
        Sprite(UiKit.Fill(tile.Transform, name + "Lip"), "rounded", Color.FromHex("#1A212C"));
        var face = Sprite(UiKit.Fill(tile.Transform, name + "Face", 2), "rounded", UiKit.Palette.Secondary);
        // Positive y runs downwards: the icon box covers -40 to 12 and the caption 18 to 46, so
        // both fit in the tile's half height of 48 without touching.
        var iconNode = UiKit.Node(tile.Transform, name + "Icon", new Vector2(0, -14), new Vector2(60, 52), UiAnchor.Center);
        icon(iconNode.Transform);
        // The caption gets 176 - 16 = 160 of width; ShrinkToFit lets a longer translation fit into
        // it.
        UiKit.Label(tile.Transform, name + "Text", "", new Vector2(0, 32), new Vector2(Tile.X - 16, 28), 20, "bold", anchor: UiAnchor.Center)
            .Keyed(key).ShrinkToFit = true;
        // The negative inset grows the frame 4 past the tile on each side, to 184 by 104. The
        // check mark's two sprites are its children, so switching this one object shows or hides
        // the whole mark.
        var frame = UiKit.Fill(tile.Transform, frameName, -4);
        Sprite(frame, "outline", UiKit.Palette.Primary);
        Sprite(UiKit.Node(frame.Transform, frameName + "Check", new Vector2(-4, 4), new Vector2(28, 28), UiAnchor.TopRight), "circle", UiKit.Palette.Primary);
        Sprite(UiKit.Node(frame.Transform, frameName + "Tick", new Vector2(-4, 4), new Vector2(18, 18), UiAnchor.TopRight), "check", UiKit.Palette.Text);
        var button = tile.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.Add(onClick);
        return frame;
    }

    /// <summary>A tick and a cross side by side: success and danger told apart by shape.</summary>
    static void ColorSafeIcon(Transform t)
    {
        Icon(t, "check", new Vector2(-15, 0), 30);
        Icon(t, "close", new Vector2(15, 0), 26);
    }

    static void ButtonsIcon(Transform t)
    {
        // Two arrows 32 wide, centred at -16 and 16, meet in the middle of the icon box.
        Icon(t, "arrow_left", new Vector2(-16, 0), 32);
        Icon(t, "arrow_right", new Vector2(16, 0), 32);
    }

    /// <summary>A phone outline leaning to one side.</summary>
    static void TiltIcon(Transform t)
    {
        var phone = UiKit.Node(t, "phone", Vector2.Zero, new Vector2(28, 46), UiAnchor.Center);
        Sprite(phone, "outline", UiKit.Palette.Text);
        // The dot is a child of the phone, so it leans with the outline.
        UiRect.Of(phone).RotationDegrees = 24;
        Icon(phone.Transform, "circle", new Vector2(0, 14), 6);
    }

    static void Icon(Transform parent, string sprite, Vector2 at, float size)
    {
        var go = UiKit.Node(parent, "icon_" + sprite, at, new Vector2(size, size), UiAnchor.Center);
        // The box is square, so the aspect is kept to stop other sprites from being stretched.
        Sprite(go, sprite, UiKit.Palette.Text).PreserveAspect = true;
    }

    static UiSprite Sprite(GameObject go, string name, Color color) => UiKit.Sprite(go, name, color);
}
