using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backcountry.Engine.Platform;

/// <summary>
/// Persistent integer, float and text values by case-sensitive key. Every read names a default, returned while
/// the key is absent or holds another type. Writes are visible at once and saved as JSON in the data folder,
/// atomically (temporary file + rename), at most once per frame when something changed, and at quit.
/// A corrupt file is moved aside and logged; the store then starts empty. Lives for the whole run.
/// </summary>
/// <remarks>
/// A run that may not save (see <see cref="Storage"/>: another copy of the game holds the folder, or the folder
/// refuses writes) reads the file and keeps every write in memory. A save that fails (a full disk) keeps the last good
/// file — the new one is written beside it and only renamed over it once complete — and is tried again next frame.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>A preference file larger than this is not preferences: it is kept aside unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    enum Kind { Int, Float, Text }
    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Core.Log _log;
    readonly Storage? _storage;
    readonly string? _path;
    bool _dirty;
    bool _writeFailedLogged;

    /// <summary>An in-memory store (tests) when <paramref name="dataFolder"/> is null.</summary>
    public PreferenceStore(string? dataFolder, Core.Log log, Storage? storage = null)
    {
        _log = log;
        _storage = storage;
        if (dataFolder is not null)
        {
            _path = Path.Combine(dataFolder, FileName);
            Load();
        }
    }

    /// <summary>Whether there are writes not yet on disk.</summary>
    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>Whether the key holds a value (of any type).</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Removes a key; the game itself never deletes keys, tools and tests may.</summary>
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes the store to disk when it changed since the last save. Called once per frame and at quit.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty || _path is null) return;
        if (_storage is { CanSave: false }) return; // this run keeps its preferences in memory
        var root = new JsonObject();
        foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.I },
                // JSON has no spelling for NaN and the infinities; they are stored as their names.
                Kind.Float => new JsonObject { ["float"] = float.IsFinite(e.F) ? JsonValue.Create(e.F) : JsonValue.Create(e.F.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["text"] = e.S },
            };
        }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            _writeFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Try again next frame; the values stay in memory and the last good file stays in place.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!_writeFailedLogged)
            {
                _log.Error($"Preferences could not be saved to {_path}: {ex.Message}");
                _storage?.ReportWriteFailure("preferences", ex.Message);
            }
            _writeFailedLogged = true;
        }
    }

    void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            if (new FileInfo(_path).Length > MaxFileBytes) throw new InvalidDataException($"the file is larger than {MaxFileBytes / (1024 * 1024)} MiB");
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string key = property.Name;
                // A key written twice is a damaged file, not a choice between its values.
                if (_values.ContainsKey(key)) throw new JsonException($"key '{key}' appears more than once");
                _values[key] = ReadEntry(key, property.Value);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or InvalidDataException
                                       or ArgumentException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string aside = AsideName(_path);
            try
            {
                // A run that may not save leaves the file where it is: another copy of the game may own it.
                if (_storage is { CanSave: false }) aside = "(left in place: this run saves nothing)";
                else File.Move(_path, aside, overwrite: false);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
            _log.Error($"Preferences file {_path} is unreadable ({ex.Message}); kept as {aside}, starting with empty preferences.");
        }
    }

    static Entry ReadEntry(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new JsonException($"key '{key}' has no typed value");
        foreach (var typed in value.EnumerateObject())
        {
            var v = typed.Value;
            switch (typed.Name)
            {
                case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i): return new Entry(Kind.Int, i, 0, null);
                case "float": return new Entry(Kind.Float, 0, ReadFloat(v), null);
                case "text" when v.ValueKind == JsonValueKind.String: return new Entry(Kind.Text, 0, 0, v.GetString());
            }
        }
        throw new JsonException($"key '{key}' has no int, float or text value");
    }

    static float ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return f;
        string? name = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return name is "NaN" or "Infinity" or "-Infinity"
            ? float.Parse(name, CultureInfo.InvariantCulture)
            : throw new FormatException($"'{v}' is not a float");
    }

    /// <summary>A name beside the file that no earlier corrupt copy holds, so every copy is kept.</summary>
    static string AsideName(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 2; File.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }
}
