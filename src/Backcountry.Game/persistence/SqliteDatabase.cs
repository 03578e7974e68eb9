using System.Globalization;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Game.Shared;
using Microsoft.Data.Sqlite;

namespace Backcountry.Game.Persistence;

/// <summary>What <see cref="SqliteDatabase.Connect"/> found.</summary>
public enum ConnectResult
{
    Connected,
    /// <summary>The file was not a usable database; it has been moved aside and a fresh one may be created.</summary>
    SetAside,
    /// <summary>The file could not be opened (missing, no access); nothing was changed.</summary>
    Failed,
}

/// <summary>
/// The game's small layer over one SQLite file: typed table schemas, inserts, conditional updates,
/// full-table reads and an error listener. Every value is bound as a parameter and written as text;
/// table and column names must be plain identifiers (the game passes only its own constants).
/// Failures never throw: they are passed as text to the error listeners, and the operation reports false or null.
/// One shared instance serves the whole run; <see cref="GameStatics.Reset"/> releases it.
/// </summary>
public sealed class SqliteDatabase
{
    static SqliteDatabase? _shared;

    SqliteConnection? _connection;
    string? _connectedPath;
    bool _memoryCreated;

    /// <summary>The wrapper's single shared instance.</summary>
    public static SqliteDatabase Shared => _shared ??= new SqliteDatabase();

    [StaticReset]
    static void ResetShared()
    {
        _shared?.Release();
        _shared = null;
    }

    /// <summary>Folder of the database file. Empty keeps the database in memory for this run.</summary>
    public string Location { get; set; } = "";

    /// <summary>File name of the database inside <see cref="Location"/>.</summary>
    public string Name { get; set; } = "";

    public bool InMemory => Location.Length == 0;

    public string FilePath => InMemory ? ":memory:" : Path.Combine(Location, Name);

    public bool IsConnected => _connection is not null;

    /// <summary>The error listener: every failure is passed here as text.</summary>
    public event Action<string>? Error;

    /// <summary>
    /// Raised when a write could not reach the file (a full disk, a folder turned read-only, an I/O error); SQLite rolls
    /// the statement back, so the file keeps its last committed state.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Where errors go while no listener is subscribed (the opening sequence runs before its listener attaches).</summary>
    public Log? FallbackLog { get; set; }

    /// <summary>True when the database file exists at <see cref="Location"/> (in memory: once created).</summary>
    public bool Exists() => InMemory ? _memoryCreated : File.Exists(FilePath);

    /// <summary>
    /// Creates an empty database file. With <paramref name="overwrite"/> an existing file is not deleted but kept
    /// aside as "name.corrupt-…" first, so that nothing the player owns is destroyed by a fresh start.
    /// </summary>
    public bool CreateDatabase(string name, bool overwrite)
    {
        Name = name;
        Close();
        if (InMemory)
        {
            _memoryCreated = true;
            return OpenConnection(ConnectionString(SqliteOpenMode.Memory));
        }
        try
        {
            if (File.Exists(FilePath))
            {
                if (!overwrite)
                {
                    ReportError($"Database {FilePath} already exists");
                    return false;
                }
                if (!SetAside("it is being replaced")) return false;
            }
            Directory.CreateDirectory(Location);
            using (var con = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate)))
            {
                con.Open();
                using var cmd = con.CreateCommand();
                // Writing the header makes the file a real database at once rather than a 0-byte placeholder.
                cmd.CommandText = "PRAGMA user_version = 0; VACUUM;";
                cmd.ExecuteNonQuery();
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            ReportError($"Database {FilePath} could not be created: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens the existing file (with <paramref name="fresh"/> a missing file is created). The file is checked right
    /// after opening; one that is not a database or is damaged is moved aside as "name.corrupt-…" and reported.
    /// </summary>
    public ConnectResult Connect(string name, bool fresh)
    {
        Name = name;
        if (InMemory)
        {
            if (_connection is not null) return ConnectResult.Connected;
            if (!_memoryCreated && !fresh)
            {
                ReportError("In-memory database has not been created");
                return ConnectResult.Failed;
            }
            _memoryCreated = true;
            return OpenConnection(ConnectionString(SqliteOpenMode.Memory)) ? ConnectResult.Connected : ConnectResult.Failed;
        }
        Close();
        if (!fresh && !File.Exists(FilePath))
        {
            ReportError($"Database {FilePath} does not exist");
            return ConnectResult.Failed;
        }
        if (!OpenConnection(ConnectionString(fresh ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite)))
            return ConnectResult.Failed;
        string? fault = CheckIntegrity();
        if (fault is null)
        {
            _connectedPath = FilePath;
            return ConnectResult.Connected;
        }
        Close();
        return SetAside(fault) ? ConnectResult.SetAside : ConnectResult.Failed;
    }

    /// <summary>
    /// Plays from memory, starting from a copy of the file at <paramref name="filePath"/> when it can be read (a run that
    /// may not write the data folder still shows the player's progress); the file itself is opened read-only and never
    /// written. False (and an empty in-memory database) when there is no readable, sound file.
    /// </summary>
    public bool OpenMemoryCopyOf(string filePath)
    {
        Close();
        Location = "";
        _memoryCreated = true;
        if (!OpenConnection(ConnectionString(SqliteOpenMode.Memory))) return false;
        if (!File.Exists(filePath)) return false;
        try
        {
            var source = new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var con = new SqliteConnection(source);
            con.Open();
            using (var check = con.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) != "ok") throw new InvalidDataException("it is damaged");
            }
            con.BackupDatabase(_connection!);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            ReportError($"Database {filePath} could not be read into memory: {e.Message}");
            Close();
            OpenConnection(ConnectionString(SqliteOpenMode.Memory));
            return false;
        }
    }

