using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game.Shared;

namespace Backcountry.Game;

/// <summary>
/// The one way to build a runtime that runs the game: the executable, the test fixtures and the benchmark all come
/// through here. It clears the game's process-wide statics, builds the runtime, registers the game's scenes, templates
/// and texts, puts up the notice that tells the player when progress is not being saved, and watches scene unloads
/// for components still subscribed to a class-wide event.
/// </summary>
public static class GameRuntime
{
    /// <summary>The game's own scenario commands, registered on every scenario runner after the runner's own.</summary>
    [ImmutableCache] public static readonly IReadOnlyList<ScenarioCommand> ScenarioCommands =
    [
        ScenarioCommand.Instant(Persistence.DatabaseCommands.ExpectCoinsUsage, Persistence.DatabaseCommands.ExpectCoins),
        ScenarioCommand.Instant(Persistence.DatabaseCommands.SetCoinsUsage, Persistence.DatabaseCommands.SetCoins),
        ScenarioCommand.Instant(Persistence.LevelCommands.SetMaxLevelUsage, Persistence.LevelCommands.SetMaxLevel),
        ScenarioCommand.Instant(Persistence.LevelCommands.ExpectMaxLevelUsage, Persistence.LevelCommands.ExpectMaxLevel),
        ScenarioCommand.Instant(Missions.MissionCommands.KickUsage, Missions.MissionCommands.Kick),
    ];

    /// <summary>The game's own scenario commands' usage lines, for <c>--help</c>.</summary>
    [ImmutableCache] public static readonly IReadOnlyList<string> ScenarioCommandUsage = [.. ScenarioCommands.Select(c => c.Usage)];

    /// <summary>A fresh runtime with the game's content registered and its statics at their starting values.</summary>
    public static Runtime Create(RuntimeOptions options)
    {
        GameStatics.Reset();
        var runtime = new Runtime(options);
        try
        {
            Content.Scenes.GameScenes.Register(runtime);
            Content.Kits.DatabaseTemplate.Register(runtime);
            Content.Kits.Vehicles.VehicleTemplates.Register(runtime);
            Shared.GameTexts.Register(runtime.Ui.Localization);
            Content.Scenes.SaveNoticeBanner.Create(runtime);
            Online.ServiceHooks.Attach(runtime.Log);
            runtime.Scenes.SceneUnloaded += scene => GameStatics.DropSubscribersOf(scene, runtime.Log);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
        return runtime;
    }

    /// <summary>
    /// Queues the scene a run starts in: <paramref name="sceneName"/> when given, else the scene a scenario names in its
    /// <c># start: NAME</c> header, else build position 0. False (and nothing queued) for an unknown name.
    /// </summary>
    public static bool QueueStartScene(Runtime runtime, string? sceneName, string? script = null)
    {
        string? name = sceneName ?? (script is null ? null : ScenarioRunner.Header(script, "start"));
        return name is null ? runtime.Scenes.Load(0) : runtime.Scenes.Load(name);
    }

    /// <summary>A scenario runner for <paramref name="script"/> with the game's autopilot and its own commands.</summary>
    public static ScenarioRunner CreateScenarioRunner(Runtime runtime, string script, TextWriter output)
    {
        var runner = new ScenarioRunner(runtime, script, output, new Engine.Vehicles.AutopilotDriver());
        foreach (var command in ScenarioCommands) runner.Register(command);
        return runner;
    }
}
