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
/// <remarks>
/// A mode has as many levels as the scene gives it (its level array: one per row of the mode's table), so each mode's
/// last level and the range its stored level index is brought into come from that array, not from a shared count.
/// </remarks>
public sealed partial class GamePlay : Behaviour
{
    /// <summary>Out-of-fuel notice of free mode.</summary>
    public GameObject? FuelNotice;

    /// <summary>Cash paid for completing level n, by level index; one array for every mode.</summary>
    public int[] LevelBonus = [];

    /// <summary>
    /// The selected level index of the current "ModeValue": checkpoint "SelectedLevel", transport "TpSelectedLevel",
    /// derby "DSelectedLevel", parking "PkSelectedLevel"; 0 for the modes without levels. A stored value outside the
    /// mode's levels is logged and clamped.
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
        return key is { } k ? LevelOf(k, LevelCountOf(mode)) : 0;
    }

    /// <summary>How many levels the scene holds for <paramref name="mode"/>: the length of its level array.</summary>
    public int LevelCountOf(int mode) => mode switch
    {
        GameMode.Checkpoint => ChkPLevels.Length,
        GameMode.Transport => TransportationLevels.Length,
        GameMode.Derby => DestrctnLvls.Length,
        GameMode.Parking => ParkModelvls.Length,
        _ => 0,
    };

    /// <summary>
    /// A mode's level index from its key, brought into 0 … <paramref name="count"/> − 1 (logged when it was outside). A
    /// scene that holds none of the mode's levels has no range to bring it into: a negative index reads as 0, any other as stored.
    /// </summary>
    int LevelOf(IntPref key, int count)
    {
        int level = key.Read(Runtime.Prefs);
        if (level >= 0 && (level < count || count == 0)) return level;
        int clamped = Math.Clamp(level, 0, Math.Max(count - 1, 0));
        Log.Warning($"{key.Key} is {level}, outside 0-{Math.Max(count - 1, 0)}; using {clamped}");
        return clamped;
    }

    /// <summary>The bonus of the selected level, or 0 when the scene's table is shorter.</summary>
    public int SelectedLevelBonus()
    {
        int n = SelectedLevelIndex();
        return LevelBonus is not null && n < LevelBonus.Length ? LevelBonus[n] : 0;
    }
}
