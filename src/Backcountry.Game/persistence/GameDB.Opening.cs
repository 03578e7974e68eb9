using System.Globalization;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>Opening "GAME.db", creating its tables and reading them into the cached result sets.</summary>
public sealed partial class GameDB
{
    /// <summary>
    /// Connects to the existing file, or creates it with its tables and default rows. A file that is not a
    /// database has already been kept aside by the wrapper and is replaced by a fresh one; when no file can be
    /// written at all, the database lives in memory for this run so that the game still starts.
    /// </summary>
    void OpenOrCreate()
    {
        if (!db.InMemory && !Runtime.Storage.CanSave)
        {
            // This run may not write the data folder: play from a copy of the file, leaving the file as it is.
            string file = db.FilePath;
            string location = db.Location;
            bool copied = db.OpenMemoryCopyOf(file);
            Log.Error(copied
                ? $"Game database {file} is read into memory; this run's progress is not saved"
                : $"Game database {file} is not available; this run keeps its progress in memory only");
            if (!copied)
            {
                bool busy = db.LastBusy;
                CreateFresh();
                // Another copy of the game kept it locked through every attempt: read it as soon as it lets go.
                if (busy) BeginWaiting(Waiting.ForCopy, location, file, null);
            }
            return;
        }
        if (db.Exists())
        {
            var result = db.Connect(GameTables.FileName, false);
            if (result == ConnectResult.Connected) return;
            if (result == ConnectResult.Busy)
            {
                PlayWhileBusy();
                return;
            }
            if (result == ConnectResult.Failed)
            {
                // The file is there but cannot be opened: leave it untouched and play from memory.
                UseMemory("the file could not be opened");
                CreateFresh();
                Tell(GameTexts.SaveDbUnusable);
                return;
            }
            Tell(GameTexts.SaveDbDamaged, Path.GetFileName(db.SetAsidePath ?? GameTables.FileName + ".corrupt"));
        }
        if (!db.CreateDatabase(GameTables.FileName, true))
        {
            // Something other than a file (a folder, say) can stand in the database's place as well as a folder that
            // refuses writes: say which, so the log names the real cause.
            UseMemory(Directory.Exists(db.FilePath)
                ? $"{GameTables.FileName} is a folder, not a file"
                : "the data folder cannot be written");
            Tell(GameTexts.SaveDbUnusable);
        }
        CreateFresh();
    }

    // ---- a file another program holds ----

    /// <summary>What the run is waiting for while it plays from memory.</summary>
    enum Waiting { None, ForFile, ForCopy }

    /// <summary>Seconds between attempts at a file another program holds; each attempt waits a few milliseconds at most.</summary>
    public const float RetrySeconds = 1f;

    Waiting _waiting;
    float _retryIn;
    string _waitLocation = "", _waitFile = "";
    int _writesAtWait;
    /// <summary>The file's content when the memory copy was taken from it; null when the wait started from a fresh database.</summary>
    string? _copyFingerprint;
    bool _toldBusy;

    /// <summary>True while the run plays from memory because another program holds "GAME.db".</summary>
    public bool WaitingForFile => _waiting != Waiting.None;

    /// <summary>
    /// The file is locked by another program (it was not read, so nothing about it is known to be wrong): play from a
    /// copy of it when it can be read, else from a fresh database in memory, and take the file up again once it is free
    /// (<see cref="TryPickUp"/>).
    /// </summary>
    void PlayWhileBusy()
    {
        string location = db.Location, file = db.FilePath;
        Log.Warning($"{GameTables.FileName} is busy (another program holds it); retrying");
        bool copied = db.OpenMemoryCopyOf(file);
        if (!copied) CreateFresh();
        Log.Warning(copied
            ? $"{GameTables.FileName} is busy; playing from a copy of it until it is free"
            : $"{GameTables.FileName} is busy and cannot be read; playing from a fresh database in memory until it is free");
        BeginWaiting(Waiting.ForFile, location, file, copied ? db.Fingerprint() : null);
        if (!_toldBusy) Tell(copied ? GameTexts.SaveDbBusyCopy : GameTexts.SaveDbBusyFresh);
        _toldBusy = true;
    }

    void BeginWaiting(Waiting what, string location, string file, string? fingerprint)
    {
        _waiting = what;
        _waitLocation = location;
        _waitFile = file;
        _copyFingerprint = fingerprint;
        _retryIn = RetrySeconds;
        _writesAtWait = db.Writes;
    }

