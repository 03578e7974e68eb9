/*
 * Feeds GameMonkey's rule checks with deliberate breaches and compares the message of the first
 * one caught. Each test builds a runtime and a monkey, checks that the untouched state passes,
 * then changes preferences, coins or the saved file and checks again. The tests run no frames
 * themselves; Check just calls CheckInvariants repeatedly. Money changes are also weighed against
 * MoneyLedger, which is static and so not tied to one runtime.
 */
using Backcountry.Engine.Hosting;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests;

/// <summary>
/// The rules the monkey checks after every frame, each shown to catch what it is for: money that moves without a rule
/// (or a visit's reward paid twice), progress that goes down, paint or tuning that disappears, and a preference file
/// that does not hold what the game holds after a save.
/// </summary>
public class MonkeyRulesTests
{
    /// <summary>Checks as after <paramref name="frames"/> frames; the first broken rule, or null.</summary>
    static string? Check(GameMonkey monkey, Runtime rt, int frames = 6)
    {
        // Stops at the first broken rule, so a later call cannot overwrite its message.
        string? broken = null;
        for (int i = 0; i < frames && broken is null; i++) broken = monkey.CheckInvariants(rt);
        return broken;
    }

    /// <summary>
    /// A null third value means the change must pass; otherwise it is a fragment of the expected
    /// message. The purchase records nothing itself, so it relies on BuyCar to account for the
    /// coins it spends.
    /// </summary>
    public static TheoryData<string, Action<Runtime, GameDB>, string?> MoneyCases() => new()
    {
        { "cash paid by a rule", (rt, _) => { PrefKeys.Cash.Write(rt.Prefs, 700); MoneyLedger.Record(MoneyLedger.Purse.Cash, "level reward", 700); }, null },
        { "cash from nowhere", (rt, _) => PrefKeys.Cash.Write(rt.Prefs, 700), "the cash went from 0 to 700, but the rules recorded nothing" },
        { "cash paid short", (rt, _) => { PrefKeys.Cash.Write(rt.Prefs, 600); MoneyLedger.Record(MoneyLedger.Purse.Cash, "level reward", 700); }, "the cash went from 0 to 600" },
        { "coins paid by a rule", (_, db) => { db._AddCoin(250); MoneyLedger.Record(MoneyLedger.Purse.Coins, "free-drive ring", 250); }, null },
        { "a purchase", (_, db) => { Assert.True(db.BuyCar("Jeep_07", 1000)); }, null },
        { "coins from nowhere", (_, db) => db._AddCoin(250), "the coins went from 65000 to 65250, but the rules recorded nothing" },
        {
            "a reward paid twice in one visit",
            (_, db) =>
            {
                // Both rounds record just what they add, so 200 new coins match 200 recorded and
                // the totals agree. Only the repeated once key gives the breach away.
                for (int i = 0; i < 2; i++)
                {
                    db._AddCoin(100);
                    MoneyLedger.Record(MoneyLedger.Purse.Coins, "level reward", 100, once: "level reward");
                }
            },
            "'level reward' paid twice in one visit"
        },
    };

    [Theory]
    [MemberData(nameof(MoneyCases))]
    public void Money_MovesOnlyAsARuleRecords(string what, Action<Runtime, GameDB> act, string? broken)
    {
        using var rt = GameFixture.NewRuntime(null);
        var db = GameFixture.OpenDb(rt);
        var monkey = new GameMonkey(rt);
        Assert.Null(Check(monkey, rt, 1));
        act(rt, db);
        var found = Check(monkey, rt, 1);
        if (broken is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.True(found?.Contains(broken, StringComparison.Ordinal) == true, $"{what}: expected '{broken}', got '{found}'");
    }

    [Fact]
    public void ProgressThatGoesDown_AndPaintThatDisappears_AreCaught()
    {
        using var rt = GameFixture.NewRuntime(null);
        var monkey = new GameMonkey(rt);
        PrefKeys.UnlockedLevelCheckpoint.Write(rt.Prefs, 5);
        PrefKeys.PaintColor("Jeep_01", 0).Write(rt.Prefs, 3);
        // The monkey first sees level 5 and the paint here, as both were written after it was
        // made; the later drop to 3 is measured against this.
        Assert.Null(Check(monkey, rt));
        PrefKeys.UnlockedLevelCheckpoint.Write(rt.Prefs, 3);
        Assert.Contains("went down from 5 to 3", Check(monkey, rt));

        // A fresh runtime and monkey are used because the first still holds the lowered
        // checkpoint, whose message could come before the one about paint.
        using var rt2 = GameFixture.NewRuntime(null);
        var monkey2 = new GameMonkey(rt2);
        PrefKeys.PaintColor("Jeep_01", 0).Write(rt2.Prefs, 3);
        Assert.Null(Check(monkey2, rt2));
        rt2.Prefs.DeleteKey("Jeep_01_Color");
        Assert.Contains("'Jeep_01_Color' is gone", Check(monkey2, rt2));
    }

    [Fact]
    public void AfterASave_ThePreferenceFileMustHoldWhatTheGameHolds()
    {
        using var folder = new TempDataFolder();
        using var rt = GameFixture.NewRuntime(folder.Path);
        var monkey = new GameMonkey(rt);
        rt.Prefs.SetInt("CAM", 2);
        rt.Prefs.FlushIfDirty();
        Assert.Null(Check(monkey, rt));

        // A save that wrote something else than the game holds.
        rt.Prefs.SetInt("CAM", 1);
        rt.Prefs.FlushIfDirty();
        string file = Path.Combine(folder.Path, Engine.Platform.PreferenceStore.FileName);
        // Changes only the stored number, after the flush and before the next check, so that
        // memory holds 1 and the file 4. The braces in ${1}4 keep the 4 from being read as part of
        // the group number.
        File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "(\"CAM\": \\{\\s*\"int\": )1", "${1}4"));
        Assert.Contains("'CAM' is 1 here and 4 there", Check(monkey, rt));
    }
}
