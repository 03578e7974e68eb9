using Backcountry.Engine.Core;

namespace Backcountry.Game.Content;

/// <summary>The sandbox's label and button.</summary>
static class SandboxUi
{
    public static void Build(Scene scene)
    {
    }
}
