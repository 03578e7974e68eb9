using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The one confirmation window of a scene: shows a price and answers Confirm or Cancel to every subscriber.
/// A requester subscribes to <see cref="OnReturnDialog"/> just before <see cref="ShowWindow"/> and unsubscribes
/// first thing in its handler, whatever the answer, so each answer reaches only the requester that asked for it.
/// </summary>
public sealed class GUIPurchaseDialog : Behaviour
{
    public delegate void ReturnDialogHandler(DialogReturn returned);

    static readonly StaticEvent<ReturnDialogHandler> ReturnDialog = new("GUIPurchaseDialog.OnReturnDialog");

    /// <summary>The dialog of the current scene; set when its object is created, cleared when it is destroyed.</summary>
    public static GUIPurchaseDialog? instance;

    /// <summary>The answer, delivered to every current subscriber.</summary>
    public static event ReturnDialogHandler OnReturnDialog
    {
        add => ReturnDialog.Add(value);
        remove => ReturnDialog.Remove(value);
    }

    public GameObject? dialogWindow;
    public UiLabel? priceLB;

    [StaticReset]
    static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowWindow(int price)
    {
        // "##,#" writes nothing for 0; a vehicle given away says so, as its buy button does.
        if (priceLB is not null) priceLB.Text = price == 0 ? Runtime.Ui.Localization.Get(Shared.HubTexts.Free) : CoinFormat.Format(price, Runtime.Ui.Localization.Language);
        dialogWindow?.SetActive(true);
    }

    public void ClickConfirm() => Answer(DialogReturn.Confirm);

    public void ClickCancel() => Answer(DialogReturn.Cancel);

    /// <summary>Whether the window is up, i.e. a question is waiting for its answer.</summary>
    public bool IsShown => dialogWindow is { ActiveSelf: true };

    void Answer(DialogReturn returned)
    {
        ReturnDialog.Handlers?.Invoke(returned);
        dialogWindow?.SetActive(false);
    }
}
