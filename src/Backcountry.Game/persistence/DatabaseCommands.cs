/*
 * Lets a scenario check or set the coin balance by parsing one whole number, finding the active
 * database object and going through its GameDB. Bad input or a missing object becomes a failed
 * result, not an exception.
 */
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>Scenario commands that look into the game database.</summary>
public static class DatabaseCommands
{
    public const string ExpectCoinsUsage = "expect-coins N               the database's coin balance is N";
    public const string SetCoinsUsage = "set-coins N                  write N as the database's coin balance";

    /// <summary><c>expect-coins N</c>: the balance of the database object "DATABASE" is N.</summary>
    public static CommandResult ExpectCoins(RuntimeCore runtime, string args)
    {
        if (!int.TryParse(args.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int expected))
            return CommandResult.Fail($"'{args.Trim()}' is not a whole number");
        var db = runtime.Find(GameDB.ObjectName)?.GetComponent<GameDB>();
        if (db is null) return CommandResult.Fail("no active object named 'DATABASE' with a game database");
        // Reads the cached row, not the file; stored text that is no number counts as the starting
        // balance, 65000.
        int coins = db._GetCoin();
        return coins == expected ? CommandResult.Ok() : CommandResult.Fail($"the balance is {coins}");
    }

    /// <summary><c>set-coins N</c>: writes the balance of the database object "DATABASE", as a purchase or a reward does.</summary>
    public static CommandResult SetCoins(RuntimeCore runtime, string args)
    {
        // A sign is accepted, but "1,000" or a value outside the int range is refused.
        if (!int.TryParse(args.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
            return CommandResult.Fail($"'{args.Trim()}' is not a whole number");
        var db = runtime.Find(GameDB.ObjectName)?.GetComponent<GameDB>();
        if (db is null) return CommandResult.Fail("no active object named 'DATABASE' with a game database");
        // Must precede the write, since the change is taken from the old balance: 65000 set to
        // 70000 records 5000. The long cast keeps the subtraction from overflowing.
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "set-coins command", (long)coins - db._GetCoin());
        db._SetCoin(coins);
        // _SetCoin returns nothing, so only the balance it re-read shows whether the write took
        // hold.
        return db._GetCoin() == coins ? CommandResult.Ok() : CommandResult.Fail($"the balance reads {db._GetCoin()} after the write");
    }
}
