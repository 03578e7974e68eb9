using System.Globalization;

namespace Backcountry.Game.Persistence;

/// <summary>How the garage flow shows coins: "##,#", thousands grouped, and 0 as empty text.</summary>
public static class CoinFormat
{
    public static string Format(int coins) => coins.ToString("##,#", CultureInfo.InvariantCulture);
}
