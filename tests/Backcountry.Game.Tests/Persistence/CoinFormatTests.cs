using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Persistence;

public class CoinFormatTests
{
    // An empty balance reads as a missing one: zero shows "0".
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(999, "999")]
    [InlineData(1234, "1,234")]
    [InlineData(65000, "65,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-380, "-380")]
    public void Format_GroupsThousands_AndShowsZero(int coins, string shown) => Assert.Equal(shown, CoinFormat.Format(coins));

    // The group separator is the player's: a comma in English, a full stop in Spanish; a language the game does not
    // know groups as English does.
    [Theory]
    [InlineData("English", 65000, "65,000")]
    [InlineData("Spanish", 65000, "65.000")]
    [InlineData("Spanish", 5000, "5.000")]
    [InlineData("Spanish", 1234567, "1.234.567")]
    [InlineData("Spanish", -1880, "-1.880")]
    [InlineData("English", 0, "0")]
    [InlineData("Spanish", 0, "0")]
    [InlineData("Klingon", 25000, "25,000")]
    public void Format_GroupsWithThePlayersSeparator(string language, int coins, string shown) =>
        Assert.Equal(shown, CoinFormat.Format(coins, language));
}
