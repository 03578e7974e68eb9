using System.Collections;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>A short overlay that hides itself 0.95 s of game time after each time it is switched on (held while the game is paused).</summary>
public sealed class DisableAdUi : Behaviour
{
    public const float ShowSeconds = 0.95f;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        GameObject.SetActive(false);
    }
}
