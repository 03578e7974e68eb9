/*
 * Checks that CoinFormat.Format separates thousands with commas, keeps the minus sign, and returns
 * an empty string for zero instead of a digit.
 */
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Tests.Persistence;

public class CoinFormatTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "5")]
    [InlineData(999, "999")]
    [InlineData(1234, "1,234")]
    [InlineData(65000, "65,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-380, "-380")]
    public void Format_GroupsThousands_AndShowsZeroAsEmpty(int coins, string shown) => Assert.Equal(shown, CoinFormat.Format(coins));
}
