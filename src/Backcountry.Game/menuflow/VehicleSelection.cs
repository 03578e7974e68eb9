using System.Globalization;
using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The vehicle screen: one vehicle at a time with previous and next. An owned vehicle becomes the chosen one
/// ("SelectedVehicle") the moment it is shown; a locked one shows its price and the buy button. Select drives it in
/// the level scene; opened from the main menu ("ModeValue" 0) the screen only browses and buys.
/// Ownership, cash and the choice live in the preference store and are written the moment they change.
/// </summary>
public sealed class VehicleSelection : Behaviour
{
    /// <summary>Vehicle display models by vehicle index; only the current one is shown.</summary>
    public GameObject?[] Cars = [];
    /// <summary>Cash price of each vehicle, same indices as <see cref="Cars"/>.</summary>
    public int[] carprice = [];
    public GameObject? NxtBtn;
    public GameObject? PrvBtn;
    public GameObject? BuyCar;
    public UiLabel? Carprices;
    public UiLabel? CoinsTxt;
    public GameObject? LockImg;
    public GameObject? SelectBtn;
    /// <summary>Kept for the scene; no operation uses it.</summary>
    public GameObject? Notbtn;
    public GameObject? NotEnoughCoin;
    public GameObject? BackBtn;
    public GameObject? EarnCash;
    public AudioSource? audiosource;
    public GameObject? Loading;

    /// <summary>The current vehicle's name, its stat line and the "selected" badge an owned vehicle shows.</summary>
    public UiLabel? VehicleName;
    public UiLabel? VehicleStats;
    public GameObject? OwnedBadge;
    /// <summary>Shown in place of the select button while the screen only browses ("ModeValue" 0).</summary>
    public GameObject? BrowseHint;
    /// <summary>Names and stat lines by vehicle index (made by the scene from the vehicle data).</summary>
    public string[] CarNames = [];
    public Func<int, object[]>? CarStats;

    /// <summary>Presses of the hidden cash button from which each press pays <see cref="FreeCoinAmount"/>.</summary>
    public const int FreeCoinPresses = 30;
    public const int FreeCoinAmount = 5000;

    int i;
    int freecoin;
    int _cashShown = MenuLoading.NothingShown;

    int Count => Math.Min(Cars.Length, carprice.Length);
    int Last => Count - 1;

    protected override void Start()
    {
        freecoin = 0;
        var prefs = Runtime.Prefs;
        if (PrefKeys.ModeValue.Read(prefs) == GameMode.None) SelectBtn?.SetActive(false);
        int stored = PrefKeys.SelectedVehicle.Read(prefs);
        i = stored >= 0 && stored < Count ? stored : 0;
        if (i != stored) Log.Warning($"SelectedVehicle {stored} is not a vehicle of this screen; showing vehicle 0");
        PrefKeys.Car(0).Write(prefs, 1);
        if (Count == 0)
        {
            Log.Warning("VehicleSelection: no vehicles to show");
            NxtBtn?.SetActive(false);
            PrvBtn?.SetActive(false);
            BuyCar?.SetActive(false);
            SelectBtn?.SetActive(false);
            return;
        }
        ShowOnly(i);
        NxtBtn?.SetActive(i < Last);
        Status();
        if (i == 0) PrvBtn?.SetActive(false);
    }

    protected override void Update() => MenuLoading.ShowCash(CoinsTxt, Runtime.Prefs, ref _cashShown);

    /// <summary>Shows the next vehicle.</summary>
    public void Nxtbtn()
    {
        if (Count == 0) return;
        PrvBtn?.SetActive(true);
        ShowOnly(i);
        Status();
        if (i < Last)
        {
            i++;
            ShowOnly(i);
            Status();
        }
        SetPriceText();
        if (i == Last) NxtBtn?.SetActive(false);
    }

    /// <summary>Shows the previous vehicle.</summary>
    public void Prvbtn()
    {
        if (Count == 0) return;
        NxtBtn?.SetActive(true);
        ShowOnly(i);
        Status();
        if (i > 0)
        {
            i--;
            ShowOnly(i);
            Status();
        }
        SetPriceText();
        if (i == 0)
        {
            PrvBtn?.SetActive(false);
            LockImg?.SetActive(false);
            BuyCar?.SetActive(false);
            Carprices?.GameObject.SetActive(false);
        }
    }

