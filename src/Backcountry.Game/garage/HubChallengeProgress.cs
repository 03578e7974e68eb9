using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Garage;

/// <summary>The challenge list's progress line: how many of the hundred levels are open, read when the list opens.</summary>
public sealed class HubChallengeProgress : Behaviour
{
    public UiLabel? label;

    protected override void OnEnable()
    {
        if (label is null || GameDB.instance is not { } db) return;
        int open = Math.Clamp(db.CurrentMaxLevel, 1, 100);
        label.Text = Runtime.Ui.Localization.Format(HubTexts.LevelsOpen, open);
    }
}
