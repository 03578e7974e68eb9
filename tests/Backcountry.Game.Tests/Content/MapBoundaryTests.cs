using System.Numerics;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Tests.Content;

/// <summary>
/// The open maps' boundary fences stand outside everything a player is sent to: every road, ring, landmark, pad and
/// route lies at least a vehicle's length inside the fence. Reads the layouts only; plays no game.
/// </summary>
[Collection(nameof(MapBoundaryTests))] // layouts only, no game runtime: runs beside the shared collection
public class MapBoundaryTests
{
    const float Clearance = 6f;

    [Fact]
    public void TheFreeDriveFences_StandBeyondEveryRoadRingAndLandmark()
    {
        foreach (var name in FreeDriveMaps.Names)
        {
            var map = FreeDriveMaps.Get(name)!;
            var places = map.Roads.SelectMany(r => r).Select(p => (name + " road", p, 0f))
                .Concat(map.Rings.Select(r => (r.Name, new Vector2(r.Ground.X, r.Ground.Z), 0f)))
                .Concat(map.Landmarks.Select(l => (l.Name, l.Site, l.Radius)));
            AssertInside(places, FreeDriveMaps.BoundaryHalf);
        }
    }

    [Fact]
    public void TheValleysFence_StandsBeyondEveryPadRouteAndTheTrack()
    {
        var places = MenuWorldLayout.Pads.Select(p => (p.Name, p.Center, p.Radius))
            .Concat(Enumerable.Range(0, TransportRoutes.Count).SelectMany(n => TransportRoutes.Path(n).Select(p => ($"route {n}", p, 0f))))
            .Concat(Enumerable.Range(0, 72).Select(k => ("track", MenuWorldLayout.TrackPoint(k * MathF.Tau / 72), 0f)));
        AssertInside(places, MenuWorldLayout.BoundaryHalf);
    }

    static void AssertInside(IEnumerable<(string Name, Vector2 At, float Radius)> places, float half)
    {
        var outside = places.Where(p => MathF.Max(MathF.Abs(p.At.X), MathF.Abs(p.At.Y)) + p.Radius > half - Clearance)
            .Select(p => $"{p.Name} at ({p.At.X:F0}, {p.At.Y:F0}) r {p.Radius:F0}").Distinct().ToList();
        Assert.True(outside.Count == 0, $"within {Clearance} m of the fence at {half}: " + string.Join("; ", outside.Take(10)));
    }
}
