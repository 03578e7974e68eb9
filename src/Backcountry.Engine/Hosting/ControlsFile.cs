using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Hosting;

/// <summary>
/// The player's key and gamepad bindings in "controls.json" in the data folder: read when the runtime starts, written
/// atomically (a temporary file renamed over it) at the end of a frame in which they changed. A damaged file is copied
/// aside, its readable entries kept and the rest as shipped, and <see cref="Notice"/> tells the game to say so once.
/// </summary>
public sealed class ControlsFile
{
    public const string FileName = "controls.json";

    /// <summary>A controls file larger than this holds no controls: it is set aside unread.</summary>
    const int MaxFileBytes = 1024 * 1024;

    readonly string? _path;
    readonly Log _log;
    readonly Storage _storage;
    int _savedVersion;
    bool _failureLogged;

    public ControlsFile(string? dataFolder, Log log, Storage storage)
    {
        _log = log;
        _storage = storage;
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
    }

    /// <summary>What was wrong with the file at start, for the game's notice (null when it read cleanly or was missing).</summary>
    public string? Notice { get; set; }

    /// <summary>The bindings of the file, or the shipped ones when it is missing or unreadable.</summary>
    public InputBindings Load()
    {
        var defaults = InputBindings.Defaults();
        if (_path is null) return defaults;
        var kind = SafeFile.KindOf(_path);
        if (kind == FileKind.Missing) return defaults;
        string? text = kind == FileKind.Regular ? SafeFile.ReadAllTextCapped(_path, MaxFileBytes, out _) : null;
        if (text is null)
        {
            SetAside(kind == FileKind.Regular ? "it cannot be read" : SafeFile.Describe(kind));
            return defaults;
        }
        var bindings = InputBindings.FromJson(text, out string? problem);
        _savedVersion = bindings.Version;
        if (problem is not null) SetAside(problem);
        return bindings;
    }

    void SetAside(string why)
    {
        string aside = _path + ".damaged";
        _log.Warning($"Controls file {_path}: {why}; the controls are as shipped where it could not be read (the file is kept as {Path.GetFileName(aside)})");
        Notice = why;
        if (!_storage.CanSave) return;
        try
        {
            if (SafeFile.KindOf(_path!) == FileKind.Regular) File.Copy(_path!, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Controls file {_path}: could not keep a copy aside: {e.Message}");
        }
        // The next save writes a whole file in its place.
        _savedVersion = -1;
    }

    /// <summary>Writes the bindings when they changed since the last save (called at the end of each frame).</summary>
    public void SaveIfChanged(InputBindings bindings)
    {
        if (_path is null || bindings.Version == _savedVersion || !_storage.CanSave) return;
        try
        {
            SafeFile.WriteAllBytesAtomic(_path, System.Text.Encoding.UTF8.GetBytes(bindings.ToJson()));
            _savedVersion = bindings.Version;
            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) _log.Error($"Controls could not be saved to {_path}: {e.Message}");
            _failureLogged = true;
            // Tried again next frame only after another change: a full disk is not hammered every frame.
            _savedVersion = bindings.Version;
        }
    }
}
