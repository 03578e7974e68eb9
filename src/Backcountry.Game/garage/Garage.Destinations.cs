using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Garage;

/// <summary>The hub's page changes and destination buttons.</summary>
public sealed partial class Garage
{
    public const string FreeDrive1 = "FreeDrive_1";
    public const string FreeDrive2 = "FreeDrive_2";
    public const string LandSpace01 = "LandSpace_01";
    public const string LandSpace02 = "LandSpace_02";
    public const string LandSpace03 = "LandSpace_03";
    public const string Bonus01 = "BonusLevel_01";
    public const string Bonus02 = "BonusLevel_02";
    public const string Bonus03 = "BonusLevel_03";
    public const string TuningScene = "Tuning";
    public const string RealMap01 = "Terrain_Real_Racecourse";
    public const string RealMap02 = "Terrain_Real_Racecourse_2";
    public const string RealMap03 = "Terrain_Real_Racecourse_3";
    public const string RealMap04 = "Terrain_Real_Racecourse_4";

    /// <summary>The mission maps and the racecourse maps in the order their pages show them.</summary>
    [ImmutableCache] public static readonly string[] MissionScenes = [LandSpace01, LandSpace02, LandSpace03];
    [ImmutableCache] public static readonly string[] RaceScenes = [RealMap01, RealMap02, RealMap03, RealMap04];

    // ---- pages ----

    public void ClickPlayGame()
    {
        SetPage01(false);
        SetPage(Page_02, true);
    }

    public void Back_Page_02()
    {
        SetPage(Page_02, false);
        SetPage01(true);
    }

    public void ClickMode_Challange() => OpenSubPage(Page_03);

    public void Back_Page_03() => CloseSubPage(Page_03);

    public void ClickMissions() => OpenSubPage(Page_04);

    public void Back_Page_04() => CloseSubPage(Page_04);

    public void ClickRealMaps() => OpenSubPage(Page_05);

    public void Back_Page_05() => CloseSubPage(Page_05);

    void OpenSubPage(GameObject? page)
    {
        SetPage01(false);
        SetPage(Page_02, false);
        SetPage(page, true);
    }

    void CloseSubPage(GameObject? page)
    {
        SetPage01(false);
        SetPage(Page_02, true);
        SetPage(page, false);
    }

    /// <summary>Activates or deactivates a page; a page with a fade fades in from transparent when activated.</summary>
    static void SetPage(GameObject? page, bool active)
    {
        if (page is null) return;
        page.SetActive(active);
        if (active && page.GetComponent<TweenAlpha>() is { } fade)
        {
            fade.Play(true);
            fade.ResetToBeginning();
        }
    }

    // ---- destinations ----

    public void ClickMode_FreeDrive()
    {
        if (Available(FreeDrive1)) SetPage(Page_02, false);
        Open(FreeDrive1);
    }

    public void ClickMode_FreeDrive_2()
    {
        if (Available(FreeDrive2)) SetPage(Page_02, false);
        Open(FreeDrive2);
    }

    public void ClickLandSpace_01() => OpenMission(LandSpace01, "OpenedMission_Map01");

    public void ClickLandSpace_02() => OpenMission(LandSpace02, "OpenedMission_Map02");

    public void ClickLandSpace_03() => OpenMission(LandSpace03, "OpenedMission_Map03");

    public void ClickBonus01() => OpenMission(Bonus01, null);

    public void ClickBonus02() => OpenMission(Bonus02, null);

    public void ClickBonus03() => OpenMission(Bonus03, null);

    public void ClickTuning() => Open(TuningScene);

    public void ClickRealMaps_01() => OpenReported(RealMap01, "OpenedForest_Map01");

    public void ClickRealMaps_02() => OpenReported(RealMap02, "OpenedForest_Map02");

    public void ClickRealMaps_03() => OpenReported(RealMap03, "OpenedForest_Map03");

    public void ClickRealMaps_04() => OpenReported(RealMap04, "OpenedForest_Map04");

    /// <summary>A mission or bonus map: mission mode on for the map (the hub's start clears it again), the hook reported, the map opened.</summary>
    void OpenMission(string scene, string? hook)
    {
        if (!Available(scene))
        {
            Open(scene);
            return;
        }
        GameDB.MissionMode = true;
        if (hook is not null) ReportAchievement(hook);
        Open(scene);
    }

    void OpenReported(string scene, string hook)
    {
        if (Available(scene)) ReportAchievement(hook);
        Open(scene);
    }

    /// <summary>
    /// Asks the scene loader for <paramref name="scene"/>. A scene this build does not have yet is logged and shown
    /// as a short message instead, so the hub keeps its page, its music and its state.
    /// </summary>
    void Open(string scene)
    {
        if (Available(scene))
        {
            SceneLoader.OpenLevelName(scene);
            return;
        }
        NotInBuild(Runtime, toast, scene);
    }

    bool Available(string scene) => Runtime.Scenes.IsRegistered(scene);

    /// <summary>Logs a destination the build lacks and tells the player it is coming.</summary>
    internal static void NotInBuild(RuntimeCore runtime, ToastView? toast, string scene)
    {
        runtime.Log.Warning($"Garage: \"{scene}\" is not in this build yet; staying in the hub");
        toast?.Show(runtime.Ui.Localization.Get(HubTexts.ComingSoon));
    }
}
