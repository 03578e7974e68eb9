using Backcountry.Engine.Core;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Kits;

/// <summary>The advertising object every menu-flow scene carries; the first one kept becomes the run's only instance.</summary>
public static class AdKit
{
    public const string ObjectName = "AdCalls";

    public static AdCalls Build(Scene scene)
    {
        var go = scene.Create(ObjectName);
        return go.AddComponent<AdCalls>();
    }
}