    /// <summary>
    /// One attempt at the file the run is waiting for. Progress made meanwhile on a copy goes into the file when nobody
    /// changed the file in between; otherwise the file wins, since it is what the player had saved.
    /// </summary>
    void TryPickUp()
    {
        bool playedMeanwhile = db.Writes != _writesAtWait;
        if (_waiting == Waiting.ForCopy)
        {
            // A run that saves nothing only wants to show the saved progress; once it has played on, it keeps its own.
            if (playedMeanwhile) { _waiting = Waiting.None; return; }
            if (!db.OpenMemoryCopyOf(_waitFile))
            {
                bool busy = db.LastBusy;
                if (!busy) _waiting = Waiting.None;
                CreateFresh();
                _writesAtWait = db.Writes;
                return;
            }
            _waiting = Waiting.None;
            Log.Info($"{GameTables.FileName} is free again; read it into memory");
            ReadAllTables();
            return;
        }

        string? now = db.Fingerprint(_waitFile);
        if (now is null && db.LastBusy) return; // still held: the next attempt
        // Unreadable now for another reason (gone, damaged, a journal to roll back): the opening below deals with it.
        bool kept = !playedMeanwhile;
        if (playedMeanwhile && _copyFingerprint is not null && now == _copyFingerprint)
        {
            if (!db.SaveMemoryInto(_waitFile)) return;
            kept = true;
            Log.Info($"{GameTables.FileName} is free again; the progress made while it was busy is saved into it");
        }
        else if (playedMeanwhile)
            Log.Warning($"{GameTables.FileName} is free again; the progress made while it was busy is not kept ("
                        + (_copyFingerprint is null ? "it was played on a fresh start" : now is null ? "the file could not be read" : "another program changed the file meanwhile") + ")");

        _waiting = Waiting.None;
        db.Location = _waitLocation;
        string? asideBefore = db.SetAsidePath;
        OpenOrCreate();
        // The opening has told the player itself when the file turned out damaged or unusable.
        if (_waiting == Waiting.None && !db.InMemory && db.SetAsidePath == asideBefore)
        {
            Log.Info($"{GameTables.FileName} is free again; playing from it");
            Tell(kept ? GameTexts.SaveDbFreeAgain : GameTexts.SaveDbFreeAgainLost);
        }
        else _writesAtWait = db.Writes;
        ReadAllTables();
    }

    void ReadAllTables()
    {
        ReadSetting();
        ReadLevelsV2();
        ReadCloudCoin();
        ReadCoin();
        ReadCars();
        ReadPaid();
    }

    /// <summary>Puts a notice about the save on screen, in the player's language, when the banner is there.</summary>
    void Tell(string key, params object[] args)
    {
        var notice = Runtime.Scenes.Persistent.Find(SaveNotice.ObjectName)?.GetComponent<SaveNotice>();
        if (notice is null) Log.Info($"Save notice {key} (no banner to show it on)");
        else notice.ShowDatabaseNotice(key, args);
    }

    void UseMemory(string why)
    {
        Log.Error($"Game database {db.FilePath} is not available ({why}); this run keeps its progress in memory only");
        db.Location = "";
    }

    void CreateFresh()
    {
        if (db.InMemory && !db.Exists()) db.CreateDatabase(GameTables.FileName, true);
        if (db.Connect(GameTables.FileName, false) != ConnectResult.Connected) return;
        CreateTable(GameTables.SystemCoinSchema);
        CreateTable(GameTables.CloudCoinSchema);
        CreateTable(GameTables.CarsSchema);
        CreateTable(GameTables.SettingSchema);
        CreateTable(GameTables.PaidSchema);
        CreateTable(GameTables.LevelsV2Schema);
        db.Insert(GameTables.CloudCoin, GameTables.CloudCoinDefault);
        db.Insert(GameTables.SystemCoin, GameTables.SystemCoinDefault);
        db.Insert(GameTables.Setting, GameTables.SettingDefault);
        db.Insert(GameTables.LevelsV2, GameTables.LevelsV2Default);
    }

    bool CreateTable(TableSchema schema)
    {
        bool isSetting = schema.Name == GameTables.Setting;
        if (!db.Exists())
        {
            if (isSetting) Log.Info("No Create");
            return false;
        }
        if (!db.CreateTable(schema)) return false;
        if (isSetting) Log.Info("Created Setting DB");
        return true;
    }

    // ---- reading ----

    void ReadSetting() => SettingDBReader = ReadSingleRow(GameTables.SettingSchema, () => db.Insert(GameTables.Setting, GameTables.SettingDefault), SettingDBReader);

    void ReadCloudCoin() => CloudCoinDBReader = ReadSingleRow(GameTables.CloudCoinSchema, () => db.Insert(GameTables.CloudCoin, GameTables.CloudCoinDefault), CloudCoinDBReader);

    void ReadCoin()
    {
        CoinDBReader = ReadSingleRow(GameTables.SystemCoinSchema, () => db.Insert(GameTables.SystemCoin, GameTables.SystemCoinDefault), CoinDBReader);
        CheckStoredCoin();
        RefreshCoin.Handlers?.Invoke(_GetCoin());
    }

    void ReadLevelsV2()
    {
        LevelDBReader_V2 = ReadSingleRow(GameTables.LevelsV2Schema, UpgradeLevels, LevelDBReader_V2);
        CurrentMaxLevel = LevelDBReader_V2?.GetInt(GameTables.MaxLevel) ?? 0;
    }

    void ReadCars()
    {
        var rows = ReadTable(GameTables.CarsSchema);
        if (rows is null && db.LastBusy) return; // another program holds the file: the owned list stays as last read
        car_list = new List<string>();
        CarDBReader = rows;
        while (CarDBReader is not null && CarDBReader.Next()) car_list.Add(CarDBReader.GetText(GameTables.CarName));
    }

