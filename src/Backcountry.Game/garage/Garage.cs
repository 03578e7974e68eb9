using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The controller of the hub "Main": shows the vehicles of <see cref="carList"/> one at a time on the showroom's
/// turntable, pages through them with the arrows, shows the shown vehicle's level bonus and either its buy button or
/// the start button, remembers the choice ("DEFCAR" and <see cref="SceneLoader.active_car"/>), and opens every
/// destination of the garage flow through the scene loader. Its interface is five pages: Page_01 the showroom (never
/// deactivated, hidden by its panel's alpha), Page_02 the destination menu, Page_03 the numbered levels, Page_04 the
/// missions, Page_05 the racecourse maps.
/// </summary>
public sealed partial class Garage : Behaviour, IVehicleShowroom
{
    public delegate void OnChangeCurrentCar(string car_name);

    static readonly StaticEvent<OnChangeCurrentCar> ChangeCurrentCar = new("Garage._OnChangeCurrentCar");

    /// <summary>Raised with <see cref="SceneLoader.active_car"/> whenever the shown vehicle is settled (after the showroom starts and after every arrow tap).</summary>
    public static event OnChangeCurrentCar _OnChangeCurrentCar
    {
        add => ChangeCurrentCar.Add(value);
        remove => ChangeCurrentCar.Remove(value);
    }

    public List<carObjGroup> carList = new();
    /// <summary>Index shown when no choice is stored; replaced at start by the stored choice.</summary>
    public int defaultCarIndex;
    public GameObject? fakeLoading;
    /// <summary>Seconds the loading cover stays before the showroom is shown.</summary>
    public float loadingDelay = 1f;
    public GameObject? GameGuiParent;
    public GameObject? Page_01;
    public GameObject? Page_02;
    public GameObject? Page_03;
    public GameObject? Page_04;
    public GameObject? Page_05;
    public UiLabel? levelBonusLB;
    public GameObject? rightButton;
    public GameObject? leftButton;
    public GameObject? purchaseButton;
    public GameObject? startButton;
    public GameObject? videoAdBanner;
    /// <summary>Template of the database object, made when no "DATABASE" exists (the registered template when unset).</summary>
    public Prefab? DATABASE_PREF;
    public GameDB? cDB;
    public int carIndex;
    int IVehicleShowroom.carIndex => carIndex;

    /// <summary>Shown with a short message when a destination is not in this build; optional.</summary>
    public ToastView? toast;

    protected override void Awake()
    {
        SetPage01(false);
        foreach (var group in carList)
            if (group.car is { } car) SetGarageMode(car);
    }

    protected override void Start()
    {
        defaultCarIndex = StoredCarIndex();
        cDB = FindOrCreateDatabase();
        carIndex = defaultCarIndex;
        fakeLoading?.SetActive(true);
        if (loadingDelay > 0) Invoke(ShowroomStart, loadingDelay);
        else ShowroomStart();
        GameGuiParent?.SetActive(true);
        if (PrefKeys.FirstVisit.Read(Runtime.Prefs) == 0) PrefKeys.FirstVisit.Write(Runtime.Prefs, 1);
        GameDB.MissionMode = false;
    }

    /// <summary>The stored "DEFCAR" when it names a vehicle of the list; otherwise the scene's default (itself brought into range), logged.</summary>
    int StoredCarIndex()
    {
        int sceneDefault = defaultCarIndex >= 0 && defaultCarIndex < carList.Count ? defaultCarIndex : 0;
        int stored = PrefKeys.DefaultCar.Read(Runtime.Prefs, sceneDefault);
        if (carList.Count == 0 || (stored >= 0 && stored < carList.Count)) return carList.Count == 0 ? 0 : stored;
        Log.Warning($"Garage: stored {PrefKeys.DefaultCar} {stored.ToString(CultureInfo.InvariantCulture)} is not a vehicle of the " +
                    $"showroom (0 … {(carList.Count - 1).ToString(CultureInfo.InvariantCulture)}); showing vehicle {sceneDefault.ToString(CultureInfo.InvariantCulture)}");
        return sceneDefault;
    }

