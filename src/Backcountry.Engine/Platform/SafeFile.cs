using System.Runtime.InteropServices;
using System.Text;

namespace Backcountry.Engine.Platform;

/// <summary>
/// Reading files the player or another program may have replaced with something else: a pipe that blocks the first
/// read for ever, a link to an endless device, a directory, a file of gigabytes. The type is checked (links followed)
/// before the file is opened, so a pipe is never opened for reading, and reads stop at a size cap.
/// </summary>
public static class SafeFile
{
    /// <summary>What <paramref name="path"/> names, following links. A path that cannot be examined counts as missing.</summary>
    public static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && TryModeOf(path, out var mode))
        {
            return (mode & S_IFMT) switch
            {
                0 => FileKind.Missing,
                S_IFREG => FileKind.Regular,
                S_IFDIR => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        // Elsewhere the runtime tells files from directories only; the size caps still bound every read.
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>True when the path names a regular file or nothing: safe to open, or to create.</summary>
    public static bool IsRegularOrMissing(string path) => KindOf(path) is FileKind.Regular or FileKind.Missing;

    /// <summary>Words for the log and the command line: why a file of this kind is not read.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "there is no such file",
        FileKind.Directory => "it is a directory, not a file",
        FileKind.Special => "it is a pipe or a device, not a regular file",
        _ => "it is a regular file",
    };

    /// <summary>
    /// The whole text of a regular file (UTF-8, a byte-order mark dropped), or null with the reason: it is missing, not a
    /// regular file, larger than <paramref name="maxBytes"/> (read only that far, so a file growing or swapped while it
    /// is read is refused too), or cannot be read.
    /// </summary>
    public static string? ReadAllTextCapped(string path, int maxBytes, out string error)
    {
        var bytes = ReadAllBytesCapped(path, maxBytes, out error);
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(span);
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>, or null with the reason (see <see cref="ReadAllTextCapped"/>).</summary>
    public static byte[]? ReadAllBytesCapped(string path, int maxBytes, out string error)
    {
        error = "";
        var kind = KindOf(path);
        if (kind != FileKind.Regular)
        {
            error = Describe(kind);
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            int length = 0, read;
            while (length <= maxBytes)
            {
                if (length == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                if ((read = stream.Read(buffer, length, buffer.Length - length)) <= 0) break;
                length += read;
            }
            if (length > maxBytes)
            {
                error = "it is larger than " + SizeText(maxBytes);
                return null;
            }
            Array.Resize(ref buffer, length);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> so that the file holds either its old content or the
    /// whole new one, never a part: written beside it under ".tmp" and renamed over it. Whatever holds the temporary
    /// name is removed first, never opened: a pipe there would block the write for ever, and a link would have the new
    /// file written through it and then renamed over the target. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> (the temporary file removed) when it cannot.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Delete(tmp);
            using (var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>"4 MiB", "512 KiB", "100 bytes".</summary>
    public static string SizeText(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";

    // ---- Linux: statx, whose record has the same layout on every architecture ----

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    const int StatxSize = 256, StatxModeOffset = 28;
    const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file's mode bits (0 when nothing is there); false when the system cannot tell (no statx).</summary>
    static bool TryModeOf(string path, out int mode)
    {
        mode = 0;
        try
        {
            var buffer = new byte[StatxSize];
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0)
            {
                mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
                return true;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR or ELOOP) return true; // nothing there (or a link to nothing)
            return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false; // a C library without statx (before glibc 2.28)
        }
    }
}
