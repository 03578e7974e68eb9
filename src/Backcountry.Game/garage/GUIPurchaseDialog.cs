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
    /// <summary>The question over the price; it names what is being bought when the requester says.</summary>
    public UiLabel? questionLB;

    [StaticReset]
    static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowWindow(int price) => ShowWindow(price, null);

    /// <summary>
    /// Shows the window with the price and, when <paramref name="item"/> is given (a name, or a <see cref="TextKey"/>
    /// of one), a question that names what is being bought.
    /// </summary>
    public void ShowWindow(int price, object? item)
    {
        // A vehicle given away says so, as its buy button does.
        if (priceLB is not null)
        {
            if (price == 0) priceLB.Key = HubTexts.Free;
            else priceLB.SetNumber(price);
        }
        if (questionLB is not null)
        {
            if (item is null) questionLB.Key = GarageTexts.PurchaseQuestion;
            else if (price == 0) questionLB.SetKey(HubTexts.GetFreeQuestion, item);
            else questionLB.SetKey(HubTexts.BuyQuestion, item, price);
        }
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
