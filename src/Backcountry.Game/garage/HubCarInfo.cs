using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits.Vehicles;

namespace Backcountry.Game.Garage;

/// <summary>The shown vehicle's name and its stats line, following the hub's current-vehicle event.</summary>
public sealed class HubCarInfo : Behaviour
{
    public UiLabel? nameLabel;
    public UiLabel? statsLabel;
    /// <summary>The stats line of a vehicle in the chosen language.</summary>
    public Func<VehicleInfo, string>? stats;

    protected override void OnEnable() => Garage._OnChangeCurrentCar += Garage__OnChangeCurrentCar;

    protected override void OnDisable() => Garage._OnChangeCurrentCar -= Garage__OnChangeCurrentCar;

    void Garage__OnChangeCurrentCar(string car_name)
    {
        var info = VehicleTemplates.Find(car_name);
        if (nameLabel is not null) nameLabel.Text = info?.Title ?? car_name;
        if (statsLabel is not null) statsLabel.Text = info is not null && stats is not null ? stats(info) : "";
    }
}
