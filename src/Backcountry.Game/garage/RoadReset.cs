using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Garage;

/// <summary>
/// Puts a stuck or upturned vehicle back on the nearest road of a free-drive map, upright, stopped and facing along
/// the road the way it was heading; the vehicle controller's own reset then settles it on the ground there.
/// </summary>
public sealed class RoadReset : Behaviour
{
    public IRoadNetwork? map;

    /// <summary>Resets the vehicle the map's spawner made; nothing without one.</summary>
    public void ResetToRoad()
    {
        var car = LandSpace_CarLoader.ACTIVE_CAR;
        if (car is null || car.IsDestroyed || map is null) return;
        var t = car.Transform;
        var (point, height, dir) = map.NearestRoadPoint(new Vector2(t.Position.X, t.Position.Z));
        var forward = new Vector2(t.Forward.X, t.Forward.Z);
        if (Vector2.Dot(forward, dir) < 0) dir = -dir;
        float yaw = MathF.Atan2(-dir.X, -dir.Y);
        t.SetPositionAndRotation(new Vector3(point.X, height + 1.2f, point.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (car.GetComponent<VehicleController>() is { } controller) controller.respawn = true;
        Log.Info("FreeDrive: vehicle back on the road");
    }
}
