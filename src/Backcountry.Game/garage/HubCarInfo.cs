using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Garage;

/// <summary>The shown vehicle's name and its stats line, following the hub's current-vehicle event.</summary>
public sealed class HubCarInfo : Behaviour
{
    public UiLabel? nameLabel;
    public UiLabel? statsLabel;
    /// <summary>
    /// A vehicle's title and the arguments of its stats line (<see cref="Shared.VehicleTexts.Stats"/>), by template
    /// name; null for an unknown vehicle. The line is keyed, so a language change rewrites it at once.
    /// </summary>
    public Func<string, (string Title, object[] Stats)?>? describe;

    protected override void OnEnable() => Garage._OnChangeCurrentCar += Garage__OnChangeCurrentCar;

    protected override void OnDisable() => Garage._OnChangeCurrentCar -= Garage__OnChangeCurrentCar;

    void Garage__OnChangeCurrentCar(string car_name)
    {
        var info = describe?.Invoke(car_name);
        if (nameLabel is not null) nameLabel.Text = info?.Title ?? car_name;
        if (statsLabel is null) return;
        if (info is { } shown) statsLabel.SetKey(Shared.VehicleTexts.Stats, shown.Stats);
        else statsLabel.Text = "";
    }
}