    /// <summary>Buys the current vehicle when the cash covers its price; otherwise shows the not-enough-cash panel.</summary>
    public void Buy_car()
    {
        if (Count == 0) return;
        var prefs = Runtime.Prefs;
        int cash = PrefKeys.Cash.Read(prefs);
        int price = carprice[i];
        if (cash < price)
        {
            NotEnoughCoin?.SetActive(true);
            SelectBtn?.SetActive(false);
            NxtBtn?.SetActive(false);
            PrvBtn?.SetActive(false);
            BackBtn?.SetActive(false);
            BuyCar?.SetActive(false);
            LockImg?.SetActive(false);
            return;
        }
        audiosource?.Play();
        PrefKeys.Cash.Write(prefs, cash - price);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "purchase of vehicle " + i, -price);
        PrefKeys.Car(i).Write(prefs, 1);
        Status();
    }

    /// <summary>Drives the chosen vehicle: an interstitial of the second network, then the level scene behind the loading panel.</summary>
    public void SelectCar()
    {
        AdCalls.instance?.ShowSecondInterstitial();
        MenuLoading.LoadBehind(this, Loading, MenuScenes.GamePlay);
    }

    public void Back() => Runtime.Scenes.Load(MenuScenes.Modes);

    /// <summary>Closes the not-enough-cash panel by opening the screen afresh.</summary>
    public void No() => Runtime.Scenes.Load(MenuScenes.VehicleSelection);

    /// <summary>Closes the earn-cash panel by opening the screen afresh.</summary>
    public void BackVS() => Runtime.Scenes.Load(MenuScenes.VehicleSelection);

    public void earnCash() => EarnCash?.SetActive(true);

    /// <summary>The hidden cash button: from the 30th press of a visit on, every press pays 5000.</summary>
    public void Buycoin()
    {
        freecoin++;
        if (freecoin < FreeCoinPresses) return;
        var prefs = Runtime.Prefs;
        int cash = PrefKeys.Cash.Read(prefs);
        // Saturates: a balance near the top of the integer range must not wrap round to a debt.
        PrefKeys.Cash.Write(prefs, cash > int.MaxValue - FreeCoinAmount ? int.MaxValue : cash + FreeCoinAmount);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "hidden cash button", FreeCoinAmount);
        audiosource = GetComponent<AudioSource>();
        audiosource?.Play();
    }

    /// <summary>The status step: an owned vehicle becomes the chosen one; a locked one shows its lock, price and buy button.</summary>
    void Status()
    {
        var prefs = Runtime.Prefs;
        bool owned = PrefKeys.Car(i).Read(prefs) == 1;
        if (owned)
        {
            BuyCar?.SetActive(false);
            PrefKeys.SelectedVehicle.Write(prefs, i);
            Log.Info("selected vehicle" + i.ToString(CultureInfo.InvariantCulture));
            LockImg?.SetActive(false);
            Carprices?.GameObject.SetActive(false);
            SelectBtn?.SetActive(true);
            if (PrefKeys.ModeValue.Read(prefs) == GameMode.None) SelectBtn?.SetActive(false);
        }
        else
        {
            Log.Info("else");
            LockImg?.SetActive(true);
            BuyCar?.SetActive(true);
            SetPriceText();
            Carprices?.GameObject.SetActive(true);
            SelectBtn?.SetActive(false);
        }
        ShowDetails(owned);
    }

    void SetPriceText()
    {
        Carprices?.SetNumber(carprice[i]);
    }

    void ShowOnly(int index)
    {
        for (int k = 0; k < Cars.Length; k++) Cars[k]?.SetActive(false);
        Cars[index]?.SetActive(true);
    }

    void ShowDetails(bool owned)
    {
        if (VehicleName is not null) VehicleName.Text = i < CarNames.Length ? CarNames[i] : "";
        if (VehicleStats is not null)
        {
            if (CarStats?.Invoke(i) is { } stats) VehicleStats.SetKey(Shared.VehicleTexts.Stats, stats);
            else VehicleStats.Text = "";
        }
        OwnedBadge?.SetActive(owned);
        BrowseHint?.SetActive(owned && PrefKeys.ModeValue.Read(Runtime.Prefs) == GameMode.None);
    }
}
