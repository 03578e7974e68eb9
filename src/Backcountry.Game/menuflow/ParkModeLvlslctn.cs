using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>The level screen of parking mode.</summary>
public sealed class ParkModeLvlslctn : LevelSelectScreen
{
    /// <summary>The mode's highest open level index, as read when the screen started.</summary>
    public int Pkunlockedlevel => Unlocked;

    protected override IntPref UnlockedKey => PrefKeys.PkUnlockedLevel;
    protected override IntPref SelectedKey => PrefKeys.PkSelectedLevel;
    protected override string AnalyticsText => "ParkingStunt LevelNo = ";
}
