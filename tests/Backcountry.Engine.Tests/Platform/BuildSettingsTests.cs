/*
 * Loads build settings from the shipped file, from small JSON texts written to a temporary folder,
 * and from paths that are no ordinary file. Every load reports to the shared silent log, which the
 * tests search for errors. xUnit builds a new instance of the class for each case, so log lines
 * and files do not carry over between cases.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public sealed class BuildSettingsTests : IDisposable
{
    readonly Log _log = new() { EchoToConsole = false };
    readonly TempFolder _folder = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    static string ShippedFile()
    {
        // Climbs from the test output folder towards the root, trying src/Backcountry under each
        // folder, so the result does not depend on how deep the build output lies. Parent is null
        // at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Backcountry", BuildSettings.FileName);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("the shipped settings file was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void ShippedFile_Loads_WithUnsetHostsAndTheStoreValues()
    {
        var s = BuildSettings.Load(ShippedFile(), _log);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("1", s.Version);
        Assert.Equal("com.backcountry.offroad", s.ApplicationId);
        Assert.Equal("market://details?id=com.backcountry.offroad", s.StorePage);
        foreach (var role in new[] { BuildSettings.UpdatesRole, BuildSettings.ReportingRole, BuildSettings.GeolocationRole, BuildSettings.PromotionRole })
            Assert.Equal("", s.Host(role));
        Assert.True(Application.IsSafeUrl(s.PrivacyPolicy) && s.PrivacyPolicy.StartsWith("https://"));
        Assert.True(Application.IsSafeUrl(s.DeveloperPage));
        Assert.True(Application.IsSafeUrl(s.IPhoneStorePage));
        Assert.NotEmpty(s.Ads);
        Assert.NotEqual("", s.AdId("Interstitial_Android")); // the names the advertising component asks for
        // Assert.All passes on an empty collection, so the NotEmpty check above is what gives this
        // line its force.
        Assert.All(s.Ads.Values, id => Assert.StartsWith("test-", id));
    }

    /// <summary>
    /// The last row spells the property "Hosts" and pads the value with spaces: names match
    /// whatever their case, and the value comes back trimmed.
    /// </summary>
    [Theory]
    [InlineData("{\"hosts\": null, \"ads\": null, \"version\": null, \"privacyPolicy\": null}", "")]
    [InlineData("{\"hosts\": {\"updates\": null}}", "")]
    [InlineData("{\"Hosts\": {\"updates\": \" http://127.0.0.1:8080 \"}}", "http://127.0.0.1:8080")]
    public void Load_ReadsNullValuesAsEmpty_WithoutFailing(string json, string updatesHost)
    {
        string path = _folder.File("s.json");
        File.WriteAllText(path, json);
        var s = BuildSettings.Load(path, _log);
        Assert.Equal(updatesHost, s.Host("updates"));
        Assert.Equal("", s.AdId("network1.banner"));
        Assert.Equal("", s.PrivacyPolicy);
        // A null version still yields digits. The length test is needed because All is true for an
        // empty string.
        Assert.True(s.Version.Length > 0 && s.Version.All(char.IsAsciiDigit));
    }

    /// <summary>
    /// The first text is valid JSON with a version that is not all digits, the second does not
    /// parse; both end at "1" with an error logged.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": \"1.2\"}")]
    [InlineData("{ broken")]
    public void Load_FallsBackToVersionOne_AndLogs_WhenTheFileIsWrong(string json)
    {
        string path = _folder.File("s.json");
        File.WriteAllText(path, json);
        Assert.Equal("1", BuildSettings.Load(path, _log).Version);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("fifo", "pipe or a device")]
    [InlineData("/dev/zero", "pipe or a device")]
    [InlineData("link to /dev/zero", "pipe or a device")]
    [InlineData("directory", "directory")]
    [InlineData("2 MiB", "larger than 1 MiB")]
    public void ASettingsFileThatIsNoRegularFile_OrTooLarge_IsRefusedAtOnce(string kind, string reason)
    {
        string path = _folder.File("settings.json");
        switch (kind)
        {
            case "fifo": FileTraps.MakeFifo(path); break;
            case "/dev/zero": path = "/dev/zero"; break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            // The text is valid JSON with 2,097,152 filler characters, twice the 1 MiB limit, so
            // only its size can cause the refusal.
            default: File.WriteAllText(path, "{\"version\": \"2\", \"productName\": \"" + new string('x', 2 * 1024 * 1024) + "\"}"); break;
        }
        // Opening a pipe without a writer blocks and /dev/zero has no end, so the load runs under
        // a 10 second limit. Tuple items are evaluated left to right, so e is set before it is
        // read.
        var (ok, error) = FileTraps.Within(10, () => (BuildSettings.TryLoad(path, _log, out _, out var e), e));
        Assert.False(ok);
        Assert.Contains(reason, error);
    }
}
