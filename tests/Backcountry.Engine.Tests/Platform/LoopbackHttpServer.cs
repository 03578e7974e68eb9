/*
 * Answers canned HTTP replies from a background task. The constructor binds the port and starts
 * AcceptLoop, which hands each connection to Serve on a task of its own; Serve reads one request
 * with ReadRequest, picks a route by path and writes the reply with Respond. The _stop token is
 * shared by the accept loop and the route that never answers, so Dispose ends both.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Backcountry.Engine.Tests.Platform;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 (a free port) for web request tests. One request per connection,
/// answered with "Connection: close". Routes:
/// <list type="bullet">
/// <item>/text — 200, a short text; /missing — 404; /error — 500 with a body</item>
/// <item>/slow — never answers (a timeout)</item>
/// <item>/picture.png — a 3 × 2 PNG (<see cref="PictureColor"/>); /garbage.png — 200 with bytes that are no picture</item>
/// <item>/huge — 200 announcing a body over 8 MiB; /huge-unannounced — the same body without a length</item>
/// <item>/echo — 200 with "content-type|body" of the request; /target — 200 with the raw request target</item>
/// </list>
/// </summary>
sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Mixes \r\n and \n on purpose of comparison: a client that changes line ends returns a
    /// different string.
    /// </summary>
    public const string TextBody = "status\r\nGermany\nDE\n";
    /// <summary>
    /// 9 × 1,048,576 = 9,437,184 bytes.
    /// </summary>
    public const int HugeBytes = 9 * 1024 * 1024;

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;

    public LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port. The number is known only once the listener has
        // started, so Port is read after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Colour of pixel (x, y) of /picture.png.</summary>
    public static (byte R, byte G, byte B, byte A) PictureColor(int x, int y) => ((byte)(x * 100), (byte)(y * 200), 7, 255);

    /// <summary>A port on 127.0.0.1 where nothing listens (connection refused).</summary>
    public static int ClosedPort()
    {
        // Binding and then releasing a port gives a number that was free a moment ago. Nothing
        // reserves it afterwards, so use it soon.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw; that
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection held by /slow does not keep others from being accepted.
            // Serve catches its own exceptions.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        // Disposing the client closes the connection, which is also how the reader learns where a
        // body without a length ends.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (method, target, headers, body) = await ReadRequest(stream);
            // Routing ignores the query, while /target and /redirect still use the full target.
            string path = target.Split('?')[0];
            switch (path)
            {
                case "/text": await Respond(stream, 200, "OK", Encoding.UTF8.GetBytes(TextBody)); break;
                case "/missing": await Respond(stream, 404, "Not Found", Encoding.UTF8.GetBytes("no such file")); break;
                case "/error": await Respond(stream, 500, "Internal Server Error", Encoding.UTF8.GetBytes("boom")); break;
                // Waits until Dispose cancels the token; the resulting exception is swallowed
                // below and the connection closes without a reply.
                case "/slow": await Task.Delay(Timeout.Infinite, _stop.Token); break;
                case "/picture.png": await Respond(stream, 200, "OK", TinyPng.Encode(3, 2, PictureColor), "image/png"); break;
                case "/garbage.png":
                    var junk = new byte[600];
                    // The fixed seed gives the same 600 bytes on each run with the same runtime.
                    new Random(5).NextBytes(junk);
                    await Respond(stream, 200, "OK", junk, "image/png");
                    break;
                case "/huge": await Respond(stream, 200, "OK", new byte[HugeBytes]); break;
                case "/huge-unannounced": await Respond(stream, 200, "OK", new byte[HugeBytes], announceLength: false); break;
                case "/echo":
                    headers.TryGetValue("content-type", out var ct);
                    // The method comes first: a POST of a=1 as text/plain returns "POST
                    // text/plain|a=1". Without a content type, that place stays empty.
                    await Respond(stream, 200, "OK", Encoding.UTF8.GetBytes($"{method} {ct}|{Encoding.UTF8.GetString(body)}"));
                    break;
                case "/target": await Respond(stream, 200, "OK", Encoding.UTF8.GetBytes(target)); break;
                // Redirects to itself, so a client that follows redirects stops only at its own
                // limit.
                case "/loop": await Respond(stream, 302, "Found", [], location: "/loop"); break;
                case "/redirect":
                {
                    // /redirect?code=307&to=ADDRESS answers with that status and a Location of ADDRESS.
                    var query = target.Contains('?') ? target[(target.IndexOf('?') + 1)..] : "";
                    // Splits at the first '=' only, so a value may hold more of them; pieces
                    // without '=' are dropped. "code=307&to=%2Ftext" gives status 307 and location
                    // /text. A repeated name makes ToDictionary throw, and the connection closes
                    // unanswered.
                    var args = query.Split('&').Select(p => p.Split('=', 2)).Where(p => p.Length == 2)
                        .ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
                    int code = args.TryGetValue("code", out var c) ? int.Parse(c) : 302;
                    await Respond(stream, code, "Redirect", [], location: args.GetValueOrDefault("to", "/text"));
                    break;
                }
                default: await Respond(stream, 404, "Not Found", []); break;
            }
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    static async Task<(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly after the blank line; a larger read could
        // swallow the start of the body.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            head.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Only the first colon separates, so "Host: a:80" keeps the value "a:80". Lines
            // without a colon, such as the empty ones at the end, are skipped.
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // The body is sized by Content-Length alone; without that header it is taken as empty.
        var body = new byte[headers.TryGetValue("content-length", out var len) ? int.Parse(len) : 0];
        int read = 0;
        while (read < body.Length)
        {
            // A read may return fewer bytes than asked for, hence the loop; 0 means the client
            // closed too early.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) throw new IOException("closed");
            read += n;
        }
        return (parts[0], parts[1], headers, body);
    }

    static bool EndsWithBlankLine(MemoryStream s)
    {
        if (s.Length < 4) return false;
        // GetBuffer avoids a copy for each byte read, but the array can be longer than the
        // content, so the end is taken from Length.
        var b = s.GetBuffer();
        long n = s.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    static async Task Respond(NetworkStream stream, int status, string reason, byte[] body, string type = "text/plain; charset=utf-8", bool announceLength = true,
        string? location = null)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n");
        if (location is not null) head.Append($"Location: {location}\r\n");
        if (announceLength) head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        // Cancel and Stop release the loop before the wait, and the token source is disposed last
        // because the loop uses its token. The wait is capped at 5 seconds.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
