/*
 * Builds a small overlay for the sandbox scene: a title panel with a hint in the top left corner
 * and an orange button in the top right. Build creates the objects once, and afterwards the
 * button's click handler does the work, keeping its count in a captured local and rewriting the
 * caption. Quitting is separate from the canvas: a QuitOnBack behaviour on its own object polls
 * the back key in each update.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Dev;

/// <summary>The sandbox's title label, a hint, and a button whose click writes a log line and counts.</summary>
static class SandboxUi
{
    public static void Build(Scene scene)
    {
        var canvas = UiCanvas.Create(scene, "SandboxCanvas");

        var panel = scene.Create("TitlePanel", canvas.Transform);
        UiRect.Of(panel).Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(430, 96)).Color = new Color(0.1f, 0.12f, 0.16f, 0.72f);
        panel.AddComponent<UiSprite>().SpriteName = "rounded";

        var title = scene.Create("SandboxTitle", panel.Transform);
        UiRect.Of(title).Place(UiAnchor.TopLeft, new Vector2(22, 12), new Vector2(400, 44));
        var titleLabel = title.AddComponent<UiLabel>();
        titleLabel.Key = GameTexts.SandboxTitle;
        titleLabel.Font = "display"; titleLabel.FontSize = 38; titleLabel.Align = TextAlign.Left;

        var hint = scene.Create("SandboxHint", panel.Transform);
        UiRect.Of(hint).Place(UiAnchor.TopLeft, new Vector2(22, 58), new Vector2(400, 26));
        var hintLabel = hint.AddComponent<UiLabel>();
        hintLabel.Key = GameTexts.SandboxHint;
        hintLabel.FontSize = 18; hintLabel.Align = TextAlign.Left; hintLabel.Color = new Color(0.85f, 0.88f, 0.92f);

        var button = scene.Create("SandboxButton", canvas.Transform);
        // Offsets run from the anchored corner, so the negative x moves the button 24 units in
        // from the right edge, matching the panel's margin on the left.
        UiRect.Of(button).Place(UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(220, 64)).Color = Color.FromHex("#F28C28");
        button.AddComponent<UiSprite>().SpriteName = "rounded";
        button.AddComponent<UiHitArea>();
        var b = button.AddComponent<UiButton>();
        var caption = scene.Create("SandboxButtonText", button.Transform);
        UiRect.Of(caption).Stretch();
        var captionLabel = caption.AddComponent<UiLabel>();
        captionLabel.Key = GameTexts.Honk;
        captionLabel.Font = "bold"; captionLabel.FontSize = 28;

        // The click handler captures this local, so the count lasts as long as the handler and
        // starts from zero at each Build.
        int clicks = 0;
        b.OnClick.Add(() =>
        {
            clicks++;
            // The translated word is fetched again on each click, so a language change shows at
            // the next one; the third click ends the caption with " ×3".
            captionLabel.Text = scene.Runtime.Ui.Localization.Get(GameTexts.Honk) + $" ×{clicks}";
            scene.Runtime.Log.Info($"Sandbox button clicked ({clicks})");
        });

        scene.Create("SandboxQuit").AddComponent<QuitOnBack>();
    }

}

/// <summary>Quits the application when the back key (Escape) is pressed.</summary>
public sealed class QuitOnBack : Behaviour
{
    protected override void Update()
    {
        if (Runtime.Input.BackPressed) Runtime.App.Quit();
    }
}
