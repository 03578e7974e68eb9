using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Game.Garage;

/// <summary>What both level spawners do: build a vehicle template at a spawn point under the showroom's name.</summary>
static class VehicleSpawn
{
    /// <summary>
    /// Builds "CARS/" + <paramref name="carName"/> at <paramref name="point"/>, renames it to the template's name (the
    /// copy suffix would change its paint key), reads its paint again under that name, makes it the player's vehicle
    /// driven by its <see cref="CarController"/> and points <paramref name="camkit"/> at it. A missing template or spawn point is logged and builds nothing.
    /// </summary>
    public static GameObject? Spawn(Component owner, string carName, GameObject? point, FollowCameraRig? camkit)
    {
        var template = owner.Runtime.Resources.Load(VehicleTemplates.Folder + carName);
        if (template is null)
        {
            owner.Log.Error($"{owner.GetType().Name}: no vehicle template \"{VehicleTemplates.Folder}{carName}\"");
            return null;
        }
        var at = point?.Transform;
        if (at is null) owner.Log.Warning($"{owner.GetType().Name}: no spawn point; the vehicle starts at the origin");
        var car = owner.Instantiate(template, at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        car.Name = template.Name;
        VehicleTemplates.MakePlayer(car);
        VehicleTemplates.UseCarController(car, garageMode: false);
        car.GetComponent<CarColorPalet>()?.ExternalRefreshColor();
        if (camkit is not null)
        {
            // The chase sized to the vehicle, so a tall truck's canopy does not hide the road.
            if (car.GetComponent<VehicleController>() is { } vehicle)
            {
                vehicle.chaseView.SizeFrom(vehicle.ComputeViewBounds());
                camkit.UseView(vehicle.chaseView);
            }
            camkit.SetTarget(car.Transform);
        }
        else owner.Log.Warning($"{owner.GetType().Name}: no camera rig to follow the vehicle");
        return car;
    }

    /// <summary>The level bonus a spawned vehicle carries on its damage component.</summary>
    public static int LevelBonusOf(GameObject? car) => car?.GetComponent<CarDamage>()?.LevelBonus ?? 0;
}
