using Backcountry.Engine.Core;
using Backcountry.Engine.Scripting;

namespace Backcountry.Game;

/// <summary>Registers the game's scenes, templates and scenario commands with a runtime.</summary>
public static class GameContent
{
    /// <summary>The game's own scenario commands, for <c>--help</c>.</summary>
    public static readonly string[] ScenarioCommandUsage = [];

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Content.SandboxScene.Name, Content.SandboxScene.Build);
    }

    public static IAutopilot CreateAutopilot() => new PursuitAutopilot();

    public static void RegisterScenarioCommands(Runtime runtime, ScenarioRunner runner)
    {
    }
}
