using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The menu flow's vehicles by index, as the vehicle screen shows them and the level scene drives them
/// ("SelectedVehicle" indexes both), with their cash prices. Vehicle 0 is always owned.
/// </summary>
public static class MenuVehicles
{
    /// <summary>The vehicle templates in menu order: the showroom order of <see cref="VehicleTemplates.All"/>.</summary>
    [ImmutableCache] public static readonly VehicleInfo[] All = VehicleTemplates.All;

    /// <summary>Cash price of each vehicle, same indices as <see cref="All"/>.</summary>
    [ImmutableCache] public static readonly int[] Prices = [0, 6000, 9000, 12000, 16000, 20000];

    public static int Count => All.Length;

    /// <summary>A stored index brought into range: anything outside 0 … Count − 1 reads as vehicle 0.</summary>
    public static int Clamp(int index) => index >= 0 && index < All.Length ? index : 0;
}
