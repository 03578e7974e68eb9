using System.Text.Json;

namespace Backcountry.Engine.Platform;

/// <summary>
/// The analytics SDK: named events, with optional text parameters. Every event is kept in <see cref="Events"/>
/// (tests read it) and appended as one JSON line to <c>analytics.log</c> in the data folder, for example
/// <c>{"time":"2026-12-22T10:00:00.0000000Z","event":"Level 4","parameters":{}}</c>.
/// </summary>
/// <remarks>
/// The runtime's instance may be absent (<c>Runtime.Analytics</c> is nullable): callers check for it
/// and skip the report when there is none. A file that cannot be written is logged once; events still reach the
/// in-memory list. Call from the main thread.
/// </remarks>
public sealed class Analytics
{
    public const string FileName = "analytics.log";

    static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();

    readonly List<AnalyticsEvent> _events = new();
    readonly Core.Log _log;
    readonly Func<DateTime> _utcNow;
    bool _writeFailedLogged;

    /// <summary>An SDK writing to <paramref name="dataFolder"/>, or to memory only when it is null.</summary>
    public Analytics(string? dataFolder, Core.Log log, Func<DateTime>? utcNow = null)
    {
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FileName);
    }

    /// <summary>The analytics log file, or null when events are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The events reported so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Reports a named event. An empty name is ignored with a warning.</summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        if (string.IsNullOrEmpty(name)) { _log.Warning("Analytics: an event without a name was ignored"); return; }
        var copy = parameters is null || parameters.Count == 0 ? NoParameters : new Dictionary<string, string>(parameters, StringComparer.Ordinal);
        var e = new AnalyticsEvent(name, copy, _utcNow());
        _events.Add(e);
        Append(e);
    }

    /// <summary>Reports a named event with parameters given as name/value pairs.</summary>
    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in parameters) dict[k] = v ?? "";
        LogEvent(name, dict);
    }

    /// <summary>How many events of this exact name were reported.</summary>
    public int Count(string name) => _events.Count(e => e.Name == name);

    void Append(AnalyticsEvent e)
    {
        if (FilePath is null) return;
        // JSON keeps a name with line breaks or quotes on its own line, readable by any tool.
        string line = JsonSerializer.Serialize(new { time = e.TimeUtc.ToString("O"), @event = e.Name, parameters = e.Parameters });
        try
        {
            File.AppendAllText(FilePath, line + "\n");
            _writeFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailedLogged) _log.Error($"Analytics: cannot write {FilePath}: {ex.Message}");
            _writeFailedLogged = true;
        }
    }
}
