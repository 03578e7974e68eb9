using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>The rendering environment each scene carries.</summary>
public static class SceneEnvironment
{
    extension(Scene scene)
    {
        /// <summary>Sky colour, fog and sun of this scene; the active scene's environment is drawn.</summary>
        public Environment Environment => scene.Part<Environment>();
    }
}
