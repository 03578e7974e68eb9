using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Missions;

/// <summary>
/// What both spawners of the garage flow (the hub's free drive and the levels) do with a vehicle template: build it
/// at a spawn point under the showroom's name, make it the player's and hand it to its <see cref="CarController"/>.
/// </summary>
static class VehicleSpawn
{
    /// <summary>The resource folder of the vehicle templates ("CARS/" + name).</summary>
    public const string TemplateFolder = "CARS/";

    /// <summary>
    /// Builds "CARS/" + <paramref name="carName"/> at <paramref name="point"/>, renames it to the template's name (the
    /// copy suffix would change its paint key), reads its paint again under that name, makes it the player's vehicle
    /// driven by its <see cref="CarController"/> and points <paramref name="camkit"/> at it. A missing template or spawn point is logged and builds nothing.
    /// </summary>
    public static GameObject? Spawn(Component owner, string carName, GameObject? point, FollowCameraRig? camkit)
    {
        var template = owner.Runtime.Resources.Load(TemplateFolder + carName);
        if (template is null)
        {
            owner.Log.Error($"{owner.GetType().Name}: no vehicle template \"{TemplateFolder}{carName}\"");
            return null;
        }
        var at = point?.Transform;
        if (at is null) owner.Log.Warning($"{owner.GetType().Name}: no spawn point; the vehicle starts at the origin");
        var car = owner.Instantiate(template, at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        car.Name = template.Name;
        MakePlayer(car);
        UseCarController(car, garageMode: false);
        car.GetComponent<IStoredPaint>()?.ExternalRefreshColor();
        if (camkit is not null) camkit.SetTarget(car.Transform);
        else owner.Log.Warning($"{owner.GetType().Name}: no camera rig to follow the vehicle");
        return car;
    }

    /// <summary>The level bonus a spawned vehicle carries on its damage component.</summary>
    public static int LevelBonusOf(GameObject? car) => car?.GetComponent<CarDamage>()?.LevelBonus ?? 0;

    /// <summary>Tags a built vehicle as the player's: its root and its body collider.</summary>
    public static void MakePlayer(GameObject root)
    {
        root.Tag = "Player";
        var coll = root.Transform.Find("COLL");
        if (coll is not null) coll.GameObject.Tag = "Player";
    }

    /// <summary>Shows or hides the hitch-pin group of a built vehicle.</summary>
    public static void ShowHitchPins(GameObject root, bool show) => root.Transform.Find("HitchPins")?.GameObject.SetActive(show);

    /// <summary>
    /// Hands a built vehicle to the garage flow's <see cref="CarController"/>: the menu flow's controller is switched
    /// off (it drives nothing and reads no input), the car controller on, in showroom mode or not.
    /// </summary>
    public static CarController? UseCarController(GameObject root, bool garageMode)
    {
        var car = root.GetComponent<CarController>();
        if (car is null) return null;
        if (root.GetComponent<VehicleController>() is { } menuController)
        {
            menuController.UsePlayerInput = false;
            menuController.Enabled = false;
        }
        car.garageMode = garageMode;
        car.Enabled = true;
        return car;
    }
}
