using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Missions;

/// <summary>The short notice of a completed mission: the coins it paid, fading in; hidden again when its fade ends.</summary>
public sealed class GUIPanel_MissionSuccess : Behaviour
{
    public UiLabel? addCoinLabel;
    /// <summary>The notice, with a fade-in tween whose end is bound to <see cref="finishTweenAlpha"/>.</summary>
    public GameObject? panel;

    public void OpenPanel(MissionKit kit)
    {
        if (panel is null) return;
        panel.SetActive(true);
        addCoinLabel?.SetNumbers("+{0}", kit.successCoin);
        MissionNotice.Replay(panel);
    }

    public void finishTweenAlpha() => panel?.SetActive(false);

    public void Close() => panel?.SetActive(false);
}
