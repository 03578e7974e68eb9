using System.Globalization;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// How the game writes coins, cash and every other whole number a player reads: thousands grouped, and 0 as "0" (an
/// empty balance would read as a missing one). The group separator is the player's: the language they play in picks
/// it (a comma in English, a full stop in Spanish), since the game's own language is what the player chose to read
/// numbers in. The toolkit's localization writes numbers the same way (<see cref="Localization.Number"/>), from the
/// formats <see cref="Register"/> gives it.
/// </summary>
public static class CoinFormat
{
    /// <summary>Grouped with the comma, whatever the player's language.</summary>
    public static string Format(int coins) => Localization.FormatNumber(coins, NumberFormatInfo.InvariantInfo);

    /// <summary>Grouped with the separator of <paramref name="language"/> (a game language such as "Spanish").</summary>
    public static string Format(long coins, string language) => Localization.FormatNumber(coins, NumberFormat(language));

    /// <summary>The number format of a game language; English (and any language the game does not know) groups with a comma.</summary>
    public static NumberFormatInfo NumberFormat(string language) => language switch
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
