namespace Backcountry.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double RealTime);

/// <summary>
/// The runtime's log: every line goes to the console (unless muted), to <c>player.log</c> in the data
/// folder when one is attached, and to an in-memory list that tests and the scenario runner read.
/// Thread-safe: the system timer's worker thread may log.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    readonly List<LogLine> _lines = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    StreamWriter? _file;
    IWriteFailureReport? _storage;

    /// <summary>Keep at most this many lines in memory; older ones are dropped in halves.</summary>
    public int MemoryCapacity { get; set; } = 200_000;

    /// <summary>When false, nothing is echoed to the console (tests).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Raised on the writing thread for every line.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>
    /// Starts a new log file (the previous one becomes NAME-prev); failures are reported on the console and ignored.
    /// A write that fails later (a full disk) closes the file, so the game goes on logging to memory and the console;
    /// the failure is reported to <paramref name="storage"/> when one is given.
    /// </summary>
    public void AttachFile(string path, IWriteFailureReport? storage = null)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The previous run's log is kept beside the new one.
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, null) + "-prev" + Path.GetExtension(path), overwrite: true);
            AttachStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), storage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[log] cannot open {path}: {e.Message}");
        }
    }

    /// <summary>Writes the log to <paramref name="stream"/> from now on (the file's stream, or a test's).</summary>
    public void AttachStream(Stream stream, IWriteFailureReport? storage = null)
    {
        lock (_gate)
        {
            CloseFile();
            _storage = storage;
            _file = new StreamWriter(stream);
            try { _file.AutoFlush = true; }
            catch (Exception e) when (e is IOException or NotSupportedException) { FileFailed(e); }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception with its stack as an error.</summary>
    public void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : context + ": ") + e);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _clock.Elapsed.TotalSeconds);
        lock (_gate)
        {
            if (_lines.Count >= MemoryCapacity) _lines.RemoveRange(0, _lines.Count / 2);
            _lines.Add(line);
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
                else Console.WriteLine(prefix + text);
            }
            if (_file is not null)
            {
                try { _file.WriteLine(prefix + text); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { FileFailed(e); }
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Number of lines written so far (a mark for <see cref="ContainsSince"/>).</summary>
    public int Count { get { lock (_gate) return _lines.Count; } }

    /// <summary>A copy of the lines in memory.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>Whether a line containing <paramref name="text"/> was written at or after index <paramref name="mark"/>.</summary>
    public bool ContainsSince(int mark, string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, Math.Min(mark, _lines.Count)); i < _lines.Count; i++)
                if (_lines[i].Text.Contains(text, StringComparison.Ordinal) && (level is null || _lines[i].Level == level))
                    return true;
            return false;
        }
    }

    public bool Contains(string text) => ContainsSince(0, text);

    /// <summary>The file stopped taking lines: it is closed and the rest of the run logs to memory and the console only.</summary>
    void FileFailed(Exception e)
    {
        CloseFile();
        Console.Error.WriteLine($"[log] the log file cannot be written any more ({e.Message}); logging to the console only");
        _storage?.ReportWriteFailure("log", e.Message);
    }

    /// <summary>Closes the file; a buffer that cannot be written out (a full disk) is given up, never thrown.</summary>
    void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file is null) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            try { file.BaseStream.Dispose(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
