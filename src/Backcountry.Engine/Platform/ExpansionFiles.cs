namespace Backcountry.Engine.Platform;

/// <summary>
/// The store's expansion-file downloader as the desktop has it: the expansion folder, the paths of the main and
/// patch expansion files, and a fetch.
/// </summary>
/// <remarks>
/// On the desktop the folder is <c>obb/</c> in the data folder; there is none for a runtime without a data folder
/// (tests that keep everything in memory). The main file is <c>main.VERSION.APPID.obb</c> and the patch file
/// <c>patch.VERSION.APPID.obb</c>, with the application's version and identifier from the build settings; a path
/// is reported only while that file exists. <see cref="Fetch"/> stands in for the store's download: it creates the
/// folder and writes a small text main file (the patch file is never created), at once, so the next look finds it.
/// The desktop game has nothing to download; the file only marks the step as done. The identifier comes from a
/// settings file, so it is made safe for a file name (separators, NUL and other characters no file name may hold become
/// "_"). When the marker cannot be written (the data folder refuses writes, or this run may not save), the step counts
/// as done for the rest of the run: the main path is reported although no file holds it.
/// </remarks>
public sealed class ExpansionFiles
{
    public const string FolderName = "obb";

    readonly Core.Log _log;
    readonly Storage? _storage;
    bool _markedInMemory;

    public ExpansionFiles(string? dataFolder, BuildSettings settings, Core.Log log, Storage? storage = null)
    {
        _log = log;
        _storage = storage;
        Folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);
        string version = SafeFileNamePart(settings.Version), id = SafeFileNamePart(settings.ApplicationId);
        MainFileName = $"main.{version}.{id}.obb";
        PatchFileName = $"patch.{version}.{id}.obb";
    }

    /// <summary>
    /// <paramref name="text"/> as part of a file name: every character a file name may not hold on any desktop system
    /// (path separators, NUL and other control characters, <c>:*?"&lt;&gt;|</c>) becomes "_"; an empty text becomes "_".
    /// </summary>
    public static string SafeFileNamePart(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "_";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]) || chars[i] is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') chars[i] = '_';
        return new string(chars);
    }

    /// <summary>The expansion folder, or null when there is none. The folder need not exist yet.</summary>
    public string? Folder { get; }
    public string MainFileName { get; }
    public string PatchFileName { get; }

    /// <summary>When false, <see cref="Fetch"/> writes nothing (tests of a download that never arrives).</summary>
    public bool FetchDelivers { get; set; } = true;

    /// <summary>Number of fetches asked for so far.</summary>
    public int FetchCount { get; private set; }

    /// <summary>The expansion folder, or null when there is none.</summary>
    public string? GetExpansionFolder() => Folder;

    /// <summary>
    /// The main expansion file in <paramref name="folder"/>, or null when it is not there — except after a fetch whose
    /// marker could not be written, when the step counts as done for this run.
    /// </summary>
    public string? GetMainPath(string? folder) =>
        Existing(folder, MainFileName) ?? (_markedInMemory && !string.IsNullOrEmpty(folder) ? Path.Combine(folder, MainFileName) : null);

    /// <summary>The patch expansion file in <paramref name="folder"/>, or null when it is not there.</summary>
    public string? GetPatchPath(string? folder) => Existing(folder, PatchFileName);

    /// <summary>Asks for the expansion files. On the desktop this creates the folder and the main file at once.</summary>
    public void Fetch()
    {
        FetchCount++;
        if (Folder is null) { _log.Warning("Expansion files: no expansion folder, nothing to fetch"); return; }
        if (!FetchDelivers) { _log.Info("Expansion files: fetch requested"); return; }
        string main = Path.Combine(Folder, MainFileName);
        if (_storage is { CanSave: false })
        {
            _markedInMemory = true;
            _log.Info("Expansion files: nothing to download on the desktop; the marker is not written in a run that saves nothing");
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            if (!File.Exists(main)) File.WriteAllText(main, "Backcountry desktop expansion marker\n");
            _log.Info("Expansion files: fetched " + main);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The desktop has nothing to download: the step is done even though it cannot be remembered.
            _markedInMemory = true;
            _log.Error($"Expansion files: cannot write {main}: {e.Message}; carrying on without the marker");
        }
    }

    static string? Existing(string? folder, string name)
    {
        if (string.IsNullOrEmpty(folder) || folder.Contains('\0')) return null;
        string path = Path.Combine(folder, name);
        return File.Exists(path) ? path : null;
    }
}
