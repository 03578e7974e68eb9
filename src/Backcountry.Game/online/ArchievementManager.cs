using System.Globalization;

namespace Backcountry.Game.Online;

/// <summary>
/// The game's eight achievements and the points that report them: opening a racecourse or mission map from the hub,
/// finishing a numbered level. Each report only logs what would be sent (<see cref="ServiceHooks"/>).
/// </summary>
public static class ArchievementManager
{
    public const string ForestMap01 = "ForestMap01";
    public const string ForestMap02 = "ForestMap02";
    public const string ForestMap03 = "ForestMap03";
    public const string ForestMap04 = "ForestMap04";
    public const string MissionMap01 = "MissionMap01";
    public const string MissionMap02 = "MissionMap02";
    public const string MissionMap03 = "MissionMap03";
    public const string CHALLENGE = "CHALLENGE";

    /// <summary>Before the hub opens "Terrain_Real_Racecourse".</summary>
    public static void OpenedForest_Map01() => Unlock(ForestMap01);
    /// <summary>Before the hub opens "Terrain_Real_Racecourse_2".</summary>
    public static void OpenedForest_Map02() => Unlock(ForestMap02);
    /// <summary>Before the hub opens "Terrain_Real_Racecourse_3".</summary>
    public static void OpenedForest_Map03() => Unlock(ForestMap03);
    /// <summary>Before the hub opens "Terrain_Real_Racecourse_4".</summary>
    public static void OpenedForest_Map04() => Unlock(ForestMap04);

    /// <summary>Before the hub opens "LandSpace_01".</summary>
    public static void OpenedMission_Map01() => Unlock(MissionMap01);
    /// <summary>Before the hub opens "LandSpace_02".</summary>
    public static void OpenedMission_Map02() => Unlock(MissionMap02);
    /// <summary>Before the hub opens "LandSpace_03".</summary>
    public static void OpenedMission_Map03() => Unlock(MissionMap03);

    /// <summary>At each finish of a numbered level, with the number just finished (100 for the last).</summary>
    public static void Challenge_Set(double levelNo) =>
        ServiceHooks.Report($"achievement {CHALLENGE} progress {levelNo.ToString(CultureInfo.InvariantCulture)}");

    public static void ShowAchievementsUI() => ServiceHooks.Report("show the achievements list");

    static void Unlock(string achievement) => ServiceHooks.Report($"achievement {achievement} unlocked");
}
