using Backcountry.Engine.Core;

namespace Backcountry.Game.Menuflow;

/// <summary>The splash screen: after 3 seconds it replaces itself with the scene at position 1 of the build order.</summary>
public sealed class SplashPanel : Behaviour
{
    public const float DelaySeconds = 3f;

    protected override void Start() => Invoke(LoadNext, DelaySeconds);

    void LoadNext() => Runtime.Scenes.Load(1);
}
