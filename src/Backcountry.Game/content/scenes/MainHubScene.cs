using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Menuflow;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "Main", the garage hub, in its first small form: the coin balance, the music and sound switches of the
/// database, a way to the menu flow, and the scene loader with its loading overlay.
/// </summary>
public static class MainHubScene
{
    public const string Name = SceneLoader.MainScene;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Background(canvas);

        var root = UiKit.Fill(canvas, "Hub");
        var hub = root.AddComponent<HubPreview>();
        hub.sceneChange = root.AddComponent<SceneChange>();

        UiKit.Title(canvas, "Title", "", new Vector2(0, 80), 72, UiAnchor.Top).Keyed(GameTexts.Garage);
        hub.CoinsTxt = UiKit.MoneyLabel(canvas, "CoinsTxt", "", new Vector2(-170, 56), UiAnchor.TopRight, width: 260);
        hub.levelLabel = UiKit.Label(canvas, "LevelsOpen", "", new Vector2(0, -170), new Vector2(600, 40), 28, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Center);

        var settings = UiKit.Card(canvas, "SoundPanel", "", new Vector2(0, 10), new Vector2(720, 200)).Transform;
        settings.GameObject.GetComponentInChildren<UiLabel>()?.Keyed("SETTINGS");
        UiRect.Of(settings.GameObject).AnchorMin = UiRect.Of(settings.GameObject).AnchorMax = new Vector2(0.5f, 0.5f);
        var music = UiKit.SecondaryButton(settings, "ToggleMusic", "", new Vector2(-225, 30), new Vector2(210, 72), hub.ToggleMusic, UiAnchor.Center);
        hub.musicLabel = music.GetComponentInChildren<UiLabel>();
        var sound = UiKit.SecondaryButton(settings, "ToggleSound", "", new Vector2(0, 30), new Vector2(210, 72), hub.ToggleSound, UiAnchor.Center);
        hub.soundLabel = sound.GetComponentInChildren<UiLabel>();
        UiKit.SecondaryButton(settings, "ToggleLanguage", "", new Vector2(225, 30), new Vector2(210, 72), hub.ToggleLanguage, UiAnchor.Center).Keyed(GameTexts.LanguageName);

        UiKit.PrimaryButton(canvas, "OpenMenuFlow", "", new Vector2(-200, 200), new Vector2(360, 80), hub.OpenMenuFlow, UiAnchor.Center).Keyed(GameTexts.MainMenu);
        UiKit.SecondaryButton(canvas, "TestDrive", "", new Vector2(200, 200), new Vector2(360, 80), hub.OpenTestTrack, UiAnchor.Center).Keyed(GameTexts.TestDrive);

        SceneLoaderKit.Build(scene, canvas);
    }
}
