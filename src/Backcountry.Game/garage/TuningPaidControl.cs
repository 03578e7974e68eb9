/*
 * Gates one button on the shown vehicle's name, which arrives through the Garage event and is kept
 * in carname as the key for every later lookup. A change of vehicle re-reads the database and ends
 * in UnLock or Lock. A tap on the lock runs ClickBuyTuning, which only opens the shared purchase
 * dialog; coins are taken later, in the dialog's answer handler. Both events are dropped on
 * disable, so an answer given after that is not handled here.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// The hub's tuning button, locked per vehicle until its tuning is bought (<see cref="price"/> coins for every
/// vehicle). The unlock is recorded in the "paid" table under the vehicle's name. Tapping the lock of a vehicle the
/// player does not own yet blinks the showroom's buy button instead: the vehicle has to be bought first.
/// </summary>
public sealed class TuningPaidControl : Behaviour
{
    public const int TuningPrice = 25000;
    public const float BlinkSeconds = 2f;
    public static readonly Color LockedTint = new(0.25f, 0.25f, 0.25f, 1f);

    public GameObject? lockGroup;
    public UiSprite? mainSprite;
    public UiHitArea? mainCollider;
    public TweenAlpha? carPurchaseBlink;
    public UiSprite? carPurchase;
    public int price = TuningPrice;
    public string carname = "";

    protected override void OnEnable() => Garage._OnChangeCurrentCar += Garage__OnChangeCurrentCar;

    protected override void OnDisable()
    {
        Garage._OnChangeCurrentCar -= Garage__OnChangeCurrentCar;
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
    }

    public void ClickBuyTuning()
    {
        var db = GameDB.instance;
        if (db is null) { Log.Error("Tuning lock: no game database in the scene"); return; }
        if (!PurchaseRules.CanOffer(carname, price, Log, "tuning of vehicle")) return;
        if (!db._isPurchaseCar(carname))
        {
            if (carPurchaseBlink is not null)
            {
                carPurchaseBlink.ResetToBeginning();
                carPurchaseBlink.Enabled = true;
                carPurchaseBlink.PlayForward();
            }
            // Drops a pending close so that a repeated tap gets the full time: with taps at 0 s
            // and 1.5 s the blink ends at 3.5 s, not at 2 s.
            CancelInvoke(CarPurchaseBlinkClose);
            Invoke(CarPurchaseBlinkClose, BlinkSeconds);
            return;
        }
        if (db._GetCoin() < price) return;
        var dialog = GUIPurchaseDialog.instance;
        if (dialog is null) { Log.Error("Tuning lock: the scene has no purchase dialog"); return; }
        // Removing before adding keeps a single subscription when the button is tapped again
        // before an answer, so one confirmation runs the purchase once.
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        GUIPurchaseDialog.OnReturnDialog += GUIPurchaseDialog__OnReturnDialog;
        dialog.ShowWindow(price, new TextKey(Shared.GarageTexts.Tuning));
    }

    public void UnLock()
    {
        if (mainCollider is not null) mainCollider.Enabled = true;
        lockGroup?.SetActive(false);
        if (mainSprite is not null) mainSprite.Color = Color.White;
    }

    public void Lock()
    {
        if (mainCollider is not null) mainCollider.Enabled = false;
        lockGroup?.SetActive(true);
        if (mainSprite is not null) mainSprite.Color = LockedTint;
    }

    public void CarPurchaseBlinkClose()
    {
        if (carPurchaseBlink is not null)
        {
            carPurchaseBlink.ResetToBeginning();
            carPurchaseBlink.Enabled = false;
        }
        // Leaves the buy button fully opaque, whatever alpha the blink had reached.
        if (carPurchase is not null) carPurchase.Color = carPurchase.Color.WithAlpha(1);
    }

    public void CloudAPI__OnRefreshCloud() => Refresh();

    void Garage__OnChangeCurrentCar(string car_name)
    {
        carname = car_name ?? "";
        Refresh();
    }

    void GUIPurchaseDialog__OnReturnDialog(DialogReturn returned)
    {
        // The dialog's event is shared with other sellers, so the handler leaves on any answer, a
        // refusal included; otherwise a later confirmation for another item would also buy tuning
        // here.
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        if (returned != DialogReturn.Confirm) return;
        var db = GameDB.instance;
        if (db is null) { Log.Error("Tuning lock: the game database went away before the answer"); return; }
        // Ownership and balance are checked again because either can change while the dialog is
        // open.
        if (db._isPurchaseScene(carname)) { Log.Warning($"Tuning of {carname}: already unlocked, nothing taken"); UnLock(); return; }
        if (db._GetCoin() < price) { Log.Warning($"Tuning of {carname}: the balance fell below the price before the answer"); return; }
        if (!db.BuyScene(carname, price)) { Log.Warning($"Tuning of {carname}: the purchase was not saved; nothing taken"); return; }
        Log.Info($"Unlocked tuning of {carname}");
        UnLock();
    }

    void Refresh()
    {
        // Without a database or a vehicle name the button stays locked.
        if (GameDB.instance is { } db && carname.Length > 0 && db._isPurchaseScene(carname)) UnLock();
        else Lock();
    }
}
