using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Loading;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "MainMenu": the game's name over the valley with the player's chosen vehicle, play and garage, the cash balance and
/// a free-cash video, the settings panel (graphics, sound, scenery), the store links, and the exit question.
/// </summary>
public static class MainMenuScene
{
    public const string Name = MenuScenes.MainMenu;

    public static void Build(Scene scene)
    {
        int vehicle = MenuVehicles.Clamp(PrefKeys.SelectedVehicle.Read(scene.Runtime.Prefs));
        var canvas = MenuKit.Screen(scene, "", backdropSeed: 3, backdropVehicle: vehicle);
        var root = UiKit.Fill(canvas, "MainMenu");
        var menu = root.AddComponent<MainMenu>();

        var title = UiKit.Title(canvas, "GameTitle", scene.Runtime.App.Settings.ProductName.ToUpperInvariant(), new Vector2(0, 96), 104, UiAnchor.Top);
        title.Transform.Find("GameTitleUnderline")!.GameObject.SetActive(false);
        UiKit.Label(canvas, "Tagline", "", new Vector2(0, 172), new Vector2(700, 40), 30, "bold", color: UiKit.Palette.Primary, anchor: UiAnchor.Top)
            .Keyed(GameTexts.Tagline).Outline = UiKit.Palette.TextShadow;

        menu.CoinsTxt = MenuKit.Cash(canvas, "CoinsTxt");
        MenuKit.RewardVideo(canvas, "RewardVideo", new Vector2(-160, 124), menu.RewardVideo);
        // The daily gift, held back by its countdown, at the bottom right.
        TimerKit.FreeGift(canvas, new Vector2(-170, -120), menu.ClaimGift, UiAnchor.BottomRight, size: new Vector2(250, 68));

        var play = UiKit.PrimaryButton(canvas, "Play", "", new Vector2(0, -224), new Vector2(400, 104), menu.Play, UiAnchor.Bottom).Keyed("PLAY").First();
        Icon(play, "play", 44);
        var garage = UiKit.SecondaryButton(canvas, "Garage", "", new Vector2(0, -118), new Vector2(300, 70), menu.Garage, UiAnchor.Bottom).Keyed(GameTexts.Garage);
        Icon(garage, "steering_wheel", 34);

        // The small round buttons along the bottom left, each with its caption under it.
        Round(canvas, "Settings", "gear", 0, menu.Settings, "SETTINGS");
        Round(canvas, "RateUs", "star", 1, menu.RateUs, MenuTexts.RateUs);
        Round(canvas, "MoreGames", "cart", 2, menu.MoreGames, MenuTexts.MoreGames);
        Round(canvas, "CallCrossPromoAd", "play", 3, () => MenuKit.Ads?.CallCrossPromoAd(), MenuTexts.OurGames);
        Round(canvas, "Exit", "close", 4, menu.Exit, GameTexts.Quit);

        // The native icon ad sits at the top left; it shows nothing until an ad arrives.
        AdKit.NativeIcon(canvas, new Vector2(76, 76), UiAnchor.TopLeft, 88);

        BuildSettings(canvas, menu);
        var exit = UiKit.ConfirmDialog(canvas, "ExitDialogue", "", "Yes", "No", menu.Yes, menu.Back);
        exit.Message?.Keyed(MenuTexts.ExitQuestion);
        // Asked before quitting: the keys start on staying.
        exit.Cancel.First();
        menu.ExitDialogue = exit.GameObject;
        menu.Loading = MenuKit.Loading(canvas);
    }

    /// <summary>
    /// Puts a square sprite near the button's left edge and pads the caption by size + 20 to make
    /// room. The offset counts from the button's centre: for Play, 400 wide with a 44 icon, x is
    /// -200 + 44 + 14 = -142. The button must already have its label.
    /// </summary>
    static void Icon(UiButton button, string sprite, float size)
    {
        var caption = button.GetComponentInChildren<UiLabel>()!;
        float w = UiRect.Of(button.GameObject).Size.X;
        var icon = UiKit.Node(button.Transform, button.Name + "Icon", new Vector2(-w / 2 + size + 14, 0), new Vector2(size, size), UiAnchor.Center);
        UiKit.Sprite(icon, sprite, UiKit.Palette.Text).PreserveAspect = true;
        caption.Padding = new System.Numerics.Vector4(size + 20, 0, 0, 0);
    }

    static void Round(Transform canvas, string name, string icon, int slot, Action onClick, string captionKey)
    {
        // 94 px apart with 86 px captions: neighbouring captions keep 8 px between them, and the row ends left of Garage.
        // A caption longer than its box ("Nuestros juegos") takes a second line under the first instead of shrinking.
        var center = new Vector2(60 + slot * 94, -92);
        UiKit.IconButton(canvas, name, icon, center, 68, onClick, anchor: UiAnchor.BottomLeft);
        var caption = UiKit.Label(canvas, name + "Caption", "", center + new Vector2(0, 58), new Vector2(86, 40), 15, "bold", TextAlign.Top,
            anchor: UiAnchor.BottomLeft).Keyed(captionKey);
        caption.Wrap = true;
    }

