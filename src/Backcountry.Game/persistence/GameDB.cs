using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// The garage flow's persistent store in "GAME.db": coin balance, owned vehicles, unlocked paid items, sound and
/// control settings and the highest open numbered level. Lives on the object "DATABASE"; the first instance is
/// kept across scene loads. Every write is followed by a re-read of the written table, so the cached values
/// always match the file. Statics are cleared by <see cref="GameStatics.Reset"/>.
/// </summary>
public sealed partial class GameDB : Behaviour
{
    public const string ObjectName = "DATABASE";

    public delegate void RefreshCoinHandler(int Coin);
    public delegate void SoundSettingHandler(int music_sound, bool val);

    static readonly StaticEvent<RefreshCoinHandler> RefreshCoin = new("GameDB.OnRefreshCoin");
    static readonly StaticEvent<SoundSettingHandler> SoundSetting = new("GameDB.OnChangeSoundSetting");

    /// <summary>The most recently created instance.</summary>
    public static GameDB? instance;

    /// <summary>Sound effects on; read by the vehicle add-ons.</summary>
    public static bool SFX_EN;

    /// <summary>The map being played is a mission or bonus map.</summary>
    public static bool MissionMode;

    /// <summary>The first instance has been made to survive scene loads.</summary>
    public static bool created;

    /// <summary>Raised with the balance each time "system_coin" is read (at start and after every coin write).</summary>
    public static event RefreshCoinHandler OnRefreshCoin
    {
        add => RefreshCoin.Add(value);
        remove => RefreshCoin.Remove(value);
    }

    /// <summary>Raised when a sound switch changes, or with the music setting at start: kind 0 sound effects, 1 music.</summary>
    public static event SoundSettingHandler OnChangeSoundSetting
    {
        add => SoundSetting.Add(value);
        remove => SoundSetting.Remove(value);
    }

    public SqliteDatabase db;
    public ResultSet? CoinDBReader;
    public ResultSet? CloudCoinDBReader;
    public ResultSet? CarDBReader;
    public ResultSet? LevelDBReader;
    public ResultSet? LevelDBReader_V2;
    public ResultSet? SettingDBReader;
    public ResultSet? PaidSceneDBReader;
    public List<string> car_list = new();
    public List<string> paid_scene_list = new();

    /// <summary>Highest open numbered level, copied from "levels_V2" each time it is read.</summary>
    public int CurrentMaxLevel;

    public GameDB() => db = SqliteDatabase.Shared;

    [StaticReset]
    static void ResetStatics()
    {
        instance = null;
        SFX_EN = false;
        MissionMode = false;
        created = false;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        PrefKeys.DbVersionMark.Write(Runtime.Prefs, 1);
        instance = this;
        GameObject.Name = ObjectName;
        Log.Info("Start DataBase");

        db.FallbackLog = Log;
        db.Location = Runtime.App.PersistentDataPath;
        db.Name = GameTables.FileName;
        Log.Info(db.InMemory ? "DataBase in memory (no data folder)" : "DataBase " + db.FilePath);

        OpenOrCreate();
        ReadAllTables();
        if (WaitingForFile) _writesAtWait = db.Writes;

        if (!created)
        {
            GameObject.KeepAcrossScenes();
            created = true;
        }
    }

    protected override void OnEnable()
    {
        db.Error += OnError;
        db.WriteFailed += OnWriteFailed;
        db.WriteBusy += OnWriteBusy;
    }

    void OnWriteFailed(string detail) => Runtime.Storage.ReportWriteFailure("game database", detail);

    /// <summary>A write another program's lock kept out: nothing changed, and the player hears why.</summary>
    void OnWriteBusy(string what) => Tell(GameTexts.SaveDbWriteBusy);

    protected override void Start()
    {
        SFX_EN = _GetSFX();
        SoundSetting.Handlers?.Invoke(1, _GetMusic());
    }

    protected override void OnDisable()
    {
        db.Error -= OnError;
        db.WriteFailed -= OnWriteFailed;
        db.WriteBusy -= OnWriteBusy;
    }

    /// <summary>While another program holds "GAME.db", one short attempt at it every <see cref="RetrySeconds"/>.</summary>
    protected override void Update()
    {
        if (_waiting == Waiting.None) return;
        _retryIn -= Time.UnscaledDeltaTime;
        if (_retryIn > 0) return;
        _retryIn = RetrySeconds;
        TryPickUp();
    }

    protected override void OnDestroy()
    {
        db.Release();
        if (instance == this) instance = null;
    }

    // ---- coins ----

