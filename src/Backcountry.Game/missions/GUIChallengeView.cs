using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Missions;

/// <summary>The hub's progress label: "100/" and the highest open level, read when the label starts (100/7).</summary>
public sealed class GUIChallengeView : Behaviour
{
    protected override void Start()
    {
        var label = GetComponent<UiLabel>();
        if (label is null) return;
        int max = GameDB.instance?._GetMaxLevel_V2() ?? 0;
        label.Text = "100/" + max.ToString(CultureInfo.InvariantCulture);
    }
}
