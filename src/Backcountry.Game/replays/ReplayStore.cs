using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Game.Replays;

/// <summary>
/// The folder "replays" in the data folder: the last <see cref="KeptRuns"/> runs ("run-NNNNNN-SCENE.bcreplay", the
/// oldest removed as new ones come) and every personal best ("best-KEY.bcreplay", one per level, replaced when
/// beaten). Every file is written whole or not at all; a run that may not save (no data folder, another copy of the
/// game writing it) keeps its replays in memory only.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeptRuns = 20;
    const string RunPrefix = "run-", BestPrefix = "best-";

    readonly Log _log;
    readonly Storage _storage;
    readonly string _version;

    public ReplayStore(Storage storage, Log log, string gameVersion)
    {
        _storage = storage;
        _log = log;
        _version = gameVersion;
        Folder = storage.Folder is { } data ? Path.Combine(data, FolderName) : null;
    }

    /// <summary>The replays folder, or null when the run has no data folder.</summary>
    public string? Folder { get; }

    /// <summary>The personal best file of <paramref name="key"/> (whether or not it exists), or null without a folder.</summary>
    public string? BestPath(string key) => Folder is null ? null : Path.Combine(Folder, BestPrefix + Safe(key) + ReplayFile.Extension);

    /// <summary>
    /// Keeps <paramref name="tape"/> as the newest run, and as the best of <paramref name="bestKey"/> when
    /// <paramref name="best"/>; returns the run's file, or null when it was not written.
    /// </summary>
    public string? Save(ReplayTape tape, string? bestKey, bool best)
    {
        if (Folder is null || !_storage.CanSave) return null;
        var bytes = ReplayFile.Write(tape);
        try
        {
            Directory.CreateDirectory(Folder);
            var runs = Runs();
            int next = runs.Count == 0 ? 1 : runs[^1].Number + 1;
            string path = Path.Combine(Folder, RunPrefix + next.ToString("000000", CultureInfo.InvariantCulture) + "-" + Safe(tape.Scene) + ReplayFile.Extension);
            SafeFile.WriteAllBytesAtomic(path, bytes);
            if (best && bestKey is not null) SafeFile.WriteAllBytesAtomic(BestPath(bestKey)!, bytes);
            runs = Runs();
            for (int i = 0; i < runs.Count - KeptRuns; i++) File.Delete(runs[i].Path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Replay of {tape.Scene} could not be saved: {e.Message}");
            _storage.ReportWriteFailure("replay", e.Message);
            return null;
        }
    }

    /// <summary>
    /// The personal best of <paramref name="key"/>, or null: none yet, or one that cannot be used (another version's,
    /// a damaged file), which is logged and left where it is (a newer best replaces it).
    /// </summary>
    public ReplayTape? LoadBest(string key)
    {
        var path = BestPath(key);
        if (path is null || SafeFile.KindOf(path) == FileKind.Missing) return null;
        var tape = ReplayFile.Read(path, _version, out var error);
        if (tape is null) _log.Warning($"Ghost of {key} ignored: {Path.GetFileName(path)}: {error}");
        return tape;
    }

    /// <summary>The run files, oldest first.</summary>
    public List<(int Number, string Path)> Runs()
    {
        var list = new List<(int, string)>();
        if (Folder is null || !Directory.Exists(Folder)) return list;
        foreach (var path in Directory.EnumerateFiles(Folder, RunPrefix + "*" + ReplayFile.Extension))
        {
            var name = Path.GetFileName(path);
            int dash = name.IndexOf('-', RunPrefix.Length);
            if (dash > 0 && int.TryParse(name.AsSpan(RunPrefix.Length, dash - RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    static string Safe(string key) => string.Concat(key.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' ? c : '_'));
}
