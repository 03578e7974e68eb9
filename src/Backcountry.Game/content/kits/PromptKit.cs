using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The prompts a screen places: the rating popup, the rating and rate-for-coins buttons, the exit confirmation with
/// its on-screen exit button, the scene's message box and a frame-rate readout. Each builder makes the component on
/// an object named after it and the widgets it reaches through its fields named after those fields
/// (<c>RtUspanel</c>, <c>rtusAddCoin</c>, <c>popupPanel</c>, <c>messagePanel</c> …), so scenarios find them by name.
/// </summary>
public static class PromptKit
{
    /// <summary>
    /// The rating popup over a dim layer: five stars, a heading, a line of text, Rate now and Later. It shows by itself
    /// on the launches the popup's schedule names.
    /// </summary>
    public static GUIRateUsPopup RateUs(Transform canvas)
    {
        var holder = UiKit.Fill(canvas, nameof(GUIRateUsPopup));
        UiRect.Of(holder).Depth = 450;
        var popup = holder.AddComponent<GUIRateUsPopup>();

        var layer = UiKit.Fill(holder.Transform, nameof(GUIRateUsPopup.RtUspanel));
        UiKit.Sprite(layer, "white", UiKit.Palette.Shade);
        layer.AddComponent<UiHitArea>();
        var window = UiKit.Panel(layer.Transform, "RateUsWindow", Vector2.Zero, new Vector2(640, 430), UiAnchor.Center).Transform;

        // The stars stand in an arc, the middle one largest.
        for (int i = 0; i < 5; i++)
        {
            int off = Math.Abs(i - 2);
            float size = 64 - off * 8;
            var star = UiKit.Node(window, "RateStar_" + i, new Vector2((i - 2) * 68, 68 + off * 7), new Vector2(size, size), UiAnchor.Top);
            UiKit.Sprite(star, "star", UiKit.Palette.Gold).PreserveAspect = true;
        }
        UiKit.Label(window, "RateTitle", "", new Vector2(0, 150), new Vector2(580, 54), 40, "display", anchor: UiAnchor.Top)
            .Keyed(PromptTexts.RateTitle).ShrinkToFit = true;
        var text = UiKit.Label(window, "RateText", "", new Vector2(0, 226), new Vector2(540, 84), 23, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(PromptTexts.RateText);
        text.Wrap = true;

        var go = UiKit.PrimaryButton(window, nameof(GUIRateUsPopup.ClickGo), "", new Vector2(-136, 344), new Vector2(248, 68), popup.ClickGo,
            UiAnchor.Top).Keyed(PromptTexts.RateNow);
        WithIcon(go, "star", UiKit.Palette.Text);
        UiKit.SecondaryButton(window, nameof(GUIRateUsPopup.ClickClose), "", new Vector2(136, 344), new Vector2(248, 68), popup.ClickClose,
            UiAnchor.Top).Keyed(PromptTexts.RateLater);

        popup.RtUspanel = layer;
        layer.SetActive(false);
        return popup;
    }

    /// <summary>The plain rating button: a star and "Rate us".</summary>
    public static GUIRateUs RateButton(Transform parent, string name, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft, Vector2? size = null)
    {
        var button = UiKit.SecondaryButton(parent, name, "", center, size ?? new Vector2(220, 64), null, anchor).Keyed(PromptTexts.RateUs);
        WithIcon(button, "star", UiKit.Palette.Gold);
        var rate = button.GameObject.AddComponent<GUIRateUs>();
        button.OnClick.Add(rate.OnClick);
        return rate;
    }

    /// <summary>
    /// The rate-for-coins button and the plain rating button in one place: the first until the reward is paid, the
    /// second from then on.
    /// </summary>
    public static GUIRateUsToglePanel RateForCoins(Transform parent, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var size = new Vector2(240, 64);
        var holder = UiKit.Node(parent, nameof(GUIRateUsToglePanel), center, size, anchor);
        var toggle = holder.AddComponent<GUIRateUsToglePanel>();

        var addCoin = UiKit.PrimaryButton(holder.Transform, nameof(GUIRateUsToglePanel.rtusAddCoin), "", Vector2.Zero, size, toggle.ClickRtUsAddCoin,
            UiAnchor.Center).Keyed(PromptTexts.RateForCoins);
        WithIcon(addCoin, "coin", Color.White);
        var plain = RateButton(holder.Transform, nameof(GUIRateUsToglePanel.rtusStatic), Vector2.Zero, UiAnchor.Center, size);

        toggle.rtusAddCoin = addCoin.GameObject;
        toggle.rtusStatic = plain.GameObject;
        plain.GameObject.SetActive(false);
        return toggle;
    }

    /// <summary>
    /// The exit confirmation ("Leaving?" with Yes and No) and the on-screen exit button at <paramref name="exitButtonCenter"/>.
    /// <paramref name="mainPanel"/> is the screen's main panel: the back key waits while it fades.
    /// </summary>
    public static GUIExitSystem Exit(Transform canvas, UiPanel? mainPanel, Vector2 exitButtonCenter, UiAnchor exitButtonAnchor = UiAnchor.TopLeft)
    {
        var holder = UiKit.Fill(canvas, nameof(GUIExitSystem));
        UiRect.Of(holder).Depth = 460;
        var exit = holder.AddComponent<GUIExitSystem>();

        var button = UiKit.IconButton(canvas, nameof(GUIExitSystem.exitButtonObj), "close", exitButtonCenter, 64, exit.OpenPopup,
            anchor: exitButtonAnchor);

        var dialog = UiKit.ConfirmDialog(holder.Transform, nameof(GUIExitSystem.popupPanel), "", nameof(GUIExitSystem.ClickYes),
            nameof(GUIExitSystem.ClickNo), exit.ClickYes, exit.ClickNo);
        dialog.Message.Keyed(PromptTexts.ExitQuestion);
        // Asked before quitting: the keys start on staying.
        dialog.Cancel.First();
        var rect = UiRect.Of(dialog.Message.GameObject);
        rect.Position = new Vector2(0, -26);
        rect.Size = new Vector2(480, 80);
        var window = dialog.Message.Transform.Parent!;
        UiKit.Label(window, "ExitTitle", "", new Vector2(0, -102), new Vector2(480, 50), 38, "display", anchor: UiAnchor.Center)
            .Keyed(PromptTexts.ExitTitle);

        exit.mainPanel = mainPanel;
        exit.popupPanel = dialog.GameObject;
        exit.exitButtonObj = button.GameObject;
        return exit;
    }

    /// <summary>The scene's message box near the bottom of the screen (<see cref="NativeMessage.instance"/>).</summary>
    public static NativeMessage Message(Transform canvas)
    {
        var toast = UiKit.Toast(canvas, nameof(NativeMessage.messagePanel));
        var message = UiKit.Node(canvas, nameof(NativeMessage), Vector2.Zero, Vector2.Zero).AddComponent<NativeMessage>();
        message.messagePanel = toast.GameObject;
        message.msgLB = toast.Label;
        return message;
    }

    /// <summary>A small frame-rate readout.</summary>
    public static FpsRead Fps(Transform parent, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var label = UiKit.Label(parent, nameof(FpsRead.fpsLabel), "", center, new Vector2(90, 32), 22, "bold", color: UiKit.Palette.Success,
            anchor: anchor);
        var fps = label.GameObject.AddComponent<FpsRead>();
        fps.fpsLabel = label;
        return fps;
    }

    /// <summary>An icon at the left of a button's caption, the caption moved clear of it.</summary>
    static void WithIcon(UiButton button, string icon, Color color)
    {
        var node = UiKit.Node(button.Transform, button.GameObject.Name + "Icon", new Vector2(32, 0), new Vector2(32, 32), UiAnchor.Left);
        UiKit.Sprite(node, icon, color).PreserveAspect = true;
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(44, 0, 0, 0);
    }
}
