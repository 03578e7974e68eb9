/*
 * Lays out the start-up screen and wires its two controllers. Build creates the title, then a
 * "Game" object carrying DownloadObbExample with its status text and bar, and switches that object
 * off. BuildConsentPanel then puts PrivacyPolicy on a separate panel and gives it the inactive
 * object, so "Game" has to be built first.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Menuflow;

namespace Backcountry.Game.Content;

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
        var canvas = UiCanvas.Create(scene).Transform;
        ScreenWidgets.Background(scene, canvas);

        // Invariant upper-casing keeps the title the same under every system language; Turkish
        // rules, for example, would turn "i" into a dotted capital.
        var title = ScreenWidgets.Label(scene, "Title", canvas, scene.Runtime.App.Settings.ProductName.ToUpperInvariant(), 110, "display", ScreenWidgets.Paper);
        title.Outline = new Color(0, 0, 0, 0.5f);
        UiRect.Of(title.GameObject).Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(1000, 140));
        var tagline = ScreenWidgets.Label(scene, "Tagline", canvas, "Off-road driving", 32, "regular", ScreenWidgets.Accent);
        UiRect.Of(tagline.GameObject).Place(UiAnchor.Top, new Vector2(0, 300), new Vector2(800, 48));

        var game = scene.Create("Game", canvas);
        game.Layer = Layers.UI;
        UiRect.Of(game).Stretch();
        var controller = game.AddComponent<DownloadObbExample>();
        var status = ScreenWidgets.Label(scene, "statusText", game.Transform, "", 24, "regular", ScreenWidgets.Paper);
        controller.statusText = status;
        // Negative offsets lift widgets from the bottom edge: the bar covers 100 to 130 above it
        // and this text 150 to 186, which leaves 20 between them.
        UiRect.Of(status.GameObject).Place(UiAnchor.Bottom, new Vector2(0, -150), new Vector2(600, 36));
        controller.loadingBar = ScreenWidgets.ProgressBar(scene, "loadingBar", game.Transform, new Vector2(640, 30));
        UiRect.Of(controller.loadingBar.GameObject).Place(UiAnchor.Bottom, new Vector2(0, -100), new Vector2(640, 30));
        // Done once the controller has its references; the status text and bar are children, so
        // they stay hidden along with it.
        game.SetActive(false);

        BuildConsentPanel(scene, canvas, game);
    }

    /// <summary>
    /// Rows fill the 430 high box from the top: heading 30 to 86, body 100 to 250, accept button
    /// 250 to 320, lower buttons 344 to 400. A taller body needs a taller box or moved buttons.
    /// </summary>
    static void BuildConsentPanel(Scene scene, Transform canvas, GameObject game)
    {
        var panel = scene.Create("PrivacyPolicy", canvas);
        // Puts the panel in front of the title and "Game", which keep their default depth.
        UiRect.Of(panel).Depth = 10;
        var policy = panel.AddComponent<PrivacyPolicy>();
        policy.Game = game;

        var box = ScreenWidgets.Dialog(scene, panel, new Vector2(780, 430));
        var heading = ScreenWidgets.Label(scene, "Heading", box.Transform, "Your privacy", 44, "bold", ScreenWidgets.Ink);
        UiRect.Of(heading.GameObject).Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(700, 56));
        var body = ScreenWidgets.Label(scene, "Body", box.Transform,
            "We keep your progress and settings on this computer and count launches to improve the game. " +
            "Read how we handle your data in our privacy policy. Continue to accept it.", 24, "regular", ScreenWidgets.Ink);
        // The text is far longer than one 680 wide line, so it has to wrap to stay inside the box.
        body.Wrap = true;
        UiRect.Of(body.GameObject).Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(680, 150));

        var cont = ScreenWidgets.Button(scene, "OnClickContinueButton", box.Transform, "Accept and continue", policy.OnClickContinueButton, new Vector2(360, 70));
        UiRect.Of(cont.GameObject).Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(360, 70));
        // This button and Quit pass their own pale fills; the accept button passes none and gets
        // the accent colour, which makes it stand out.
        var link = ScreenWidgets.Button(scene, "OnClickPrivayButton", box.Transform, "Privacy policy", policy.OnClickPrivayButton, new Vector2(250, 56), Color.FromHex("#E4D9C6"));
        UiRect.Of(link.GameObject).Place(UiAnchor.BottomLeft, new Vector2(40, -30), new Vector2(250, 56));
        var quit = ScreenWidgets.Button(scene, "OnClickQuitButton", box.Transform, "Quit", policy.OnClickQuitButton, new Vector2(180, 56), Color.FromHex("#C9C2B6"));
        UiRect.Of(quit.GameObject).Place(UiAnchor.BottomRight, new Vector2(-40, -30), new Vector2(180, 56));
    }
}
