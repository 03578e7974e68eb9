using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Online;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// Keeps one map button locked until the map is bought with coins. While locked the map button's hit area is off
/// and the lock group, with its price and buy button, is shown; a bought map is recorded in the database's "paid"
/// table under its scene name and shows unlocked on every later visit.
/// </summary>
public sealed class PaidModeControl : Behaviour
{
    public const string NotMoneyKey = "NOT_MONEY";
    public const string NotAvailableKey = GarageTexts.MapNotAvailable;

    public UiHitArea? buttonCollider;
    public UiTexture? texture;
    public GameObject? normGroup;
    public GameObject? lockGroup;
    public GameObject? storePanel;
    public string scene_name = "";
    public int price;
    public UiLabel? priceLB;
    /// <summary>The key of the map's shown name, for the purchase question; empty asks without naming it.</summary>
    public string titleKey = "";

    protected override void Start()
    {
        priceLB?.SetNumber(price);
        var db = GameDB.instance;
        if (db is not null && db._isPurchaseScene(scene_name)) ShowUnlocked();
        else ShowLocked();
    }

    protected override void OnDisable() => GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;

    public void ClickBuyNow()
    {
        var db = GameDB.instance;
        if (db is null) { Log.Error("Paid map: no game database in the scene"); return; }
        if (!PurchaseRules.CanOffer(scene_name, price, Log, "map")) return;
        if (!Runtime.Scenes.IsRegistered(scene_name))
        {
            // Selling a map the build cannot open would take coins for nothing.
            Log.Warning($"Paid map {scene_name} is not in this build; not for sale yet");
            ShowMessage(NotAvailableKey);
            return;
        }
        if (db._GetCoin() < price)
        {
            ShowMessage(NotMoneyKey);
            return;
        }
        var dialog = GUIPurchaseDialog.instance;
        if (dialog is null) { Log.Error("Paid map: the scene has no purchase dialog"); return; }
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        GUIPurchaseDialog.OnReturnDialog += GUIPurchaseDialog__OnReturnDialog;
        dialog.ShowWindow(price, titleKey.Length > 0 ? new TextKey(titleKey) : null);
    }

    /// <summary>Records the map as bought, takes its price and opens the button.</summary>
    public void unlockScene()
    {
        var db = GameDB.instance;
        if (db is null) { Log.Error("Paid map: the game database went away before the answer"); return; }
        if (db._isPurchaseScene(scene_name)) { Log.Warning($"Paid map {scene_name}: already bought, nothing taken"); ShowUnlocked(); return; }
        if (db._GetCoin() < price) { Log.Warning($"Paid map {scene_name}: the balance fell below the price before the answer"); return; }
        if (!db.BuyScene(scene_name, price)) { Log.Warning($"Paid map {scene_name}: the purchase was not saved; nothing taken"); return; }
        Log.Info($"Bought map {scene_name} for {price.ToString(CultureInfo.InvariantCulture)} coins");
        ShowUnlocked();
    }

    void GUIPurchaseDialog__OnReturnDialog(DialogReturn returned)
    {
        GUIPurchaseDialog.OnReturnDialog -= GUIPurchaseDialog__OnReturnDialog;
        if (returned == DialogReturn.Confirm) unlockScene();
    }

    void ShowUnlocked()
    {
        normGroup?.SetActive(true);
        lockGroup?.SetActive(false);
        if (buttonCollider is not null) buttonCollider.Enabled = true;
        if (texture is not null) texture.Color = Color.White;
    }

    void ShowLocked()
    {
        normGroup?.SetActive(false);
        lockGroup?.SetActive(true);
        if (buttonCollider is not null) buttonCollider.Enabled = false;
    }

    void ShowMessage(string key)
    {
        string text = Runtime.Ui.Localization.Get(key);
        Log.Info("Message: " + text);
        var box = NativeMessage.instance;
        if (box is null) Log.Warning("Paid map: the scene has no message box");
        else box.ShowMessage(text);
    }
}
