using System.Collections;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

// A notice that hides itself: 3 s of game time after each time it is switched on.
/// <summary>Switches its own object off 3 s after each time it is switched on.</summary>
public sealed class OnEnableRestart : Behaviour
{
    /// <summary>Seconds of game time the object stays on.</summary>
    public const float ShowSeconds = 3f;

    protected override void OnEnable() => StartRoutine(HideLater());

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        GameObject.SetActive(false);
    }
}
