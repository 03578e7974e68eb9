/*
 * Checks what GameDB does with GAME.db on disk: the schema it creates, the upgrade of older files,
 * the repair of missing tables, and its handling of damage, odd balances and places it cannot
 * write to. Most tests prepare the file with raw SQL or bytes, open it through WithDb, and
 * afterwards query the file directly, so that a value held just in memory cannot pass for a saved
 * one. Preparation has to come before the opening, because upgrade, repair and setting aside
 * happen when the database is opened or first read. Where the player must be told, the test also
 * reads the SaveNotice.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Persistence;

/// <summary>The file itself: its layout, older files, damaged files and folders that cannot be written.</summary>
public class GameDBFileTests
{
    /// <summary>Writes a file the way an older build left it: the older "levels" table and no "levels_V2".</summary>
    static void WriteOlderFile(string path, IEnumerable<int> passedLevels, bool withLevelsTable = true)
    {
        var levelColumns = string.Join(", ", Enumerable.Range(1, 50).Select(n => $"Level_{n} INT(0)"));
        // The rows differ from the defaults on purpose: 4321 coins against 65000, one car against
        // none, control 0 against 1. A test can so tell kept data from freshly created rows.
        // SQLite turns the quoted numbers into integers because the columns are declared INT.
        var sql = """
            CREATE TABLE system_coin (Id INT(0) UNIQUE, coin INT(0), PRIMARY KEY (Id));
            CREATE TABLE cloud_coin (Id INT(0) UNIQUE, c_coin INT(0), PRIMARY KEY (Id));
            CREATE TABLE cars (Id INT(0), carname VARCHAR(20));
            CREATE TABLE Setting (Id INT(0) UNIQUE, Music VARCHAR(6), Sfx VARCHAR(6), Control INT(1), PRIMARY KEY (Id));
            CREATE TABLE paid (Id INT(0), scenename VARCHAR(20));
            INSERT INTO system_coin VALUES ('0', '4321');
            INSERT INTO cloud_coin VALUES ('0', '0');
            INSERT INTO cars VALUES ('0', 'Jeep_03');
            INSERT INTO Setting VALUES ('0', 'True', 'False', '0');
            """;
        // Without the older table there is no record of passed levels at all, and passedLevels is
        // ignored.
        if (withLevelsTable)
        {
            sql += $"CREATE TABLE levels (Id INT(0) UNIQUE, {levelColumns}, PRIMARY KEY (Id));";
            sql += "INSERT INTO levels (Id) VALUES ('0');";
            // The insert fills just the Id and leaves the level columns NULL; this sets them to 0,
            // so that a level not passed is stored as 0.
            sql += "UPDATE levels SET " + string.Join(", ", Enumerable.Range(1, 50).Select(n => $"Level_{n} = '0'")) + ";";
            foreach (int n in passedLevels) sql += $"UPDATE levels SET Level_{n} = '1' WHERE Id = '0';";
        }
        Exec(path, sql);
    }

    /// <summary>
    /// The highest open level is one plus the number of passed levels among 1 to 49, not one plus
    /// the highest of them: levels 2 and 7 give 1 + 2 = 3. Level 50 is not counted, so passing it
    /// alone gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 4)]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 2, 7 }, 3)]
    [InlineData(new[] { 50 }, 1)]
    public void OlderFileWithoutLevelsV2_OpensWithOnePlusThePassedLevels(int[] passed, int expectedMax)
    {
        using var dir = new TempDataFolder();
        WriteOlderFile(dir.DbPath, passed);

        WithDb(dir.Path, (db, _) =>
        {
            Assert.Equal(expectedMax, db.CurrentMaxLevel);
            Assert.Equal(4321, db._GetCoin());
            Assert.Equal(["Jeep_03"], db._GetCarList());
            Assert.Equal(0, db._GetControlType());
            // With levels 2 and 7 passed the maximum is 3, yet level 7 must still read as passed,
            // so the older flags have to survive beside the new number.
            foreach (int n in passed) Assert.True(db._GetLevel(n));
            Assert.False(db._GetLevel(49));
        });
        // The derived maximum has to be written to levels_V2 as a single row, not merely worked
        // out in memory.
        Assert.Equal([["0", expectedMax.ToString()]], Query(dir.DbPath, "SELECT Id, MaxLevel FROM levels_V2"));
    }

    [Fact]
    public void OlderFile_WithAllFortyNineExaminedLevelsPassed_OpensAtFifty()
    {
        using var dir = new TempDataFolder();
        // All 50 levels are passed but 49 are counted, so the result is 1 + 49 = 50 and does not
        // run past the last level.
        WriteOlderFile(dir.DbPath, Enumerable.Range(1, 50));
        WithDb(dir.Path, (db, _) => Assert.Equal(50, db.CurrentMaxLevel));
    }

    [Fact]
    public void FileMissingLevelsV2CloudCoinPaidAndLevels_RecreatesThem_AndLogsTheMissingTables()
    {
        using var dir = new TempDataFolder();
        // With both level tables missing there is nothing to count, and the maximum falls back to
        // 1.
        WriteOlderFile(dir.DbPath, [], withLevelsTable: false);
        Exec(dir.DbPath, "DROP TABLE cloud_coin; DROP TABLE paid;");

        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(1, db.CurrentMaxLevel);
            Assert.Equal(0, db._GetCloudCoin());
            Assert.Empty(db._GetPaidList());
            Assert.Equal(4321, db._GetCoin());
            Assert.True(LogHas(rt, "Table does not exists!"));
            // A purchase made after the repair, and read back from the file below, shows that the
            // new table takes rows.
            db._PurchaseScene("LandSpace_03");
        });
        Assert.Equal([["0", "0"]], Query(dir.DbPath, "SELECT Id, c_coin FROM cloud_coin"));
        Assert.Equal([["LandSpace_03"]], Query(dir.DbPath, "SELECT scenename FROM paid"));
    }

    [Fact]
    public void FileMissingCoinSettingAndCarsTables_GetsThemBackWithDefaultRows()
    {
        using var dir = new TempDataFolder();
        // The first opening creates the file and stores a level that is not the default, so the
        // test can show that repairing three tables leaves levels_V2 alone.
        WithDb(dir.Path, (db, _) => db._SetLevel(6));
        Exec(dir.DbPath, "DROP TABLE system_coin; DROP TABLE Setting; DROP TABLE cars;");

        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(65000, db._GetCoin());
            Assert.True(db._GetMusic());
            Assert.Equal(1, db._GetControlType());
            Assert.Empty(db._GetCarList());
            Assert.Equal(6, db.CurrentMaxLevel);
            Assert.True(LogHas(rt, "Table system_coin was missing"));
            // Writing after the repair and querying the file later shows that the rebuilt tables
            // are really used and saved.
            db._SetCoin(10);
            db._PurchaseCar("Hummer");
        });
        Assert.Equal("10", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
        Assert.Equal("Hummer", Query(dir.DbPath, "SELECT carname FROM cars")[0][0]);
    }

    [Fact]
    public void Schema_HasTheDeclaredTypesSizesAndKeys()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (_, _) => { });

        var expected = new Dictionary<string, string[]>
        {
            // name type notnull pk
            ["system_coin"] = ["Id INT(0) 0 1", "coin INT(0) 0 0"],
            ["cloud_coin"] = ["Id INT(0) 0 1", "c_coin INT(0) 0 0"],
            ["cars"] = ["Id INT(0) 0 0", "carname VARCHAR(20) 0 0"],
            ["Setting"] = ["Id INT(0) 0 1", "Music VARCHAR(6) 0 0", "Sfx VARCHAR(6) 0 0", "Control INT(1) 0 0"],
            ["paid"] = ["Id INT(0) 0 0", "scenename VARCHAR(20) 0 0"],
            ["levels_V2"] = ["Id INT(0) 0 1", "MaxLevel INT(0) 0 0"],
        };
        // In a new file the root pages are handed out as the tables are created, so this order is
        // the order of creation, and a change to that order fails here.
        var tables = Query(dir.DbPath, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY rootpage").Select(r => r[0]).ToArray();
        Assert.Equal(["system_coin", "cloud_coin", "cars", "Setting", "paid", "levels_V2"], tables);

        foreach (var (table, columns) in expected)
        {
            var info = Query(dir.DbPath, $"PRAGMA table_info(\"{table}\")").Select(r => $"{r[1]} {r[2]} {r[3]} {r[5]}").ToArray();
            Assert.Equal(columns, info);
            string sql = Query(dir.DbPath, $"SELECT sql FROM sqlite_master WHERE name = '{table}'")[0][0];
            // The last digit of the first column is its pk flag: "Id INT(0) 0 1" means a keyed
            // table, while cars and paid end in 0 and must have neither clause.
            bool keyed = columns[0].EndsWith(" 1");
            Assert.Equal(keyed, sql.Contains("\"Id\" INT(0) UNIQUE"));
            Assert.Equal(keyed, sql.Contains("PRIMARY KEY (\"Id\")"));
            Assert.DoesNotContain("NOT NULL", sql);
        }

        // SQLite lets a column hold values of another type than declared, so the stored types are
        // checked too: the numbers as integers, the two switches as the text "True".
        Assert.Equal([["integer", "text", "text", "integer", "integer"]],
            Query(dir.DbPath, "SELECT typeof(Id), typeof(Music), typeof(Sfx), typeof(Control), (SELECT typeof(coin) FROM system_coin) FROM Setting"));
        Assert.Equal([["0", "True", "True", "1"]], Query(dir.DbPath, "SELECT * FROM Setting"));
        Assert.Equal([["0", "65000"]], Query(dir.DbPath, "SELECT * FROM system_coin"));
        Assert.Equal([["0", "1"]], Query(dir.DbPath, "SELECT * FROM levels_V2"));
    }

    public static TheoryData<string> DamagedFiles => ["garbage", "truncated", "damaged pages"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsKeptAside_AndTheGameStartsWithAFreshDatabase(string kind)
    {
        using var dir = new TempDataFolder();
        byte[] original;
        if (kind == "garbage")
        {
            original = new byte[8192];
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(5).NextBytes(original);
            File.WriteAllBytes(dir.DbPath, original);
        }
        else
        {
            WithDb(dir.Path, (db, _) =>
            {
                // The 400 cars make the file grow over many pages, so cutting it in half or
                // altering its pages hits real data. The 5 coins set below differ from the 65000
                // of a fresh database.
                for (int i = 0; i < 400; i++) db._PurchaseCar("Vehicle_" + i);
                db._SetCoin(5);
            });
            var bytes = File.ReadAllBytes(dir.DbPath);
            if (kind == "truncated") original = bytes[..(bytes.Length / 2)];
            else
            {
                // Both names now refer to one array, so the loop also changes what is written out
                // and later compared with the file set aside. XOR with a nonzero value changes
                // every byte it touches.
                original = bytes;
                for (int i = 4096 + 16; i < bytes.Length; i += 7) original[i] ^= 0x5A; // leave the header page alone
            }
            File.WriteAllBytes(dir.DbPath, original);
        }

        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(65000, db._GetCoin());
            Assert.Empty(db._GetCarList());
            Assert.Contains(rt.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error && l.Text.Contains("is unusable") && l.Text.Contains(".corrupt-"));
            Assert.True(LogHas(rt, "GAME.db is damaged; set aside as GAME.db.corrupt-"));
            Assert.Equal(0, rt.ExceptionCount);
            // The player is told what happened to the save, once.
            string asideName = Path.GetFileName(Directory.GetFiles(dir.Path, "GAME.db.corrupt-*").Single(f => !f.EndsWith("-journal")));
            string told = rt.Ui.Localization.Format(GameTexts.SaveDbDamaged, asideName);
            rt.RunFrames(1);
            Assert.Equal(told, Notice(rt).Showing);
            // Waiting one second past the display time and finding nothing shows that the notice
            // is not repeated.
            rt.RunSeconds(SaveNotice.ShowSeconds + 1);
            Assert.Null(Notice(rt).Showing);
        });

        // The pattern would also match a journal set aside with the database, so journals are left
        // out before counting.
        var aside = Directory.GetFiles(dir.Path, "GAME.db.corrupt-*").Where(f => !f.EndsWith("-journal")).ToArray();
        Assert.Single(aside);
        // The damaged file must be kept byte for byte, so nothing may be written to it before it
        // is moved.
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        Assert.Equal("65000", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
    }

    [Fact]
    public void DataFolderThatCannotBeWritten_IsLogged_AndTheGameRunsFromMemory()
    {
        using var dir = new TempDataFolder();
        // A plain file at this path keeps a folder from being created there, which makes the whole
        // data folder unusable.
        string notAFolder = Path.Combine(dir.Path, "blocked");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        WithDb(notAFolder, (db, rt) =>
        {
            Assert.Equal(65000, db._GetCoin());
            db._SetCoin(70);
            db._PurchaseCar("Jeep_03");
            Assert.Equal(70, db._GetCoin());
            Assert.True(db._isPurchaseCar("Jeep_03"));
            Assert.True(LogHas(rt, "keeps its progress in memory only"));
            Assert.Equal(0, rt.ExceptionCount);
        });
        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }

    /// <summary>
    /// The notice object is found by name among the persistent objects and is taken as present even
    /// when it shows nothing, in which case Showing is null.
    /// </summary>
    static SaveNotice Notice(Runtime rt) => rt.Scenes.Persistent.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!;

    [Fact]
    public void AGameDbThatIsAFolder_PlaysFromMemory_AndTellsThePlayerInTheirLanguage()
    {
        using var dir = new TempDataFolder();
        // Here the data folder is fine but the database's own name is taken by a folder. It is not
        // set aside like a damaged file: keep.txt must still be at its old path afterwards.
        Directory.CreateDirectory(dir.DbPath);
        File.WriteAllText(Path.Combine(dir.DbPath, "keep.txt"), "x");
        using var rt = NewRuntime(dir.Path);
        // The language is set before the database opens, since the notice is already showing once
        // that has failed.
        rt.Ui.Localization.Language = "Spanish";
        var db = OpenDb(rt);

        db._SetCoin(70);
        Assert.Equal(70, db._GetCoin());
        Assert.True(LogHas(rt, "keeps its progress in memory only"));
        Assert.Equal(rt.Ui.Localization.Get(GameTexts.SaveDbUnusable), Notice(rt).Showing);
        Assert.StartsWith("No se puede abrir", Notice(rt).Showing);
        Assert.Equal("x", File.ReadAllText(Path.Combine(dir.DbPath, "keep.txt")));
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// A number beyond the int range is held at the nearest end, so 99999999999999 reads as
    /// 2147483647. Text that is no number gives the starting coins and a different notice.
    /// </summary>
    [Theory]
    [InlineData("99999999999999", int.MaxValue, GameTexts.SaveDbCoinTooLarge)]
    [InlineData("-99999999999999", int.MinValue, GameTexts.SaveDbCoinTooLarge)]
    [InlineData("lots", GameDB.StartingCoins, GameTexts.SaveDbCoinUnreadable)]
    public void AStoredBalanceThatDoesNotFit_IsNeverReadAsZero_AndTheOriginalIsKept(string stored, int expected, string notice)
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) => db._PurchaseCar("Jeep_03"));
        // The INT column turns the long numbers into 64-bit integers but keeps "lots" as text, so
        // all three values can be stored.
        Exec(dir.DbPath, $"UPDATE system_coin SET coin = '{stored}'");

        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(expected, db._GetCoin());
            Assert.True(db._isPurchaseCar("Jeep_03"));
            Assert.True(LogHas(rt, "GAME.db: the coin balance"));
            // The file is copied, not moved: the copy and the live GAME.db both still hold the
            // stored value, and the car stays available.
            var copy = Assert.Single(Directory.GetFiles(dir.Path, "GAME.db.corrupt-*"));
            Assert.Equal(stored, Query(copy, "SELECT coin FROM system_coin")[0][0]);
            rt.RunFrames(1);
            Assert.Equal(rt.Ui.Localization.Format(notice, CoinFormat.Format(expected), Path.GetFileName(copy)), Notice(rt).Showing);
            // Reading again neither rewrites the row nor tells the player twice.
            db._isPurchaseCar("Jeep_03");
            Assert.Equal(stored, Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
            Assert.Single(Directory.GetFiles(dir.Path, "GAME.db.corrupt-*"));
        });
    }

    /// <summary>
    /// The first two cases would overflow and are held at the ends of the range; 2147483000 + 600 =
    /// 2147483600 still fits and must come out exact.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10000, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(2147483000, 600, 2147483600)]
    public void AddingCoins_HoldsTheBalanceAtTheIntRange(int balance, int added, int expected)
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, rt) =>
        {
            db._SetCoin(balance);
            db._AddCoin(added);
            Assert.Equal(expected, db._GetCoin());
            db._SetCoin(balance);
            // Paying a negative price adds coins, so this path must stop at the same limits. The
            // balance is set again first because the addition above has changed it.
            db._PurchaseCoin(-added);
            Assert.Equal(expected, db._GetCoin());
        });
        Assert.Equal(expected.ToString(), Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
    }

    [Fact]
    public void RuntimeWithoutDataFolder_KeepsTheDatabaseInMemory()
    {
        using var rt = NewRuntime(null);
        var db = OpenDb(rt);
        db._AddCoin(1);
        Assert.Equal(65001, db._GetCoin());
        // The name is relative, so this looks in the working directory, where a database without a
        // data folder might otherwise have landed.
        Assert.False(File.Exists(GameTables.FileName));
    }
}
