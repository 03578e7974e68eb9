/*
 * Checks WebRequests against a small HTTP server on the loopback address. A request names a role
 * such as "updates", which the settings map to a host, and comes back at once as a WebRequest that
 * is polled until IsDone. Failures do not throw: they appear as text in Error, and several tests
 * look for them in the log too. The tests cover text, pictures, forms, size and time limits,
 * redirects and aborting, and the last one lets a routine in a running Runtime wait for its
 * request.
 */
using System.Collections;
using System.Diagnostics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;

namespace Backcountry.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    readonly LoopbackHttpServer _server = new();
    readonly Log _log = new() { EchoToConsole = false };
    readonly WebRequests _web;

    /// <summary>
    /// The field initialisers have already run, so the server has its address before the settings
    /// are built from it.
    /// </summary>
    public WebRequestTests()
    {
        _web = new WebRequests(SettingsFor(_server.BaseUrl), _log);
    }

    public void Dispose()
    {
        // The client goes first, while the server and the log it uses still exist.
        _web.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The roles differ on purpose: one host is bare, one ends in a slash that must not double up
    /// in the address, and one is empty. Each call builds a new dictionary, so a test may change
    /// its own.
    /// </summary>
    static BuildSettings SettingsFor(string host) => new()
    {
        Hosts = new() { ["updates"] = host, ["reporting"] = host + "/", ["promotion"] = "" },
    };

    /// <summary>Polls as the frame loop would, with a generous bound so a slow machine never fails the test.</summary>
    static WebRequest Finish(WebRequest request)
    {
        var bound = Stopwatch.StartNew();
        while (!request.IsDone && bound.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(2);
        // Fails here if the bound ran out, so that later asserts never look at a half-finished
        // request.
        Assert.True(request.IsDone, "the request never finished");
        return request;
    }

    [Fact]
    public void GetText_Succeeds_WithTheBodyAndStatus200()
    {
        var r = _web.GetText("updates", "/text");
        // Error is already empty while the request is running, so an empty Error means success
        // only once IsDone is true.
        Assert.Equal("", r.Error);
        Finish(r);
        Assert.True(r.Succeeded);
        Assert.Equal("", r.Error);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(LoopbackHttpServer.TextBody, r.Text);
        Assert.Equal($"{_server.BaseUrl}/text", r.Url);
    }

    [Theory]
    [InlineData("/missing", 404, "no such file")]
    [InlineData("/error", 500, "boom")]
    public void GetText_ReportsAnErrorText_WhenTheStatusIsAnError(string path, int status, string body)
    {
        var r = Finish(_web.GetText("updates", path));
        Assert.False(r.Succeeded);
        Assert.StartsWith($"HTTP {status}", r.Error);
        Assert.Equal(status, r.StatusCode);
        // The body the server sent with an error status is kept, so callers can still read it.
        Assert.Equal(body, r.Text);
        Assert.True(_log.Contains("failed: HTTP " + status));
    }

    [Fact]
    public void GetText_TimesOut_WhenTheServerNeverAnswers()
    {
        // The request's own 200 ms limit has to end it, long before the 30 s bound in Finish.
        var r = Finish(_web.GetText("updates", "/slow", TimeSpan.FromMilliseconds(200)));
        Assert.Contains("timed out", r.Error);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void GetText_ReportsAnErrorText_WhenTheConnectionIsRefused()
    {
        using var web = new WebRequests(SettingsFor($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}"), _log);
        var r = Finish(web.GetText("updates", "/text"));
        Assert.StartsWith("Cannot connect", r.Error);
        // No response ever arrived, so the status stays 0.
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public void GetPicture_DecodesAPng_ToATextureOfItsOwnSize()
    {
        // The path has no leading slash, so joining it to the host has to add one.
        var r = Finish(_web.GetPicture("updates", "picture.png"));
        Assert.Equal("", r.Error);
        var t = Assert.IsType<Backcountry.Engine.Rendering.Texture>(r.Texture);
        Assert.Equal((3, 2), (t.Width, t.Height));
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
            {
                var (cr, cg, cb, ca) = LoopbackHttpServer.PictureColor(x, y);
                // Pixels lie row by row from y = 0 with four bytes each. For x = 2, y = 1 this
                // gives (1 * 3 + 2) * 4 = 20, the last four of the 24 bytes.
                int i = (y * 3 + x) * 4;
                Assert.Equal(new[] { cr, cg, cb, ca }, t.Pixels[i..(i + 4)]);
            }
    }

    [Fact]
    public void GetPicture_FailsWithAnErrorText_WhenTheBodyIsNoPicture()
    {
        var r = Finish(_web.GetPicture("updates", "/garbage.png"));
        Assert.Contains("not a PNG or JPEG", r.Error);
        Assert.Null(r.Texture);
        // The download itself worked, so the status is 200 even though decoding failed; the status
        // alone does not tell success.
        Assert.Equal(200, r.StatusCode);
    }

    [Theory]
    [InlineData("/huge")]
    [InlineData("/huge-unannounced")]
    public void GetText_FailsWithAnErrorText_WhenTheBodyIsOverTheLimit(string path)
    {
        var r = Finish(_web.GetText("updates", path));
        Assert.Contains("larger than the limit of 8388608 bytes", r.Error);
        // Nothing of the partly read body is handed out. The limit in the message is 8 * 1024 *
        // 1024 bytes.
        Assert.Empty(r.Data);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void PostForm_SendsTheFieldsInOrder_FormEncoded()
    {
        // The values hold the characters that separate fields. Unless &, = and + are escaped, the
        // last value would split into extra fields; a space becomes %20 and ô its two UTF-8 bytes,
        // C3 B4.
        var form = new WebForm()
            .AddField("COUNTRY", "Côte d'Ivoire")
            .AddField("MPLATFORM", "ANDROID")
            .AddField("PRICE", "1.99")
            .AddField("PRODUCT_CODE", "a&b=c+d e");
        var r = Finish(_web.PostForm("reporting", "/echo", form));
        Assert.Equal("", r.Error);
        Assert.Equal("POST application/x-www-form-urlencoded|"
            + "COUNTRY=C%C3%B4te%20d%27Ivoire&MPLATFORM=ANDROID&PRICE=1.99&PRODUCT_CODE=a%26b%3Dc%2Bd%20e", r.Text);
    }

    [Fact]
    public void GetText_EscapesTheValuesOfThePathsQuery()
    {
        // Only values are escaped, while & and = keep their meaning. The "&b=2" therefore stays a
        // parameter of its own, and a value containing & cannot be passed this way.
        var r = Finish(_web.GetText("updates", "/target?name=Côte d'Ivoire&id=a&b=2"));
        Assert.Equal("/target?name=C%C3%B4te%20d%27Ivoire&id=a&b=2", r.Text);
    }

    [Theory]
    [InlineData("promotion")]   // set, but empty
    [InlineData("geolocation")] // not in the settings at all
    public void Request_FailsAtOnceWithAnErrorText_WhenTheHostIsUnset(string role)
    {
        var r = _web.GetText(role, "/line");
        // Finish is not used, because the request must already be done when the call returns.
        Assert.True(r.IsDone);
        Assert.Contains($"No host is set for the '{role}' service", r.Error);
        Assert.True(_log.Contains($"No host is set for the '{role}' service"));
        Assert.True(_web.PostForm(role, "/x", new WebForm()).IsDone);
        Assert.True(_web.GetPicture(role, "/x.png").IsDone);
    }

    // A redirect is followed only to the host asked or a host of the settings: a form posted to the reporting host
    // must not travel on to an address nobody chose. 307 repeats the POST with its fields; 302 fetches with GET.
    [Theory]
    [InlineData("/text", 302, false, true, "")]
    [InlineData("/echo", 307, false, true, "POST application/x-www-form-urlencoded|A=1&B=x%20y")]
    [InlineData("/echo", 302, false, true, "GET |")]
    [InlineData("http://localhost:{port}/text", 302, false, false, "")]
    [InlineData("http://localhost:{port}/text", 302, true, true, "")]
    public void Redirects_AreFollowedOnlyToTheSameHostOrAListedOne(string to, int code, bool listLocalhost, bool follows, string echoed)
    {
        var settings = SettingsFor(_server.BaseUrl);
        if (listLocalhost) settings.Hosts["promotion"] = $"http://localhost:{_server.Port}";
        using var web = new WebRequests(settings, _log);
        string target = to.Replace("{port}", _server.Port.ToString());
        var form = new WebForm().AddField("A", "1").AddField("B", "x y");
        var r = Finish(web.PostForm("reporting", $"/redirect?code={code}&to={target}", form));
        Assert.Equal(follows, r.Succeeded);
        if (!follows)
        {
            // The refused request ends with an error naming both hosts, and there is no body worth
            // comparing.
            Assert.StartsWith("Refused a redirect from 127.0.0.1 to http://localhost", r.Error);
            return;
        }
        Assert.Equal(200, r.StatusCode);
        // An empty expectation stands for the plain text page. For /echo, 307 shows the POST with
        // its fields, while after 302 the method is GET with no content type and no fields.
        Assert.Equal(echoed.Length > 0 ? echoed : LoopbackHttpServer.TextBody, r.Text);
    }

    [Fact]
    public void Redirects_StopAfterFive()
    {
        var r = Finish(_web.GetText("updates", "/loop"));
        Assert.False(r.Succeeded);
        // Without a limit on redirects this request would go round until the bound in Finish ran
        // out.
        Assert.Contains("Too many redirects", r.Error);
    }

    [Theory]
    [InlineData("ftp://files.example")]
    [InlineData("files.example")]
    [InlineData("javascript:alert(1)")]
    public void Request_FailsAtOnce_WhenTheHostIsNotAnHttpAddress(string host)
    {
        using var web = new WebRequests(SettingsFor(host), _log);
        var r = web.GetText("updates", "/text");
        Assert.True(r.IsDone);
        Assert.NotEqual("", r.Error);
        // GetTextAt takes a whole address in place of a role, and must turn down the same three at
        // once.
        Assert.True(web.GetTextAt(host).IsDone);
    }

    /// <summary>
    /// Slashes where host and path meet become exactly one, a path already in the host is kept, and
    /// a query key without a value, such as "flag", passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://a.example", "qk/qk_update.txt", "https://a.example/qk/qk_update.txt")]
    [InlineData("https://a.example//", "/line", "https://a.example/line")]
    [InlineData("http://a.example:8080/base", "x.aspx?k=v w&flag", "http://a.example:8080/base/x.aspx?k=v%20w&flag")]
    public void BuildUrl_JoinsHostAndPath_AndEscapesQueryValues(string host, string path, string expected) =>
        Assert.Equal(expected, WebRequests.BuildUrl(host, path));

    [Fact]
    public void Abort_FinishesTheRequestWithAnErrorText()
    {
        // The slow page keeps the request running, so Abort meets it unfinished.
        var r = _web.GetText("updates", "/slow");
        r.Abort();
        Assert.Equal("Request aborted", Finish(r).Error);
    }

    sealed class Fetcher : Behaviour
    {
        /// <summary>
        /// Stays null until the routine has run to its end, which is what the test's loop waits
        /// for.
        /// </summary>
        public string? Result;

        public IEnumerator Fetch()
        {
            var request = Runtime.Web.GetText("updates", "/text");
            yield return request;
            // A failure is stored as text too, so the loop ends at once and the assert shows the
            // reason.
            Result = request.Error.Length == 0 ? request.Text : "error: " + request.Error;
        }
    }

    [Fact]
    public void Routine_ResumesOnTheMainThread_WhenItsRequestIsDone()
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false, Settings = SettingsFor(_server.BaseUrl) });
        var fetcher = rt.CreateObject("Fetcher").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch());
        var bound = Stopwatch.StartNew();
        // The routine goes on only while frames run, so the loop keeps calling Frame; the short
        // sleep gives the server and the network threads time to work.
        while (fetcher.Result is null && bound.Elapsed < TimeSpan.FromSeconds(30))
        {
            rt.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.Equal(LoopbackHttpServer.TextBody, fetcher.Result);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
