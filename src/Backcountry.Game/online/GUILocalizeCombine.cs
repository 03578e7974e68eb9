using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>A label made of two localized words with a space between them ("Free" + "Drive").</summary>
public sealed class GUILocalizeCombine : Behaviour
{
    public string KEY_1 = "";
    public string KEY_2 = "";

    string _language = "";

    protected override void Awake() => Apply();

    // The words follow a language chosen while the label is shown.
    protected override void Update()
    {
        if (Runtime.Ui.Localization.Language != _language) Apply();
    }

    public void Apply()
    {
        var loc = Runtime.Ui.Localization;
        _language = loc.Language;
        var label = GetComponent<UiLabel>();
        if (label is not null) label.Text = loc.Get(KEY_1) + " " + loc.Get(KEY_2);
    }
}
