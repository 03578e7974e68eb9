using Backcountry.Engine.Core;
using Backcountry.Engine.Scripting;

namespace Backcountry.Game;

/// <summary>Registers the game's scenes, templates and scenario commands with a runtime.</summary>
public static class GameContent
{
    /// <summary>The game's own scenario commands, for <c>--help</c>.</summary>
    public static readonly string[] ScenarioCommandUsage = [Persistence.DatabaseCommands.ExpectCoinsUsage];

    public static void Register(Runtime runtime)
    {
        Content.Scenes.GameScenes.Register(runtime);
        Content.Kits.DatabaseTemplate.Register(runtime);
        Content.Kits.Vehicles.VehicleTemplates.Register(runtime);
    }

    public static IAutopilot CreateAutopilot() => new Engine.Vehicles.AutopilotDriver();

    public static void RegisterScenarioCommands(Runtime runtime, ScenarioRunner runner)
    {
        runner.RegisterCommand("expect-coins", args => Persistence.DatabaseCommands.ExpectCoins(runtime, args));
    }
}
