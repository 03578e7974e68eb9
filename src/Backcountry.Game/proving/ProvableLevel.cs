using System.Globalization;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Proving;

/// <summary>
/// One level as the level prover names it: its family, the name printed for it, the scene players play it in and its
/// index in its family's table (the job id for a trailer delivery).
/// </summary>
public sealed record ProvableLevel(string Family, string Name, string Scene, int Index)
{
    public const string Numbered = "numbered", Racecourse = "racecourse", Checkpoint = "checkpoint", Parking = "parking",
        Transport = "transport", Derby = "derby", Mission = "mission", Bonus = "bonus";

    /// <summary>The families in the order they are proved.</summary>
    [ImmutableCache] public static readonly IReadOnlyList<string> Families = [Numbered, Racecourse, Checkpoint, Parking, Transport, Derby, Mission, Bonus];

    /// <summary>Every level of a family, in its table's order.</summary>
    public static IEnumerable<ProvableLevel> Of(string family) => family switch
    {
        Numbered => Enumerable.Range(1, NumberedLevels.Count).Select(no => new ProvableLevel(family, NumberedLevels.SceneName(no), NumberedLevels.SceneName(no), no)),
        Racecourse => Racecourses.All.Select((r, i) => new ProvableLevel(family, r.Scene, r.Scene, i)),
        Checkpoint => Menu(family, CheckpointCourses.Count),
        Parking => Menu(family, ParkingCourses.Count),
        Transport => Menu(family, TransportRoutes.Count),
        Derby => Menu(family, DerbyArenas.Count),
        Mission => MissionMaps.All.SelectMany(m => m.Jobs.Select(j => new ProvableLevel(family, $"{m.Name}_mission_{j.Id}", m.Name, j.Id))),
        Bonus => BonusLevels.All.Select((b, i) => new ProvableLevel(family, b.Name, b.Name, 1)),
        _ => [],
    };

    static IEnumerable<ProvableLevel> Menu(string family, int count) =>
        Enumerable.Range(0, count).Select(n => new ProvableLevel(family, family + "_" + (n + 1).ToString("00", CultureInfo.InvariantCulture), GamePlayScene.Name, n));

    /// <summary>
    /// The levels a selection names: "all", or families separated by commas, or single level names; null and an error
    /// text when something in it names nothing.
    /// </summary>
    public static IReadOnlyList<ProvableLevel>? Select(string selection, out string? error)
    {
        error = null;
        var chosen = new List<ProvableLevel>();
        foreach (var raw in selection.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string part = raw.ToLowerInvariant();
            if (part == "all") chosen.AddRange(Families.SelectMany(Of));
            else if (Families.Contains(part)) chosen.AddRange(Of(part));
            else if (Families.SelectMany(Of).FirstOrDefault(l => string.Equals(l.Name, raw, StringComparison.OrdinalIgnoreCase)) is { } one) chosen.Add(one);
            else
            {
                error = $"'{raw}' is neither a family ({string.Join(", ", Families)}, all) nor a level name";
                return null;
            }
        }
        if (chosen.Count == 0) error = "no level chosen";
        return chosen.Count == 0 ? null : chosen.Distinct().ToList();
    }
}
