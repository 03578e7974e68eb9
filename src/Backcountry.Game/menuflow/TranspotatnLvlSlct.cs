using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>The level screen of transport mode.</summary>
public sealed class TranspotatnLvlSlct : LevelSelectScreen
{
    /// <summary>The mode's highest open level index, as read when the screen started.</summary>
    public int tpunlockedlevel => Unlocked;

    protected override IntPref UnlockedKey => PrefKeys.TpUnlockedLevel;
    protected override IntPref SelectedKey => PrefKeys.TpSelectedLevel;
    protected override string AnalyticsText => "TransportationMode LevelNo = ";
}
