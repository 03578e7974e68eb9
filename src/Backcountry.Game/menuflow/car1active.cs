using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Shared;

#pragma warning disable CS8981 // the lower-case name is the one the older scenes use

namespace Backcountry.Game.Menuflow;

/// <summary>
/// The vehicle chooser of the older scene sequence (<see cref="MenuScenes.LegacyCarSelection"/>), with the rules of
/// <see cref="VehicleSelection"/> and these differences: it never writes "Car0" and has no browse-only mode; an owned
/// vehicle always shows select and hides the not-enough-cash message; next and previous move only when there is a
/// vehicle that way; buying short of cash only shows the message and plays no sound; the hidden cash button pays 5000
/// on every press; select loads the legacy "LevelSelection" at once.
/// </summary>
public sealed class car1active : Behaviour
{
    /// <summary>Cash price of each vehicle, in the order of <see cref="mycar"/> and of the level scene's vehicles.</summary>
    public int[] carprice = [];
    public GameObject?[] mycar = [];
    public UiLabel? Carprices;
    public UiLabel? Cashtxt;
    public GameObject? NextBtn;
    public GameObject? PreviousBtn;
    public GameObject? Lockimg;
    public GameObject? Buycar;
    /// <summary>The not-enough-cash message.</summary>
    public GameObject? Textobj;
    public GameObject? Selectbtn;

    int i;
    int _cashShown = MenuLoading.NothingShown;

    /// <summary>The vehicle shown.</summary>
    public int Current => i;

    int Count => Math.Min(mycar.Length, carprice.Length);
    int Last => Count - 1;

    protected override void Start()
    {
        if (Count == 0)
        {
            Log.Warning("car1active: no vehicles to show");
            return;
        }
        int stored = PrefKeys.SelectedVehicle.Read(Runtime.Prefs);
        i = stored >= 0 && stored < Count ? stored : 0;
        if (i != stored) Log.Warning($"SelectedVehicle {stored} is not a vehicle of this chooser; showing vehicle 0");
        ShowOnly(i);
        Status();
        NextBtn?.SetActive(i < Last);
        if (i != 0) return;
        PreviousBtn?.SetActive(false);
        Lockimg?.SetActive(false);
        Buycar?.SetActive(false);
        Carprices?.GameObject.SetActive(false);
        Textobj?.SetActive(false);
    }

    protected override void Update() => MenuLoading.ShowCash(Cashtxt, Runtime.Prefs, ref _cashShown);

    public void Nxtbtn()
    {
        if (i >= Last) return;
        i++;
        ShowOnly(i);
        Status();
        PreviousBtn?.SetActive(true);
        if (i == Last) NextBtn?.SetActive(false);
    }

    public void Prvbtn()
    {
        if (i <= 0) return;
        i--;
        ShowOnly(i);
        Status();
        NextBtn?.SetActive(true);
        if (i == 0) PreviousBtn?.SetActive(false);
    }

    /// <summary>Buys the vehicle shown when the cash covers its price; otherwise only shows the message.</summary>
    public void Buy_car()
    {
        if (Count == 0) return;
        var prefs = Runtime.Prefs;
        int cash = PrefKeys.Cash.Read(prefs);
        int price = carprice[i];
        if (cash < price)
        {
            Textobj?.SetActive(true);
            return;
        }
        PrefKeys.Cash.Write(prefs, cash - price);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "purchase of vehicle " + i, -price);
        PrefKeys.Car(i).Write(prefs, 1);
        Status();
    }

    /// <summary>The hidden cash button: 5000 on every press (saturating at the top of the range).</summary>
    public void Buycoin()
    {
        int cash = PrefKeys.Cash.Read(Runtime.Prefs);
        PrefKeys.Cash.Write(Runtime.Prefs, cash > int.MaxValue - VehicleSelection.FreeCoinAmount ? int.MaxValue : cash + VehicleSelection.FreeCoinAmount);
        MoneyLedger.Record(MoneyLedger.Purse.Cash, "hidden cash button", VehicleSelection.FreeCoinAmount);
    }

    public void Select() => Runtime.Scenes.Load(MenuScenes.LegacyLevelSelection);

    /// <summary>An owned vehicle becomes the chosen one and shows select; a locked one shows its lock, price and buy button.</summary>
    void Status()
    {
        var prefs = Runtime.Prefs;
        if (PrefKeys.Car(i).Read(prefs) == 1)
        {
            Buycar?.SetActive(false);
            PrefKeys.SelectedVehicle.Write(prefs, i);
            Log.Info("selected vehicle" + i.ToString(CultureInfo.InvariantCulture));
            Lockimg?.SetActive(false);
            Carprices?.GameObject.SetActive(false);
            Textobj?.SetActive(false);
            Selectbtn?.SetActive(true);
            return;
        }
        Log.Info("else");
        Lockimg?.SetActive(true);
        Buycar?.SetActive(true);
        Carprices?.SetNumber(carprice[i]);
        Carprices?.GameObject.SetActive(true);
        Selectbtn?.SetActive(false);
    }

    void ShowOnly(int index)
    {
        for (int k = 0; k < mycar.Length; k++) mycar[k]?.SetActive(false);
        mycar[index]?.SetActive(true);
    }
}
