/*
 * Checks where ExpansionFiles looks for the main and patch files and what Fetch changes there.
 * Each test builds its own instance over a temporary data folder, or over none, and asks for the
 * paths before or after Fetch. A path is null until its file exists, so null stands for a missing
 * file.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public class ExpansionFilesTests
{
    static readonly BuildSettings Settings = new() { Version = "7", ApplicationId = "com.backcountry.offroad" };

    [Fact]
    public void WithoutADataFolder_ThereIsNoFolder_AndNoFile()
    {
        using var log = new Log { EchoToConsole = false };
        var obb = new ExpansionFiles(null, Settings, log);
        Assert.Null(obb.GetExpansionFolder());
        Assert.Null(obb.GetMainPath(obb.GetExpansionFolder()));
        // With no folder to write to, Fetch must return without throwing and leave the path null.
        obb.Fetch();
        Assert.Null(obb.GetMainPath(obb.GetExpansionFolder()));
    }

    [Fact]
    public void Fetch_CreatesTheMainFileInTheObbFolder_AndNoPatch()
    {
        using var data = new TempFolder();
        using var log = new Log { EchoToConsole = false };
        var obb = new ExpansionFiles(data.Path, Settings, log);
        string? folder = obb.GetExpansionFolder();
        Assert.Equal(data.File("obb"), folder);
        Assert.Null(obb.GetMainPath(folder));
        Assert.Null(obb.GetPatchPath(folder));

        obb.Fetch();
        // The name is built as main.version.applicationId.obb, so Settings with version 7 gives
        // main.7.com.backcountry.offroad.obb.
        Assert.Equal(Path.Combine(data.Path, "obb", "main.7.com.backcountry.offroad.obb"), obb.GetMainPath(folder));
        Assert.Null(obb.GetPatchPath(folder));
        Assert.Equal(1, obb.FetchCount);
    }

    [Fact]
    public void Fetch_DeliversNothing_WhenTheDownloadIsHeldBack()
    {
        using var data = new TempFolder();
        using var log = new Log { EchoToConsole = false };
        var obb = new ExpansionFiles(data.Path, Settings, log) { FetchDelivers = false };
        obb.Fetch();
        obb.Fetch();
        Assert.Null(obb.GetMainPath(obb.GetExpansionFolder()));
        // The count goes up per call to Fetch, not per file delivered, so two held-back calls give
        // 2.
        Assert.Equal(2, obb.FetchCount);
    }
}
