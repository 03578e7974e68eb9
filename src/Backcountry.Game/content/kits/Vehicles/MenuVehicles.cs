namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The menu flow's vehicles by index, as the vehicle screen shows them and the level scene drives them
/// ("SelectedVehicle" indexes both), with their cash prices: the rows of <see cref="VehicleTable"/>. Vehicle 0 is
/// always owned.
/// </summary>
public static class MenuVehicles
{
    /// <summary>The vehicle templates in menu order: the showroom order of <see cref="VehicleTable.All"/>.</summary>
    public static IReadOnlyList<VehicleInfo> All => VehicleTable.All;

    /// <summary>Cash price of each vehicle, same indices as <see cref="All"/>.</summary>
    public static int[] Prices => [.. VehicleTable.All.Select(v => v.MenuCash)];

    public static int Count => VehicleTable.Count;

    /// <summary>A stored index brought into range: anything outside 0 … Count − 1 reads as vehicle 0.</summary>
    public static int Clamp(int index) => index >= 0 && index < Count ? index : 0;
}
