using Backcountry.Engine.Core;
using Backcountry.Game.Loading;

namespace Backcountry.Game.Content.Kits;

/// <summary>The scene loader every scene that leaves through it carries.</summary>
public static class SceneLoaderKit
{
    /// <summary>The scene loader with its overlay (hidden until a load starts) and progress bar.</summary>
    public static SceneLoader Build(Scene scene, Transform canvas)
    {
        var loader = scene.Create("SceneLoader").AddComponent<SceneLoader>();
        loader.loaderParent = UiKit.LoadingOverlay(canvas, "loaderParent", out var bar, "progressBar");
        loader.progressBar = bar;
        return loader;
    }
}
