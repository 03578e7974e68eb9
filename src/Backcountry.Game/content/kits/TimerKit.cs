using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Buttons a countdown holds back: the main menu's free gift (a <see cref="TimerUnlock"/> with its time in a pill under
/// the button) and the retry button of a failed level (a <see cref="tryAgainButton"/> whose caption is the countdown).
/// Both start with their hit area off; the countdown switches it on.
/// </summary>
public static class TimerKit
{
    /// <summary>The free gift of the main menu: one every four hours, kept under this key.</summary>
    public const string GiftTimerKey = "GiftTimer";
    public const int GiftSeconds = 4 * 60 * 60;

    /// <summary>The retry button of a failed level: clickable five seconds after the level failed.</summary>
    public const string RetryTimerKey = "TryAgainTimer";
    public const int RetrySeconds = 5;

    public static readonly Vector2 ButtonSize = new(260, 72);

    /// <summary>
    /// A primary button named <paramref name="name"/> with a gold <paramref name="icon"/> and the caption of
    /// <paramref name="captionKey"/>, held back for <paramref name="seconds"/> by a <see cref="TimerUnlock"/> on the same
    /// object; the time shows in a pill under it (the label object is named <paramref name="labelName"/>). A click runs
    /// <paramref name="onClick"/>, then closes the button and starts the next countdown. <paramref name="center"/> is
    /// the centre of the button.
    /// </summary>
    public static TimerUnlock HeldBackButton(Transform parent, string name, string captionKey, string icon, string timerKey, int seconds,
        Vector2 center, Action? onClick = null, UiAnchor anchor = UiAnchor.TopLeft, string labelName = "timerLB", Vector2? size = null)
    {
        var s = size ?? ButtonSize;
        var button = UiKit.PrimaryButton(parent, name, "", center, s, null, anchor).Keyed(captionKey);
        AddIcon(button, name, icon, s);

        // The pill tucks a little under the button's lip, so the two read as one control.
        var pill = UiKit.Node(parent, labelName, center + new Vector2(0, s.Y / 2 + 18), new Vector2(MathF.Min(170, s.X - 40), 34), anchor);
        UiKit.Sprite(pill, "rounded", Engine.Rendering.Color.FromHex("#0C1118").WithAlpha(0.8f));
        var label = pill.AddComponent<UiLabel>();
        label.Font = "bold";
        label.FontSize = 22;
        label.ShrinkToFit = true;
        label.Padding = new Vector4(10, 0, 10, 0);

        var timer = button.GameObject.AddComponent<TimerUnlock>();
        timer.timerKey = timerKey;
        timer.backTime = seconds;
        timer.timerLB = label;
        timer.buttonCollider = button.HitArea;
        button.HitArea.Enabled = false;
        button.OnClick.Add(() =>
        {
            onClick?.Invoke();
            // What the button gave is given: hold it back again for a new countdown.
            button.HitArea.Enabled = false;
            timer.reset = true;
        });
        View(button, label);
        return timer;
    }

    /// <summary>The main menu's free-gift button: <paramref name="onClaim"/> pays the gift.</summary>
    public static TimerUnlock FreeGift(Transform parent, Vector2 center, Action onClaim, UiAnchor anchor = UiAnchor.TopLeft, string name = "FreeGift",
        Vector2? size = null) =>
        HeldBackButton(parent, name, TimerTexts.FreeGift, "star", GiftTimerKey, GiftSeconds, center, onClaim, anchor, size: size);

    /// <summary>
    /// A retry button named <paramref name="name"/> whose caption (named <paramref name="labelName"/>) counts
    /// <paramref name="seconds"/> down and then reads "TRY AGAIN"; a click then restarts the scene through its
    /// <see cref="SceneLoader"/>, which the scene must hold.
    /// </summary>
    public static tryAgainButton RetryButton(Transform parent, Vector2 center, UiAnchor anchor = UiAnchor.TopLeft, string name = "tryAgainButton",
        string timerKey = RetryTimerKey, int seconds = RetrySeconds, string labelName = "tryLB", Vector2? size = null)
    {
        var s = size ?? ButtonSize;
        var button = UiKit.PrimaryButton(parent, name, "", center, s, null, anchor);
        var caption = button.GetComponentInChildren<UiLabel>()!;
        caption.GameObject.Name = labelName;
        AddIcon(button, name, "retry", s);

        var retry = button.GameObject.AddComponent<tryAgainButton>();
        retry.tryLB = caption;
        retry.timerKey = timerKey;
        retry.backTime = seconds;
        retry.coll = button.HitArea;
        button.HitArea.Enabled = false;
        button.OnClick.Add(retry.OnClick);
        var view = View(button, caption);
        view.WaitingColor = view.ReadyColor = UiKit.Palette.Text;
        return retry;
    }

    static void AddIcon(UiButton button, string name, string icon, Vector2 size)
    {
        float side = size.Y * 0.46f;
        var go = UiKit.Node(button.Transform, name + "Icon", new Vector2(side * 0.5f + 16, 0), new Vector2(side, side), UiAnchor.Left);
        UiKit.Sprite(go, icon, UiKit.Palette.Text).PreserveAspect = true;
        var caption = button.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(side + 12, 0, 0, 0);
    }

    static HeldBackView View(UiButton button, UiLabel countdown)
    {
        var view = button.GameObject.AddComponent<HeldBackView>();
        view.Button = button;
        view.HitArea = button.HitArea;
        view.Countdown = countdown;
        return view;
    }
}
