using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The controls page over a dim layer: a card with a row per action (its name, two key buttons and a gamepad button),
/// a status line, "Reset to defaults" and a close button. Both flows' settings open it with <see cref="OpenButton"/>.
/// </summary>
public static class ControlsKit
{
    const float RowHeight = 36, FirstRow = 132;

    /// <summary>The page's component on an always-active object, its window ("ControlsWindow") hidden.</summary>
    public static ControlsPage Page(Transform canvas, int depth = 420)
    {
        var root = UiKit.Fill(canvas, "ControlsPage");
        UiRect.Of(root).Depth = depth;
        var page = root.AddComponent<ControlsPage>();
        var window = UiKit.Fill(root.Transform, "ControlsWindow");
        UiKit.Sprite(window, "white", UiKit.Palette.Shade);
        window.AddComponent<UiHitArea>();
        var card = UiKit.Panel(window.Transform, "ControlsCard", Vector2.Zero, new Vector2(1000, 680), UiAnchor.Center).Transform;
        UiKit.Title(card, "ControlsTitle", "", new Vector2(0, 44), 40, UiAnchor.Top).Keyed(ControlsTexts.Title);
        UiKit.IconButton(card, "CloseControls", "close", new Vector2(-44, 44), 56, page.Close, anchor: UiAnchor.TopRight);

        Head(card, "ControlsActionHead", ControlsTexts.Action, new Vector2(-300, 96), 340, TextAlign.Left);
        Head(card, "ControlsKeyHead", ControlsTexts.Key, new Vector2(30, 96), 170, TextAlign.Center);
        Head(card, "ControlsSecondKeyHead", ControlsTexts.SecondKey, new Vector2(210, 96), 170, TextAlign.Center);
        Head(card, "ControlsPadHead", ControlsTexts.Pad, new Vector2(390, 96), 170, TextAlign.Center);

        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // The replay viewer's keys sit a little apart from the driving ones.
            float y = FirstRow + i * RowHeight + (InputBindings.IsReplayAction(action) ? 10 : 0);
            UiKit.Label(card, "ControlsRow_" + action, "", new Vector2(-300, y), new Vector2(340, 32), 20, "regular", TextAlign.Left, anchor: UiAnchor.Top)
                .Keyed(ControlsTexts.ActionName(action)).ShrinkToFit = true;
            for (int slot = 0; slot <= ControlsPage.PadSlot; slot++)
            {
                int s = slot;
                var button = UiKit.SecondaryButton(card, ControlsPage.NameOf(action, slot), "", new Vector2(30 + slot * 180, y), new Vector2(170, 32),
                    () => page.Capture(action, s), UiAnchor.Top);
                var caption = button.GetComponentInChildren<UiLabel>()!;
                caption.FontSize = 18;
                page.Captions[(action, slot)] = caption;
            }
        }
        page.Status = UiKit.Label(card, "ControlsStatus", "", new Vector2(-130, -44), new Vector2(660, 40), 20, "regular", TextAlign.Left,
            UiKit.Palette.TextMuted, UiAnchor.Bottom);
        page.Status.ShrinkToFit = true;
        UiKit.SecondaryButton(card, "ResetControls", "", new Vector2(340, -44), new Vector2(250, 56), page.ResetToDefaults, UiAnchor.Bottom)
            .Keyed(ControlsTexts.Reset);
        page.Window = window;
        window.SetActive(false);
        return page;
    }

    /// <summary>The settings' button that opens the page.</summary>
    public static UiButton OpenButton(Transform parent, ControlsPage page, Vector2 center, UiAnchor anchor, Vector2? size = null) =>
        UiKit.SecondaryButton(parent, "OpenControls", "", center, size ?? new Vector2(190, 52), page.Open, anchor).Keyed(ControlsTexts.Open);

    static void Head(Transform card, string name, string key, Vector2 at, float width, TextAlign align) =>
        UiKit.Label(card, name, "", at, new Vector2(width, 30), 20, "bold", align, UiKit.Palette.TextMuted, UiAnchor.Top).Keyed(key).ShrinkToFit = true;
}
