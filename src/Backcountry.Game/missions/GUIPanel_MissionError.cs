using Backcountry.Engine.Core;

namespace Backcountry.Game.Missions;

/// <summary>The short notice of a failed mission, fading in; hidden again when its fade ends.</summary>
public sealed class GUIPanel_MissionError : Behaviour
{
    /// <summary>The notice, with a fade-in tween whose end is bound to <see cref="finishTweenAlpha"/>.</summary>
    public GameObject? panel;

    public void OpenPanel()
    {
        if (panel is null) return;
        panel.SetActive(true);
        MissionNotice.Replay(panel);
    }

    public void finishTweenAlpha() => panel?.SetActive(false);

    public void Close() => panel?.SetActive(false);
}
