/*
 * Exercises event logging through an Analytics object built on a temporary folder, a silent Log
 * and, where the time matters, a fixed clock. Logged events are checked twice: in the in-memory
 * Events list and as JSON lines read back from the file. The other cases cover a folder that
 * cannot be written, and a Runtime whose Analytics has no file or is set to null.
 */
using System.Text.Json;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public class AnalyticsTests
{
    static readonly DateTime When = new(2026, 12, 22, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void LogEvent_KeepsEventsInOrder_AndWritesOneJsonLineEach()
    {
        using var data = new TempFolder();
        using var log = new Log { EchoToConsole = false };
        var analytics = new Analytics(data.Path, log, () => When);
        analytics.LogEvent("Checkpoint Mode");
        // The name holds a line break and quotes, so it must be escaped in the file; written raw
        // it would spread over two lines and break the count of 2 below.
        analytics.LogEvent("https://store.example/app?id=1\n\"quoted\"", ("level", "4"), ("mode", "derby"));

        Assert.Equal(new[] { "Checkpoint Mode", "https://store.example/app?id=1\n\"quoted\"" }, analytics.Events.Select(e => e.Name));
        Assert.Empty(analytics.Events[0].Parameters);
        Assert.Equal("derby", analytics.Events[1].Parameters["mode"]);
        Assert.Equal(1, analytics.Count("Checkpoint Mode"));

        var lines = File.ReadAllLines(data.File(Analytics.FileName));
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(analytics.Events[1].Name, second.RootElement.GetProperty("event").GetString());
        Assert.Equal("4", second.RootElement.GetProperty("parameters").GetProperty("level").GetString());
        Assert.Equal(When, second.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void LogEvent_KeepsEventsInMemory_AndLogsOnce_WhenTheFileCannotBeWritten()
    {
        using var data = new TempFolder();
        using var log = new Log { EchoToConsole = false };
        var analytics = new Analytics(data.Unwritable(), log);
        analytics.LogEvent("a");
        analytics.LogEvent("b");
        Assert.Equal(2, analytics.Events.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Analytics: cannot write"));
    }

    [Fact]
    public void Runtime_HoldsAnAnalyticsInstance_ThatCanBeAbsent()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        Assert.NotNull(rt.Analytics);
        rt.Analytics!.LogEvent("x");
        // These options name no data folder, and the event above is accepted although there is no
        // file path.
        Assert.Null(rt.Analytics.FilePath);
        rt.Analytics = null;
        rt.Analytics?.LogEvent("skipped");
        Assert.Null(rt.Analytics);
    }
}
