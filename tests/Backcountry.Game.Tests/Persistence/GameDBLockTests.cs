using System.Diagnostics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using Microsoft.Data.Sqlite;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Persistence;

/// <summary>
/// "GAME.db" while another program holds its lock: a second connection of the test takes the lock the way a database
/// browser or a backup tool would (SQLite keeps the locks of one process's connections apart, as between processes).
/// </summary>
public class GameDBLockTests
{
    /// <summary>The library's own wait on a locked file is 30 s; anything near it is the frozen window the player saw.</summary>
    static readonly TimeSpan Frozen = TimeSpan.FromSeconds(10);

    /// <summary>Another program's connection holding <paramref name="begin"/> until disposed.</summary>
    sealed class Holder : IDisposable
    {
        readonly SqliteConnection _con;

        public Holder(string path, string begin)
        {
            _con = OpenPlain(path);
            Run(begin);
        }

        void Run(string sql)
        {
            using var cmd = _con.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }

        public void Dispose()
        {
            Run("COMMIT");
            _con.Dispose();
        }
    }

    const string Exclusive = "BEGIN EXCLUSIVE";
    const string OpenRead = "BEGIN; SELECT * FROM cars;";

    static SaveNotice Notice(Runtime rt) => rt.Scenes.Persistent.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!;

