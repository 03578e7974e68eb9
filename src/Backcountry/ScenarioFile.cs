using System.Text;
using Backcountry.Engine.Platform;

namespace Backcountry;

/// <summary>Reads a scenario file given on the command line, refusing what cannot be one.</summary>
static class ScenarioFile
{
    /// <summary>A scenario is a short text; anything larger is refused unread.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The scenario's text, or null with the reason: the file is missing or cannot be read, is not a regular file (a pipe
    /// is never opened, so it cannot block), holds more than <see cref="MaxBytes"/> (read only that far), or holds NUL
    /// bytes (not a text).
    /// </summary>
    public static string? Read(string path, out string error)
    {
        var kind = SafeFile.KindOf(path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            error = SafeFile.Describe(kind);
            return null;
        }
        var bytes = SafeFile.ReadAllBytesCapped(path, MaxBytes, out error);
        if (bytes is null) return null;
        if (Array.IndexOf(bytes, (byte)0) >= 0) { error = "it holds NUL bytes, so it is not a text file"; return null; }
        return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
    }
}
