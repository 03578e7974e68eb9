namespace Backcountry.Engine.Platform;

/// <summary>Why a run keeps its progress in memory only.</summary>
public enum SaveBlock
{
    /// <summary>Saving works.</summary>
    None,
    /// <summary>The data folder cannot be created or written (read-only, no permission).</summary>
    FolderNotWritable,
    /// <summary>Another copy of the game holds the data folder's lock.</summary>
    OtherInstance,
    /// <summary>The disk holding the data folder had no space left when the run started.</summary>
    DiskFull,
}

/// <summary>
/// The data folder as a place to save: whether this run may write to it, the lock that keeps a second copy of the game
/// from writing to the same folder, and the one report of a save that failed while the game ran (a full disk).
/// </summary>
/// <remarks>
/// The lock is the file <see cref="LockFileName"/> in the data folder, opened exclusively for the whole run; the
/// operating system lets go of it when the process ends, however it ends, so a crash never leaves a stale lock. A run
/// that cannot take it (another copy holds it) or cannot write the folder reads what is there and saves nothing: its
/// preference and database writes stay in memory, and the game tells the player so. Savers call
/// <see cref="ReportWriteFailure"/> when a write fails; the first failure of the run raises <see cref="WriteFailed"/>,
/// so the player is told once however many writes fail after it.
/// </remarks>
public sealed class Storage : IDisposable, Core.IWriteFailureReport
{
    public const string LockFileName = "instance.lock";

    readonly Core.Log _log;
    Stream? _lock;
    int _failures;

    /// <summary>A run without a data folder (tests): nothing is written, and nothing is reported as blocked.</summary>
    public Storage(Core.Log log) => _log = log;

    public Storage(string dataFolder, Core.Log log) : this(dataFolder, log, OpenLockFile) { }

    /// <summary>Tests open the lock through <paramref name="openLock"/> to stand in for a disk that fails.</summary>
    internal Storage(string dataFolder, Core.Log log, Func<string, Stream> openLock)
    {
        _log = log;
        Folder = dataFolder;
        try
        {
            Directory.CreateDirectory(dataFolder);
            string lockPath = Path.Combine(dataFolder, LockFileName);
            // A pipe in the lock's place would open (read-write does not block) but never truncate or lock: refused unopened.
            var kind = SafeFile.KindOf(lockPath);
            if (kind is FileKind.Special or FileKind.Directory) throw new IOException($"{LockFileName}: {SafeFile.Describe(kind)}");
            _lock = openLock(lockPath);
            // The lock file also proves the folder takes writes: a read-only folder fails here, not at the first save.
            _lock.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            _lock.Write(pid);
            _lock.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (IsDiskFull(e))
            {
                // Nothing fits on the disk: play without saving, keeping the lock (when it was opened) so that a second
                // copy started meanwhile does not take the folder either.
                Block = SaveBlock.DiskFull;
            }
            else
            {
                CloseLock();
                Block = IsHeldByAnother(e) ? SaveBlock.OtherInstance : SaveBlock.FolderNotWritable;
            }
            Reason = e.Message;
            _log.Error(Block switch
            {
                SaveBlock.OtherInstance => $"Another copy of the game is using the data folder {dataFolder}; this run saves nothing (progress stays in memory).",
                SaveBlock.DiskFull => $"The disk holding the data folder {dataFolder} is full ({e.Message}); this run saves nothing (progress stays in memory).",
                _ => $"The data folder {dataFolder} cannot be written ({e.Message}); this run saves nothing (progress stays in memory).",
            });
        }
    }

    /// <summary>The data folder, or null for a run without one.</summary>
    public string? Folder { get; }

    /// <summary>Why this run saves nothing, or <see cref="SaveBlock.None"/> when it saves.</summary>
    public SaveBlock Block { get; }

    /// <summary>The system's words for the block, for the log.</summary>
    public string Reason { get; } = "";

    /// <summary>True when this run writes its progress to the data folder.</summary>
    public bool CanSave => Folder is not null && Block == SaveBlock.None;

    /// <summary>Writes that failed so far this run.</summary>
    public int WriteFailures => _failures;

    /// <summary>Raised once, on the first failed write of the run, with what could not be saved.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>
    /// A save could not be written (<paramref name="what"/>: "preferences", "game database", "log"). The caller keeps its
    /// last good file and its values; the first failure of the run is logged and raised, later ones are only counted.
    /// </summary>
    public void ReportWriteFailure(string what, string detail)
    {
        if (Interlocked.Increment(ref _failures) != 1) return;
        if (what != "log") _log.Error($"Saving {what} failed ({detail}); the last saved copy is kept and the game goes on.");
        try { WriteFailed?.Invoke(what); }
        catch (Exception e) { _log.Exception(e, "WriteFailed handler"); }
    }

    /// <summary>Whether the open failed because another process holds the file (rather than the folder refusing writes).</summary>
    static bool IsHeldByAnother(Exception e)
    {
        if (e is UnauthorizedAccessException) return false;
        // EWOULDBLOCK/EAGAIN from the exclusive lock surfaces as an IOException whose message names the process lock.
        const int EWOULDBLOCK = 11, ERROR_SHARING_VIOLATION = 32, ERROR_LOCK_VIOLATION = 33;
        int code = e.HResult & 0xFFFF;
        return code is EWOULDBLOCK or ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION
               || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Unbuffered: a write that fails (a full disk) fails at once, and closing the file has nothing left to flush.</summary>
    static Stream OpenLockFile(string path) => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);

    /// <summary>Whether a write failed for want of space (ENOSPC, EDQUOT; ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL).</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 112 or 39;
        const int ENOSPC = 28, EDQUOT = 122;
        return code is ENOSPC or EDQUOT || e.Message.Contains("No space left on device", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Lets go of the lock; closing never throws (a full disk may refuse the last metadata update).</summary>
    void CloseLock()
    {
        try { _lock?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _lock = null;
    }

    public void Dispose() => CloseLock();
}
