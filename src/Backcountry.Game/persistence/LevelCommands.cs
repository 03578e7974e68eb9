/*
 * Parses a command's argument, looks up the running game's database object, then sets or checks
 * its highest open level, turning bad input or a missing database into a failed result.
 */
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Scripting;

namespace Backcountry.Game.Persistence;

/// <summary>Scenario commands for the garage flow's numbered levels: the database's highest open level.</summary>
public static class LevelCommands
{
    public const string SetMaxLevelUsage = "set-max-level N              open the numbered levels up to N in the database";
    public const string ExpectMaxLevelUsage = "expect-max-level N           the database's highest open level is N";

    public static CommandResult SetMaxLevel(RuntimeCore runtime, string args)
    {
        if (!TryParse(args, out int level)) return CommandResult.Fail($"'{args.Trim()}' is not a whole number");
        if (Database(runtime) is not { } db) return CommandResult.Fail("no active object named 'DATABASE' with a game database");
        db._OpenLevelCount_V2(level);
        // Success is judged by reading the level back, not by the call above: asking for 5 when 7
        // is then read fails and reports 7.
        return db._GetMaxLevel_V2() == level ? CommandResult.Ok() : CommandResult.Fail($"the highest open level reads {db._GetMaxLevel_V2()} after the write");
    }

    public static CommandResult ExpectMaxLevel(RuntimeCore runtime, string args)
    {
        if (!TryParse(args, out int expected)) return CommandResult.Fail($"'{args.Trim()}' is not a whole number");
        if (Database(runtime) is not { } db) return CommandResult.Fail("no active object named 'DATABASE' with a game database");
        int level = db._GetMaxLevel_V2();
        return level == expected ? CommandResult.Ok() : CommandResult.Fail($"the highest open level is {level}");
    }

    /// <summary>
    /// Accepts a leading sign; empty text, "2.5" or 3000000000 (past the int range) gives false, so
    /// the command fails before touching the database.
    /// </summary>
    static bool TryParse(string args, out int value) => int.TryParse(args.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Null when either the object or its component is missing; both callers report the two cases
    /// alike.
    /// </summary>
    static GameDB? Database(RuntimeCore runtime) => runtime.Find(GameDB.ObjectName)?.GetComponent<GameDB>();
}
