/*
 * Checks which links App.OpenUrl accepts and what it does with them. Most cases replace
 * UrlLauncher with a delegate that collects links in a list, so nothing is opened on the test
 * machine; the list is then compared with App.OpenedUrls, the runtime's own record. The last two
 * cases cover a launcher that throws and a headless run.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;

namespace Backcountry.Engine.Tests.Platform;

public class OpenUrlTests
{
    /// <summary>
    /// The caller takes over the runtime and must dispose it.
    /// </summary>
    static (Runtime, List<string>) NewRuntime(bool headless = false)
    {
        var rt = new Runtime(new RuntimeOptions { EchoLog = false, Headless = headless });
        var launched = new List<string>();
        rt.App.UrlLauncher = launched.Add;
        return (rt, launched);
    }

    [Theory]
    [InlineData("http://backcountry-game.example/")]
    [InlineData("https://backcountry-game.example/privacy?lang=en#top")]
    [InlineData("HTTPS://BACKCOUNTRY-GAME.EXAMPLE/Privacy")]
    [InlineData("market://details?id=com.backcountry.offroad")]
    [InlineData("market://search?q=pub:Backcountry%20Games")]
    public void OpenUrl_LaunchesHttpHttpsAndMarketLinks_AsGiven(string url)
    {
        var (rt, launched) = NewRuntime();
        using var _ = rt;
        Assert.True(rt.App.OpenUrl(url));
        // The link must arrive character for character: the upper-case row is accepted without
        // being rewritten to lower case.
        Assert.Equal(new[] { url }, launched);
        Assert.Equal(new[] { url }, rt.App.OpenedUrls);
    }

    /// <summary>
    /// The rows fall into groups: other schemes, in either case; paths and links without a scheme;
    /// web links without a host; control characters, spaces or quotes inside the link; something in
    /// front of the scheme; and empty, blank or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://files.example/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("privacy.html")]
    [InlineData("../settings.json")]
    [InlineData("//backcountry-game.example/privacy")]
    [InlineData("http://")]
    [InlineData("https:///nohost")]
    [InlineData("https://backcountry-game.example/\nrm -rf ~")]
    [InlineData("https://backcountry-game.example/\u0000")]
    [InlineData("https://backcountry-game.example/\u007f")]
    [InlineData("https://backcountry-game.example/ \"; rm -rf ~")]
    [InlineData(" https://backcountry-game.example/")]
    [InlineData("https://backcountry-game.example/\t")]
    [InlineData("-https://backcountry-game.example/")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void OpenUrl_RefusesAndLogs_EverythingElse(string? url)
    {
        var (rt, launched) = NewRuntime();
        using var _ = rt;
        Assert.False(rt.App.OpenUrl(url!));
        Assert.Empty(launched);
        Assert.Empty(rt.App.OpenedUrls);
        Assert.True(rt.Log.Contains("OpenURL refused"));
    }

    [Fact]
    public void OpenUrl_LogsALauncherFailure_AndDoesNotThrow()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        rt.App.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("no opener");
        // True means the link was accepted, not that it opened: the launcher's exception ends up
        // only in the log.
        Assert.True(rt.App.OpenUrl("https://backcountry-game.example/"));
        Assert.True(rt.Log.Contains("OpenURL failed"));
    }

    [Fact]
    public void OpenUrl_InAHeadlessRun_RecordsTheLinkWithoutLaunchingAnything()
    {
        // The launcher is left at its default here, so the headless option itself has to keep the
        // link from being launched.
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false, Headless = true });
        Assert.True(rt.App.OpenUrl("market://details?id=com.backcountry.offroad"));
        Assert.Equal(new[] { "market://details?id=com.backcountry.offroad" }, rt.App.OpenedUrls);
    }
}
