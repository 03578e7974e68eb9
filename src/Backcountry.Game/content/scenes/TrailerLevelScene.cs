using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Garage;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// What the mission maps and the bonus levels share: the database (for a map opened directly), the world, the level
/// furniture (camera "CamKit", spawn point, controls, pause), the spawner of the vehicle chosen in the hub on the
/// manager object "LandSpaceManager", the deliveries, the navigation arrow and the scene loader.
/// </summary>
static class TrailerLevelScene
{
    public const string ManagerName = "LandSpaceManager";

    /// <summary>Builds the shared part; <paramref name="actions"/> are bound by the caller's manager once it exists.</summary>
    public static (GarageLevelRig rig, GameObject manager, MissionLayout layout, BuiltJob[] jobs) Build(Scene scene, TrailerMapPlan plan,
        GarageLevelActions actions, bool bonus, MissionLayout layout)
    {
        DatabaseTemplate.EnsureDatabase(scene.Runtime);
        var manager = scene.Create(ManagerName);
        manager.AddComponent<LandSpaceManager>();
        var rig = GarageLevelKit.Build(scene, scene.Runtime.Ui.Localization.Get(plan.TitleKey), layout.Start, layout.StartYaw, actions);
        rig.Title.Key = plan.TitleKey;
        rig.CamKit.GameObject.AddComponent<TowCamera>().Rig = rig.CamKit;
        TrailerWorld.Build(scene, layout, rig.CreatePoint);
        var loader = manager.AddComponent<LandSpace_CarLoader>();
        loader.CreatePoint = rig.CreatePoint;
        loader.camkit = rig.CamKit;

        var missions = scene.Create("Missions").Transform;
        var jobs = new BuiltJob[layout.Jobs.Count];
        for (int k = 0; k < jobs.Length; k++) jobs[k] = TrailerMissionKit.Job(scene, missions, layout, layout.Jobs[k], bonus);
        TrailerMissionKit.Navigation(scene);
        // A trailer refused because the vehicle faces into it says so.
        var hitchNotice = UiKit.Toast(rig.Panels, "HitchNotice");
        Engine.UI.UiRect.Of(hitchNotice.GameObject).Position = new System.Numerics.Vector2(0, -300); // over the road ahead, clear of the controls
        var loc = scene.Runtime.Ui.Localization;
        foreach (var job in jobs) job.Connector.OnRefused.Add(() => hitchNotice.Show(loc.Get(MissionTexts.HitchFacing), 3f));
        SceneLoaderKit.Build(scene, rig.Panels);
        return (rig, manager, layout, jobs);
    }
}

/// <summary>The mission maps "LandSpace_01" … "LandSpace_03": several trailer deliveries counted by <see cref="MissionGUI"/>.</summary>
public static class MissionMapScene
{
    public static IReadOnlyList<string> Register(SceneManager scenes) => scenes.RegisterFamily(MissionMaps.All, m => m.Name, Build);

    static void Build(Scene scene, TrailerMapPlan plan)
    {
        var actions = new GarageLevelActions();
        var layout = MissionMaps.Layout(plan);
        var (rig, manager, _, _) = TrailerLevelScene.Build(scene, plan, actions, bonus: false, layout);
        var gui = manager.AddComponent<MissionGUI>();
        (actions.Pause, actions.Continue, actions.Restart, actions.Main) = (gui.ClickPause, gui.ClickContunie, gui.ClickRestart, gui.ClickMain);
        MissionHud.ForMissions(rig, gui, layout.Jobs.Count);
    }
}

/// <summary>The bonus levels "BonusLevel_01" … "BonusLevel_03": one load to deliver, managed by <see cref="GUIBonusLevel"/>.</summary>
public static class BonusLevelScene
{
    public static IReadOnlyList<string> Register(SceneManager scenes) => scenes.RegisterFamily(BonusLevels.All, m => m.Name, Build);

    static void Build(Scene scene, TrailerMapPlan plan)
    {
        var actions = new GarageLevelActions();
        var layout = MissionMaps.Layout(plan);
        var (rig, manager, _, _) = TrailerLevelScene.Build(scene, plan, actions, bonus: true, layout);
        var gui = manager.AddComponent<GUIBonusLevel>();
        (actions.Pause, actions.Continue, actions.Restart, actions.Main) = (gui.ClickPause, gui.ClickContunie, Loading.SceneLoader.RestartLevel, gui.GoExit);
        MissionHud.ForBonus(rig, gui, BonusLevels.CoinsOf(plan.Name));
    }
}
