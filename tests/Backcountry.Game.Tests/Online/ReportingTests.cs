/*
 * Runs the country lookup and the install and sale reports in a small scene and checks what
 * reaches the server, the preferences and the log. A test shapes the server's answers through
 * LocationBody or Faults, builds a runtime with Reporting, starts it, and then compares. The
 * answers have to be shaped before the start, because the lookup and the install record go out
 * with the scene. Preferences live in the temporary folder, so a second runtime on the same folder
 * plays the next start of the same install.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;
using Backcountry.RefServer;
using static Backcountry.Game.Tests.Online.OnlineFixture;

namespace Backcountry.Game.Tests.Online;

/// <summary>The country lookup and the install and sale reports against the reference server on 127.0.0.1.</summary>
public sealed class ReportingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so received requests and faults
    /// start empty and an absolute count such as 1 can be asserted.
    /// </summary>
    readonly ReferenceServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Both components sit on one object, so the lookup and the install report run side by side. A
    /// null server leaves the hosts unset in the settings.
    /// </summary>
    static Runtime Reporting(TempDataFolder dir, ReferenceServer? server) => NewRuntime(dir, Settings(server), (s, _) =>
    {
        var go = s.Create("WebServices");
        go.AddComponent<WbReadLocation>();
        go.AddComponent<WbReport>();
    });

    /// <summary>
    /// Both values read "NOLOC" until a lookup has stored its answer, which is why tests wait for
    /// the country to differ from it.
    /// </summary>
    static (string Country, string Code) Location(Runtime rt) => (PrefKeys.Country.Read(rt.Prefs), PrefKeys.CountryCode.Read(rt.Prefs));

    /// <summary>
    /// The third case breaks lines unevenly: once empty pieces are dropped, "success", "Germany"
    /// and "DE" remain, so pieces 1 and 2 are still the country and its code.
    /// </summary>
    [Theory]
    [InlineData("success\nGermany\nDE\nBerlin\n")]
    [InlineData("success\r\nGermany\r\nDE\r\nBerlin\r\n")]
    [InlineData("\r\n\nsuccess\r\r\nGermany\n\nDE")]
    public void Lookup_StoresPieces1And2_WhateverTheLineEnds(string body)
    {
        _server.LocationBody = body;
        using var dir = new TempDataFolder();
        using var rt = Reporting(dir, _server);
        Start(rt, () => Location(rt).Country != "NOLOC");
        Assert.Equal(("Germany", "DE"), Location(rt));
    }

    /// <summary>
    /// The first case has pieces 0 and 1 but no piece 2, so even the country it does carry must not
    /// be stored.
    /// </summary>
    [Theory]
    [InlineData("success\nGermany\n", Fault.None)]
    [InlineData("", Fault.None)]
    [InlineData("", Fault.Empty)]
    [InlineData("", Fault.Garbage)]
    [InlineData("", Fault.Huge)]
    [InlineData("", Fault.Slow)]
    [InlineData("", Fault.Redirect)]
    [InlineData("", Fault.Close)]
    [InlineData("", Fault.ServerError)]
    public void Lookup_StoresNothing_OnAShortOrBadAnswer_AndAsksAgainNextStart(string body, Fault fault)
    {
        _server.LocationBody = body;
        // Faults are keyed by path, so the install record posted by the same scene is not
        // affected.
        _server.Faults[ReferenceServer.LinePath] = fault;
        using var dir = new TempDataFolder();
        using (var rt = Reporting(dir, _server))
        {
            // An answer that never comes ends at the request's deadline: a short one spares the test the fixture's two seconds.
            if (fault == Fault.Slow) rt.Web.Timeout = SlowDeadline;
            Start(rt, () => rt.Log.Lines.Any(l => l.Text.Contains("Location") || l.Text.Contains("failed")));
            // The extra time lets a late write show itself before the check; the slow case needs
            // longer because its request has to reach the deadline first.
            rt.RunSeconds(fault == Fault.Slow ? 2.5f : 0.2f);
            Assert.Equal(("NOLOC", "NOLOC"), Location(rt));
            Assert.Equal(0, rt.ExceptionCount);
        }
        _server.Faults.Remove(ReferenceServer.LinePath);
        // The first piece is "ok" here and the answer is still stored, so what counts is the
        // position of the pieces and not the word "success".
        _server.LocationBody = "ok\nChile\nCL\n";
        using (var again = Reporting(dir, _server))
        {
            Start(again, () => Location(again).Country != "NOLOC");
            Assert.Equal(("Chile", "CL"), Location(again));
        }
    }

    [Fact]
    public void InstallRecord_IsPostedOnceOnAFreshInstall_WithTheKeysAsTheyStood()
    {
        using var dir = new TempDataFolder();
        using (var rt = Reporting(dir, _server))
        {
            // Waiting for the stored country as well shows that the lookup did succeed in this
            // run, although the record still carries NOLOC.
            Start(rt, () => Count(_server, ReferenceServer.InstallPath) == 1 && Location(rt).Country != "NOLOC");
            Assert.Equal("true", PrefKeys.InstallReported.Read(rt.Prefs));
        }
        var install = Assert.Single(_server.Received, r => r.Path == ReferenceServer.InstallPath);
        Assert.Equal("POST", install.Method);
        Assert.Equal("application/x-www-form-urlencoded", install.ContentType);
        // The report does not wait for the lookup that runs beside it.
        Assert.Equal("COUNTRY=NOLOC&C_CODE=NOLOC&MPLATFORM=ANDROID", install.Body);

        using (var second = Reporting(dir, _server))
        {
            second.Scenes.Load(SceneName);
            // A request that must not happen gives no event to wait for, so the test lets a second
            // pass and then counts.
            second.RunSeconds(1f);
        }
        Assert.Equal(1, Count(_server, ReferenceServer.InstallPath));
    }

    // Two copies started on one fresh folder: both read an install not yet reported, but only the copy holding the
    // folder's lock reports it; the other one cannot keep the mark and says so in its log.
    [Fact]
    public void TwoCopiesOnOneFreshFolder_ReportTheInstallOnce()
    {
        using var dir = new TempDataFolder();
        // Creation order matters: the first runtime takes the folder's lock, and the second finds
        // it held.
        using var first = Reporting(dir, _server);
        using var second = Reporting(dir, _server);
        Assert.True(first.Storage.CanSave);
        Assert.False(second.Storage.CanSave);
        second.Scenes.Load(SceneName);
        Start(first, () => Count(_server, ReferenceServer.InstallPath) == 1);
        second.RunSeconds(1f);
        first.RunSeconds(0.5f);
        Assert.Equal(1, Count(_server, ReferenceServer.InstallPath));
        Assert.True(second.Log.Contains("does not hold the data folder"));
    }

    [Fact]
    public void InstallRecord_IsNeverSentTwice_EvenWhenTheFirstPostFailed()
    {
        // The server counts a request even when its fault closes the connection, so the wait for a
        // count of 1 still ends.
        _server.Faults[ReferenceServer.InstallPath] = Fault.Close;
        using var dir = new TempDataFolder();
        using (var rt = Reporting(dir, _server))
            Start(rt, () => Count(_server, ReferenceServer.InstallPath) == 1);
        _server.Faults.Remove(ReferenceServer.InstallPath);
        // The server answers normally again for both starts, so a count still at 1 shows that the
        // mark was kept although the post had failed.
        for (int start = 0; start < 2; start++)
        {
            using var rt = Reporting(dir, _server);
            rt.Scenes.Load(SceneName);
            rt.RunSeconds(1f);
            Assert.Equal(0, rt.ExceptionCount);
        }
        Assert.Equal(1, Count(_server, ReferenceServer.InstallPath));
    }

    [Fact]
    public void SaleRecord_PostsItsFieldsInOrder_FormEncoded()
    {
        using var dir = new TempDataFolder();
        using var rt = Reporting(dir, _server);
        PrefKeys.Country.Write(rt.Prefs, "Côte d'Ivoire");
        // With the install already marked as reported, no install record is posted beside the
        // sale.
        PrefKeys.InstallReported.Write(rt.Prefs, "true");
        Start(rt, () => true);
        rt.FindObjectOfType<WbReport>()!.SendReport("1.99", "coins 10,000&more");
        Levelplay.AdsFixture.RunUntil(rt, () => Count(_server, ReferenceServer.SalesPath) == 1);
        var sale = Assert.Single(_server.Received, r => r.Path == ReferenceServer.SalesPath);
        // Values are percent-encoded as UTF-8: "ô" becomes %C3%B4 and a space %20. The "&" in the
        // product has to become %26, or "more" would read as a separate field.
        Assert.Equal("COUNTRY=C%C3%B4te%20d%27Ivoire&MPLATFORM=ANDROID&PRICE=1.99&PRODUCT_CODE=coins%2010%2C000%26more", sale.Body);
        rt.RunSeconds(0.3f);
        Assert.DoesNotContain(rt.Log.Lines, l => l.Text.StartsWith("ReportError"));
    }

    /// <summary>
    /// An empty detail is contained in every string, so for Close and Redirect the test asks just
    /// for the ReportError line.
    /// </summary>
    [Theory]
    [InlineData(Fault.ServerError, "HTTP 500")]
    [InlineData(Fault.Close, "")]
    [InlineData(Fault.Redirect, "")]
    public void SaleRecord_Failure_IsLoggedAsReportError(Fault fault, string detail)
    {
        _server.Faults[ReferenceServer.SalesPath] = fault;
        using var dir = new TempDataFolder();
        using var rt = Reporting(dir, _server);
        Start(rt, () => true);
        rt.FindObjectOfType<WbReport>()!.SendReport("0.99", "noads");
        Levelplay.AdsFixture.RunUntil(rt, () => rt.Log.Lines.Any(l => l.Text.StartsWith("ReportError : ")));
        var line = Assert.Single(rt.Log.Lines, l => l.Text.StartsWith("ReportError : "));
        Assert.Contains(detail, line.Text);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void UnsetHosts_AreLogged_AndNothingIsSent()
    {
        using var dir = new TempDataFolder();
        using var rt = Reporting(dir, server: null);
        Start(rt, () => true);
        rt.FindObjectOfType<WbReport>()!.SendReport("1.99", "x");
        rt.RunFrames(3);
        Assert.Empty(_server.Received);
        Assert.Contains(rt.Log.Lines, l => l.Text.Contains("no geolocation host"));
        Assert.Contains(rt.Log.Lines, l => l.Text.Contains("install record is not sent"));
        Assert.Contains(rt.Log.Lines, l => l.Text.Contains("sale record is not sent"));
        // The install still counts as reported: with no host there is nothing to report to, now or later.
        Assert.Equal("true", PrefKeys.InstallReported.Read(rt.Prefs));
    }
}
