using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>
/// The garage flow's maps sold for coins, with their prices. Every other map is open from the start: the first
/// free drive, the first two mission maps and the first two racecourses are the way in, the later ones the goal.
/// </summary>
public static class PaidMaps
{
    public readonly record struct PaidMap(string SceneName, int Price);

    [ImmutableCache]
    public static readonly IReadOnlyList<PaidMap> All =
    [
        new("FreeDrive_2", 15000),
        new("LandSpace_03", 20000),
        new("Terrain_Real_Racecourse_3", 30000),
        new("Terrain_Real_Racecourse_4", 40000),
    ];

    /// <summary>The map's price, or null when the map is not sold.</summary>
    public static int? PriceOf(string sceneName)
    {
        foreach (var map in All)
            if (map.SceneName == sceneName) return map.Price;
        return null;
    }
}
