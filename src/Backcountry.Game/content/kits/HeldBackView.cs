using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The look of a button a countdown holds back: while its hit area is off the button shows as not interactable and the
/// time is muted; once the countdown switches the hit area on, the button lights up and the time takes the ready colour.
/// </summary>
public sealed class HeldBackView : Behaviour
{
    public UiButton Button = null!;
    public UiHitArea HitArea = null!;
    /// <summary>The countdown's text, if it is not the button's own caption.</summary>
    public UiLabel? Countdown;
    public Color WaitingColor = UiKit.Palette.TextMuted, ReadyColor = UiKit.Palette.Gold;

    bool? _shownOpen;

    protected override void LateUpdate()
    {
        bool open = HitArea.Enabled;
        if (open == _shownOpen) return;
        _shownOpen = open;
        Button.Interactable = open;
        if (Countdown is not null) Countdown.Color = open ? ReadyColor : WaitingColor;
    }
}
