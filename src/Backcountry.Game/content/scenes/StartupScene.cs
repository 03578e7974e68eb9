using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The first scene of the build: the game's title, the start-up controller with its progress bar, and on the first
/// start the privacy-consent panel in front. The controller's object is the panel's <c>Game</c>, so it starts only
/// once consent is given (at once on every later start).
/// </summary>
public static class StartupScene
{
    public const string Name = "StartUp";

    public static void Build(Scene scene)
    {
        DatabaseTemplate.PrepareMusic();
        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.Background(canvas);

        UiKit.Title(canvas, "Title", scene.Runtime.App.Settings.ProductName.ToUpperInvariant(), new Vector2(0, 210), 120, UiAnchor.Top);
        UiKit.Label(canvas, "Tagline", "", new Vector2(0, 320), new Vector2(800, 48), 32, color: UiKit.Palette.Primary, anchor: UiAnchor.Top).Keyed(GameTexts.Tagline);

        // Phones draw at 0.8 of their screen's resolution, which keeps them cool and fast; a desktop window keeps the
        // size its player chose. On the canvas: the game part below waits hidden behind the consent panel on a first start.
        if (scene.Runtime.App.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone) canvas.GameObject.AddComponent<ResulationSetting>();

        var game = UiKit.Fill(canvas, "Game");
        var controller = game.AddComponent<DownloadObbExample>();
        // The install report and the country lookup sit on the consented part too: nothing leaves the device before
        // the player has accepted the privacy policy.
        game.AddComponent<WbReadLocation>();
        game.AddComponent<WbReport>();
        controller.statusText = UiKit.Label(game.Transform, "statusText", "", new Vector2(0, -150), new Vector2(640, 36), 24,
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Bottom);
        var bar = UiKit.Node(game.Transform, "loadingBar", new Vector2(0, -105), new Vector2(640, 26), UiAnchor.Bottom).AddComponent<UiProgressBar>();
        bar.FillColor = UiKit.Palette.Primary;
        bar.TrackColor = new Color(1, 1, 1, 0.12f);
        controller.loadingBar = bar;
        game.SetActive(false);

        BuildConsentPanel(canvas, game);
    }

    static void BuildConsentPanel(Transform canvas, GameObject game)
    {
        var panel = UiKit.Fill(canvas, "PrivacyPolicy");
        UiRect.Of(panel).Depth = 400;
        UiKit.Sprite(panel, "white", UiKit.Palette.Shade);
        panel.AddComponent<UiHitArea>(); // the dim layer stops the pointer reaching the screen beneath
        var policy = panel.AddComponent<PrivacyPolicy>();
        policy.Game = game;

        var box = UiKit.Panel(panel.Transform, "PrivacyPolicyPanel", Vector2.Zero, new Vector2(800, 470), UiAnchor.Center).Transform;
        UiKit.Label(box, "PrivacyHeading", "", new Vector2(0, -175), new Vector2(700, 56), 40, "bold", anchor: UiAnchor.Center).Keyed(GameTexts.PrivacyHeading);
        var body = UiKit.Label(box, "PrivacyText", "", new Vector2(0, -65), new Vector2(720, 150), 20, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Center)
            .Keyed(GameTexts.PrivacyText);
        body.Wrap = true;

        UiKit.PrimaryButton(box, "OnClickContinueButton", "", new Vector2(0, 65), new Vector2(380, 76), policy.OnClickContinueButton, UiAnchor.Center).First().Keyed(GameTexts.PrivacyAccept);
        UiKit.SecondaryButton(box, "OnClickPrivayButton", "", new Vector2(-170, 170), new Vector2(280, 60), policy.OnClickPrivayButton, UiAnchor.Center).Keyed(GameTexts.PrivacyPolicy);
        UiKit.SecondaryButton(box, "OnClickQuitButton", "", new Vector2(170, 170), new Vector2(280, 60), policy.OnClickQuitButton, UiAnchor.Center).Keyed(GameTexts.Quit);
    }
}
