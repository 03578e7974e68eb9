namespace Backcountry.Game.Garage;

/// <summary>
/// The hub's notice that the shown vehicle has settled (after start and after every arrow tap), with the vehicle's
/// scene-object name. The hub raises it; the tuning lock follows it.
/// </summary>
public static class ShowroomCar
{
    public delegate void ChangeCurrentCarHandler(string car_name);

    static readonly StaticEvent<ChangeCurrentCarHandler> ChangeCurrentCar = new("Garage.OnChangeCurrentCar");

    public static event ChangeCurrentCarHandler OnChangeCurrentCar
    {
        add => ChangeCurrentCar.Add(value);
        remove => ChangeCurrentCar.Remove(value);
    }

    /// <summary>Raises <see cref="OnChangeCurrentCar"/> when anyone listens.</summary>
    public static void Raise(string car_name) => ChangeCurrentCar.Handlers?.Invoke(car_name);
}
