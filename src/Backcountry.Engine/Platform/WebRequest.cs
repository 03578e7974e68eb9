using System.Net;
using System.Text;
using Backcountry.Engine.Rendering;
using StbImageSharp;

namespace Backcountry.Engine.Platform;

/// <summary>
/// One HTTP request started by <see cref="WebRequests"/>. It runs in the background; the game polls it once per
/// frame (<see cref="IsDone"/>) or waits for it in a routine with <c>yield return request</c>. Nothing of the
/// game runs on the request's worker: the answer is taken over by the thread that reads <see cref="IsDone"/>,
/// which is the main thread in the frame loop.
/// </summary>
/// <remarks>
/// Until the request is done every result reads empty. When done, <see cref="Error"/> is empty on success and
/// holds a short text on failure (no connection, timeout, an HTTP status of 400 or more, a body over the size
/// limit, a picture that cannot be decoded, an unset host). A request never throws to its caller.
/// </remarks>
public sealed class WebRequest : Core.IAwaitable
{
    sealed record Outcome(int StatusCode, string Error, byte[] Data, string Text, Texture? Texture);

    readonly Task<Outcome>? _task;
    readonly CancellationTokenSource? _cancel;
    readonly Core.Log? _log;
    Outcome? _outcome;

    /// <summary>A request that failed before it was sent (an unset host or a malformed address).</summary>
    internal WebRequest(string method, string url, WebResponseKind kind, string error)
    {
        Method = method;
        Url = url;
        Kind = kind;
        _outcome = new Outcome(0, error, [], "", null);
    }

    internal WebRequest(HttpClient client, HttpRequestMessage message, WebResponseKind kind, TimeSpan timeout, long maxBodyBytes, Core.Log log,
        Func<Uri, Uri, bool>? mayRedirect = null)
    {
        Method = message.Method.Method;
        Url = message.RequestUri!.AbsoluteUri;
        Kind = kind;
        Timeout = timeout;
        _log = log;
        _cancel = new CancellationTokenSource();
        _task = RunAsync(client, message, kind, timeout, maxBodyBytes, mayRedirect ?? ((_, _) => false), _cancel.Token);
    }

    public string Method { get; }
    /// <summary>The full address requested.</summary>
    public string Url { get; }
    public WebResponseKind Kind { get; }
    public TimeSpan Timeout { get; }

    /// <summary>Whether the request has finished, successfully or not. Call from the main thread.</summary>
    public bool IsDone
    {
        get
        {
            if (_outcome is null && _task is { IsCompleted: true }) TakeOver();
            return _outcome is not null;
        }
    }

    /// <summary>Empty on success (and while running); otherwise what went wrong, for example "HTTP 404 Not Found".</summary>
    public string Error => _outcome?.Error ?? "";
    /// <summary>Whether the request finished without an error.</summary>
    public bool Succeeded => IsDone && _outcome!.Error.Length == 0;
    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode => _outcome?.StatusCode ?? 0;
    /// <summary>The body as UTF-8 text: for a text request, and for any answer with an error status.</summary>
    public string Text => _outcome?.Text ?? "";
    /// <summary>The raw body.</summary>
    public byte[] Data => _outcome?.Data ?? [];
    /// <summary>The decoded picture of a <see cref="WebResponseKind.Picture"/> request; null otherwise or on failure.</summary>
    public Texture? Texture => _outcome?.Texture;

    /// <summary>Cancels a running request; it then finishes with the error "Request aborted".</summary>
    public void Abort()
    {
        try { _cancel?.Cancel(); } catch (ObjectDisposedException) { }
    }

    void TakeOver()
    {
        _outcome = _task!.IsCompletedSuccessfully
            ? _task.Result
            : new Outcome(0, "Request failed: " + (_task.Exception?.GetBaseException().Message ?? "cancelled"), [], "", null);
        _cancel?.Dispose();
        if (_outcome.Error.Length > 0) _log?.Warning($"Web request {Method} {StripQuery(Url)} failed: {_outcome.Error}");
    }

