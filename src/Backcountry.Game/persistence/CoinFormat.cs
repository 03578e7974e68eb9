using System.Globalization;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// How the game writes coins, cash and every other whole number a player reads: thousands grouped, and 0 as "0" (an
/// empty balance would read as a missing one). The group separator is the player's: the language they play in picks
/// it (<see cref="NumberFormats"/>), since the game's own language is what the player chose to read numbers in. Labels
/// write numbers the same way through the localization (<see cref="UiLabel.SetNumber"/>), which follows a language
/// change by itself.
/// </summary>
public static class CoinFormat
{
    /// <summary>Grouped with the comma, whatever the player's language.</summary>
    public static string Format(int coins) => Localization.FormatNumber(coins, NumberFormatInfo.InvariantInfo);

    /// <summary>Grouped with the separator of <paramref name="language"/> (a game language such as "Spanish").</summary>
    public static string Format(long coins, string language) => Localization.FormatNumber(coins, NumberFormats.Of(language));
}
