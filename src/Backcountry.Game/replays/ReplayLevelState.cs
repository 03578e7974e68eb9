using System.Globalization;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Replays;

/// <summary>
/// The garage flow's choices a level scene reads from the scene loader rather than the preferences — which numbered
/// level, which vehicle, whether the vehicle comes with its hitch pins (a mission) — kept in a replay's header and put back before the replay's scene is built.
/// </summary>
public static class ReplayLevelState
{
    const string LevelNo = "levelNo", ActiveCar = "activeCar", MissionMode = "missionMode";

    public static Dictionary<string, string> Capture() => new(StringComparer.Ordinal)
    {
        [LevelNo] = SceneLoader._levelNo.ToString(CultureInfo.InvariantCulture),
        [ActiveCar] = SceneLoader.active_car,
        [MissionMode] = GameDB.MissionMode ? "1" : "0",
    };

    public static void Apply(IReadOnlyDictionary<string, string> state)
    {
        if (state.TryGetValue(LevelNo, out var level) && int.TryParse(level, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            SceneLoader._levelNo = n;
        if (state.TryGetValue(ActiveCar, out var car) && car.Length > 0) SceneLoader.active_car = car;
        if (state.TryGetValue(MissionMode, out var mission)) GameDB.MissionMode = mission == "1";
    }
}
