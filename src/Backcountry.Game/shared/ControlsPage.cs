using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// The controls page of both flows' settings: every action with its two keys and its gamepad buttons. Pressing a
/// binding waits for the next key or pad button and binds it; a key another action had moves there in exchange (the
/// status line says which), Escape or a second press of the same binding cancels, and "Reset to defaults" puts
/// everything back. The bindings are the input's own, so a change applies at once and the host saves it. Built by
/// <c>ControlsKit</c>; the labels of each binding are "Bind_ACTION_Key1Text", "Bind_ACTION_Key2Text", "Bind_ACTION_PadText".
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>The window shown by <see cref="Open"/>.</summary>
    public GameObject? Window;

    /// <summary>The status line under the table.</summary>
    public UiLabel? Status;

    /// <summary>The caption of each binding: [action, slot], slots 0 and 1 the keys, 2 the pad.</summary>
    public readonly Dictionary<(InputAction action, int slot), UiLabel> Captions = new();

    public const int PadSlot = InputBindings.KeySlots;

    (InputAction action, int slot)? _capturing;
    int _shownVersion = -1;
    string _shownLanguage = "";
    bool _noticeShown;

    /// <summary>Whether the page waits for a key or button.</summary>
    public bool IsCapturing => _capturing is not null;

    public static string NameOf(InputAction action, int slot) => $"Bind_{action}_{(slot == PadSlot ? "Pad" : "Key" + (slot + 1))}";

    public void Open()
    {
        Window?.SetActive(true);
        _capturing = null;
        Refresh(force: true);
        if (!_noticeShown && Runtime.Input.BindingsNotice is not null)
        {
            _noticeShown = true;
            Say(Text(ControlsTexts.Damaged));
        }
        else Say(Runtime.Input.GamepadConnected ? "" : Text(ControlsTexts.NoPad));
    }

    public void Close()
    {
        _capturing = null;
        Window?.SetActive(false);
    }

    /// <summary>The press on a binding: waits for its new key or button (a second press on the same one cancels).</summary>
    public void Capture(InputAction action, int slot)
    {
        if (_capturing == (action, slot))
        {
            Cancel();
            return;
        }
        _capturing = (action, slot);
        Runtime.Ui.NavigationKeysHeldBack = true;
        Say(Runtime.Ui.Localization.Format(ControlsTexts.Press, Text(ControlsTexts.ActionName(action))));
        Highlight();
    }

    public void ResetToDefaults()
    {
        _capturing = null;
        Runtime.Input.Bindings.ResetToDefaults();
        Refresh(force: true);
        Say(Text(ControlsTexts.ResetDone));
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PadChange is { } change)
        {
            input.PadChange = null;
            if (Window is { ActiveSelf: true }) Say(Text(change.Contains("dis", StringComparison.Ordinal) ? ControlsTexts.PadDisconnected : ControlsTexts.PadConnected));
        }
        if (Window is not { ActiveInHierarchy: true }) _capturing = null;
        else if (_capturing is { } target) Listen(input, target);
        // While a binding waits for its key, the keys are the page's, not the focus's.
        Runtime.Ui.NavigationKeysHeldBack = _capturing is not null;
        if (Window is { ActiveInHierarchy: true }) Refresh(force: false);
    }

    protected override void OnDisable()
    {
        _capturing = null;
        Runtime.Ui.NavigationKeysHeldBack = false;
    }

    void Listen(InputState input, (InputAction action, int slot) target)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            Cancel();
            return;
        }
        InputAction? other;
        string bound, old;
        if (target.slot == PadSlot)
        {
            var down = input.PadButtonsDown;
            if (down == PadButtons.None) return;
            var button = (PadButtons)((int)down & -(int)down); // the lowest one pressed
            old = PadText(input.Bindings.PadOf(target.action));
            other = input.Bindings.BindPad(target.action, button);
            bound = Text(ControlsTexts.PadName(button));
        }
        else
        {
            var key = input.FirstKeyDown();
            // Enter presses the focused button and F11 switches fullscreen: neither is a control.
            if (key is Key.None or Key.Enter or Key.F11) return;
            old = KeyText(input.Bindings.KeyOf(target.action, target.slot));
            other = input.Bindings.BindKey(target.action, target.slot, key);
            bound = KeyText(key);
        }
        _capturing = null;
        var loc = Runtime.Ui.Localization;
        string action = Text(ControlsTexts.ActionName(target.action));
        Say(other is { } moved
            ? loc.Format(ControlsTexts.Moved, action, bound, Text(ControlsTexts.ActionName(moved)), old)
            : loc.Format(ControlsTexts.Bound, action, bound));
        Log.Info($"Controls: {target.action} slot {target.slot} bound to {bound}{(other is { } o ? $", taken from {o}" : "")}");
        Refresh(force: true);
    }

    void Cancel()
    {
        _capturing = null;
        Say(Text(ControlsTexts.Cancelled));
        Highlight();
    }

    void Refresh(bool force)
    {
        var bindings = Runtime.Input.Bindings;
        string language = Runtime.Ui.Localization.Language;
        if (!force && bindings.Version == _shownVersion && language == _shownLanguage) return;
        _shownVersion = bindings.Version;
        _shownLanguage = language;
        foreach (var ((action, slot), label) in Captions)
            label.Text = slot == PadSlot ? PadText(bindings.PadOf(action)) : KeyText(bindings.KeyOf(action, slot));
        Highlight();
    }

    /// <summary>The binding waiting for its key shows in the call-to-action colour.</summary>
    void Highlight()
    {
        foreach (var (at, label) in Captions)
            label.Color = _capturing == at ? Color.FromHex("#F28C28") : Color.White;
    }

    string KeyText(Key key)
    {
        if (key == Key.None) return Text(ControlsTexts.Unbound);
        if (ControlsTexts.KeyName(key) is { } named) return Text(named);
        return key switch
        {
            >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
            Key.OemPlus => "+", Key.OemMinus => "-", Key.OemComma => ",", Key.OemPeriod => ".",
            Key.OemOpenBrackets => "[", Key.OemCloseBrackets => "]",
            _ => key.ToString(),
        };
    }

    string PadText(PadButtons buttons)
    {
        if (buttons == PadButtons.None) return Text(ControlsTexts.Unbound);
        var names = new List<string>();
        foreach (var b in Enum.GetValues<PadButtons>())
            if (b != PadButtons.None && (buttons & b) != 0) names.Add(Text(ControlsTexts.PadName(b)));
        return string.Join(" / ", names);
    }

    void Say(string text)
    {
        if (Status is not null) Status.Text = text;
    }

    string Text(string key) => Runtime.Ui.Localization.Get(key);
}
