using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The level controller of the menu flow's level scene: switches on the chosen vehicle and level, runs the countdown,
/// pause, brake, reset and refuel (GamePlay.Setup.cs), and ends the level in completion or failure with its payment,
/// unlocking, double reward and result buttons (GamePlay.Outcome.cs). This part holds what the rewarded videos reach:
/// the out-of-fuel notice, the cash bonus of each level index and the selected level of the current mode.
/// </summary>
public sealed partial class GamePlay : Behaviour
{
    public const int LevelCount = 10;

    /// <summary>Out-of-fuel notice of free mode.</summary>
    public GameObject? FuelNotice;

    /// <summary>Cash paid for completing level n, by level index; one array for every mode.</summary>
    public int[] LevelBonus = new int[LevelCount];

    /// <summary>
    /// The selected level index of the current "ModeValue": checkpoint "SelectedLevel", transport "TpSelectedLevel",
    /// derby "DSelectedLevel", parking "PkSelectedLevel"; 0 for the modes without levels. A stored value outside
    /// 0–9 is logged and clamped.
    /// </summary>
    public int SelectedLevelIndex()
    {
        int mode = PrefKeys.ModeValue.Read(Runtime.Prefs);
        IntPref? key = mode switch
        {
            GameMode.Checkpoint => PrefKeys.SelectedLevel,
            GameMode.Transport => PrefKeys.TpSelectedLevel,
            GameMode.Derby => PrefKeys.DSelectedLevel,
            GameMode.Parking => PrefKeys.PkSelectedLevel,
            _ => null,
        };
        if (key is not { } k) return 0;
        int level = k.Read(Runtime.Prefs);
        if (level is >= 0 and < LevelCount) return level;
        int clamped = Math.Clamp(level, 0, LevelCount - 1);
        Log.Warning($"{k.Key} is {level}, outside 0-{LevelCount - 1}; using {clamped}");
        return clamped;
    }

    /// <summary>The bonus of the selected level, or 0 when the scene's table is shorter.</summary>
    public int SelectedLevelBonus()
    {
        int n = SelectedLevelIndex();
        return LevelBonus is not null && n < LevelBonus.Length ? LevelBonus[n] : 0;
    }
}