    void ReadPaid()
    {
        var rows = ReadTable(GameTables.PaidSchema);
        if (rows is null && db.LastBusy) return;
        paid_scene_list = new List<string>();
        PaidSceneDBReader = rows;
        while (PaidSceneDBReader is not null && PaidSceneDBReader.Next()) paid_scene_list.Add(PaidSceneDBReader.GetText(GameTables.SceneName));
    }

    /// <summary>
    /// A stored balance that is no whole number in the int range is never taken for 0: a number too large (or too
    /// small) is held at the nearest int, anything else reads as the starting balance. Either way the file is left as it
    /// is until the balance really changes, a copy of it is kept beside it, and the player is told once.
    /// </summary>
    void CheckStoredCoin()
    {
        if (CoinDBReader is null || CoinDBReader.RowCount == 0) return;
        string stored = CoinDBReader.GetText(GameTables.Coin);
        if (stored == _coinAnomaly) return;
        var (value, exact) = StoredCoin(stored);
        if (exact) return;
        _coinAnomaly = stored;
        string shown = stored.Length > 40 ? stored[..40] + "…" : stored;
        string why = value is not null
            ? $"the coin balance {shown} does not fit; it is read as {_GetCoin().ToString(CultureInfo.InvariantCulture)}"
            : $"the coin balance '{shown}' is not a number; it is read as the starting balance {_GetCoin().ToString(CultureInfo.InvariantCulture)}";
        Log.Error($"{GameTables.FileName}: {why}");
        string? copy = db.InMemory ? null : db.KeepCopy(why);
        Tell(value is not null ? GameTexts.SaveDbCoinTooLarge : GameTexts.SaveDbCoinUnreadable,
            CoinFormat.Format(_GetCoin()), copy is null ? GameTables.FileName : Path.GetFileName(copy));
    }

    string? _coinAnomaly;

    /// <summary>
    /// The stored balance as an int, held at the int range, and whether it was exactly that (a whole number that fits,
    /// as integers and older builds' "3.0" are); null when the text is no number at all.
    /// </summary>
    static (int? Value, bool Exact) StoredCoin(string text)
    {
        text = text.Trim();
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int exact)) return (exact, true);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole)) return (Saturate(whole), false);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double real) && double.IsFinite(real))
        {
            if (real >= int.MaxValue) return (int.MaxValue, real == int.MaxValue);
            if (real <= int.MinValue) return (int.MinValue, real == int.MinValue);
            return ((int)Math.Truncate(real), real == Math.Floor(real));
        }
        return (null, false);
    }

    /// <summary>
    /// Reads a one-row table and steps to its row. A missing table is created and given its first row
    /// (<paramref name="fillFirstRow"/>); so is a table that lost its row, since every update targets that row.
    /// </summary>
    ResultSet? ReadSingleRow(TableSchema schema, Action fillFirstRow, ResultSet? previous)
    {
        var rows = db.ReadAll(schema.Name);
        // Another program holds the file: keep the values last read rather than taking them for missing.
        if (rows is null && db.LastBusy) return previous;
        if (rows is null && db.IsConnected && !db.HasTable(schema.Name) && CreateTable(schema))
        {
            Log.Warning($"Table {schema.Name} was missing; created it again");
            fillFirstRow();
            rows = db.ReadAll(schema.Name);
        }
        else if (rows is not null && rows.RowCount == 0)
        {
            Log.Warning($"Table {schema.Name} had no row; wrote its first row again");
            fillFirstRow();
            rows = db.ReadAll(schema.Name);
        }
        rows?.Next();
        return rows;
    }

    /// <summary>Reads a many-row table; a missing one is created empty.</summary>
    ResultSet? ReadTable(TableSchema schema)
    {
        var rows = db.ReadAll(schema.Name);
        if (rows is null && db.LastBusy) return null;
        if (rows is null && db.IsConnected && !db.HasTable(schema.Name) && CreateTable(schema))
        {
            Log.Warning($"Table {schema.Name} was missing; created it again");
            rows = db.ReadAll(schema.Name);
        }
        return rows;
    }

    /// <summary>
    /// Fills "levels_V2" from the older "levels" table: 1 plus one for every passed level among Level_1 … Level_49
    /// (Level_50 was never examined). With no older table the count stays 1.
    /// </summary>
    void UpgradeLevels()
    {
        LevelDBReader = db.ReadAll(GameTables.Levels);
        int count = 1;
        if (LevelDBReader is not null && LevelDBReader.Next())
        {
            for (int n = 1; n < GameTables.OldLevelColumns; n++)
                if (LevelDBReader.GetInt(GameTables.LevelColumn(n)) != 0) count++;
        }
        db.Insert(GameTables.LevelsV2, [new(GameTables.Id, GameTables.FirstRowId), Field(GameTables.MaxLevel, count)]);
        Log.Info("Levels upgraded: MaxLevel " + count.ToString(CultureInfo.InvariantCulture));
    }
}
