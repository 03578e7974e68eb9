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
    /// <summary>The button's caption: "Buy", or what a free vehicle says instead.</summary>
    public UiLabel? captionLB;
    /// <summary>Reference pixels the caption rises by (its bottom padding) while a price shows under it.</summary>
    public float captionLift;
    /// <summary>A vehicle's shown title by its template name, for the purchase question; null keeps the template name.</summary>
    public Func<string, string?>? titleOf;
    public IVehicleShowroom? garage;
    public int price;
    public string carName = "";

    protected override void OnDisable() => GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;

    public void SetActiveCar(string _carName, int _price)
    {
        carName = _carName ?? "";
        price = _price;
        // A vehicle given away says so as the button's caption, with no price beside it.
        if (captionLB is not null)
        {
            captionLB.Key = price == 0 ? Shared.HubTexts.GetFree : "BUY";
            captionLB.Padding = captionLB.Padding with { W = price == 0 ? 0 : captionLift };
        }
        if (priceLB is null) return;
        if (price == 0) priceLB.Text = "";
        else priceLB.SetNumber(price);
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
        dialog.ShowWindow(price, titleOf?.Invoke(carName) ?? carName);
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
