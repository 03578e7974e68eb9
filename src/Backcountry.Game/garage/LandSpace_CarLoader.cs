using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Loading;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>Spawns the vehicle chosen in the hub (<see cref="SceneLoader.active_car"/>) in the named maps.</summary>
public sealed class LandSpace_CarLoader : Behaviour
{
    public GameObject? CreatePoint;
    public FollowCameraRig? camkit;

    /// <summary>The vehicle spawned last.</summary>
    public static GameObject? ACTIVE_CAR { get; private set; }

    [StaticReset]
    static void ResetStatics() => ACTIVE_CAR = null;

    protected override void Start() => LoadAscCar(SceneLoader.active_car);

    public void LoadAscCar(string carName)
    {
        var car = VehicleSpawn.Spawn(this, carName, CreatePoint, camkit);
        if (car is not null) ACTIVE_CAR = car;
    }
}
