using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Backcountry.RefServer;

/// <summary>How an answer goes wrong, for trying the game's handling of bad answers.</summary>
public enum Fault
{
    /// <summary>The proper answer.</summary>
    None,
    /// <summary>200 with an empty body.</summary>
    Empty,
    /// <summary>200 with random bytes.</summary>
    Garbage,
    /// <summary>200 with a 9 MiB body, over the game's limit.</summary>
    Huge,
    /// <summary>Never answers (until the server stops): the game's timeout ends the request.</summary>
    Slow,
    /// <summary>302 to itself, over and over: the client gives up after its redirect limit.</summary>
    Redirect,
    /// <summary>Closes the connection without an answer.</summary>
    Close,
    /// <summary>500 Internal Server Error.</summary>
    ServerError,
}

/// <summary>One request the server received.</summary>
public sealed record ReceivedRequest(string Method, string Path, string ContentType, string Body);

/// <summary>
/// The reference server for the game's online services, on 127.0.0.1: the geolocation lookup ("/line"), the install
/// and sale counters ("/insert_count.aspx", "/insert_sales.aspx") and the update-notice files under "/qk/". Every
/// answer can be made to go wrong (<see cref="Faults"/>, by path), so the game's handling can be tried by hand and
/// by the tests. Thread-safe: the settings may be changed while it serves.
/// </summary>
public sealed class ReferenceServer : IDisposable
{
    public const string LinePath = "/line", InstallPath = "/insert_count.aspx", SalesPath = "/insert_sales.aspx";
    public const string UpdateText = "/qk/qk_update.txt", UpdatePicture = "/qk/qk_update.png";
    public const string MiniText = "/qk/qk_mini_update.txt", MiniPicture = "/qk/qk_mini_update.png";
    public const int HugeBytes = 9 * 1024 * 1024;

    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly List<ReceivedRequest> _received = new();
    readonly Task _loop;

    /// <param name="port">0 picks a free port.</param>
    public ReferenceServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The body of "/line": a status word, the country name, its code, then more data.</summary>
    public string LocationBody { get; set; } = "success\nGermany\nDE\nBerlin\n";
    /// <summary>The body of "qk_update.txt" and "qk_mini_update.txt".</summary>
    public string UpdateVersion { get; set; } = "13\n";
    public string MiniUpdateVersion { get; set; } = "13\n";
    /// <summary>Side of the update pictures, in pixels.</summary>
    public (int Width, int Height) PictureSize { get; set; } = (720, 300);
    public (int Width, int Height) MiniPictureSize { get; set; } = (300, 64);
    /// <summary>How long a <see cref="Fault.Slow"/> answer is held back.</summary>
    public TimeSpan SlowFor { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>Faults by path ("/line", "/qk/qk_update.png" …); a path not listed answers properly.</summary>
    public Dictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>The requests received so far, in order.</summary>
    public IReadOnlyList<ReceivedRequest> Received { get { lock (_received) return _received.ToArray(); } }

    /// <summary>Writes a settings file that points every online service of the game at this server.</summary>
    public string SettingsJson(string version = "12", string applicationId = "com.backcountry.offroad") => $$"""
        {
          "version": "{{version}}",
          "applicationId": "{{applicationId}}",
          "hosts": {
            "updates": "{{BaseUrl}}",
            "reporting": "{{BaseUrl}}",
            "geolocation": "{{BaseUrl}}",
            "promotion": ""
          }
        }
        """;

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (method, target, contentType, body) = await ReadRequest(stream).ConfigureAwait(false);
            string path = target.Split('?')[0];
            lock (_received) _received.Add(new ReceivedRequest(method, path, contentType, body));
            Console.WriteLine($"{method} {path}{(body.Length > 0 ? "  " + body : "")}");

            Fault fault;
            lock (Faults) fault = Faults.GetValueOrDefault(path);
            switch (fault)
            {
                case Fault.Slow:
                    try { await Task.Delay(SlowFor, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                    break;
                case Fault.Close:
                    // Reset rather than a tidy close: the client sees the connection drop without any answer.
                    client.LingerState = new LingerOption(true, 0);
                    return;
                case Fault.Redirect:
                    await Send(stream, 302, "Found", "text/plain", [], "Location: " + path + "\r\n").ConfigureAwait(false);
                    return;
                case Fault.ServerError:
                    await Send(stream, 500, "Internal Server Error", "text/plain", Encoding.UTF8.GetBytes("server error")).ConfigureAwait(false);
                    return;
                case Fault.Empty:
                    await Send(stream, 200, "OK", "text/plain", []).ConfigureAwait(false);
                    return;
                case Fault.Garbage:
                    var junk = new byte[700];
                    new Random(path.Length).NextBytes(junk);
                    await Send(stream, 200, "OK", "application/octet-stream", junk).ConfigureAwait(false);
                    return;
                case Fault.Huge:
                    await Send(stream, 200, "OK", "text/plain", new byte[HugeBytes]).ConfigureAwait(false);
                    return;
            }

            var (status, type, data) = Proper(method, path);
            await Send(stream, status, status == 200 ? "OK" : "Not Found", type, data).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or FormatException)
        {
            // The client went away, sent something that is not HTTP, or the server is stopping.
        }
    }

    (int Status, string Type, byte[] Data) Proper(string method, string path)
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        return (method, path) switch
        {
            ("GET", LinePath) => (200, "text/plain; charset=utf-8", Text(LocationBody)),
            ("POST", InstallPath or SalesPath) => (200, "text/plain", Text("OK")),
            ("GET", UpdateText) => (200, "text/plain", Text(UpdateVersion)),
            ("GET", MiniText) => (200, "text/plain", Text(MiniUpdateVersion)),
            ("GET", UpdatePicture) => (200, "image/png", NoticePicture(PictureSize.Width, PictureSize.Height)),
            ("GET", MiniPicture) => (200, "image/png", NoticePicture(MiniPictureSize.Width, MiniPictureSize.Height)),
            _ => (404, "text/plain", Text("not found")),
        };
    }