    /// <summary>
    /// The balance as last read. A stored number outside the int range is held at its nearest end, and a stored text
    /// that is no number reads as the starting balance (<see cref="CheckStoredCoin"/> tells the player), never as 0.
    /// </summary>
    public int _GetCoin()
    {
        if (CoinDBReader is null) return 0;
        if (CoinDBReader.RowCount == 0) return CoinDBReader.GetInt(GameTables.Coin); // reports "No record found"
        return StoredCoin(CoinDBReader.GetText(GameTables.Coin)).Value ?? StartingCoins;
    }

    /// <summary>The balance of a new save ("coin" of the default row).</summary>
    public const int StartingCoins = 65000;

    public int _GetDeviceCoin() => _GetCoin();

    public int _GetCloudCoin() => CloudCoinDBReader?.GetInt(GameTables.CloudCoinValue) ?? 0;

    public void _SetCoin(int coin)
    {
        db.Update(GameTables.SystemCoin, [Field(GameTables.Coin, coin)], GameTables.Id, GameTables.FirstRowId);
        ReadCoin();
    }

    /// <summary>Writes the "system_coin" balance, exactly as <see cref="_SetCoin"/>.</summary>
    public void _SetCloud2Coin(int coin) => _SetCoin(coin);

    /// <summary>Adds to the balance; the amount may be negative and the balance may go below zero.</summary>
    /// <remarks>The sum is held at the int range: a full balance stays full rather than wrapping round to a debt.</remarks>
    public void _AddCoin(int coin) => _SetCoin(Saturate((long)coin + _GetCoin()));

    /// <summary>Takes <paramref name="coin"/> off the balance; the callers check the balance first.</summary>
    public void _PurchaseCoin(int coin)
    {
        int old = _GetCoin();
        Log.Info(old.ToString(CultureInfo.InvariantCulture) + " - " + coin.ToString(CultureInfo.InvariantCulture));
        _SetCoin(Saturate((long)old - coin));
        MoneyLedger.Record(MoneyLedger.Purse.Coins, "coin purchase", -coin);
    }

    // ---- purchases ----

    /// <summary>
    /// Records <paramref name="carname"/> as owned and takes <paramref name="price"/> off the balance in one transaction:
    /// the file gets both or neither, whatever ends the game in between. False (nothing changed) when it was refused.
    /// The callers check ownership and the balance first.
    /// </summary>
    public bool BuyCar(string carname, int price)
    {
        bool bought = Buy("Purchase of vehicle " + carname, GameTables.Cars, car_list.Count, GameTables.CarName, carname, price);
        if (bought) MoneyLedger.Record(MoneyLedger.Purse.Coins, "purchase of vehicle " + carname, -price);
        ReadCars();
        ReadCoin();
        return bought;
    }

    /// <summary>As <see cref="BuyCar"/> for a paid map or a vehicle's tuning unlock (both are rows of "paid").</summary>
    public bool BuyScene(string scenename, int price)
    {
        bool bought = Buy("Purchase of " + scenename, GameTables.Paid, paid_scene_list.Count, GameTables.SceneName, scenename, price);
        if (bought) MoneyLedger.Record(MoneyLedger.Purse.Coins, "purchase of " + scenename, -price);
        ReadPaid();
        ReadCoin();
        return bought;
    }

    bool Buy(string what, string table, int id, string nameColumn, string name, int price)
    {
        int old = _GetCoin();
        Log.Info(old.ToString(CultureInfo.InvariantCulture) + " - " + price.ToString(CultureInfo.InvariantCulture));
        return db.InTransaction(what, () =>
            db.Insert(table, [Field(GameTables.Id, id), new(nameColumn, name)])
            && db.Update(GameTables.SystemCoin, [Field(GameTables.Coin, Saturate((long)old - price))], GameTables.Id, GameTables.FirstRowId));
    }

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // ---- vehicles ----

    public void _PurchaseCar(string carname)
    {
        db.Insert(GameTables.Cars, [Field(GameTables.Id, car_list.Count), new(GameTables.CarName, carname)]);
        ReadCars();
    }

    /// <summary>Whether a vehicle with exactly this name (case and blanks count) is owned; re-reads "cars".</summary>
    public bool _isPurchaseCar(string carname)
    {
        ReadCars();
        return car_list.Contains(carname, StringComparer.Ordinal);
    }

    public List<string> _GetCarList() => car_list;

    public void _UpdateCloudCars(IReadOnlyList<string> cars)
    {
        Log.Info("DB Update Car: " + cars.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var name in cars)
        {
            if (_isPurchaseCar(name)) Log.Info("! Update DB Car : " + name);
            else
            {
                _PurchaseCar(name);
                Log.Info("+ Update DB Car : " + name);
            }
        }
    }

    // ---- paid maps and tuning unlocks ----

