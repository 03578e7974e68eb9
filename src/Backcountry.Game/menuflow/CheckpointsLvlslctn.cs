using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>The level screen of checkpoint race mode.</summary>
public sealed class CheckpointsLvlslctn : LevelSelectScreen
{
    /// <summary>The mode's highest open level index, as read when the screen started.</summary>
    public int unlockedlevel => Unlocked;

    protected override IntPref UnlockedKey => PrefKeys.UnlockedLevelCheckpoint;
    protected override IntPref SelectedKey => PrefKeys.SelectedLevel;
    protected override string AnalyticsText => "CheckPoint LevelNo = ";
    protected override bool LogsSelectedOnPlay => true;
    protected override bool InterstitialOnBack => true;
}
