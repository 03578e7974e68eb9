using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Missions;

/// <summary>A level's caption: "LEVEL " and the active scene's name without <see cref="filter"/> ("T1_07" shows LEVEL 07), in the player's language.</summary>
public sealed class GUILevelNoView : Behaviour
{
    /// <summary>The part of the scene name to remove (not empty).</summary>
    public string filter = "T1_";

    protected override void Start()
    {
        var label = GetComponent<UiLabel>();
        if (label is null) return;
        string name = Runtime.ActiveScene.Name;
        label.SetKey(Shared.LevelTexts.LevelNumber, string.IsNullOrEmpty(filter) ? name : name.Replace(filter, "", StringComparison.Ordinal));
    }
}
