using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Tests.Persistence;

/// <summary>Runs that cannot save, or whose saves fail, still reach the hub, lose nothing on disk and tell the player.</summary>
public class SavingTests
{
    static Runtime Launch(string dataDir, BuildSettings? settings = null)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dataDir, EchoLog = false, Settings = settings ?? new BuildSettings() });
        // Set before the scene loads, so the run starts with the policy already agreed.
        rt.Prefs.SetInt("PolicyAgreed", 1);
        rt.Scenes.Load(0);
        return rt;
    }

    static string Text(Runtime rt, string key) => rt.Ui.Localization.Get(key);

    static SaveNotice Notice(Runtime rt) => rt.Scenes.Persistent.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!;

    /// <summary>A folder that can never be created: its parent is a plain file.</summary>
    static string Uncreatable(TempDataFolder dir)
    {
        // No directory can be made below a plain file, so this fails without depending on the
        // permissions of the account running the tests.
        string blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "x");
        return Path.Combine(blocker, "data");
    }

    [Fact]
    public void ADataFolderThatCannotBeWritten_StillReachesTheHub_AndSaysProgressIsNotSaved()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(Uncreatable(dir));
        rt.RunSeconds(7);

        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        Assert.Equal(Text(rt, GameTexts.SaveOffFolder), Notice(rt).Showing);
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written"));
        Assert.Equal(0, rt.ExceptionCount);
        // The notice was already up after the first seven seconds, so one more full display time
        // must outlast it.
        rt.RunSeconds(SaveNotice.ShowSeconds);
        Assert.Null(Notice(rt).Showing);
    }

    [Theory]
    [InlineData("com/backcountry/offroad")]
    [InlineData("com.backcountry\0offroad")]
    [InlineData("../../escape")]
    public void AnApplicationIdentifierThatIsNoFileName_GivesASafeMarkerName_AndTheHubLoads(string id)
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path, new BuildSettings { ApplicationId = id });
        rt.RunSeconds(7);

        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        Assert.Equal(0, rt.ExceptionCount);
        // GetFiles does not look into subfolders, so a slash that split the name into directories,
        // or a path that climbed out of obb, would leave no marker here.
        var marker = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "obb")));
        Assert.Equal(rt.Expansion.MainFileName, Path.GetFileName(marker));
        Assert.DoesNotContain('/', rt.Expansion.MainFileName);
        Assert.DoesNotContain('\0', rt.Expansion.MainFileName);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolder_ShowsItsProgressIsNotSaved_AndLeavesTheFirstCopysDatabaseAlone()
    {
        using var dir = new TempDataFolder();
        using var first = Launch(dir.Path);
        first.RunSeconds(7);
        Assert.Equal(SceneLoader.MainScene, first.ActiveScene.Name);
        // Written while the static instance still belongs to the first copy; this is the value the
        // second copy must find.
        GameDB.instance!._SetCoin(1234);
        Assert.Null(Notice(first).Showing);

        // The statics belong to whichever runtime was made last, so the second copy is driven on its own from here.
        using var second = Launch(dir.Path);
        second.RunSeconds(7);
        Assert.Equal(SceneLoader.MainScene, second.ActiveScene.Name);
        Assert.Equal(SaveBlock.OtherInstance, second.Storage.Block);
        Assert.Equal(Text(second, GameTexts.SaveOffOtherCopy), Notice(second).Showing);
        var db = GameDB.instance!;
        Assert.Equal(1234, db._GetCoin()); // the player's progress, read from the file
        // The blocked copy still plays with its own balance: it reads back 5, while the file
        // queried below keeps 1234.
        db._SetCoin(5);
        Assert.Equal(5, db._GetCoin());
        Assert.Equal("1234", GameFixture.Query(Path.Combine(dir.Path, GameTables.FileName), "SELECT coin FROM system_coin")[0][0]);
    }

    [Fact]
    public void TheFirstFailedSaveOfARun_IsShownOnce()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path);
        rt.RunSeconds(7);
        // The failure is reported by hand, so no full disk is needed; the frame after it lets the
        // notice react.
        rt.Storage.ReportWriteFailure("game database", "database or disk is full");
        rt.RunFrames(1);
        Assert.Equal(Text(rt, GameTexts.SaveFailed), Notice(rt).Showing);
        // The extra second makes sure the first notice has gone, so a text seen later could only
        // come from the second report.
        rt.RunSeconds(SaveNotice.ShowSeconds + 1);
        // Another store and another message still bring no new notice: the limit is one for the
        // run, not one for each store.
        rt.Storage.ReportWriteFailure("preferences", "No space left on device");
        rt.RunFrames(1);
        Assert.Null(Notice(rt).Showing);
    }

    /// <summary>A preference file with one bad entry among the player's, or a pipe in its place.</summary>
    [Theory]
    [InlineData("English", "one bad entry", "Some saved settings")]
    [InlineData("Spanish", "one bad entry", "Algunos ajustes")]
    [InlineData("Spanish", "fifo", "Your saved settings")] // nothing is read, the language with it
    public void ADamagedPreferenceFile_KeepsWhatCanBeRead_AndTellsThePlayerOnce_InTheirLanguage(string language, string damage, string told)
    {
        using var dir = new TempDataFolder();
        string prefs = Path.Combine(dir.Path, PreferenceStore.FileName);
        if (damage == "fifo") Engine.Tests.Platform.FileTraps.MakeFifo(prefs);
        else File.WriteAllText(prefs, $$$"""{"Language": {"text": "{{{language}}}"}, "MenuCash": {"int": 700}, "Car": {"int": "lots"}}""");

        using var rt = Engine.Tests.Platform.FileTraps.Within(60, () => Launch(dir.Path));
        rt.RunSeconds(7);
        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.StartsWith(told, Notice(rt).Showing);
        Assert.Equal(damage == "fifo" ? 0 : 700, rt.Prefs.GetInt("MenuCash"));

        // Once: gone after its time, and not back when the hub opens again.
        rt.RunSeconds(SaveNotice.ShowSeconds);
        Assert.Null(Notice(rt).Showing);
        rt.Scenes.Load(SceneLoader.MainScene);
        rt.RunSeconds(2);
        Assert.Null(Notice(rt).Showing);
    }

    [Fact]
    public void AFullDiskAtStartUp_ReachesTheHub_AndSaysProgressIsNotSaved()
    {
        // Needs a real full disk; the storage's own tests cover the start on a stand-in where none can be mounted.
        using var disk = Engine.Tests.Platform.FileTraps.MountFullDisk();
        if (disk is null) return;
        using var rt = Launch(Path.Combine(disk.Path, "data"));
        rt.RunSeconds(7);
        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        Assert.Equal(SaveBlock.DiskFull, rt.Storage.Block);
        Assert.Equal(Text(rt, GameTexts.SaveOffDiskFull), Notice(rt).Showing);
        Assert.Equal(0, rt.ExceptionCount);
        GameDB.instance!._SetCoin(1234);
        Assert.Equal(1234, GameDB.instance!._GetCoin()); // plays on from memory
    }
}
