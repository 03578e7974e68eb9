using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Backcountry.Game.Tests.Reliability;

/// <summary>
/// The hostile things a player's machine puts in the game's way: pipes and devices where plain files belong, another program
/// holding the database, a small full disk.
/// </summary>
public static class HostileFiles
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (nothing ever writes to it, so a reader waits for ever).</summary>
    public static void Fifo(string path) => Backcountry.Engine.Tests.Platform.FileTraps.MakeFifo(path);

    /// <summary>Replaces <paramref name="path"/> with a link to the endless <c>/dev/zero</c>.</summary>
    public static void LinkToZero(string path)
    {
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>Replaces <paramref name="path"/> with a sparse file of <paramref name="bytes"/> (zeros, taking no disk).</summary>
    public static void Huge(string path, long bytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.SetLength(bytes);
    }

    /// <summary>
    /// Mounts a tmpfs of <paramref name="kib"/> KiB at <paramref name="dir"/>; false (with the reason) where the machine
    /// does not allow it (not root, in a container without the right).
    /// </summary>
    public static bool TryMountTmpfs(string dir, int kib, out string why)
    {
        Directory.CreateDirectory(dir);
        int code = Tool("mount", out why, "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", dir);
        if (code == 0) return true;
        why = $"mount -t tmpfs exited {code}: {why.Trim()}";
        return false;
    }

    public static void Unmount(string dir) => Tool("umount", out _, "-l", dir);

    /// <summary>Writes a filler file until the disk holding <paramref name="dir"/> has no space left.</summary>
    public static void FillDisk(string dir)
    {
        var block = new byte[4096];
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            for (int i = 0; i < 1 << 20; i++) f.Write(block);
        }
        catch (IOException) { }
        // The last partial block, so that not one byte is left.
        try { for (int i = 0; i < 4096; i++) f.WriteByte(0); } catch (IOException) { }
    }

    static int Tool(string name, out string errors, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            errors = e.Message;
            return -1;
        }
    }
}

/// <summary>
/// Another program with "GAME.db" open: holding its write lock (<c>BEGIN EXCLUSIVE</c>) or reading in an open
/// transaction (<c>BEGIN; SELECT * FROM cars</c>, as left open in a database browser), until disposed.
/// </summary>
public sealed class DatabaseHolder : IDisposable
{
    readonly SqliteConnection _connection;

    DatabaseHolder(string path, string sql)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) { }
    }

    public static DatabaseHolder Locking(string path) => new(path, "BEGIN EXCLUSIVE");

    public static DatabaseHolder Reading(string path) => new(path, "BEGIN; SELECT * FROM cars;");

    public void Dispose()
    {
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { }
        _connection.Dispose();
    }
}
