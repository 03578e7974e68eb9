using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Garage;

/// <summary>
/// A free-drive map's rules for the vehicle's recovery: where its roads are (a reset puts the vehicle on a road near
/// it, upright, stopped and facing along the road the way it was heading) and the area inside the map's boundary
/// (out of it the vehicle is put back by itself). The "Back to road" button goes to the nearest road however far.
/// </summary>
public sealed class RoadReset : Behaviour
{
    public IRoadNetwork? map;
    /// <summary>Half the side, metres, of the square round the map's centre a vehicle may be in; 0 for no such area.</summary>
    public float areaHalf;

    /// <summary>Gives a spawned vehicle's recovery this map's roads and area.</summary>
    public void Equip(GameObject car)
    {
        if (map is null || car.GetComponent<VehicleRecovery>() is not { } recovery) return;
        var m = map;
        recovery.RoadNear = at =>
        {
            var (point, height, dir) = m.NearestRoadPoint(new Vector2(at.X, at.Z));
            return (new Vector3(point.X, height, point.Y), new Vector3(dir.X, 0, dir.Y));
        };
        if (areaHalf > 0) recovery.MapArea = (new Vector2(-areaHalf), new Vector2(areaHalf));
    }

    /// <summary>Puts the vehicle the map's spawner made on the nearest road; nothing without one.</summary>
    public void ResetToRoad()
    {
        var car = LandSpace_CarLoader.ACTIVE_CAR;
        if (car is null || car.IsDestroyed || car.GetComponent<VehicleRecovery>() is not { } recovery) return;
        recovery.RequestReset(toRoad: true);
        Log.Info("FreeDrive: vehicle back on the road");
    }
}
