/*
 * Drives the game's save database through GameDB's own methods and checks the result twice over:
 * through the same object, and by reading rows straight from the file with Query. Every test works
 * in its own temporary folder, so a test about persistence simply opens that folder a second time.
 * WithDb wraps a whole run around a callback, while tests that must act before start-up, such as
 * subscribing to an event, call NewRuntime and then OpenDb themselves. The events, the current
 * instance and several flags are static on GameDB, so they belong to no single database object.
 */
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Persistence;

public class GameDBTests
{
    [Fact]
    public void FirstRun_CreatesFileWithDefaults_AndRaisesRefreshCoin65000()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        var refreshed = new List<int>();
        // Subscribed before OpenDb because start-up itself raises the event; a later subscription
        // would leave the list empty.
        GameDB.OnRefreshCoin += refreshed.Add;

        var db = OpenDb(rt);

        Assert.True(File.Exists(dir.DbPath));
        Assert.Equal(65000, db._GetCoin());
        Assert.Equal(65000, db._GetDeviceCoin());
        Assert.Equal(0, db._GetCloudCoin());
        Assert.True(db._GetMusic());
        Assert.True(db._GetSFX());
        Assert.True(GameDB.SFX_EN);
        Assert.Equal(1, db._GetControlType());
        Assert.Equal(1, db._GetMaxLevel_V2());
        Assert.Equal(1, db.CurrentMaxLevel);
        Assert.Empty(db._GetCarList());
        Assert.Empty(db._GetPaidList());
        // Exactly one raise, carrying the default balance: a second refresh during start-up would
        // fail here too.
        Assert.Equal([65000], refreshed);

