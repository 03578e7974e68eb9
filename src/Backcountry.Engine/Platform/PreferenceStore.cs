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
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    enum Kind { Int, Float, Text }
    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly Core.Log _log;
    readonly string? _path;
    bool _dirty;
    bool _writeFailedLogged;

    /// <summary>An in-memory store (tests) when <paramref name="dataFolder"/> is null.</summary>
    public PreferenceStore(string? dataFolder, Core.Log log)
    {
        _log = log;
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
            // Try again next frame; the values stay in memory.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!_writeFailedLogged) _log.Error($"Preferences could not be saved to {_path}: {ex.Message}");
            _writeFailedLogged = true;
        }
    }

    void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o) throw new JsonException($"key '{key}' has no typed value");
                if (o["int"] is JsonValue iv) _values[key] = new Entry(Kind.Int, iv.GetValue<int>(), 0, null);
                else if (o["float"] is JsonValue fv) _values[key] = new Entry(Kind.Float, 0, ReadFloat(fv), null);
                else if (o["text"] is JsonValue tv) _values[key] = new Entry(Kind.Text, 0, 0, tv.GetValue<string>());
                else throw new JsonException($"key '{key}' has no int, float or text value");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string aside = AsideName(_path);
            try { File.Move(_path, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
            _log.Error($"Preferences file {_path} is unreadable ({ex.Message}); kept as {aside}, starting with empty preferences.");
        }
    }

    static float ReadFloat(JsonValue v)
    {
        if (v.GetValueKind() != JsonValueKind.String) return v.GetValue<float>();
        string name = v.GetValue<string>();
        return name is "NaN" or "Infinity" or "-Infinity"
            ? float.Parse(name, CultureInfo.InvariantCulture)
            : throw new FormatException($"'{name}' is not a float");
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
