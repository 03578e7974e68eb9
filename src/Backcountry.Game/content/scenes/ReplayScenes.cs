using System.Globalization;
using Backcountry.Engine.Platform;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Replays;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// Which scenes the replay recorder records, and what each run's personal best is kept under: the numbered levels and
/// racecourses by scene, with a ghost; the mission and bonus maps and the free-drive maps by scene, without one; the
/// menu flow's level scene by mode and level, with a ghost in the checkpoint races.
/// </summary>
public static class ReplayScenes
{
    public static RunKind? Classify(string scene, PreferenceStore prefs)
    {
        if (scene.StartsWith(Loading.SceneLoader.LevelScenePrefix, StringComparison.Ordinal)) return new RunKind(scene, Ghost: true);
        if (RacecourseScene.Names.Contains(scene)) return new RunKind(scene, Ghost: true);
        if (MissionMaps.All.Any(m => m.Name == scene) || BonusLevels.All.Any(m => m.Name == scene) || FreeDriveMaps.Names.Contains(scene))
            return new RunKind(scene, Ghost: false);
        if (scene != GamePlayScene.Name) return null;
        int mode = PrefKeys.ModeValue.Read(prefs);
        IntPref? level = mode switch
        {
            GameMode.Checkpoint => PrefKeys.SelectedLevel,
            GameMode.Transport => PrefKeys.TpSelectedLevel,
            GameMode.Derby => PrefKeys.DSelectedLevel,
            GameMode.Parking => PrefKeys.PkSelectedLevel,
            _ => null,
        };
        string key = scene + ".mode" + mode.ToString(CultureInfo.InvariantCulture)
            + (level is { } l ? ".level" + l.Read(prefs).ToString(CultureInfo.InvariantCulture) : "");
        return new RunKind(key, Ghost: mode == GameMode.Checkpoint);
    }
}
