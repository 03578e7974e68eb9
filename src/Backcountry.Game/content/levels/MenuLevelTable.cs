using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>Fixed figures of the menu flow's ten levels that every mode shares.</summary>
public static class MenuLevelTable
{
    /// <summary>Cash paid for completing level n (index 0–9), the same in every mode; it rises with the level.</summary>
    [ImmutableCache] public static readonly int[] LevelBonus = [250, 300, 350, 400, 500, 600, 700, 800, 900, 1000];
}
