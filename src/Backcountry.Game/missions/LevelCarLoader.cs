using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// Spawns a numbered level's own vehicle (<see cref="CarName"/>, whatever the hub shows) when the level starts, hands
/// its level bonus to the level manager beside it and aims the camera rig "CamKit" at it.
/// </summary>
public sealed class LevelCarLoader : Behaviour
{
    /// <summary>The name of the scene object holding the follow-camera rig.</summary>
    public const string CamKitName = "CamKit";

    public string CarName = "";
    public GameObject? CreatePoint;
    public FollowCameraRig? camkit;
    public int currentCarLevelBonus;
    public GameObject? ActiveCar;

    /// <summary>The spawner of the current scene.</summary>
    public static LevelCarLoader? Instance { get; private set; }

    [StaticReset]
    static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        camkit = Runtime.Find(CamKitName)?.GetComponent<FollowCameraRig>();
        LoadAscCar(CarName);
    }

    public void LoadAscCar(string carName)
    {
        var car = VehicleSpawn.Spawn(this, carName, CreatePoint, camkit);
        if (car is null) return;
        ActiveCar = car;
        currentCarLevelBonus = VehicleSpawn.LevelBonusOf(car);
    }
}
