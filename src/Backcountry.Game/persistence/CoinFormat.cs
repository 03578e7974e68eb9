using System.Globalization;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// How the garage flow shows coins: "##,#", thousands grouped, and 0 as empty text. The group separator is the
/// player's: the language they play in picks it (a comma in English, a full stop in Spanish), since the game's own
/// language is what the player chose to read numbers in.
/// </summary>
public static class CoinFormat
{
    /// <summary>Grouped with the comma, whatever the player's language.</summary>
    public static string Format(int coins) => coins.ToString("##,#", CultureInfo.InvariantCulture);

    /// <summary>Grouped with the separator of <paramref name="language"/> (a game language such as "Spanish").</summary>
    public static string Format(int coins, string language) => coins.ToString("##,#", NumberFormat(language));

    /// <summary>An amount in a sentence: grouped as <see cref="Format(int, string)"/>, but 0 shows as "0".</summary>
    public static string Amount(int coins, string language) => coins.ToString("#,0", NumberFormat(language));

    /// <summary>The number format of a game language; English (and any language the game does not know) groups with a comma.</summary>
    public static NumberFormatInfo NumberFormat(string language) => language switch
    {
        "Spanish" => Spanish,
        _ => NumberFormatInfo.InvariantInfo,
    };

    [ImmutableCache] static readonly NumberFormatInfo Spanish = NumberFormatInfo.ReadOnly(new NumberFormatInfo
    {
        NumberGroupSeparator = ".",
        NumberDecimalSeparator = ",",
        NegativeSign = "-",
    });
}
