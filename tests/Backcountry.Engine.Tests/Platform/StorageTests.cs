using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

/// <summary>The data folder's lock, runs that may not save, and writes that fail while the game runs.</summary>
public sealed class StorageTests : IDisposable
{
    readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    Runtime Start(string? folder = null) => new(new RuntimeOptions { DataFolder = folder ?? _data.Path, EchoLog = false });

    [Fact]
    public void ASecondRunOnTheSameFolder_SavesNothing_AndTheFirstLosesNothing()
    {
        using (var first = Start())
        {
            Assert.True(first.Storage.CanSave);
            first.Prefs.SetInt("Cash", 500);
            first.Frame(0);

            using (var second = Start())
            {
                Assert.Equal(SaveBlock.OtherInstance, second.Storage.Block);
                Assert.Equal(500, second.Prefs.GetInt("Cash")); // it reads what is there
                second.Prefs.SetInt("Cash", 9);
                second.Frame(0);
                Assert.Equal(500, new PreferenceStore(_data.Path, new Log { EchoToConsole = false }).GetInt("Cash"));
                Assert.Contains(second.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Another copy of the game"));
            }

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
        using var rt = Start(_data.Unwritable());
        Assert.Equal(SaveBlock.FolderNotWritable, rt.Storage.Block);
        rt.Prefs.SetInt("Cash", 5);
        rt.RunFrames(3);
        Assert.Equal(5, rt.Prefs.GetInt("Cash"));
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
    }

    /// <summary>A stream that fails every write as a full disk does.</summary>
    sealed class FullDisk : MemoryStream
    {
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
        log.Dispose();
        Assert.Equal(["log"], reported);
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
        Assert.Equal(2, storage.WriteFailures);
    }
}
