using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Backcountry.Engine.Platform;

/// <summary>
/// Persistent integer, float and text values by case-sensitive key. Every read names a default, returned while
/// the key is absent or holds another type. Writes are visible at once and saved as JSON in the data folder,
/// atomically (temporary file + rename), at most once per frame when something changed, and at quit.
/// A damaged file keeps every entry that can still be read: the others are dropped and logged by key, the damaged file
/// is copied aside and the repaired one written at the next save. A file with nothing readable (or a pipe, a device, a
/// file too large) is moved aside and logged; the store then starts empty. Lives for the whole run.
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
    public const int MaxFileBytes = 16 * 1024 * 1024;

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

    /// <summary>What the load found wrong with the file (the game tells the player once).</summary>
    public PreferenceDamage Damage { get; private set; }

    /// <summary>Entries of a damaged file that could not be read and were dropped (the others are kept).</summary>
    public int DroppedEntries { get; private set; }

    /// <summary>Whether there are writes not yet on disk.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Saves completed since the store was made.</summary>
    public int Saves { get; private set; }

    /// <summary>Every key, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// The first key whose value differs between this store and <paramref name="other"/> (or that only one of them
    /// holds), described for a person; null when both hold the same keys and values.
    /// </summary>
    public string? FirstDifferenceFrom(PreferenceStore other)
    {
        foreach (var (key, e) in _values)
        {
            if (!other._values.TryGetValue(key, out var o)) return $"'{key}' is {Show(e)} here and missing there";
            if (o != e && !(e.Kind == Kind.Float && o.Kind == Kind.Float && float.IsNaN(e.F) && float.IsNaN(o.F)))
                return $"'{key}' is {Show(e)} here and {Show(o)} there";
        }
        foreach (var key in other._values.Keys)
            if (!_values.ContainsKey(key)) return $"'{key}' is missing here and {Show(other._values[key])} there";
        return null;

        static string Show(Entry e) => e.Kind switch
        {
            Kind.Int => e.I.ToString(CultureInfo.InvariantCulture),
            Kind.Float => e.F.ToString("R", CultureInfo.InvariantCulture),
            _ => "\"" + e.S + "\"",
        };
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    /// <summary>
    /// Every key with its value, in key order: an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>
    /// (a replay keeps them, so that it replays on the settings it was driven with).
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() =>
        [.. _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value.Kind switch
        {
            Kind.Int => kv.Value.I,
            Kind.Float => kv.Value.F,
            _ => kv.Value.S!,
        }))];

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
        try
        {
            SafeFile.WriteAllBytesAtomic(_path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            _dirty = false;
            Saves++;
            _writeFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Try again next frame; the values stay in memory and the last good file stays in place.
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
        if (_path is null) return;
        var kind = SafeFile.KindOf(_path);
        if (kind == FileKind.Missing) return;
        // A pipe is never opened (its first read blocks for ever) and a device never read (/dev/zero has no end).
        string readError = SafeFile.Describe(kind);
        string? text = kind == FileKind.Regular ? SafeFile.ReadAllTextCapped(_path, MaxFileBytes, out readError) : null;
        if (text is null)
        {
            Reset(readError, kind);
            return;
        }

        var dropped = new List<string>();
        var duplicated = new HashSet<string>(StringComparer.Ordinal);
        void Add(string key, Func<Entry> read)
        {
            Entry entry;
            try { entry = read(); }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
            {
                Drop(key, ex.Message);
                return;
            }
            // A key written twice is damage, not a choice between its values: neither is trusted.
            if (duplicated.Contains(key)) return;
            if (_values.Remove(key))
            {
                duplicated.Add(key);
                Drop(key, "it appears more than once");
                return;
            }
            _values[key] = entry;
        }
        void Drop(string key, string why)
        {
            dropped.Add(key);
            if (dropped.Count <= MaxDropLines) _log.Error($"Preferences file {_path}: entry '{key}' is unreadable ({why}) and is dropped; the other entries are kept.");
        }

        string? syntaxError = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                Add(property.Name, () => ReadEntry(property.Name, value));
            }
        }
        catch (JsonException ex)
        {
            // Damaged JSON (cut short, overwritten in the middle): every entry still whole on either side of the damage is kept.
            syntaxError = ex.Message;
            _values.Clear();
            dropped.Clear();
            duplicated.Clear();
            foreach (Match m in SalvagePattern.Matches(text))
            {
                string key;
                try { key = JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"") ?? ""; }
                catch (JsonException) { continue; }
                string fragment = "{\"" + m.Groups[2].Value + "\": " + m.Groups[3].Value + "}";
                Add(key, () =>
                {
                    using var one = JsonDocument.Parse(fragment);
                    return ReadEntry(key, one.RootElement);
                });
            }
        }

        if (syntaxError is null && dropped.Count == 0) return;
        if (dropped.Count > MaxDropLines) _log.Error($"Preferences file {_path}: {dropped.Count - MaxDropLines} more unreadable entries are dropped.");
        if (_values.Count == 0)
        {
            Reset(syntaxError ?? $"none of its {dropped.Count} entries can be read", kind);
            return;
        }

        // Keep what was read, keep the damaged file as it is, and write the repaired one at the next save.
        DroppedEntries = dropped.Count;
        Damage = PreferenceDamage.EntriesLost;
        string aside = AsideName(_path);
        try
        {
            if (_storage is { CanSave: false }) aside = "(left in place: this run saves nothing)";
            else
            {
                try { File.Copy(_path, aside, overwrite: false); }
                // No room for a copy (a full disk): the damaged file itself is renamed aside, which takes no space.
                catch (IOException) { File.Move(_path, aside, overwrite: false); }
                _dirty = true;
            }
        }
        catch (Exception keepError) when (keepError is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be kept aside: " + keepError.Message + ")";
        }
        string entries = dropped.Count == 1 ? "1 entry" : $"{dropped.Count} entries";
        string what = syntaxError is null ? $"{entries} dropped" : $"the JSON is damaged: {syntaxError}; what it covered is lost and {entries} more dropped";
        _log.Error($"Preferences file {_path} is partly unreadable ({what}); {_values.Count} entries are kept; the damaged copy is kept as {aside}.");
    }

    /// <summary>The whole file is unusable: it is moved aside and the store starts empty.</summary>
    void Reset(string why, FileKind kind)
    {
        _values.Clear();
        Damage = PreferenceDamage.FileLost;
        string aside = AsideName(_path!);
        try
        {
            // A run that may not save leaves the file where it is: another copy of the game may own it.
            if (_storage is { CanSave: false }) aside = "(left in place: this run saves nothing)";
            else if (kind == FileKind.Directory) Directory.Move(_path!, aside);
            else File.Move(_path!, aside, overwrite: false); // a pipe or a link to a device is renamed, never opened
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + moveError.Message + ")"; }
        _log.Error($"Preferences file {_path} is unreadable ({why}); kept as {aside}, starting with empty preferences.");
    }

    /// <summary>One entry as the store writes it ("key": {"int": 5}), found in a file too damaged to parse as a whole.</summary>
    static readonly Regex SalvagePattern = new(
        """
        "((?:[^"\\]|\\.)*)"\s*:\s*\{\s*"(int|float|text)"\s*:\s*("(?:[^"\\]|\\.)*"|[-+0-9.eE]+)\s*\}
        """, RegexOptions.CultureInvariant);

    const int MaxDropLines = 20;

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
