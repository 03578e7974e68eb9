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

        UiKit.Title(canvas, "Title", "GARAGE", new Vector2(0, 80), 72, UiAnchor.Top);
        hub.CoinsTxt = UiKit.MoneyLabel(canvas, "CoinsTxt", "", new Vector2(-170, 56), UiAnchor.TopRight, width: 260);
        hub.levelLabel = UiKit.Label(canvas, "LevelsOpen", "", new Vector2(0, -170), new Vector2(600, 40), 28, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Center);

        var settings = UiKit.Card(canvas, "SoundPanel", "Sound", new Vector2(0, 10), new Vector2(720, 200)).Transform;
        UiRect.Of(settings.GameObject).AnchorMin = UiRect.Of(settings.GameObject).AnchorMax = new Vector2(0.5f, 0.5f);
        var music = UiKit.SecondaryButton(settings, "ToggleMusic", "", new Vector2(-170, 30), new Vector2(300, 72), hub.ToggleMusic, UiAnchor.Center);
        hub.musicLabel = music.GetComponentInChildren<UiLabel>();
        var sound = UiKit.SecondaryButton(settings, "ToggleSound", "", new Vector2(170, 30), new Vector2(300, 72), hub.ToggleSound, UiAnchor.Center);
        hub.soundLabel = sound.GetComponentInChildren<UiLabel>();

        UiKit.PrimaryButton(canvas, "OpenMenuFlow", "Main menu", new Vector2(-200, 200), new Vector2(360, 80), hub.OpenMenuFlow, UiAnchor.Center);
        UiKit.SecondaryButton(canvas, "TestDrive", "Test drive", new Vector2(200, 200), new Vector2(360, 80), hub.OpenTestTrack, UiAnchor.Center);

        SceneLoaderKit.Build(scene, canvas);
    }
}