    static string StripQuery(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    /// <summary>The largest picture side accepted; a larger picture is refused before it is decoded.</summary>
    internal const int MaxPictureSide = 4096;

    static async Task<Outcome> RunAsync(HttpClient client, HttpRequestMessage message, WebResponseKind kind, TimeSpan timeout,
        long maxBodyBytes, Func<Uri, Uri, bool> mayRedirect, CancellationToken aborted)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        deadline.CancelAfter(timeout);
        int status = 0;
        var sent = message;
        HttpResponseMessage? response = null;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                response = await client.SendAsync(sent, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) break;
                var from = sent.RequestUri!;
                var to = location.IsAbsoluteUri ? location : new Uri(from, location);
                if (redirects >= WebRequests.MaxRedirects)
                    return new Outcome(status, $"Too many redirects (more than {WebRequests.MaxRedirects})", [], "", null);
                if (!mayRedirect(from, to))
                    return new Outcome(status, $"Refused a redirect from {from.Host} to {(to.IsAbsoluteUri ? to.Scheme + "://" + to.Host : "an unusable address")}", [], "", null);
                var next = await RedirectedAsync(sent, to, status, deadline.Token).ConfigureAwait(false);
                response.Dispose();
                response = null;
                if (!ReferenceEquals(sent, message)) sent.Dispose();
                sent = next;
            }
            using var answer = response!;
            response = null;
            if (answer.Content.Headers.ContentLength is long announced && announced > maxBodyBytes)
                return new Outcome(status, TooLarge(maxBodyBytes), [], "", null);

            byte[]? data = await ReadCappedAsync(answer.Content, maxBodyBytes, deadline.Token).ConfigureAwait(false);
            if (data is null) return new Outcome(status, TooLarge(maxBodyBytes), [], "", null);
            // A picture's bytes are not turned into text; an error page's are, whatever was asked for.
            string text = kind == WebResponseKind.Text || !answer.IsSuccessStatusCode ? DecodeText(data) : "";

            if (!answer.IsSuccessStatusCode)
                return new Outcome(status, $"HTTP {status} {answer.ReasonPhrase ?? ((HttpStatusCode)status).ToString()}".TrimEnd(), data, text, null);
            if (kind == WebResponseKind.Text) return new Outcome(status, "", data, text, null);

            var (texture, pictureError) = DecodePicture(data, message.RequestUri!);
            return new Outcome(status, pictureError, data, text, texture);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return new Outcome(status, "Request aborted", [], "", null);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(status, $"Request timed out after {timeout.TotalSeconds:0.###} s", [], "", null);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(status, "Cannot connect to destination host: " + e.Message, [], "", null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return new Outcome(status, "Request failed: " + e.Message, [], "", null);
        }
        finally
        {
            response?.Dispose();
            if (!ReferenceEquals(sent, message)) sent.Dispose();
            message.Dispose();
        }
    }

    /// <summary>
    /// The request a redirect asks for: 307 and 308 repeat the method and the body; 301, 302 and 303 fetch the new
    /// address with GET and no body, as browsers do.
    /// </summary>
    static async Task<HttpRequestMessage> RedirectedAsync(HttpRequestMessage sent, Uri to, int status, CancellationToken token)
    {
        bool keep = status is 307 or 308 || sent.Method == HttpMethod.Get || sent.Method == HttpMethod.Head;
        var next = new HttpRequestMessage(keep ? sent.Method : HttpMethod.Get, to);
        if (keep && sent.Content is { } content)
        {
            var body = new ByteArrayContent(await content.ReadAsByteArrayAsync(token).ConfigureAwait(false));
            foreach (var h in content.Headers) body.Headers.TryAddWithoutValidation(h.Key, h.Value);
            next.Content = body;
        }
        return next;
    }

    static string TooLarge(long limit) => $"Response body is larger than the limit of {limit} bytes";

    /// <summary>Reads the body up to <paramref name="limit"/> bytes; null when it is longer.</summary>
    static async Task<byte[]?> ReadCappedAsync(HttpContent content, long limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    static string DecodeText(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static (Texture?, string) DecodePicture(byte[] data, Uri source)
    {
        const string notAPicture = "The answer is not a PNG or JPEG picture";
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is null) return (null, notAPicture);
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxPictureSide || info.Value.Height > MaxPictureSide)
                return (null, $"The picture is {info.Value.Width} × {info.Value.Height}; at most {MaxPictureSide} × {MaxPictureSide} is accepted");
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(image.Width, image.Height, Path.GetFileName(source.AbsolutePath));
            image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
            texture.MarkChanged();
            return (texture, "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a broken file with assorted exception types; all of them mean "not a picture".
            return (null, notAPicture + " (" + e.Message + ")");
        }
    }
}
