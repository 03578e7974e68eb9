using Backcountry.Engine.Core;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Garage;

/// <summary>
/// The places where the hub meets pieces that other components will take over: the vehicle's level bonus, the
/// showroom's hold on a vehicle, the buy button and the achievement hooks. Each is one method.
/// </summary>
public sealed partial class Garage
{
    /// <summary>The level bonus a vehicle pays per finished level, read from the vehicle's object.</summary>
    public static int LevelBonusOf(carObjGroup group) => group.car?.GetComponentInChildren<CarDamage>(includeInactive: true)?.LevelBonus ?? 0;

    /// <summary>
    /// Holds a showroom vehicle: its car controller in garage mode (no driving input, braked), no in-level equipment.
    /// The showroom's display models are already switched off by their kit; the hitch pins of trailer levels stay hidden.
    /// </summary>
    static void SetGarageMode(GameObject car)
    {
        foreach (var controller in car.GetComponentsInChildren<Engine.Vehicles.VehicleController>(includeInactive: true))
            VehicleSpawn.UseCarController(controller.GameObject, garageMode: true);
        VehicleSpawn.ShowHitchPins(car, false);
        foreach (var child in car.Transform.Children) VehicleSpawn.ShowHitchPins(child.GameObject, false);
        // The showroom's swatches repaint the vehicle shown.
        foreach (var paint in car.GetComponentsInChildren<CarColorPalet>(includeInactive: true)) paint.SetGarageMode(true);
    }

    /// <summary>Gives the buy button the shown vehicle's name and price.</summary>
    void SetBuyButtonCar(string name, int price) => purchaseButton?.GetComponent<GUIPurchaseButton>()?.SetActiveCar(name, price);

    /// <summary>Logs the hook by name and hands it to the achievement hooks.</summary>
    void ReportAchievement(string hook)
    {
        Log.Info(hook);
        Action? report = hook switch
        {
            "OpenedMission_Map01" => Online.ArchievementManager.OpenedMission_Map01,
            "OpenedMission_Map02" => Online.ArchievementManager.OpenedMission_Map02,
            "OpenedMission_Map03" => Online.ArchievementManager.OpenedMission_Map03,
            "OpenedForest_Map01" => Online.ArchievementManager.OpenedForest_Map01,
            "OpenedForest_Map02" => Online.ArchievementManager.OpenedForest_Map02,
            "OpenedForest_Map03" => Online.ArchievementManager.OpenedForest_Map03,
            "OpenedForest_Map04" => Online.ArchievementManager.OpenedForest_Map04,
            _ => null,
        };
        report?.Invoke();
    }
}
