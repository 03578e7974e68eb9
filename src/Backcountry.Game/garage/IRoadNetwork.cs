using System.Numerics;

namespace Backcountry.Game.Garage;

/// <summary>The roads of a map as <see cref="RoadReset"/> needs them: the road point nearest a place on the ground.</summary>
public interface IRoadNetwork
{
    /// <summary>The nearest road centre point to <paramref name="at"/> (x, z), its surface height and the road's direction there.</summary>
    (Vector2 Point, float Height, Vector2 Direction) NearestRoadPoint(Vector2 at);
}
