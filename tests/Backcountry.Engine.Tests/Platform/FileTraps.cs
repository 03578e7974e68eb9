using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Backcountry.Engine.Tests.Platform;

/// <summary>Pipes, device links and small full disks standing in for the files the game reads.</summary>
public static class FileTraps
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe at <paramref name="path"/>: its first read blocks until some program writes to it.</summary>
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1A4 /* 0644 */) != 0) throw new IOException($"mkfifo {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Runs <paramref name="work"/> and fails the test, rather than hanging it, when it takes longer than <paramref name="seconds"/>.</summary>
    public static T Within<T>(double seconds, Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s (blocked on a pipe or a device?)");
        return task.Result;
    }

    /// <summary>
    /// A 160 KiB tmpfs mounted at a fresh folder and filled to the last byte, or null where this machine does not let the
    /// tests mount one (not root, no mount permission). Dispose unmounts it.
    /// </summary>
    public static FullDisk? MountFullDisk()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string dir = Path.Combine(Path.GetTempPath(), "bc-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (Run("mount", "-t", "tmpfs", "-o", "size=160k", "tmpfs", dir) != 0)
        {
            Directory.Delete(dir);
            return null;
        }
        var disk = new FullDisk(dir);
        try
        {
            using var fill = new FileStream(Path.Combine(dir, "fill"), FileMode.Create);
            var block = new byte[4096];
            while (true) fill.Write(block); // ends with "No space left on device"
        }
        catch (IOException) { }
        return disk;
    }

    public sealed class FullDisk(string path) : IDisposable
    {
        public string Path { get; } = path;

        public void Dispose()
        {
            Run("umount", Path);
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    static int Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            if (!p.WaitForExit(10_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
