using System.Net;
using System.Text;

namespace Backcountry.Engine.Platform;

/// <summary>
/// The runtime's HTTP service: GET text, GET a picture (decoded to a texture) and POST a form, each returning a
/// <see cref="WebRequest"/> that the game polls per frame. Addresses are a host from the build settings by role
/// (<see cref="BuildSettings.Host"/>) plus a path; a role whose host is unset fails at once with an error text
/// and a log line, without touching the network. One HttpClient serves the whole runtime.
/// </summary>
/// <remarks>
/// Redirects are followed by the request itself, at most <see cref="MaxRedirects"/> of them, and only to the host the
/// request went to or to a host of the build settings (any role's): a reporting or update server that answers with
/// a redirect elsewhere must not carry the player's form fields, or the game, to an address nobody chose. A refused
/// redirect ends the request with an error text. An https request is never redirected to plain http.
/// </remarks>
public sealed class WebRequests : IDisposable
{
    /// <summary>Default cap on a response body: 8 MiB.</summary>
    public const long DefaultMaxBodyBytes = 8L * 1024 * 1024;

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    readonly HttpClient _client;
    readonly BuildSettings _settings;
    readonly Core.Log _log;
    bool _disposed;

    public WebRequests(BuildSettings settings, Core.Log log, HttpMessageHandler? handler = null)
    {
        _settings = settings;
        _log = log;
        handler ??= new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            // Redirects are checked and followed by the request (MayRedirect), not by the handler.
            AllowAutoRedirect = false,
        };
        // Each request carries its own deadline; the client's own timeout is switched off.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd($"{Sanitize(settings.ProductName)}/{Sanitize(settings.Version)}");
    }

    /// <summary>How long a request may take, from sending to the last byte of the body (30 s unless changed).</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A longer body fails the request with an error text.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>GET <paramref name="path"/> on the host of <paramref name="role"/>; the answer is read as text.</summary>
    public WebRequest GetText(string role, string path, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, role, path, null, WebResponseKind.Text, timeout);

    /// <summary>GET a PNG or JPEG picture; when done, <see cref="WebRequest.Texture"/> holds it at its own size.</summary>
    public WebRequest GetPicture(string role, string path, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, role, path, null, WebResponseKind.Picture, timeout);

    /// <summary>POST the form's fields, in order, as <c>application/x-www-form-urlencoded</c>.</summary>
    public WebRequest PostForm(string role, string path, WebForm form, TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, role, path, form, WebResponseKind.Text, timeout);

    /// <summary>GET text from a full http or https address (links read from downloaded files).</summary>
    public WebRequest GetTextAt(string url, TimeSpan? timeout = null) => SendTo(HttpMethod.Get, url, null, WebResponseKind.Text, timeout);

    /// <summary>GET a picture from a full http or https address.</summary>
    public WebRequest GetPictureAt(string url, TimeSpan? timeout = null) => SendTo(HttpMethod.Get, url, null, WebResponseKind.Picture, timeout);

    /// <summary>
    /// The address of <paramref name="path"/> on <paramref name="host"/>: the host without trailing slashes, one
    /// slash, and the path; the values of the path's query (after "?") are percent-encoded, so a value can carry
    /// "&amp;", "=" or blanks without changing the query. Null when the host is not an absolute http(s) address.
    /// </summary>
    public static string? BuildUrl(string host, string path)
    {
        if (!IsHttpAddress(host)) return null;
        path ??= "";
        string query = "";
        int q = path.IndexOf('?');
        if (q >= 0) { query = path[(q + 1)..]; path = path[..q]; }
        var sb = new StringBuilder(host.TrimEnd('/'));
        sb.Append('/').Append(path.TrimStart('/'));
        if (query.Length > 0)
        {
            sb.Append('?');
            bool first = true;
            foreach (var pair in query.Split('&'))
            {
                if (!first) sb.Append('&');
                first = false;
                int eq = pair.IndexOf('=');
                if (eq < 0) sb.Append(Uri.EscapeDataString(pair));
                else sb.Append(Uri.EscapeDataString(pair[..eq])).Append('=').Append(Uri.EscapeDataString(pair[(eq + 1)..]));
            }
        }
        return sb.ToString();
    }

    static bool IsHttpAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    WebRequest Send(HttpMethod method, string role, string path, WebForm? form, WebResponseKind kind, TimeSpan? timeout)
    {
        string host = _settings.Host(role);
        if (host.Length == 0)
        {
            string error = $"No host is set for the '{role}' service";
            _log.Warning($"Web request {method} {path}: {error}");
            return new WebRequest(method.Method, path, kind, error);
        }
        string? url = BuildUrl(host, path);
        if (url is null)
        {
            string error = $"The host of the '{role}' service is not an http or https address";
            _log.Warning($"Web request {method} {path}: {error}");
            return new WebRequest(method.Method, path, kind, error);
        }
        return SendTo(method, url, form, kind, timeout);
    }

    WebRequest SendTo(HttpMethod method, string url, WebForm? form, WebResponseKind kind, TimeSpan? timeout)
    {
        if (!IsHttpAddress(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _log.Warning($"Web request {method}: refused an address that is not http or https");
            return new WebRequest(method.Method, url ?? "", kind, "The address is not an http or https address");
        }
        if (_disposed) return new WebRequest(method.Method, url, kind, "The web service has shut down");
        var message = new HttpRequestMessage(method, uri);
        if (form is not null)
            message.Content = new StringContent(form.Encode(), Encoding.ASCII, WebForm.ContentType);
        // The charset parameter is left off: the body is plain ASCII after encoding.
        if (message.Content is not null) message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(WebForm.ContentType);
        var limit = timeout ?? Timeout;
        if (limit <= TimeSpan.Zero) limit = Timeout;
        return new WebRequest(_client, message, kind, limit, MaxBodyBytes, _log, MayRedirect);
    }

    /// <summary>
    /// Whether a request to <paramref name="from"/> may follow a redirect to <paramref name="to"/>: an http(s) address
    /// on the same host, or on a host the build settings list; never from https down to http.
    /// </summary>
    public bool MayRedirect(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri || to.Scheme is not ("http" or "https")) return false;
        if (from.Scheme == "https" && to.Scheme != "https") return false;
        if (string.Equals(from.Host, to.Host, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var host in _settings.Hosts?.Values ?? Enumerable.Empty<string>())
            if (Uri.TryCreate((host ?? "").Trim(), UriKind.Absolute, out var listed) && string.Equals(listed.Host, to.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    static string Sanitize(string s)
    {
        var clean = new string(s.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_').ToArray());
        return clean.Length == 0 ? "x" : clean;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _client.Dispose();
    }
}
