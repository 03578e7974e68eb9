using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>The level screen of derby mode.</summary>
public sealed class DestrctnLvlsSlct : LevelSelectScreen
{
    /// <summary>The mode's highest open level index, as read when the screen started.</summary>
    public int dunlockedlevel => Unlocked;

    protected override IntPref UnlockedKey => PrefKeys.DUnlockedLevel;
    protected override IntPref SelectedKey => PrefKeys.DSelectedLevel;
    protected override string AnalyticsText => "DerbyMode LevelNo = ";
    protected override bool LogsSelectedOnPlay => true;
    protected override string PickedLog(int levelNo) => "dlelvel no=" + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