    /// <summary>Creates a table from its schema; reports an error and does nothing when it exists.</summary>
    public bool CreateTable(TableSchema schema)
    {
        string sql;
        try { sql = schema.CreateStatement(); }
        catch (ArgumentException e) { ReportError(e.Message); return false; }
        return Execute(sql, [], $"Create table {schema.Name}") >= 0;
    }

    /// <summary>Adds one row; every value is bound as text.</summary>
    public bool Insert(string table, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        if (fields.Count == 0) { ReportError($"Insert into {table}: no fields"); return false; }
        var sql = new StringBuilder();
        var values = new List<string>(fields.Count);
        try
        {
            sql.Append("INSERT INTO ").Append(SqlNames.Quote(table)).Append(" (");
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) sql.Append(", ");
                sql.Append(SqlNames.Quote(fields[i].Key));
                values.Add(fields[i].Value);
            }
            sql.Append(") VALUES (");
            for (int i = 0; i < fields.Count; i++) sql.Append(i > 0 ? ", " : "").Append("$v").Append(i.ToString(CultureInfo.InvariantCulture));
            sql.Append(')');
        }
        catch (ArgumentException e) { ReportError(e.Message); return false; }
        return Execute(sql.ToString(), values, $"Insert into {table}") >= 0;
    }

    /// <summary>Sets the given fields in the rows whose <paramref name="conditionField"/> equals <paramref name="conditionValue"/>.</summary>
    public bool Update(string table, IReadOnlyList<KeyValuePair<string, string>> fields, string conditionField, string conditionValue)
    {
        if (fields.Count == 0) { ReportError($"Update {table}: no fields"); return false; }
        var sql = new StringBuilder();
        var values = new List<string>(fields.Count + 1);
        try
        {
            sql.Append("UPDATE ").Append(SqlNames.Quote(table)).Append(" SET ");
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) sql.Append(", ");
                sql.Append(SqlNames.Quote(fields[i].Key)).Append(" = $v").Append(i.ToString(CultureInfo.InvariantCulture));
                values.Add(fields[i].Value);
            }
            sql.Append(" WHERE ").Append(SqlNames.Quote(conditionField)).Append(" = $v").Append(fields.Count.ToString(CultureInfo.InvariantCulture));
            values.Add(conditionValue);
        }
        catch (ArgumentException e) { ReportError(e.Message); return false; }
        return Execute(sql.ToString(), values, $"Update {table}") >= 0;
    }

    /// <summary>Every row of a table, or null (after the error "Table does not exists!") when the table is missing.</summary>
    public ResultSet? ReadAll(string table)
    {
        if (!SqlNames.IsPlain(table)) { ReportError($"'{table}' is not a plain table name"); return null; }
        var con = EnsureOpen();
        if (con is null) return null;
        try
        {
            if (!TableExists(con, table))
            {
                ReportError("Table does not exists!");
                return null;
            }
            using var cmd = con.CreateCommand();
            cmd.CommandText = "SELECT * FROM " + SqlNames.Quote(table);
            using var reader = cmd.ExecuteReader();
            var rows = new List<Dictionary<string, string>>();
            while (reader.Read())
            {
                var row = new Dictionary<string, string>(reader.FieldCount, StringComparer.Ordinal);
                for (int i = 0; i < reader.FieldCount; i++)
                    row[reader.GetName(i)] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture) ?? "";
                rows.Add(row);
            }
            return new ResultSet(table, rows, ReportError);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            ReportError($"Read {table} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the table exists in the open database.</summary>
    public bool HasTable(string table)
    {
        var con = EnsureOpen();
        if (con is null) return false;
        try { return TableExists(con, table); }
        catch (SqliteException e) { ReportError($"Table lookup failed: {e.Message}"); return false; }
    }

    /// <summary>Closes the connection. A file database opens again on the next operation, so that a write is never lost to a release.</summary>
    public void Release()
    {
        Close();
        if (InMemory) _memoryCreated = false;
    }

    // ---- helpers ----

    string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = mode == SqliteOpenMode.Memory ? ":memory:" : FilePath,
        Mode = mode,
        // One connection lives for the run; pooling would only keep the file open after release.
        Pooling = false,
    }.ToString();

    bool OpenConnection(string connectionString)
    {
        try
        {
            var con = new SqliteConnection(connectionString);
            con.Open();
            _connection = con;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ReportError($"Database {FilePath} could not be opened: {e.Message}");
            return false;
        }
    }

    SqliteConnection? EnsureOpen()
    {
        if (_connection is not null) return _connection;
        if (_connectedPath is not null && !InMemory && _connectedPath == FilePath && File.Exists(FilePath)
            && OpenConnection(ConnectionString(SqliteOpenMode.ReadWrite)))
            return _connection;
        ReportError("Database is not connected");
        return null;
    }

    void Close()
    {
        if (_connection is null) return;
        try { _connection.Dispose(); }
        catch (SqliteException e) { ReportError($"Database close failed: {e.Message}"); }
        _connection = null;
    }

    /// <summary>Null when the open file is a sound database, else what is wrong with it.</summary>
    string? CheckIntegrity()
    {
        try
        {
            using var cmd = _connection!.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var first = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            return first == "ok" ? null : "it is damaged (" + first + ")";
        }
        catch (SqliteException e)
        {
            return e.SqliteErrorCode switch
            {
                26 => "it is not a database",
                11 => "it is damaged",
                _ => "it cannot be read (" + e.Message + ")",
            };
        }
    }

    /// <summary>Moves the file (and its journal files) to "name.corrupt-timestamp"; false when it could not be moved.</summary>
    bool SetAside(string why)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportError($"Database {FilePath} is unusable ({why}) and could not be kept aside: {e.Message}; it is left untouched");
            return false;
        }
        _connectedPath = null;
        ReportError($"Database {FilePath} is unusable ({why}); kept as {aside}, starting a fresh one");
        return true;
    }

    static bool TableExists(SqliteConnection con, string table)
    {
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        cmd.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Runs one statement with its values bound as text; the rows changed, or −1 after a reported failure.</summary>
    int Execute(string sql, IReadOnlyList<string> values, string what)
    {
        var con = EnsureOpen();
        if (con is null) return -1;
        try
        {
            using var cmd = con.CreateCommand();
            cmd.CommandText = sql;
            for (int i = 0; i < values.Count; i++)
                cmd.Parameters.Add("$v" + i.ToString(CultureInfo.InvariantCulture), SqliteType.Text).Value = values[i];
            return cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            ReportError($"{what} failed: {e.Message}");
            if (e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoError or SqliteReadOnly or SqliteCantOpen })
                WriteFailed?.Invoke(e.Message);
            return -1;
        }
    }

    const int SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14;

    void ReportError(string text)
    {
        var listeners = Error;
        if (listeners is not null) listeners(text);
        else FallbackLog?.Error(text);
    }
}
