using System.Text;

namespace Backcountry;

/// <summary>Reads a scenario file given on the command line, refusing what cannot be one.</summary>
static class ScenarioFile
{
    /// <summary>A scenario is a short text; anything larger is refused unread.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The scenario's text, or null with the reason: the file cannot be read, holds more than <see cref="MaxBytes"/>
    /// (read only that far, so an endless device such as /dev/zero is refused too), or holds NUL bytes (not a text).
    /// </summary>
    public static string? Read(string path, out string error)
    {
        error = "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxBytes + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > MaxBytes) { error = $"it is larger than {MaxBytes / (1024 * 1024)} MiB"; return null; }
            if (Array.IndexOf(buffer, (byte)0, 0, length) >= 0) { error = "it holds NUL bytes, so it is not a text file"; return null; }
            return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
