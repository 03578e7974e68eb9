using System.Globalization;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// How each language the game ships writes numbers: a comma groups thousands in English, a full stop in Spanish
/// (with a decimal comma). The localization fills every number of a text with the current language's format.
/// </summary>
public static class NumberFormats
{
    /// <summary>The number format of a game language; English (and any language the game does not know) groups with a comma.</summary>
    public static NumberFormatInfo Of(string language) => language switch
    {
        "Spanish" => Spanish,
        _ => NumberFormatInfo.InvariantInfo,
    };

    /// <summary>Gives the localization the number format of every language the game ships.</summary>
    public static void Register(Localization localization) => localization.SetNumberFormat("Spanish", Spanish);

    [ImmutableCache] static readonly NumberFormatInfo Spanish = NumberFormatInfo.ReadOnly(new NumberFormatInfo
    {
        NumberGroupSeparator = ".",
        NumberDecimalSeparator = ",",
        NegativeSign = "-",
    });
}
