using Backcountry.Engine.Core;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Missions;

/// <summary>
/// Shows the vehicle's hitch-pin group only where trailers are towed: never on a showroom vehicle of the hub, and
/// otherwise exactly when a mission map or bonus level is being played (<see cref="GameDB.MissionMode"/>).
/// </summary>
public sealed class PIN : Behaviour
{
    public GameObject? PINGroup;

    protected override void Start()
    {
        if (PINGroup is null) return;
        PINGroup.SetActive(!IsShowroomVehicle() && GameDB.MissionMode);
    }

    /// <summary>Whether the vehicle is one of the hub's showroom vehicles: its controller is in garage mode.</summary>
    bool IsShowroomVehicle() => GetComponent<CarController>() is { garageMode: true };
}