        Assert.Equal(GameDB.ObjectName, db.GameObject.Name);
        Assert.Same(rt.Scenes.Persistent, db.GameObject.Scene);
        Assert.True(GameDB.created);
        Assert.Equal(1, rt.Prefs.GetInt("DB_V"));
        Assert.True(LogHas(rt, "Start DataBase"));
        Assert.True(LogHas(rt, "Created Setting DB"));
    }

    [Fact]
    public void SecondRun_InsertsNoDefaultRowsAgain_AndKeepsEveryValue()
    {
        using var dir = new TempDataFolder();
        // Each setting gets a value that differs from its first-run default (65000, true, true, 1,
        // 1), so a default written again on the second run would show up in the reads below.
        WithDb(dir.Path, (db, _) =>
        {
            db._SetCoin(1234);
            db._PurchaseCar("Jeep_03");
            db._PurchaseScene("FreeDrive_2");
            db._SetMusic(false);
            db._SetSFX(false);
            db._SetControlType(2);
            db._SetLevel(9);
        });

        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(1234, db._GetCoin());
            Assert.Equal(["Jeep_03"], db._GetCarList());
            Assert.Equal(["FreeDrive_2"], db._GetPaidList());
            Assert.False(db._GetMusic());
            Assert.False(db._GetSFX());
            Assert.False(GameDB.SFX_EN);
            Assert.Equal(2, db._GetControlType());
            Assert.Equal(9, db.CurrentMaxLevel);
            Assert.False(LogHas(rt, "Created Setting DB"));
        });

        // The reads above could still look right with a duplicate default row behind them, so the
        // rows are counted. The cars and paid tables have one row each because the first run
        // bought one of each.
        foreach (var table in new[] { "system_coin", "cloud_coin", "Setting", "levels_V2", "cars", "paid" })
            Assert.Equal("1", Query(dir.DbPath, $"SELECT count(*) FROM \"{table}\"")[0][0]);
    }

    /// <summary>
    /// A lower or equal request leaves the stored level alone (7 asked for 5 stays 7), a higher one
    /// replaces it, and a jump from 1 to 100 is taken whole rather than one level at a time.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 7)]
    [InlineData(7, 7, 7)]
    [InlineData(7, 8, 8)]
    [InlineData(1, 100, 100)]
    public void SetLevel_RaisesMaxLevelOnlyUpwards(int stored, int requested, int expected)
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) =>
        {
            db._OpenLevelCount_V2(stored);
            db._SetLevel(requested);
            Assert.Equal(expected, db.CurrentMaxLevel);
            Assert.Equal(expected, db._GetMaxLevel_V2());
        });
        // Read after the run has ended, so the value comes from the file and not from the
        // CurrentMaxLevel field.
        Assert.Equal(expected.ToString(), Query(dir.DbPath, "SELECT MaxLevel FROM levels_V2 WHERE Id = 0")[0][0]);
    }

    [Fact]
    public void Purchases_GetRowIdsCountingFromZero_AndDuplicatesAreTheCallersDuty()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) =>
        {
            db._PurchaseCar("a");
            db._PurchaseCar("b");
            // Buying "a" again adds a third row with Id 2: the purchase does not look for an
            // existing name, so callers check ownership first.
            db._PurchaseCar("a");
            db._PurchaseScene("LandSpace_01");
            db._PurchaseScene("Jeep_03");
            Assert.Equal(["a", "b", "a"], db.car_list);
            Assert.Equal(["LandSpace_01", "Jeep_03"], db.paid_scene_list);
        });
        // Ordering by rowid gives the order of insertion, independent of the Id values being
        // checked. Each table counts its own Ids from 0.
        Assert.Equal([["0", "a"], ["1", "b"], ["2", "a"]], Query(dir.DbPath, "SELECT Id, carname FROM cars ORDER BY rowid"));
        Assert.Equal([["0", "LandSpace_01"], ["1", "Jeep_03"]], Query(dir.DbPath, "SELECT Id, scenename FROM paid ORDER BY rowid"));
    }

    [Theory]
    [InlineData("Jeep_03", true)]
    [InlineData("jeep_03", false)]
    [InlineData("Jeep_03 ", false)]
    [InlineData(" Jeep_03", false)]
    [InlineData("", false)]
    public void IsPurchase_MatchesTheExactName(string asked, bool owned)
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) =>
        {
            // The same name goes into both tables so that one expected answer serves the car
            // lookup and the scene lookup.
            db._PurchaseCar("Jeep_03");
            db._PurchaseScene("Jeep_03");
            Assert.Equal(owned, db._isPurchaseCar(asked));
            Assert.Equal(owned, db._isPurchaseScene(asked));
        });
    }

    [Fact]
    public void SetMusic_RaisesKindOneBeforeWriting_AndSetSfx_SetsSfxEnFirst()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) =>
        {
            var seen = new List<string>();
            // The handler queries the file from inside the event, which records what was stored at
            // the moment of the raise.
            GameDB.OnChangeSoundSetting += (kind, on) =>
            {
                var stored = Query(dir.DbPath, "SELECT Music, Sfx FROM Setting")[0];
                seen.Add($"{kind} {on} file={stored[0]}/{stored[1]} SFX_EN={GameDB.SFX_EN}");
            };

            db._SetMusic(false);
            db._SetSFX(false);
            db._SetMusic(true);

            // Each entry shows its own change not yet in the file but the previous one already
            // there. The second has Music stored as False and Sfx still True, while SFX_EN is
            // already False, so a listener can rely on the flag but not on the file.
            Assert.Equal(
            [
                "1 False file=True/True SFX_EN=True",
                "0 False file=False/True SFX_EN=False",
                "1 True file=False/False SFX_EN=False",
            ], seen);
            Assert.True(db._GetMusic());
            Assert.False(db._GetSFX());
        });
        Assert.Equal([["True", "False"]], Query(dir.DbPath, "SELECT Music, Sfx FROM Setting"));
    }

    [Fact]
    public void Start_AnnouncesTheStoredMusicSetting_ButNotTheSoundEffects()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, _) => { db._SetMusic(false); db._SetSFX(false); });

        using var rt = NewRuntime(dir.Path);
        var seen = new List<(int, bool)>();
        GameDB.OnChangeSoundSetting += (k, v) => seen.Add((k, v));
        OpenDb(rt);
        // Only kind 1 (music) is announced at start; the stored sound effects setting shows up in
        // SFX_EN without an event.
        Assert.Equal([(1, false)], seen);
        Assert.False(GameDB.SFX_EN);
    }

    [Fact]
    public void CoinOperations_WriteTheSystemBalance_AndRaiseRefreshWithTheStoredValue()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, rt) =>
        {
            var refreshed = new List<int>();
            GameDB.OnRefreshCoin += refreshed.Add;

            // Replaces the system balance and leaves the cloud balance at 0, despite the method's
            // name.
            db._SetCloud2Coin(100);
            Assert.Equal(100, db._GetCoin());
            Assert.Equal(0, db._GetCloudCoin());

            db._AddCoin(50);
            db._PurchaseCoin(30);
            // The running balance is 100, 100 + 50 = 150, 150 - 30 = 120, then 120 - 500 = -380:
            // nothing stops it at zero.
            db._AddCoin(-500);
            Assert.Equal(-380, db._GetCoin());
            Assert.Equal([100, 150, 120, -380], refreshed);
            Assert.True(LogHas(rt, "150 - 30"));
        });
        // typeof guards the column's storage class, since a balance stored as text would read back
        // the same through Query.
        Assert.Equal([["-380", "integer"]], Query(dir.DbPath, "SELECT coin, typeof(coin) FROM system_coin"));
    }

    [Fact]
    public void UpdateCloudCars_AddsOnlyNamesNotOwned_AndLogsEachName()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, rt) =>
        {
            db._PurchaseCar("a");
            db._UpdateCloudCars(["a", "b"]);
            // The repeated name is added once, so ownership is checked afresh for each name, after
            // the earlier ones of the same call are in. The logged count of 2 is the names
            // received, not the rows added.
            db._UpdateCloudPurchaseScene(["m", "m"]);

            Assert.Equal(["a", "b"], db._GetCarList());
            Assert.Equal(["m"], db._GetPaidList());
            foreach (var line in new[] { "DB Update Car: 2", "! Update DB Car : a", "+ Update DB Car : b", "DB Update Scene : 2", "+ Update DB Scene : m", "! Update DB Scene : m" })
                Assert.True(LogHas(rt, line), line);
        });
    }

    [Fact]
    public void NamesWithQuotesAndSqlText_AreStoredVerbatim()
    {
        using var dir = new TempDataFolder();
        // Pasted into a statement as text, this name would end the string and drop the table; the
        // query below needs both the table and the unchanged name.
        const string hostile = "x'); DROP TABLE cars;--";
        WithDb(dir.Path, (db, _) =>
        {
            db._PurchaseCar(hostile);
            Assert.True(db._isPurchaseCar(hostile));
        });
        Assert.Equal([[hostile]], Query(dir.DbPath, "SELECT carname FROM cars"));
    }

    [Fact]
    public void CloudVersion_LivesInThePreferenceStore()
    {
        using var dir = new TempDataFolder();
        WithDb(dir.Path, (db, rt) =>
        {
            Assert.Equal(0, db._GetDeviceCloudVersion());
            db._SetCloudVersion(3);
            db._UpCloudVersion();
            Assert.Equal(3, rt.Prefs.GetInt("C_V"));
            Assert.Equal(3, db._GetDeviceCloudVersion());
        });
    }

    [Fact]
    public void LaterInstance_IsNotKept_AndItsDestructionDoesNotLoseTheFirstInstancesWrites()
    {
        using var dir = new TempDataFolder();
        // The runtime is disposed at the end of this block, before the file is read below.
        using (var rt = NewRuntime(dir.Path))
        {
            var first = OpenDb(rt);
            rt.Scenes.Register("Other", s => s.Create("db2").AddComponent<GameDB>());
            rt.Scenes.Load("Other");
            rt.RunFrames(2);
            // The static instance now points to the newer component, so the first one is reachable
            // only through the local variable.
            var second = GameDB.instance!;
            Assert.NotSame(first, second);
            Assert.Equal("Other", second.GameObject.Scene.Name);

            rt.Scenes.Load(DbScene); // unloads "Other": its database closes the shared connection
            rt.RunFrames(2);
            // Written through the first instance after the shared connection was closed, so this
            // fails if that instance cannot get a working connection again.
            first._SetCoin(777);
            Assert.Equal(777, first._GetCoin());
        }
        Assert.Equal("777", Query(dir.DbPath, "SELECT coin FROM system_coin")[0][0]);
    }

    [Fact]
    public void Reset_ClearsEveryStaticOfTheDatabase()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        int calls = 0;
        GameDB.OnRefreshCoin += _ => calls++;
        GameDB.OnChangeSoundSetting += (_, _) => calls++;
        OpenDb(rt);
        GameDB.MissionMode = true;
        // Start-up has already raised events into these handlers; zeroing the counter leaves only
        // raises that come after the reset.
        calls = 0;

        GameStatics.Reset();

        Assert.Null(GameDB.instance);
        Assert.False(GameDB.created);
        Assert.False(GameDB.SFX_EN);
        Assert.False(GameDB.MissionMode);
        // The component outlives the reset but is no longer in GameDB.instance, so it is found by
        // object name. _SetMusic normally raises the sound event, so a count of 0 shows the
        // handler was dropped.
        rt.Find(GameDB.ObjectName)!.GetComponent<GameDB>()!._SetMusic(true);
        Assert.Equal(0, calls);
    }
}
