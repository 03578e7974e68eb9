using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Online;

/// <summary>
/// Takes a picture of the screen when asked by a flag: setting <see cref="oneShoot"/> saves the next frame as
/// "screen_N.png" in <see cref="filePath"/>, a folder under the game's data folder, numbering from 0 each time the
/// scene starts (a file of the same name is overwritten). The window's host saves the frame.
/// </summary>
public sealed class VartomiScreenShoot : Behaviour
{
    public const string DefaultFolder = "Screenshots";

    /// <summary>The folder for the pictures, relative to the data folder.</summary>
    public string filePath = DefaultFolder;
    public bool oneShoot;
    public int count;

    protected override void Update()
    {
        if (!oneShoot) return;
        oneShoot = false;
        OnTake("screen_" + count.ToString(CultureInfo.InvariantCulture));
        count++;
    }

    /// <summary>Asks for the next frame to be saved as <paramref name="filename"/>.png; returns the path, or null when there is no data folder.</summary>
    public string? OnTake(string filename)
    {
        var dataFolder = Runtime.App.PersistentDataPath;
        if (dataFolder.Length == 0)
        {
            Log.Warning($"Screenshot {filename}: this run has no data folder; nothing taken");
            return null;
        }
        var folder = FolderUnder(dataFolder, filePath);
        if (folder is null)
        {
            Log.Warning($"Screenshot folder '{filePath}' is not inside the data folder; using {DefaultFolder}");
            folder = Path.Combine(dataFolder, DefaultFolder);
        }
        var path = Path.Combine(folder, FileName(filename) + ".png");
        Runtime.Screenshots.Request(path);
        if (!Runtime.Screenshots.Available) Log.Info($"Screenshot {path} asked for; this run draws no frames");
        return path;
    }

    /// <summary>
    /// The full path of <paramref name="folder"/> taken relative to <paramref name="dataFolder"/>, or null when it
    /// leads outside it (a rooted path, "..").
    /// </summary>
    public static string? FolderUnder(string dataFolder, string folder)
    {
        var root = Path.GetFullPath(dataFolder);
        if (string.IsNullOrWhiteSpace(folder)) return root;
        if (Path.IsPathRooted(folder)) return null;
        var full = Path.GetFullPath(Path.Combine(root, folder));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Equals(root, comparison) || full.StartsWith(prefix, comparison) ? full : null;
    }

    /// <summary>A valid file name on this platform: characters it forbids become '_' and an empty name becomes "screen".</summary>
    public static string FileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Select(c => Array.IndexOf(invalid, c) >= 0 || char.IsControl(c) ? '_' : c).ToArray();
        var clean = new string(chars).Trim().TrimEnd('.');
        return clean.Length == 0 || clean is "." or ".." ? "screen" : clean;
    }
}
