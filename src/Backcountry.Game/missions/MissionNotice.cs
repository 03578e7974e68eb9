using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Missions;

/// <summary>What the two mission notices share: their fade starts again from the beginning each time one opens.</summary>
static class MissionNotice
{
    public static void Replay(GameObject panel)
    {
        if (panel.GetComponent<TweenAlpha>() is not { } fade) return;
        fade.Play(true);
        fade.ResetToBeginning();
    }
}