    static void BuildSettings(Transform canvas, MainMenu menu)
    {
        var setting = UiKit.Fill(canvas, "Setting");
        UiRect.Of(setting).Depth = 300;
        UiKit.Sprite(setting, "white", UiKit.Palette.Shade);
        setting.AddComponent<UiHitArea>();
        var card = UiKit.Card(setting.Transform, "SettingCard", "", new Vector2(0, 0), new Vector2(760, 570)).Transform;
        UiRect.Of(card.GameObject).AnchorMin = UiRect.Of(card.GameObject).AnchorMax = new Vector2(0.5f, 0.5f);
        card.GameObject.GetComponentInChildren<UiLabel>()!.Keyed("SETTINGS");
        menu.CoinsTxt1 = UiKit.MoneyLabel(card, "CoinsTxt1", "", new Vector2(-196, 34), UiAnchor.TopRight, width: 200);
        UiRect.Of(menu.CoinsTxt1.GameObject).Size = new Vector2(200, 44);
        UiKit.IconButton(card, "Back", "close", new Vector2(-50, 34), 52, menu.Back, anchor: UiAnchor.TopRight);
        ControlsKit.OpenButton(card, ControlsKit.Page(canvas), new Vector2(-60, 34), UiAnchor.Top, new Vector2(190, 48));

        Row(card, "QualityRow", MenuTexts.Quality, 0);
        menu.mark1 = Choice(card, "lowquality", MenuTexts.Low, 0, 0, menu.lowquality, "mark1");
        menu.mark2 = Choice(card, "mediumwquality", MenuTexts.Medium, 0, 1, menu.mediumwquality, "mark2");
        menu.mark3 = Choice(card, "highwquality", MenuTexts.High, 0, 2, menu.highwquality, "mark3");
        // The engine starts at medium quality; the scene's marks say so until a stored choice moves them.
        menu.mark1.SetActive(false);
        menu.mark3.SetActive(false);

        Row(card, "SoundRow", "SOUND", 1);
        menu.soundOnMark = Choice(card, "soundOn", GameTexts.On, 1, 0, menu.soundOn, "soundOnMark");
        menu.soundOffMark = Choice(card, "soundOff", GameTexts.Off, 1, 1, menu.soundOff, "soundOffMark");

        Row(card, "SceneryRow", MenuTexts.Environment, 2);
        menu.snowMark = Choice(card, "snow", MenuTexts.Snow, 2, 0, menu.snow, "snowMark");
        menu.forestMark = Choice(card, "forest", MenuTexts.Forest, 2, 1, menu.forest, "forestMark");

        // Colour-safe palette and text size, shared with the garage flow's settings.
        Row(card, "DisplayRow", HudTexts.Display, 3);
        var display = setting.AddComponent<HudSettings>();
        display.colorSafeMark = Choice(card, "colorSafe", HudTexts.ColorSafe, 3, 0, display.ClickColorSafe, "colorSafeMark");
        display.textSizeMark = Choice(card, "textSize", HudTexts.TextSize, 3, 1, display.ClickTextSize, "textSizeMark");
        display.textSizeLabel = card.Find("textSize")!.GameObject.GetComponentInChildren<UiLabel>();

        // How loud the music and the effects play while the sound is on.
        VolumeSliders.Build(card, new Vector2(380, RowY(4) - 6), 660, UiAnchor.TopLeft);
        setting.SetActive(false);
        menu.Setting = setting;
    }

    static float RowY(int row) => 122 + row * 90;

    static void Row(Transform card, string name, string key, int row) =>
        UiKit.Label(card, name, "", new Vector2(124, RowY(row)), new Vector2(190, 44), 26, "bold", TextAlign.Left, UiKit.Palette.TextMuted).Keyed(key);

    /// <summary>A choice button of a settings row with its check mark (returned) at its top-right corner.</summary>
    static GameObject Choice(Transform card, string name, string key, int row, int column, Action onClick, string markName)
    {
        var b = UiKit.SecondaryButton(card, name, "", new Vector2(310 + column * 170, RowY(row)), new Vector2(154, 70), onClick).Keyed(key);
        // The mark sits on the corner itself, a badge clear of the caption even when a larger text fills the button.
        var mark = UiKit.Node(b.Transform, markName, Vector2.Zero, new Vector2(30, 30), UiAnchor.TopRight);
        UiKit.Sprite(mark, "circle", UiKit.Palette.Success);
        UiKit.Sprite(UiKit.Fill(mark.Transform, markName + "Check", 7), "check", UiKit.Palette.Text);
        return mark;
    }
}
