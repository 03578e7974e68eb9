using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>Fixed figures of the menu flow's levels that every mode shares, by level index.</summary>
public static class MenuLevelTable
{
    /// <summary>
    /// Cash paid for completing level n, the same in every mode; it rises with the level. It holds an entry for every level
    /// of the mode with the most (<see cref="MenuLevelSource.CountOf"/>): a mode given more levels needs more entries here.
    /// </summary>
    [ImmutableCache] public static readonly int[] LevelBonus = [250, 300, 350, 400, 500, 600, 700, 800, 900, 1000];
}
