using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The display row of both flows' settings: the colour-blind-safe palette on or off ("COLORSAFE") and the text size,
/// 100, 125 or 150 % ("TextScale"), each click the next size. Both apply at once to every screen and the heads-up display.
/// </summary>
public sealed class HudSettings : Behaviour
{
    /// <summary>The text sizes offered, in order.</summary>
    [ImmutableCache]
    public static readonly IReadOnlyList<float> Scales = [1f, 1.25f, 1.5f];

    /// <summary>Shown while the safe palette is on, and while the text is larger than designed.</summary>
    public GameObject? colorSafeMark, textSizeMark;
    /// <summary>The text-size button's caption ("Text 125 %").</summary>
    public UiLabel? textSizeLabel;

    string? _language;

    protected override void OnEnable() => Refresh();

    // The caption is a formatted text, not a key: a change of language while the settings are open writes it again.
    protected override void Update()
    {
        if (_language != Runtime.Ui.Localization.Language) Refresh();
    }

    public void ClickColorSafe()
    {
        bool safe = !HudPalette.IsSafe(Runtime.Prefs);
        PrefKeys.ColorSafe.Write(Runtime.Prefs, safe ? 1 : 0);
        Log.Info(safe ? "Settings: colour-safe palette on" : "Settings: colour-safe palette off");
        Refresh();
    }

    public void ClickTextSize()
    {
        float now = Runtime.Ui.TextScale;
        int next = 0;
        for (int i = 0; i < Scales.Count; i++)
            if (Scales[i] > now + 0.01f) { next = i; break; }
        PrefKeys.TextScale.Write(Runtime.Prefs, Scales[next]);
        Log.Info("Settings: text size " + Percent(Scales[next]) + " %");
        Refresh();
    }

    /// <summary>Marks and caption as the stored choices stand.</summary>
    public void Refresh()
    {
        _language = Runtime.Ui.Localization.Language;
        colorSafeMark?.SetActive(HudPalette.IsSafe(Runtime.Prefs));
        float scale = Runtime.Ui.TextScale;
        textSizeMark?.SetActive(scale > 1.01f);
        if (textSizeLabel is not null) textSizeLabel.Text = Runtime.Ui.Localization.Format(HudTexts.TextSize, Percent(scale));
    }

    static string Percent(float scale) => MathF.Round(scale * 100).ToString(CultureInfo.InvariantCulture);
}