    static void SavedProgress(TempDataFolder dir) => WithDb(dir.Path, (db, _) =>
    {
        db._SetCoin(4321);
        db._PurchaseCar("Jeep_03");
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedFileAtStartUp_IsNeverSetAside_TheGamePlaysMeanwhile_AndTakesTheFileUpOnceFree(bool playedMeanwhile)
    {
        using var dir = new TempDataFolder();
        SavedProgress(dir);
        using var rt = NewRuntime(dir.Path);
        GameDB db;
        var clock = Stopwatch.StartNew();
        using (new Holder(dir.DbPath, Exclusive))
        {
            db = OpenDb(rt);
            Assert.True(clock.Elapsed < Frozen, $"the start-up waited {clock.Elapsed.TotalSeconds:F1} s for the lock");
            Assert.True(db.WaitingForFile);
            Assert.True(LogHas(rt, "GAME.db is busy (another program holds it); retrying"));
            Assert.Equal(rt.Ui.Localization.Get(GameTexts.SaveDbBusyFresh), Notice(rt).Showing);
            if (playedMeanwhile) db._AddCoin(500);
            rt.RunSeconds(3); // attempts while it is still held change nothing
            Assert.True(db.WaitingForFile);
        }
        rt.RunSeconds(GameDB.RetrySeconds + 0.5f);

        Assert.False(db.WaitingForFile);
        Assert.Equal(4321, db._GetCoin());
        Assert.True(db._isPurchaseCar("Jeep_03"));
        Assert.True(LogHas(rt, "GAME.db is free again; playing from it"));
        Assert.Empty(Directory.GetFiles(dir.Path, "GAME.db.corrupt-*"));
        Assert.Equal(0, rt.ExceptionCount);
        // Played on a fresh start it is not the player's money: the file keeps its own, and the player is told.
        rt.RunSeconds(SaveNotice.ShowSeconds + 0.5f);
        Assert.Equal(rt.Ui.Localization.Get(playedMeanwhile ? GameTexts.SaveDbFreeAgainLost : GameTexts.SaveDbFreeAgain), Notice(rt).Showing);
        db._AddCoin(9);
        Assert.Equal("4330", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
    }

    [Theory]
    [InlineData(Exclusive)]
    [InlineData(OpenRead)]
    public void AWriteAnotherProgramKeepsOut_IsRefusedWithANotice_AndNothingIsHalfWritten(string begin)
    {
        using var dir = new TempDataFolder();
        SavedProgress(dir);
        using var rt = NewRuntime(dir.Path);
        var db = OpenDb(rt);
        var clock = Stopwatch.StartNew();
        using (new Holder(dir.DbPath, begin))
        {
            db._SetCoin(10);
            Assert.True(db.BuyCar("Hummer", 1000) is false);
            db._AddCoin(5);
            Assert.True(clock.Elapsed < Frozen, $"the writes waited {clock.Elapsed.TotalSeconds:F1} s for the lock");
            Assert.Equal(4321, db._GetCoin());
            Assert.Equal(["Jeep_03"], db._GetCarList());
            Assert.False(db._isPurchaseCar("Hummer"));
            rt.RunFrames(1);
            Assert.Equal(rt.Ui.Localization.Get(GameTexts.SaveDbWriteBusy), Notice(rt).Showing);
            Assert.True(LogHas(rt, "refused: GAME.db is busy (another program holds it); nothing was written"));
        }
        Assert.Equal([["4321"]], Query(dir.DbPath, "SELECT coin FROM system_coin"));
        Assert.Equal([["Jeep_03"]], Query(dir.DbPath, "SELECT carname FROM cars"));

        // Once it lets go, the same purchase goes through whole.
        Assert.True(db.BuyCar("Hummer", 1000));
        Assert.Equal(3321, db._GetCoin());
        Assert.Equal([["Jeep_03"], ["Hummer"]], Query(dir.DbPath, "SELECT carname FROM cars"));
        Assert.Empty(Directory.GetFiles(dir.Path, "GAME.db.corrupt-*"));
    }

    /// <summary>
    /// What a run that played on a copy during the wait relies on: the copy's fingerprint matches the untouched file, and
    /// writing the copy back waits for the lock like any write.
    /// </summary>
    [Fact]
    public void ACopyPlayedOnDuringAWait_GoesBackIntoTheFileOnlyOnceTheLockIsGone()
    {
        using var dir = new TempDataFolder();
        SavedProgress(dir);
        var sdb = new SqliteDatabase();
        try
        {
            Assert.True(sdb.OpenMemoryCopyOf(dir.DbPath));
            string? copied = sdb.Fingerprint();
            Assert.NotNull(copied);
            Assert.Equal(copied, sdb.Fingerprint(dir.DbPath));
            Assert.True(sdb.Insert(GameTables.Cars, [new(GameTables.Id, "1"), new(GameTables.CarName, "Hummer")]));
            Assert.NotEqual(copied, sdb.Fingerprint());

            using (new Holder(dir.DbPath, OpenRead))
            {
                Assert.False(sdb.SaveMemoryInto(dir.DbPath));
                Assert.True(sdb.LastBusy);
            }
            Assert.Equal([["Jeep_03"]], Query(dir.DbPath, "SELECT carname FROM cars"));
            Assert.True(sdb.SaveMemoryInto(dir.DbPath));
            Assert.Equal([["Jeep_03"], ["Hummer"]], Query(dir.DbPath, "SELECT carname FROM cars"));
            Assert.Equal("ok", Query(dir.DbPath, "PRAGMA quick_check")[0][0]);
        }
        finally { sdb.Release(); }
    }

    [Fact]
    public void ASecondCopyStartedWhileTheFileIsLocked_ShowsTheSavedProgressOnceItIsFree()
    {
        using var dir = new TempDataFolder();
        SavedProgress(dir);
        using var firstCopy = new Storage(dir.Path, new Log { EchoToConsole = false });
        using var rt = NewRuntime(dir.Path);
        Assert.Equal(SaveBlock.OtherInstance, rt.Storage.Block);
        GameDB db;
        using (new Holder(dir.DbPath, Exclusive))
        {
            db = OpenDb(rt);
            Assert.True(db.WaitingForFile);
        }
        rt.RunSeconds(GameDB.RetrySeconds + 0.5f);
        Assert.False(db.WaitingForFile);
        Assert.Equal(4321, db._GetCoin());
        Assert.True(db._isPurchaseCar("Jeep_03"));
        db._SetCoin(1);
        Assert.Equal("4321", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]); // this copy still saves nothing
    }
}
