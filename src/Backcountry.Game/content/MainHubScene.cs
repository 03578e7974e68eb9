/*
 * Builds the hub in code: Build makes a canvas, puts HubPreview and SceneChange on one stretched
 * "Hub" object, then creates the widgets and hands HubPreview the labels it holds. HubPreview has
 * to exist before the buttons, because each one binds one of its methods on creation. BuildLoader
 * runs last and adds a SceneLoader with an overlay to the same canvas; it needs just a scene and a
 * canvas transform, so it can also be called without Build.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Menuflow;

namespace Backcountry.Game.Content;

/// <summary>
/// "Main", the garage hub, in its first small form: the coin balance, the music and sound switches of the
/// database, a way to the menu flow, and the scene loader with its loading overlay.
/// </summary>
public static class MainHubScene
{
    /// <summary>
    /// Taken from SceneLoader's constant, so a change of the scene's name there carries over to
    /// here.
    /// </summary>
    public const string Name = SceneLoader.MainScene;

    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene).Transform;
        ScreenWidgets.Background(scene, canvas);

        var root = scene.Create("Hub", canvas);
        root.Layer = Layers.UI;
        UiRect.Of(root).Stretch();
        var hub = root.AddComponent<HubPreview>();
        hub.sceneChange = root.AddComponent<SceneChange>();

        var title = ScreenWidgets.Label(scene, "Title", canvas, "GARAGE", 72, "display", ScreenWidgets.Paper);
        title.Align = TextAlign.Left;
        UiRect.Of(title.GameObject).Place(UiAnchor.TopLeft, new Vector2(48, 32), new Vector2(600, 90));

        var coinBox = ScreenWidgets.Sprite(scene, "CoinPanel", canvas, "rounded", new Color(0, 0, 0, 0.45f));
        UiRect.Of(coinBox).Place(UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(300, 72));
        var coinIcon = ScreenWidgets.Sprite(scene, "CoinIcon", coinBox.Transform, "coin", Color.FromHex("#F7C948"));
        UiRect.Of(coinIcon).Place(UiAnchor.Left, new Vector2(14, 0), new Vector2(48, 48));
        hub.CoinsTxt = ScreenWidgets.Label(scene, "CoinsTxt", coinBox.Transform, "", 36, "bold", ScreenWidgets.Paper);
        hub.CoinsTxt.Align = TextAlign.Right;
        // The inset of 70 keeps the number clear of the icon, which starts at 14 and is 48 wide,
        // so ends at 62.
        UiRect.Of(hub.CoinsTxt.GameObject).Stretch(70, 6, 20, 6);

        hub.levelLabel = ScreenWidgets.Label(scene, "LevelsOpen", canvas, "", 28, "regular", ScreenWidgets.Paper);
        UiRect.Of(hub.levelLabel.GameObject).Place(UiAnchor.Center, new Vector2(0, -170), new Vector2(600, 40));

        var music = ScreenWidgets.Button(scene, "ToggleMusic", canvas, "", hub.ToggleMusic, new Vector2(320, 80), ScreenWidgets.Paper);
        // Centres at -180 and 180 with a width of 320 span -340 to -20 and 20 to 340, a gap of 40.
        UiRect.Of(music.GameObject).Place(UiAnchor.Center, new Vector2(-180, -60), new Vector2(320, 80));
        // Finds the "Caption" child that ScreenWidgets.Button creates, here with empty text; the
        // hub would lose its label if the button stopped building one.
        hub.musicLabel = music.GetComponentInChildren<UiLabel>();
        var sound = ScreenWidgets.Button(scene, "ToggleSound", canvas, "", hub.ToggleSound, new Vector2(320, 80), ScreenWidgets.Paper);
        UiRect.Of(sound.GameObject).Place(UiAnchor.Center, new Vector2(180, -60), new Vector2(320, 80));
        hub.soundLabel = sound.GetComponentInChildren<UiLabel>();

        var menu = ScreenWidgets.Button(scene, "OpenMenuFlow", canvas, "Main menu", hub.OpenMenuFlow, new Vector2(420, 90));
        UiRect.Of(menu.GameObject).Place(UiAnchor.Center, new Vector2(0, 90), new Vector2(420, 90));

        BuildLoader(scene, canvas);
    }

    /// <summary>The scene loader with its overlay (hidden until a load starts) and progress bar.</summary>
    public static SceneLoader BuildLoader(Scene scene, Transform canvas)
    {
        // Created outside the overlay, so that the loader stays active while the overlay is
        // switched off.
        var loader = scene.Create("SceneLoader").AddComponent<SceneLoader>();
        var overlay = scene.Create("loaderParent", canvas);
        overlay.Layer = Layers.UI;
        UiRect.Of(overlay).Stretch();
        UiRect.Of(overlay).Depth = 20;
        var dim = ScreenWidgets.Sprite(scene, "Dim", overlay.Transform, "white", new Color(0, 0, 0, 0.75f));
        UiRect.Of(dim).Stretch();
        // Catches clicks meant for the hub's buttons while the overlay is shown.
        dim.AddComponent<UiHitArea>();
        var text = ScreenWidgets.Label(scene, "LoadingText", overlay.Transform, "Loading", 40, "bold", ScreenWidgets.Paper);
        UiRect.Of(text.GameObject).Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(600, 60));
        loader.progressBar = ScreenWidgets.ProgressBar(scene, "progressBar", overlay.Transform, new Vector2(640, 30));
        UiRect.Of(loader.progressBar.GameObject).Place(UiAnchor.Center, new Vector2(0, 30), new Vector2(640, 30));
        overlay.SetActive(false);
        loader.loaderParent = overlay;
        return loader;
    }
}
