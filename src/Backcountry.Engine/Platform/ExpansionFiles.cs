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
/// The desktop game has nothing to download; the file only marks the step as done.
/// </remarks>
public sealed class ExpansionFiles
{
    public const string FolderName = "obb";

    readonly Core.Log _log;

    public ExpansionFiles(string? dataFolder, BuildSettings settings, Core.Log log)
    {
        _log = log;
        Folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);
        MainFileName = $"main.{settings.Version}.{settings.ApplicationId}.obb";
        PatchFileName = $"patch.{settings.Version}.{settings.ApplicationId}.obb";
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

    /// <summary>The main expansion file in <paramref name="folder"/>, or null when it is not there.</summary>
    public string? GetMainPath(string? folder) => Existing(folder, MainFileName);

    /// <summary>The patch expansion file in <paramref name="folder"/>, or null when it is not there.</summary>
    public string? GetPatchPath(string? folder) => Existing(folder, PatchFileName);

    /// <summary>Asks for the expansion files. On the desktop this creates the folder and the main file at once.</summary>
    public void Fetch()
    {
        FetchCount++;
        if (Folder is null) { _log.Warning("Expansion files: no expansion folder, nothing to fetch"); return; }
        if (!FetchDelivers) { _log.Info("Expansion files: fetch requested"); return; }
        string main = Path.Combine(Folder, MainFileName);
        try
        {
            Directory.CreateDirectory(Folder);
            if (!File.Exists(main)) File.WriteAllText(main, "Backcountry desktop expansion marker\n");
            _log.Info("Expansion files: fetched " + main);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Expansion files: cannot write {main}: {e.Message}");
        }
    }

    static string? Existing(string? folder, string name)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        string path = Path.Combine(folder, name);
        return File.Exists(path) ? path : null;
    }
}
