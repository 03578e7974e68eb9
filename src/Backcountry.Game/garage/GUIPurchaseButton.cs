using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// The showroom's buy button for the shown vehicle. The hub hands it the vehicle's name and price
/// (<see cref="SetActiveCar"/>); a tap asks the purchase dialog, and a confirmed purchase records the vehicle in
/// the database, takes the price off the balance and lets the hub swap this button for the start button.
/// </summary>
public sealed class GUIPurchaseButton : Behaviour
{
    public UiLabel? priceLB;
    public IVehicleShowroom? garage;
    public int price;
    public string carName = "";

    protected override void OnDisable() => GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;

    public void SetActiveCar(string _carName, int _price)
    {
        carName = _carName ?? "";
        price = _price;
        // "##,#" leaves 0 empty; a vehicle given away says so on its button.
        if (priceLB is not null) priceLB.Text = price == 0 ? Runtime.Ui.Localization.Get(Shared.HubTexts.Free) : CoinFormat.Format(price, Runtime.Ui.Localization.Language);
    }

    public void OnClick()
    {
        var db = GameDB.instance;
        if (db is null) { Log.Error("Buy button: no game database in the scene"); return; }
        if (!PurchaseRules.CanOffer(carName, price, Log, "vehicle")) return;
        if (db._GetCoin() < price)
        {
            Log.Info($"Buy {carName}: {price.ToString(CultureInfo.InvariantCulture)} coins needed, the balance is short");
            return;
        }
        var dialog = GUIPurchaseDialog.instance;
        if (dialog is null) { Log.Error("Buy button: the scene has no purchase dialog"); return; }
        // One subscription per question: a second tap before the answer must not buy twice.
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        GUIPurchaseDialog.OnReturnDialog += GUIPurchaseDialog__OnReturnDialog;
        dialog.ShowWindow(price);
    }

    void GUIPurchaseDialog__OnReturnDialog(DialogReturn returned)
    {
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        if (returned != DialogReturn.Confirm) return;
        var db = GameDB.instance;
        if (db is null) { Log.Error("Buy button: the game database went away before the answer"); return; }
        if (db._isPurchaseCar(carName)) { Log.Warning($"Buy {carName}: already owned, nothing taken"); garage?.InitPriceButtons(garage.carIndex); return; }
        if (db._GetCoin() < price) { Log.Warning($"Buy {carName}: the balance fell below the price before the answer"); return; }
        if (!db.BuyCar(carName, price)) { Log.Warning($"Buy {carName}: the purchase was not saved; nothing taken"); garage?.InitPriceButtons(garage.carIndex); return; }
        Log.Info($"Bought vehicle {carName} for {price.ToString(CultureInfo.InvariantCulture)} coins");
        GameSounds.Play(Runtime, Runtime.Audio.Clips.CoinPickup, 0.8f);
        garage?.InitPriceButtons(garage.carIndex);
    }
}
