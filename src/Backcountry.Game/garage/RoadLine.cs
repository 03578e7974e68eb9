using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Garage;

/// <summary>A level's road as a line of points on its surface, for the vehicle's recovery to find the road near a place.</summary>
public static class RoadLine
{
    /// <summary>Gives <paramref name="car"/>'s recovery the road through <paramref name="points"/> (world metres, on the road's surface).</summary>
    public static void Equip(GameObject car, IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2 || car.GetComponent<VehicleRecovery>() is not { } recovery) return;
        recovery.RoadNear = at => Nearest(points, at);
    }

    /// <summary>The point of the line nearest <paramref name="at"/> on the ground plane, and the line's direction there.</summary>
    public static (Vector3 Point, Vector3 Direction) Nearest(IReadOnlyList<Vector3> points, Vector3 at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            float d = new Vector2(points[i].X - at.X, points[i].Z - at.Z).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        var along = points[Math.Min(best + 1, points.Count - 1)] - points[Math.Max(best - 1, 0)];
        along.Y = 0;
        return (points[best], along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : -Vector3.UnitZ);
    }
}
