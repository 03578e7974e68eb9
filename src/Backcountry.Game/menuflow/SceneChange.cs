using Backcountry.Engine.Core;

namespace Backcountry.Game.Menuflow;

/// <summary>A button's scene change by position in the build's scene list.</summary>
public sealed class SceneChange : Behaviour
{
    /// <summary>Replaces the current scene with the scene at <paramref name="sceneNum"/> of the build order.</summary>
    public void ChangeScene(int sceneNum) => Runtime.Scenes.Load(sceneNum);
}
