/*
 * Checks who may write to the data folder and what happens to a run that may not. A Runtime or a
 * bare Storage is started on a folder that is free, already locked, impossible to create, blocked
 * by a special file or full; the tests then read Storage.Block, the log and the preferences. A
 * blocked run must still start, run frames without exceptions and keep its preferences in memory.
 * The last tests cover writes that fail later, which reach listeners through Storage.WriteFailed.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

/// <summary>The data folder's lock, runs that may not save, and writes that fail while the game runs.</summary>
public sealed class StorageTests : IDisposable
{
    readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Without an argument, each call opens the same folder, which is how the tests make runs
    /// compete for one lock.
    /// </summary>
    Runtime Start(string? folder = null) => new(new RuntimeOptions { DataFolder = folder ?? _data.Path, EchoLog = false });

    [Fact]
    public void ASecondRunOnTheSameFolder_SavesNothing_AndTheFirstLosesNothing()
    {
        using (var first = Start())
        {
            Assert.True(first.Storage.CanSave);
            first.Prefs.SetInt("Cash", 500);
            // By the end of this frame 500 has to be on disk, because the second run reads it from
            // there while the first is still open.
            first.Frame(0);

            using (var second = Start())
            {
                Assert.Equal(SaveBlock.OtherInstance, second.Storage.Block);
                Assert.Equal(500, second.Prefs.GetInt("Cash")); // it reads what is there
                second.Prefs.SetInt("Cash", 9);
                second.Frame(0);
                // A separate store reads the folder afresh, so 500 here shows that the second
                // run's 9 never reached the disk.
                Assert.Equal(500, new PreferenceStore(_data.Path, new Log { EchoToConsole = false }).GetInt("Cash"));
                Assert.Contains(second.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Another copy of the game"));
            }

            // The first run must still be able to save after the second has come and gone, so
            // closing a blocked run may not disturb the lock.
            first.Prefs.SetInt("Cash", 600);
            first.Frame(0);
        }
        using var third = Start();
        Assert.True(third.Storage.CanSave, "the lock goes with the run that held it");
        Assert.Equal(600, third.Prefs.GetInt("Cash"));
    }

    [Fact]
    public void AFolderThatCannotBeCreated_StartsARunThatSavesNothing()
    {
        // The parent of this folder is a plain file, so creating it fails whatever rights the
        // tests run with.
        using var rt = Start(_data.Unwritable());
        Assert.Equal(SaveBlock.FolderNotWritable, rt.Storage.Block);
        rt.Prefs.SetInt("Cash", 5);
        rt.RunFrames(3);
        Assert.Equal(5, rt.Prefs.GetInt("Cash"));
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public void ASpecialFileInPlaceOfTheLock_StartsARunThatSavesNothing(string kind)
    {
        string lockPath = _data.File(Storage.LockFileName);
        if (kind == "fifo") FileTraps.MakeFifo(lockPath);
        else Directory.CreateDirectory(lockPath);
        // Opening a fifo can wait forever for its other end, so the start itself runs under a
        // limit.
        using var rt = FileTraps.Within(30, () => Start());
        Assert.Equal(SaveBlock.FolderNotWritable, rt.Storage.Block);
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written") && l.Text.Contains(Storage.LockFileName));
        rt.RunFrames(3);
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>A lock file on a full disk: writes are kept in a buffer and fail when flushed, as a buffered file's do.</summary>
    sealed class FullDiskLockFile : MemoryStream
    {
        /// <summary>
        /// Bytes accepted but not yet on disk. The count is never lowered, so after one non-empty
        /// write every Flush fails, and so does closing.
        /// </summary>
        int _pending;
        static IOException NoSpace() => new("No space left on device : 'instance.lock'", 28);
        public override void Write(byte[] buffer, int offset, int count) => _pending += count;
        public override void Write(ReadOnlySpan<byte> buffer) => _pending += buffer.Length;
        public override void Flush() { if (_pending > 0) throw NoSpace(); }
        protected override void Dispose(bool disposing)
        {
            // Closing a buffered file flushes it too, so a start that copes with a failed Flush
            // meets the same error again when it gives the file up.
            if (disposing && _pending > 0) throw NoSpace();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void AFullDiskAtStartUp_StartsARunThatSavesNothing_AndSaysWhy()
    {
        // The same start on a real full disk where this machine lets the tests mount one, else on a stand-in lock file.
        using var disk = FileTraps.MountFullDisk();
        var log = new Log { EchoToConsole = false };
        string folder = disk is null ? _data.Path : Path.Combine(disk.Path, "data");
        // The third argument supplies the lock file in place of the usual opening. The block
        // closes this storage before the runtime further down opens the same folder, so the two
        // never compete for it.
        using (var storage = disk is null ? new Storage(folder, log, _ => new FullDiskLockFile()) : new Storage(folder, log))
        {
            Assert.Equal(SaveBlock.DiskFull, storage.Block);
            Assert.False(storage.CanSave);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is full") && l.Text.Contains("saves nothing"));
        }
        if (disk is null) return;

        // The whole runtime starts on it, keeps its preferences in memory and writes nothing.
        using var rt = Start(folder);
        Assert.Equal(SaveBlock.DiskFull, rt.Storage.Block);
        rt.Prefs.SetInt("Cash", 5);
        rt.RunFrames(3);
        Assert.Equal(5, rt.Prefs.GetInt("Cash"));
        Assert.Equal(0, rt.ExceptionCount);
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
    }

    /// <summary>A stream that fails every write as a full disk does.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Here the write itself fails at once, unlike in FullDiskLockFile, where it is accepted
        /// and the error comes on flush or close.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Fact]
    public void ALogOnAFullDisk_NeverThrows_EvenWhenClosed_AndIsReportedOnce()
    {
        var log = new Log { EchoToConsole = false };
        using var storage = new Storage(_data.Path, log);
        var reported = new List<string>();
        storage.WriteFailed += reported.Add;
        log.AttachStream(new FullDisk(), storage);
        for (int i = 0; i < 50; i++) log.Info("line " + i);
        // Closed by hand before the asserts, because closing is part of what must neither throw
        // nor report again.
        log.Dispose();
        Assert.Equal(["log"], reported);
        // Exactly 50 means that lines stay in memory despite the failed stream, and that reporting
        // the failure added none.
        Assert.Equal(50, log.Lines.Count);
    }

    [Fact]
    public void OnlyTheFirstFailedWriteOfARun_IsRaised()
    {
        var log = new Log { EchoToConsole = false };
        using var storage = new Storage(_data.Path, log);
        var reported = new List<string>();
        storage.WriteFailed += reported.Add;
        storage.ReportWriteFailure("game database", "disk full");
        storage.ReportWriteFailure("preferences", "disk full");
        Assert.Equal(["game database"], reported);
        // Both failures are counted although only the first raised the event, so the counter and
        // the event answer different questions.
        Assert.Equal(2, storage.WriteFailures);
    }
}