    GameDB? FindOrCreateDatabase()
    {
        var existing = Runtime.FindIncludingInactive(GameDB.ObjectName);
        if (existing is not null) return existing.GetComponent<GameDB>();
        if (DATABASE_PREF is not null) return Runtime.Instantiate(DATABASE_PREF).GetComponent<GameDB>();
        return DatabaseObject.Ensure(Runtime);
    }

    /// <summary>After the loading cover's delay: the stored vehicle, its buttons and bonus, the arrows, then the showroom page.</summary>
    void ShowroomStart()
    {
        fakeLoading?.SetActive(false);
        if (Valid(defaultCarIndex))
        {
            var group = carList[defaultCarIndex];
            group.OnOff(true);
            InitPriceButtons(defaultCarIndex);
            SceneLoader.active_car = group.Name;
            ShowBonus(group);
        }
        carIndex = defaultCarIndex;
        UpdateArrows(leftFirst: true);
        SetPage01(true);
        RaiseChangeCurrentCar();
    }

    /// <summary>The buy button with the vehicle's name and price, or the start button for a vehicle the database owns.</summary>
    public void InitPriceButtons(int car_index)
    {
        if (!Valid(car_index))
        {
            Log.Warning($"Garage: no vehicle {car_index.ToString(CultureInfo.InvariantCulture)} to price");
            return;
        }
        var group = carList[car_index];
        if (cDB is not null && cDB._isPurchaseCar(group.Name))
        {
            purchaseButton?.SetActive(false);
            startButton?.SetActive(true);
            return;
        }
        purchaseButton?.SetActive(true);
        startButton?.SetActive(false);
        SetBuyButtonCar(group.Name, group.price);
    }

    public void clickNext()
    {
        if (carIndex < carList.Count - 1)
        {
            carIndex += 1;
            DrawScane();
        }
        UpdateArrows(leftFirst: false);
        PrefKeys.DefaultCar.Write(Runtime.Prefs, carIndex);
        RaiseChangeCurrentCar();
    }

    public void clickBack()
    {
        if (carIndex > 0)
        {
            carIndex -= 1;
            DrawScane();
        }
        UpdateArrows(leftFirst: true);
        PrefKeys.DefaultCar.Write(Runtime.Prefs, carIndex);
        RaiseChangeCurrentCar();
    }

    /// <summary>Shows the vehicle at <see cref="carIndex"/> with its buttons and bonus, and hides every other one.</summary>
    public void DrawScane()
    {
        for (int i = 0; i < carList.Count; i++)
        {
            var group = carList[i];
            if (i == carIndex)
            {
                group.OnOff(true);
                InitPriceButtons(i);
                SceneLoader.active_car = group.Name;
                ShowBonus(group);
            }
            else group.OnOff(false);
        }
    }

    /// <summary>A vehicle was bought: the start button replaces the buy button at once.</summary>
    public void OnNewCarPurchase() => InitPriceButtons(carIndex);

    public void CloudAPI__OnRefreshCloud() => InitPriceButtons(carIndex);

    public void ClickShowArchievement() { }

    public void ClickShowLeaderboard() { }

    /// <summary>The arrows from the first and last vehicles' objects: an arrow shows while the vehicle at its end is hidden.</summary>
    void UpdateArrows(bool leftFirst)
    {
        bool left = carList.Count > 0 && carList[0].car is { ActiveSelf: false };
        bool right = carList.Count > 0 && carList[^1].car is { ActiveSelf: false };
        if (leftFirst)
        {
            leftButton?.SetActive(left);
            rightButton?.SetActive(right);
        }
        else
        {
            rightButton?.SetActive(right);
            leftButton?.SetActive(left);
        }
    }

    void ShowBonus(carObjGroup group)
    {
        levelBonusLB?.SetNumbers("+{0}", LevelBonusOf(group));
    }

    void RaiseChangeCurrentCar() => RaiseChangeCurrentCar(SceneLoader.active_car);

    /// <summary>Tells the listeners (the tuning lock) which vehicle the showroom now shows.</summary>
    public static void RaiseChangeCurrentCar(string car_name) => ChangeCurrentCar.Handlers?.Invoke(car_name);

    bool Valid(int index) => index >= 0 && index < carList.Count;

    void SetPage01(bool shown)
    {
        if (Page_01?.GetComponent<UiPanel>() is { } panel) panel.Alpha = shown ? 1f : 0f;
    }
}
