using System.Globalization;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Persistence;

/// <summary>
/// The tables of "GAME.db", exactly as files already on players' machines hold them. No column is NOT NULL;
/// a key column is declared UNIQUE with a PRIMARY KEY clause. These names are the only ones that reach SQL.
/// </summary>
public static class GameTables
{
    public const string FileName = "GAME.db";

    public const string SystemCoin = "system_coin";
    public const string CloudCoin = "cloud_coin";
    public const string Cars = "cars";
    public const string Setting = "Setting";
    public const string Paid = "paid";
    public const string LevelsV2 = "levels_V2";
    public const string Levels = "levels";

    // columns
    public const string Id = "Id";
    public const string Coin = "coin";
    public const string CloudCoinValue = "c_coin";
    public const string CarName = "carname";
    public const string Music = "Music";
    public const string Sfx = "Sfx";
    public const string Control = "Control";
    public const string SceneName = "scenename";
    public const string MaxLevel = "MaxLevel";
    public const string LevelColumnPrefix = "Level_";

    /// <summary>Level columns of the older "levels" table: Level_1 … Level_50.</summary>
    public const int OldLevelColumns = 50;

    /// <summary>Texts the "Music" and "Sfx" columns hold.</summary>
    public const string True = "True", False = "False";

    public static string LevelColumn(int level) => LevelColumnPrefix + level.ToString(CultureInfo.InvariantCulture);

    static ColumnSchema Key() => new(Id, ColumnType.INT, 0, PrimaryKey: true, Unique: true);
    static ColumnSchema Int(string name, int size = 0) => new(name, ColumnType.INT, size);
    static ColumnSchema Text(string name, int size) => new(name, ColumnType.VARCHAR, size);

    [ImmutableCache] public static readonly TableSchema SystemCoinSchema = new(SystemCoin, Key(), Int(Coin));
    [ImmutableCache] public static readonly TableSchema CloudCoinSchema = new(CloudCoin, Key(), Int(CloudCoinValue));
    /// <summary>"Id" of "cars" and "paid" is no key: it is the count of rows before the insert, and may repeat.</summary>
    [ImmutableCache] public static readonly TableSchema CarsSchema = new(Cars, Int(Id), Text(CarName, 20));
    [ImmutableCache] public static readonly TableSchema SettingSchema = new(Setting, Key(), Text(Music, 6), Text(Sfx, 6), Int(Control, 1));
    [ImmutableCache] public static readonly TableSchema PaidSchema = new(Paid, Int(Id), Text(SceneName, 20));
    [ImmutableCache] public static readonly TableSchema LevelsV2Schema = new(LevelsV2, Key(), Int(MaxLevel));

    /// <summary>The older progress layout, read only to upgrade a file that lacks "levels_V2".</summary>
    [ImmutableCache] public static readonly TableSchema LevelsSchema = new(Levels,
        new[] { Key() }.Concat(Enumerable.Range(1, OldLevelColumns).Select(n => Int(LevelColumn(n)))).ToArray());

    /// <summary>Default rows, as text.</summary>
    [ImmutableCache] public static readonly KeyValuePair<string, string>[] SystemCoinDefault = [new(Id, "0"), new(Coin, "65000")];
    [ImmutableCache] public static readonly KeyValuePair<string, string>[] CloudCoinDefault = [new(Id, "0"), new(CloudCoinValue, "0")];
    [ImmutableCache] public static readonly KeyValuePair<string, string>[] SettingDefault = [new(Id, "0"), new(Music, True), new(Sfx, True), new(Control, "1")];
    [ImmutableCache] public static readonly KeyValuePair<string, string>[] LevelsV2Default = [new(Id, "0"), new(MaxLevel, "1")];

    /// <summary>Condition value of every single-row update.</summary>
    public const string FirstRowId = "0";
}
