using System.Globalization;
using Backcountry.Engine.Platform;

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
            bool copied = db.OpenMemoryCopyOf(file);
            Log.Error(copied
                ? $"Game database {file} is read into memory; this run's progress is not saved"
                : $"Game database {file} is not available; this run keeps its progress in memory only");
            if (!copied) CreateFresh();
            return;
        }
        if (db.Exists())
        {
            var result = db.Connect(GameTables.FileName, false);
            if (result == ConnectResult.Connected) return;
            if (result == ConnectResult.Failed)
            {
                // The file is there but cannot be opened: leave it untouched and play from memory.
                UseMemory("the file could not be opened");
                CreateFresh();
                return;
            }
        }
        if (!db.CreateDatabase(GameTables.FileName, true))
        {
            UseMemory("the data folder cannot be written");
        }
        CreateFresh();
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

    void ReadSetting() => SettingDBReader = ReadSingleRow(GameTables.SettingSchema, () => db.Insert(GameTables.Setting, GameTables.SettingDefault));

    void ReadCloudCoin() => CloudCoinDBReader = ReadSingleRow(GameTables.CloudCoinSchema, () => db.Insert(GameTables.CloudCoin, GameTables.CloudCoinDefault));

    void ReadCoin()
    {
        CoinDBReader = ReadSingleRow(GameTables.SystemCoinSchema, () => db.Insert(GameTables.SystemCoin, GameTables.SystemCoinDefault));
        RefreshCoin.Handlers?.Invoke(_GetCoin());
    }

    void ReadLevelsV2()
    {
        LevelDBReader_V2 = ReadSingleRow(GameTables.LevelsV2Schema, UpgradeLevels);
        CurrentMaxLevel = LevelDBReader_V2?.GetInt(GameTables.MaxLevel) ?? 0;
    }

    void ReadCars()
    {
        car_list = new List<string>();
        CarDBReader = ReadTable(GameTables.CarsSchema);
        while (CarDBReader is not null && CarDBReader.Next()) car_list.Add(CarDBReader.GetText(GameTables.CarName));
    }

    void ReadPaid()
    {
        paid_scene_list = new List<string>();
        PaidSceneDBReader = ReadTable(GameTables.PaidSchema);
        while (PaidSceneDBReader is not null && PaidSceneDBReader.Next()) paid_scene_list.Add(PaidSceneDBReader.GetText(GameTables.SceneName));
    }

    /// <summary>
    /// Reads a one-row table and steps to its row. A missing table is created and given its first row
    /// (<paramref name="fillFirstRow"/>); so is a table that lost its row, since every update targets that row.
    /// </summary>
    ResultSet? ReadSingleRow(TableSchema schema, Action fillFirstRow)
    {
        var rows = db.ReadAll(schema.Name);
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