    public void _PurchaseScene(string scenename)
    {
        db.Insert(GameTables.Paid, [Field(GameTables.Id, paid_scene_list.Count), new(GameTables.SceneName, scenename)]);
        ReadPaid();
    }

    public bool _isPurchaseScene(string scenename)
    {
        ReadPaid();
        return paid_scene_list.Contains(scenename, StringComparer.Ordinal);
    }

    public List<string> _GetPaidList()
    {
        ReadPaid();
        return paid_scene_list;
    }

    public void _UpdateCloudPurchaseScene(IReadOnlyList<string> scenes)
    {
        Log.Info("DB Update Scene : " + scenes.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var name in scenes)
        {
            if (_isPurchaseScene(name)) Log.Info("! Update DB Scene : " + name);
            else
            {
                _PurchaseScene(name);
                Log.Info("+ Update DB Scene : " + name);
            }
        }
    }

    // ---- numbered levels ----

    public int _GetMaxLevel_V2()
    {
        ReadLevelsV2();
        return CurrentMaxLevel;
    }

    /// <summary>Opens levels up to <paramref name="no"/>; the stored maximum never decreases here.</summary>
    public void _SetLevel(int no)
    {
        if (_GetMaxLevel_V2() < no) _OpenLevelCount_V2(no);
    }

    public void _OpenLevelCount_V2(int maxLevel)
    {
        db.Update(GameTables.LevelsV2, [Field(GameTables.MaxLevel, maxLevel)], GameTables.Id, GameTables.FirstRowId);
        ReadLevelsV2();
    }

    /// <summary>Older layout: marks Level_1 … Level_(maxLevel − 1) of "levels" as passed, then re-reads "levels_V2".</summary>
    public void _OpenLevelCount(int maxLevel)
    {
        // The older table has 50 level columns; naming a column past them would fail the whole statement.
        int last = Math.Min(maxLevel - 1, GameTables.OldLevelColumns);
        if (last >= 1)
        {
            var fields = new List<KeyValuePair<string, string>>(last);
            for (int n = 1; n <= last; n++) fields.Add(new(GameTables.LevelColumn(n), "1"));
            db.Update(GameTables.Levels, fields, GameTables.Id, GameTables.FirstRowId);
        }
        ReadLevelsV2();
    }

    /// <summary>Older layout: whether Level_<paramref name="no"/> of the last read "levels" row is non-zero.</summary>
    public bool _GetLevel(int no) =>
        LevelDBReader is not null && no >= 1 && no <= GameTables.OldLevelColumns && LevelDBReader.GetInt(GameTables.LevelColumn(no)) != 0;

    // ---- settings ----

    /// <summary>Driving control style: 0 on-screen buttons, 1 steering wheel, 2 tilt.</summary>
    public int _GetControlType() => SettingDBReader?.GetInt(GameTables.Control) ?? 0;

    public void _SetControlType(int Value)
    {
        db.Update(GameTables.Setting, [Field(GameTables.Control, Value)], GameTables.Id, SettingRowId());
        ReadSetting();
    }

    public bool _GetMusic() => SettingDBReader?.GetText(GameTables.Music) == GameTables.True;

    public void _SetMusic(bool val)
    {
        RaiseSoundSetting(1, val);
        db.Update(GameTables.Setting, [new(GameTables.Music, val ? GameTables.True : GameTables.False)], GameTables.Id, SettingRowId());
        ReadSetting();
    }

    public bool _GetSFX() => SettingDBReader?.GetText(GameTables.Sfx) == GameTables.True;

    public void _SetSFX(bool val)
    {
        SFX_EN = val;
        RaiseSoundSetting(0, val);
        db.Update(GameTables.Setting, [new(GameTables.Sfx, val ? GameTables.True : GameTables.False)], GameTables.Id, SettingRowId());
        ReadSetting();
    }

    // ---- content version (preference "C_V") ----

    public int _GetDeviceCloudVersion() => PrefKeys.CloudVersion.Read(Runtime.Prefs);

    public void _SetCloudVersion(int version) => PrefKeys.CloudVersion.Write(Runtime.Prefs, version);

    public void _UpCloudVersion() { }

    // ---- handlers ----

    /// <summary>The wrapper's error listener: every database failure goes to the log and the game carries on.</summary>
    public void OnError(string err) => Log.Error(err);

    // ---- helpers ----

    static KeyValuePair<string, string> Field(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    string SettingRowId()
    {
        var id = SettingDBReader?.GetText(GameTables.Id);
        return string.IsNullOrEmpty(id) ? GameTables.FirstRowId : id;
    }

    static void RaiseSoundSetting(int kind, bool on) => SoundSetting.Handlers?.Invoke(kind, on);
}
