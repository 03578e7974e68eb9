using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

// Free mode's fuel gauge: follows the tank and makes one refill offer when it runs dry.
/// <summary>The fuel bar of free mode's heads-up display.</summary>
public sealed class FuelBar : Behaviour
{
    VehicleController? cntrl;
    UiSlider? Fuelbar;
    GamePlay? _gameplay;
    bool videoshow;

    protected override void Start()
    {
        if (PrefKeys.ModeValue.Read(Runtime.Prefs) != GameMode.Free) return;
        cntrl = Runtime.FindObjectOfType<VehicleController>();
        _gameplay = Runtime.FindObjectOfType<GamePlay>();
        Fuelbar = GetComponent<UiSlider>();
        if (cntrl is not null) cntrl.ConsumeFuel = true;
        else Log.Warning("FuelBar: no vehicle controller");
    }

    protected override void Update()
    {
        if (cntrl is null || cntrl.IsDestroyed) return;
        float tank = cntrl.FuelTank;
        // The slider runs 0–1 over a full tank.
        Fuelbar?.SetValueWithoutNotify(tank / VehicleController.FullTank);
        if (tank > 0 || videoshow) return;
        videoshow = true; // one offer per scene load
        AdCalls.instance?.RewardVideo(AdCalls.Revive);
        _gameplay?.Fuelnotice();
    }
}
