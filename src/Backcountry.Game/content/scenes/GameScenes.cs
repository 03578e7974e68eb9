using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Dev;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The build's scene list. Position 0 is the start-up scene; position 1 belongs to the menu flow's "MainMenu"
/// (the splash screen's target) once it is built; the others follow. Scenes not built yet stay unregistered,
/// so loading one logs an error and changes nothing.
/// </summary>
public static class GameScenes
{
    public static void Register(RuntimeCore runtime)
    {
        var scenes = runtime.Scenes;
        scenes.Register(StartupScene.Name, StartupScene.Build);
        scenes.Register(MainHubScene.Name, MainHubScene.Build);
        scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        scenes.SetBuildIndex(MainMenuScene.Name, 1);
        scenes.Register(SandboxScene.Name, SandboxScene.Build);
        scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
        scenes.Register(ObjectivesDevScene.Name, ObjectivesDevScene.Build);
        scenes.Register(CameraTrackScene.Name, CameraTrackScene.Build);
        scenes.Register(ModesScene.Name, ModesScene.Build);
        LevelScreensScene.Register(scenes);
        scenes.Register(VehicleSelectionScene.Name, VehicleSelectionScene.Build);
        scenes.Register(GamePlayScene.Name, GamePlayScene.Build);
        scenes.Register(WorldLevelsScene.Name, WorldLevelsScene.Build);
        scenes.Register(CourseViewerScene.Name, CourseViewerScene.Build);
        scenes.Register(GarageUiDevScene.Name, GarageUiDevScene.Build);
        scenes.Register(TuningScene.Name, TuningScene.Build);
        scenes.Register(PromptsDevScene.Name, PromptsDevScene.Build);
        MissionMapScene.Register(scenes);
        BonusLevelScene.Register(scenes);
        NumberedLevelScene.Register(scenes);
        scenes.Register(GarageDriveDevScene.Name, GarageDriveDevScene.Build);
        scenes.Register(HillStartDevScene.Name, HillStartDevScene.Build);
        FreeDriveScene.Register(scenes);
        RacecourseScene.Register(scenes);
        scenes.Register(ProbeScanScene.Name, ProbeScanScene.Build);
    }
}
