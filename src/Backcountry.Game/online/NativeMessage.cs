using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>
/// The one short message of a scene ("Not enough coins", "Settings saved"): a line near the bottom that fades in and
/// out. <see cref="instance"/> is the message of the current scene; a screen without one calls
/// <c>NativeMessage.instance?.ShowMessage(…)</c> and shows nothing. A second message restarts the fade.
/// </summary>
public sealed class NativeMessage : Behaviour
{
    public static NativeMessage? instance;

    [StaticReset]
    static void ResetStatics() => instance = null;

    /// <summary>The message box; its <see cref="ToastView"/> fades it.</summary>
    public GameObject? messagePanel;
    public UiLabel? msgLB;

    /// <summary>Seconds a message stays, fades included.</summary>
    public float showSeconds = 2.2f;

    ToastView? _toast;

    protected override void Awake()
    {
        instance = this;
        Bind();
    }

    void Bind()
    {
        if (_toast is not null || messagePanel is null) return;
        _toast = messagePanel.GetComponent<ToastView>();
        _toast?.OnHidden.Add(OnEndTween);
    }

    protected override void OnDestroy()
    {
        _toast?.OnHidden.Remove(OnEndTween);
        if (instance == this) instance = null;
    }

    public void ShowMessage(string text)
    {
        Bind();
        if (msgLB is not null) msgLB.Text = text;
        messagePanel?.SetActive(true);
        if (_toast is not null) _toast.Show(text, showSeconds);
    }

    /// <summary>Shows the localized text of <paramref name="key"/> in the chosen language.</summary>
    public void ShowMessageKey(string key) => ShowMessage(Runtime.Ui.Localization.Get(key));

    /// <summary>The fade has ended: the box empties and hides.</summary>
    public void OnEndTween()
    {
        if (msgLB is not null) msgLB.Text = "";
        messagePanel?.SetActive(false);
    }
}
