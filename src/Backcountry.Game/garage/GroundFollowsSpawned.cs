using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Garage;

/// <summary>
/// Points a ground's collider regions at the vehicle the scene's spawner made (they stay round the spawn point until
/// then), and again whenever the spawner makes another one.
/// </summary>
public sealed class GroundFollowsSpawned : Behaviour
{
    public TerrainColliderChunks? Ground;

    protected override void Start() => Attach();

    protected override void FixedUpdate() => Attach();

    void Attach()
    {
        if (Ground is null) return;
        var car = LevelCarLoader.Instance?.ActiveCar ?? LandSpace_CarLoader.ACTIVE_CAR;
        if (car is null || car.IsDestroyed || car.Scene != GameObject.Scene || Ground.Follow == car.Transform) return;
        Ground.Follow = car.Transform;
    }
}