    /// <summary>Reads one request: its line, headers up to a blank line, and a body of Content-Length bytes (64 KiB at most).</summary>
    static async Task<(string Method, string Target, string ContentType, string Body)> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (head.Length > 16 * 1024) throw new FormatException("header too long");
            if (await stream.ReadAsync(one).ConfigureAwait(false) == 0) throw new IOException("closed");
            head.WriteByte(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length < 2) throw new FormatException("not an HTTP request");
        string contentType = "";
        int length = 0;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (name.Equals("content-type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            if (name.Equals("content-length", StringComparison.OrdinalIgnoreCase)) length = Math.Clamp(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), 0, 64 * 1024);
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read)).ConfigureAwait(false);
            if (n == 0) throw new IOException("closed");
            read += n;
        }
        return (parts[0], parts[1], contentType, Encoding.UTF8.GetString(body));
    }

    static bool EndsWithBlankLine(MemoryStream s)
    {
        if (s.Length < 4) return false;
        var b = s.GetBuffer();
        long n = s.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    static async Task Send(NetworkStream stream, int status, string reason, string type, byte[] data, string extraHeaders = "")
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {data.Length}\r\n{extraHeaders}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(data).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }

    /// <summary>A notice picture: an orange-to-red sky over dark green hills, with a white stripe for a road.</summary>
    public static byte[] NoticePicture(int width, int height) => Png.Encode(width, height, (x, y) =>
    {
        float fy = (float)y / Math.Max(1, height - 1), fx = (float)x / Math.Max(1, width - 1);
        float hill = 0.62f + 0.08f * MathF.Sin(fx * 9f) + 0.05f * MathF.Sin(fx * 23f + 1);
        if (fy > hill)
        {
            bool road = MathF.Abs(fx - 0.5f - (fy - hill) * 0.6f) < 0.02f + (fy - hill) * 0.05f;
            return road ? ((byte)235, (byte)225, (byte)200) : ((byte)32, (byte)(80 + 40 * fy), (byte)48);
        }
        return ((byte)(242 - 40 * fy), (byte)(140 - 70 * fy), (byte)(40 + 60 * fy));
    });

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

/// <summary>A plain RGB PNG writer (filter 0 on every row, zlib deflate).</summary>
public static class Png
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var raw = new byte[height * (1 + width * 3)];
        int k = 0;
        for (int y = 0; y < height; y++)
        {
            raw[k++] = 0;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw[k++] = r; raw[k++] = g; raw[k++] = b;
            }
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
