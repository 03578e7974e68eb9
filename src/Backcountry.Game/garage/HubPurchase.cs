using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>
/// The hub's buy button for the shown vehicle: shows its price, asks for confirmation and, when the balance covers
/// the price, takes the coins and records the vehicle as owned; the hub then shows the start button at once.
/// A vehicle priced 0 goes through the same dialog.
/// </summary>
public sealed class HubPurchase : Behaviour
{
    public Garage? garage;
    public UiLabel? priceLabel;
    public ConfirmDialogView? dialog;
    public ToastView? toast;

    public string carName = "";
    public int carPrice;

    /// <summary>The vehicle the button buys; a negative price in the scene reads as free, logged.</summary>
    public void SetActiveCar(string name, int price)
    {
        if (price < 0)
        {
            Log.Warning($"HubPurchase: {name} has price {price.ToString(CultureInfo.InvariantCulture)}; sold for 0");
            price = 0;
        }
        carName = name;
        carPrice = price;
        if (priceLabel is not null)
            priceLabel.Text = price == 0 ? Runtime.Ui.Localization.Get(HubTexts.Free) : CoinFormat.Format(price);
    }

    /// <summary>The button's tap: the confirmation dialog with the vehicle and its price.</summary>
    public void OnClick()
    {
        if (carName.Length == 0) return;
        if (dialog is null)
        {
            Purchase();
            return;
        }
        var loc = Runtime.Ui.Localization;
        string title = Content.Kits.Vehicles.VehicleTemplates.Find(carName)?.Title ?? carName;
        dialog.Show(loc.Format(HubTexts.BuyQuestion, title, carPrice == 0 ? loc.Get(HubTexts.Free) : CoinFormat.Format(carPrice)));
    }

    public void OnConfirm()
    {
        dialog?.Hide();
        Purchase();
    }

    public void OnCancel() => dialog?.Hide();

    /// <summary>
    /// The one place a vehicle is paid for. Takes the price from the balance and adds the vehicle to "cars" when the
    /// balance covers it; an owned vehicle is never bought twice, and a short balance (negative included) buys nothing.
    /// </summary>
    public void Purchase()
    {
        var db = GameDB.instance;
        if (db is null || carName.Length == 0) return;
        if (db._isPurchaseCar(carName))
        {
            garage?.OnNewCarPurchase();
            return;
        }
        int coins = db._GetCoin();
        if (coins < carPrice)
        {
            Log.Info($"HubPurchase: {carName} costs {carPrice.ToString(CultureInfo.InvariantCulture)}, balance {coins.ToString(CultureInfo.InvariantCulture)}");
            toast?.Show(Runtime.Ui.Localization.Get(HubTexts.NotMoney));
            return;
        }
        db._PurchaseCoin(carPrice);
        db._PurchaseCar(carName);
        Log.Info("Purchase Car: " + carName);
        garage?.OnNewCarPurchase();
    }
}
