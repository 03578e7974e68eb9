using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Persistence;
using Microsoft.Data.Sqlite;

namespace Backcountry.Game.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bc-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string DbPath => System.IO.Path.Combine(Path, GameTables.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Runtimes with the game's statics cleared, and plain-SQL access to the database file.</summary>
public static class GameFixture
{
    /// <summary>
    /// The hub's tests expect its music at once, as after the start-up scene, where the tunes render while it runs.
    /// Rendering them before any test of this assembly keeps those tests from racing the background render; the tune
    /// tests hand the hub renders of their own to see it load without them.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RenderTunesFirst()
    {
        Game.Content.Kits.Tunes.MenuTune();
        Game.Content.Kits.Tunes.DrivingTune();
    }

    public const string DbScene = "DbScene";

    /// <summary>A fresh game runtime on <paramref name="dataFolder"/> (statics cleared, content registered).</summary>
    public static Runtime NewRuntime(string? dataFolder) => GameRuntime.Create(new RuntimeOptions { DataFolder = dataFolder, EchoLog = false });

    /// <summary>Loads a scene holding one database object, runs it until started, and returns the instance.</summary>
    public static GameDB OpenDb(Runtime rt)
    {
        rt.Scenes.Register(DbScene, s => s.Create("db").AddComponent<GameDB>());
        rt.Scenes.Load(DbScene);
        rt.RunFrames(2);
        return GameDB.instance ?? throw new InvalidOperationException("no database instance");
    }

    /// <summary>Opens the database of a folder in a runtime of its own, runs <paramref name="use"/>, and shuts down.</summary>
    public static void WithDb(string dataFolder, Action<GameDB, Runtime> use)
    {
        using var rt = NewRuntime(dataFolder);
        use(OpenDb(rt), rt);
    }

    public static SqliteConnection OpenPlain(string path)
    {
        var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        con.Open();
        return con;
    }

    public static void Exec(string path, string sql)
    {
        using var con = OpenPlain(path);
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Rows of a query, each as its values rendered as text.</summary>
    public static List<string[]> Query(string path, string sql)
    {
        using var con = OpenPlain(path);
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        using var rd = cmd.ExecuteReader();
        var rows = new List<string[]>();
        while (rd.Read())
        {
            var row = new string[rd.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = rd.IsDBNull(i) ? "<null>" : Convert.ToString(rd.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
            rows.Add(row);
        }
        return rows;
    }

    public static bool LogHas(Runtime rt, string text) => rt.Log.Contains(text);
}
