using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Core;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Menuflow;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "GamePlyN" in its stand-in form: the chosen vehicle turning slowly in the showroom, a card with the mode, the level
/// and the vehicle, a plain "Level preview" notice, and a menu button back to the main menu.
/// </summary>
public static class LevelPreviewScene
{
    public const string Name = MenuScenes.GamePlay;

    public static void Build(Scene scene)
    {
        AdKit.Build(scene);
        var turntable = ShowroomKit.Build(scene, turnDegreesPerSecond: 10f);
        var preview = scene.Create("LevelPreview").AddComponent<LevelPreview>();
        var vehicles = MenuVehicles.All;
        preview.Cars = [.. vehicles.Select((v, k) => ShowroomKit.AddModel(turntable, v, "Cars_" + k.ToString(CultureInfo.InvariantCulture), active: false))];
        preview.CarNames = [.. vehicles.Select(v => v.Title)];

        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Title(canvas, "Title", "", new Vector2(0, 62), 56, UiAnchor.Top).Keyed(VehicleTexts.LevelPreview);
        var notice = UiKit.Label(canvas, "PreviewNotice", "", new Vector2(0, 122), new Vector2(900, 32), 22, color: UiKit.Palette.Gold,
            anchor: UiAnchor.Top).Keyed(VehicleTexts.LevelPreviewHint);
        notice.Outline = UiKit.Palette.TextShadow;

        var card = UiKit.Panel(canvas, "PreviewCard", new Vector2(0, -124), new Vector2(900, 140), UiAnchor.Bottom).Transform;
        preview.ModeText = Row(card, "ModeText", VehicleTexts.Mode, 150);
        preview.LevelText = Row(card, "LevelText", VehicleTexts.LevelLabel, 450);
        preview.VehicleText = Row(card, "VehicleText", VehicleTexts.Vehicle, 750);

        var menu = UiKit.PrimaryButton(canvas, "Menu", "", new Vector2(-150, 56), new Vector2(240, 64), preview.Menu, UiAnchor.TopRight).Keyed("MENU");
        var icon = UiKit.Node(menu.Transform, "MenuIcon", new Vector2(38, 0), new Vector2(28, 28), UiAnchor.Left);
        UiKit.Sprite(icon, "home", Color.White).PreserveAspect = true;
        menu.GetComponentInChildren<UiLabel>()!.Padding = new Vector4(40, 0, 0, 0);

        // The cash ladder, as the level scene offers it: opened by its button, closed by its own.
        var ladder = AdKit.VideoLadder(canvas, new Vector2(0, -10)).GameObject;
        UiRect.Of(ladder).Depth = 200;
        UiKit.IconButton(ladder.Transform, "CloseVideoAd", "close", new Vector2(-8, 8), 56, () => ladder.SetActive(false), anchor: UiAnchor.TopRight);
        ladder.SetActive(false);
        MenuKit.RewardVideo(canvas, "OpenVideoAd", new Vector2(150, 56), () => ladder.SetActive(true), UiAnchor.TopLeft);
    }

    /// <summary>A caption over a value in one column of the card; returns the value's label.</summary>
    static UiLabel Row(Transform card, string name, string captionKey, float x)
    {
        UiKit.Label(card, name + "Caption", "", new Vector2(x, 48), new Vector2(280, 30), 22, color: UiKit.Palette.TextMuted).Keyed(captionKey);
        var value = UiKit.Label(card, name, "", new Vector2(x, 94), new Vector2(280, 48), 34, "bold");
        value.ShrinkToFit = true;
        return value;
    }
}
