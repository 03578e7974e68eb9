namespace Backcountry.Game.Garage;

/// <summary>
/// What the buy button needs of the hub: the shown vehicle's index and the refresh of the buy and start buttons after
/// a purchase. The hub controller implements it.
/// </summary>
public interface IVehicleShowroom
{
    int carIndex { get; }

    void InitPriceButtons(int car_index);
}
