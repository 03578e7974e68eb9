using System.Globalization;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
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
    /// <summary>Another program holds the file's lock; the file is sound as far as anyone knows and was left untouched.</summary>
    Busy,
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
    bool _inTransaction;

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

    /// <summary>
    /// Raised when a write was refused because another program held the file's lock through every retry. Nothing of the
    /// write reached the file: a statement or a transaction is applied whole or not at all.
    /// </summary>
    public event Action<string>? WriteBusy;

    /// <summary>True when the last statement, read or open gave up because another program held the file's lock.</summary>
    public bool LastBusy { get; private set; }

    /// <summary>Successful writes so far (statements and transactions), so that a caller can tell whether anything changed since.</summary>
    public int Writes { get; private set; }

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
        // A pipe or a device in GAME.db's place would block SQLite's first read or swallow every write: never opened.
        if (!SafeFile.IsRegularOrMissing(FilePath))
        {
            ReportError($"Database {FilePath} could not be opened: {SafeFile.Describe(SafeFile.KindOf(FilePath))}");
            return ConnectResult.Failed;
        }
        if (!OpenConnection(ConnectionString(fresh ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite)))
            return ConnectResult.Failed;
        var (health, fault) = CheckIntegrity();
        switch (health)
        {
            case Health.Sound:
                _connectedPath = FilePath;
                return ConnectResult.Connected;
            case Health.Busy:
                // A lock says nothing about the file's health: leave it exactly as it is.
                Close();
                ReportError($"{Name} is busy (another program holds it); it was left untouched");
                return ConnectResult.Busy;
            case Health.Unreadable:
                Close();
                ReportError($"Database {FilePath} could not be read ({fault}); it was left untouched");
                return ConnectResult.Failed;
            default:
                Close();
                return SetAside(fault!) ? ConnectResult.SetAside : ConnectResult.Failed;
        }
    }

    /// <summary>Where the last <see cref="Connect"/> kept a damaged file, or null when nothing was set aside this run.</summary>
    public string? SetAsidePath { get; private set; }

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
        LastBusy = false;
        if (!OpenConnection(ConnectionString(SqliteOpenMode.Memory))) return false;
        if (!File.Exists(filePath)) return false;
        if (SafeFile.KindOf(filePath) != FileKind.Regular)
        {
            ReportError($"Database {filePath} could not be read into memory: {SafeFile.Describe(SafeFile.KindOf(filePath))}");
            return false;
        }
        // Another copy of the game may be inside a write: its lock lasts milliseconds, so wait a little for it.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var con = OpenSource(filePath);
                using (var check = con.CreateCommand())
                {
                    check.CommandText = "PRAGMA quick_check";
                    if (Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) != "ok") throw new InvalidDataException("it is damaged");
                }
                con.BackupDatabase(_connection!);
                LastBusy = false;
                return true;
            }
            catch (SqliteException e) when (IsBusy(e) && attempt < CopyAttempts) { }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
            {
                LastBusy = e is SqliteException s && IsBusy(s);
                ReportError(LastBusy
                    ? $"{Path.GetFileName(filePath)} is busy (another program holds it); it could not be read into memory yet"
                    : $"Database {filePath} could not be read into memory: {e.Message}");
                Close();
                OpenConnection(ConnectionString(SqliteOpenMode.Memory));
                return false;
            }
        }
    }

    /// <summary>
    /// A text made of every table's declaration and rows, read from <paramref name="filePath"/> (or from the open database
    /// when null): two equal fingerprints mean nobody changed the content in between. Null when it could not be read.
    /// </summary>
    public string? Fingerprint(string? filePath = null)
    {
        try
        {
            if (filePath is null)
            {
                var open = EnsureOpen();
                return open is null ? null : Fingerprint(open);
            }
            using var con = OpenSource(filePath);
            return Fingerprint(con);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            LastBusy = e is SqliteException s && IsBusy(s);
            return null;
        }
    }

    /// <summary>
    /// Writes the in-memory database over the file at <paramref name="filePath"/> in one step (the file holds either all
    /// of it or what it held before). False, with nothing changed, when the file could not be locked or written.
    /// </summary>
    public bool SaveMemoryInto(string filePath)
    {
        if (!InMemory || _connection is null) return false;
        try
        {
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = filePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = NoLibraryRetry,
            }.ToString());
            target.Open();
            SetBusyTimeout(target);
            _connection.BackupDatabase(target);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            LastBusy = e is SqliteException s && IsBusy(s);
            ReportError($"Database {filePath} could not take the progress kept in memory: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Copies the open file to "name.corrupt-…" beside it and leaves the file itself as it is; the copy's path, or null
    /// (reported) when there is no file or it could not be copied.
    /// </summary>
    public string? KeepCopy(string why)
    {
        var con = InMemory ? null : EnsureOpen();
        if (con is null) return null;
        string aside = AsidePath();
        try
        {
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder
                   { DataSource = aside, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = NoLibraryRetry }.ToString()))
            {
                target.Open();
                con.BackupDatabase(target);
            }
            ReportError($"Database {FilePath}: {why}; a copy of the file is kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ReportError($"Database {FilePath}: {why}; a copy could not be kept: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> (its inserts and updates) as one transaction: all of it reaches the file or none of
    /// it does, whatever ends the process in between. A lock held by another program is retried a few times, then the
    /// whole transaction is refused (<see cref="WriteBusy"/>). False when it was refused or rolled back.
    /// </summary>
    public bool InTransaction(string what, Func<bool> body)
    {
        var con = EnsureOpen();
        if (con is null) return false;
        LastBusy = false;
        for (int attempt = 1; attempt <= BusyAttempts; attempt++)
        {
            try { Run(con, "BEGIN IMMEDIATE"); }
            catch (SqliteException e) when (IsBusy(e)) { continue; }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                ReportError($"{what} failed: {e.Message}");
                return false;
            }
            _inTransaction = true;
            int writesBefore = Writes;
            bool ok;
            try { ok = body(); }
            finally { _inTransaction = false; }
            bool committed = ok && Commit(con);
            if (committed)
            {
                Writes = writesBefore + 1;
                return true;
            }
            Writes = writesBefore;
            Rollback(con);
            if (!LastBusy)
            {
                ReportError($"{what} failed; nothing of it was saved");
                return false;
            }
            // A commit kept out by a reader has had its retries already; only a statement inside is worth another go.
            if (ok) break;
        }
        RefuseBusy(what);
        return false;
    }    /// <summary>Creates a table from its schema; reports an error and does nothing when it exists.</summary>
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
        LastBusy = false;
        for (int attempt = 1; ; attempt++)
        {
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
            catch (SqliteException e) when (IsBusy(e) && attempt < BusyAttempts && !_inTransaction) { }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                LastBusy = e is SqliteException s && IsBusy(s);
                ReportError(LastBusy ? $"Read {table} failed: {Name} is busy (another program holds it)" : $"Read {table} failed: {e.Message}");
                return null;
            }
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
        DefaultTimeout = NoLibraryRetry,
    }.ToString();

    /// <summary>
    /// The library's own answer to a locked file is to sleep and retry for the command's timeout (30 s by default, whole
    /// seconds at least) on the calling thread, the game's main thread. A negative timeout turns that loop off: SQLite's
    /// busy handler waits <see cref="BusyTimeoutMilliseconds"/> and the lock comes back to us as SQLITE_BUSY, to retry a
    /// few times and then refuse.
    /// </summary>
    const int NoLibraryRetry = -1;

    /// <summary>How long one attempt waits for another program's lock: well inside a frame.</summary>
    public const int BusyTimeoutMilliseconds = 15;

    /// <summary>Attempts at a statement or transaction before it is refused (a few frames' budget at most).</summary>
    public const int BusyAttempts = 3;

    /// <summary>Attempts at reading a copy of a file another copy of the game is writing (its writes take milliseconds).</summary>
    const int CopyAttempts = 8;

    static void SetBusyTimeout(SqliteConnection con) =>
        Run(con, "PRAGMA busy_timeout = " + BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));

    static SqliteConnection OpenSource(string filePath)
    {
        var con = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = NoLibraryRetry,
        }.ToString());
        try
        {
            con.Open();
            SetBusyTimeout(con);
            return con;
        }
        catch
        {
            con.Dispose();
            throw;
        }
    }

    static void Run(SqliteConnection con, string sql)
    {
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    static string Fingerprint(SqliteConnection con)
    {
        var text = new StringBuilder();
        var tables = new List<string>();
        using (var cmd = con.CreateCommand())
        {
            cmd.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var rd = cmd.ExecuteReader();
            while (rd.Read())
            {
                tables.Add(rd.GetString(0));
                text.Append(rd.IsDBNull(1) ? "" : rd.GetString(1)).Append('\n');
            }
        }
        foreach (var table in tables)
        {
            using var cmd = con.CreateCommand();
            cmd.CommandText = "SELECT * FROM " + SqlNames.Quote(table);
            using var rd = cmd.ExecuteReader();
            while (rd.Read())
            {
                for (int i = 0; i < rd.FieldCount; i++)
                    text.Append(rd.IsDBNull(i) ? "\u0001" : Convert.ToString(rd.GetValue(i), CultureInfo.InvariantCulture)).Append('\u0002');
                text.Append('\n');
            }
        }
        return text.ToString();
    }

    bool Commit(SqliteConnection con)
    {
        // A COMMIT refused for a reader's lock keeps the transaction open, so it may simply be tried again.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                Run(con, "COMMIT");
                return true;
            }
            catch (SqliteException e) when (IsBusy(e) && attempt < BusyAttempts) { }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                LastBusy = e is SqliteException s && IsBusy(s);
                if (!LastBusy) ReportError($"Commit failed: {e.Message}");
                if (e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoError or SqliteReadOnly or SqliteCantOpen })
                    WriteFailed?.Invoke(e.Message);
                return false;
            }
        }
    }

    void Rollback(SqliteConnection con)
    {
        try { Run(con, "ROLLBACK"); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // SQLite rolls some failures back by itself; there is then no transaction left to end.
            if (!e.Message.Contains("no transaction", StringComparison.OrdinalIgnoreCase)) ReportError($"Rollback failed: {e.Message}");
        }
    }

    void RefuseBusy(string what)
    {
        LastBusy = true;
        ReportError($"{what} refused: {Name} is busy (another program holds it); nothing was written");
        WriteBusy?.Invoke(what);
    }

    bool OpenConnection(string connectionString)
    {
        var con = new SqliteConnection(connectionString);
        try
        {
            con.Open();
            if (!connectionString.Contains(":memory:", StringComparison.Ordinal)) SetBusyTimeout(con);
            _connection = con;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            con.Dispose();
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

    enum Health { Sound, Damaged, Busy, Unreadable }

    /// <summary>
    /// What the open file is: sound, damaged (SQLite says corrupt or not a database, or the check finds faults), held by
    /// another program's lock (retried a few times first), or unreadable for some other reason (left alone).
    /// </summary>
    (Health, string?) CheckIntegrity()
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var cmd = _connection!.CreateCommand();
                cmd.CommandText = "PRAGMA quick_check";
                var first = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                return first == "ok" ? (Health.Sound, null) : (Health.Damaged, "it is damaged (" + first + ")");
            }
            catch (SqliteException e) when (IsBusy(e) && attempt < BusyAttempts) { }
            catch (SqliteException e)
            {
                return e.SqliteErrorCode switch
                {
                    SqliteNotADatabase => (Health.Damaged, "it is not a database"),
                    SqliteCorrupt => (Health.Damaged, "it is damaged"),
                    SqliteBusy or SqliteLocked => (Health.Busy, e.Message),
                    _ => (Health.Unreadable, e.Message),
                };
            }
        }
    }

    string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Moves the file (and its journal files) to "name.corrupt-timestamp"; false when it could not be moved.</summary>
    bool SetAside(string why)
    {
        SqliteConnection.ClearAllPools();
        string aside = AsidePath();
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
        SetAsidePath = aside;
        ReportError($"Database {FilePath} is unusable ({why}); kept as {aside}, starting a fresh one");
        ReportError($"{Name} is damaged; set aside as {Path.GetFileName(aside)}");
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
        LastBusy = false;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var cmd = con.CreateCommand();
                cmd.CommandText = sql;
                for (int i = 0; i < values.Count; i++)
                    cmd.Parameters.Add("$v" + i.ToString(CultureInfo.InvariantCulture), SqliteType.Text).Value = values[i];
                int changed = cmd.ExecuteNonQuery();
                if (!_inTransaction) Writes++;
                return changed;
            }
            // A statement of its own is its own transaction and rolled back when refused, so trying again is safe; inside
            // a transaction the whole transaction is retried instead.
            catch (SqliteException e) when (IsBusy(e) && attempt < BusyAttempts && !_inTransaction) { }
            catch (SqliteException e) when (IsBusy(e))
            {
                if (_inTransaction) LastBusy = true;
                else RefuseBusy(what);
                return -1;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                ReportError($"{what} failed: {e.Message}");
                if (e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoError or SqliteReadOnly or SqliteCantOpen })
                    WriteFailed?.Invoke(e.Message);
                return -1;
            }
        }
    }

    const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteCorrupt = 11, SqliteFull = 13,
        SqliteCantOpen = 14, SqliteNotADatabase = 26;

    void ReportError(string text)
    {
        var listeners = Error;
        if (listeners is not null) listeners(text);
        else FallbackLog?.Error(text);
    }
}
