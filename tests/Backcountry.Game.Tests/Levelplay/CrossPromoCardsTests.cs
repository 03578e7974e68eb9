/*
 * Starts a small HTTP server on a free local port and points the game's promotion host at it, so
 * the cards go through real downloads. The server answers from a fixed table of paths, and
 * CardsRuntime places the card UI in a scene with the paths a test wants. The tests then step
 * frames until the downloads have settled, and read the links, the log and the visible images. The
 * good picture is encoded by hand in Png and Chunk, so no image file is needed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;
using static Backcountry.Game.Tests.Levelplay.AdsFixture;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The remote cross-promotion cards against a loopback HTTP server: good cards show, bad answers are logged and hide their card.</summary>
public sealed class CrossPromoCardsTests : IDisposable
{
    /// <summary>
    /// The server sends this with a trailing newline, and the test expects it back without one, so
    /// the loader has to trim what it reads.
    /// </summary>
    const string GoodLink = "https://store.example.com/summit-crawler";

    readonly HttpListener _server = new();
    readonly string _host;

    public CrossPromoCardsTests()
    {
        // HttpListener needs a definite port in its prefix. Binding a socket to port 0 makes the
        // system choose a free one, and the probe must be stopped before the server can take that
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _host = $"http://127.0.0.1:{port}";
        _server.Prefixes.Add(_host + "/");
        _server.Start();
        // The loop is not awaited; it runs beside the test until Dispose closes the listener.
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { ctx = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            // A null body stands for an unknown path and becomes a 404. The garbage entries are
            // sent with status 200, so they have to be refused for their content.
            byte[]? body = ctx.Request.Url!.AbsolutePath switch
            {
                "/cards/good.txt" => Encoding.UTF8.GetBytes(GoodLink + "\n"),
                "/cards/good.png" => Png(4, 3),
                "/cards/garbage.txt" => Encoding.UTF8.GetBytes("<html><body>javascript:alert(1)</body></html>"),
                "/cards/not-a-picture.png" => Encoding.UTF8.GetBytes("this is not a picture"),
                _ => null,
            };
            ctx.Response.StatusCode = body is null ? 404 : 200;
            body ??= Encoding.UTF8.GetBytes("not found");
            try { await ctx.Response.OutputStream.WriteAsync(body); ctx.Response.Close(); }
            catch (Exception) { /* the client went away */ }
        }
    }

    public void Dispose() => _server.Close();

    /// <summary>
    /// The links are replaced while the scene is being built, before its frames run. Names follow
    /// the position in the list, so the second card is "card1" in the log.
    /// </summary>
    static Runtime CardsRuntime(TempDataFolder dir, string host, params (string text, string image)[] cards) =>
        NewRuntime(dir, settings: Settings(host), extra: (s, canvas) =>
        {
            AdKit.CrossPromoCards(canvas);
            s.Find(AdKit.CardManagerName)!.GetComponent<cpManager>()!._links =
                cards.Select((c, i) => new Links { name = "card" + i, TextUrl = c.text, ImageUrl = c.image }).ToArray();
        });

    [Fact]
    public void Cards_GoodOnesShow_404GarbageAndNotAPictureAreLoggedAndHidden()
    {
        using var dir = new TempDataFolder();
        using var rt = CardsRuntime(dir, _host,
            ("cards/good.txt", "cards/good.png"), ("cards/missing.txt", "cards/missing.png"), ("cards/garbage.txt", "cards/not-a-picture.png"));
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2);
        // The wait below counts log lines because downloads finish after no fixed number of
        // frames: two bad cards × two files × two loaders make eight.
        var links = rt.FindObjectOfType<cpManager>()!._links;
        // The manager and the buttons each log cards 1 and 2 twice (link and picture).
        RunUntil(rt, () => rt.Log.Lines.Count(l => l.Text.StartsWith("Cross promotion card")) >= 8 && Image(rt, 0)!.ActiveSelf && links[0].Link.Length > 0);
        rt.RunFrames(2);

        Assert.Equal(GoodLink, links[0].Link);
        Assert.NotNull(links[0].CpTexture);
        Assert.Equal(("", null), (links[1].Link, links[1].CpTexture));
        Assert.Equal(("", null), (links[2].Link, links[2].CpTexture));
        Assert.True(rt.Log.Contains("Cross promotion card 'card1': link not loaded (HTTP 404"));
        Assert.True(rt.Log.Contains("Cross promotion card 'card1': picture not loaded (HTTP 404"));
        Assert.True(rt.Log.Contains("is not a store link; ignored"));
        Assert.True(rt.Log.Contains("Cross promotion card 'card2': picture not loaded (The answer is not a PNG or JPEG picture"));

        // An image that cannot be found counts as hidden, so the two bad cards may be either
        // absent or inactive.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => Image(rt, i)?.ActiveSelf ?? false));
        var good = Image(rt, 0)!;
        Assert.True(good.GetComponent<UiButton>()!.Interactable);
        Assert.True(good.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(GoodLink, rt.Find("LoadCp_0")!.GetComponent<LoadCp>()!.KnownLink);

        // One click has to open the link once and count one analytics event under the link itself.
        good.GetComponent<UiButton>()!.Click();
        Assert.Equal([GoodLink], rt.App.OpenedUrls);
        Assert.Equal(1, rt.Analytics!.Count(GoodLink));
        Assert.True(rt.Log.Contains("link is " + GoodLink));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Cards_WithNoPromotionHost_FailAtOnce_AreLogged_AndStayHidden()
    {
        using var dir = new TempDataFolder();
        using var rt = CardsRuntime(dir, "", ("cards/good.txt", "cards/good.png"));
        rt.Scenes.Load(SceneName);
        // A fixed four frames are enough because the failure does not wait for a server's answer.
        rt.RunFrames(4);

        var card = rt.FindObjectOfType<cpManager>()!._links[0];
        Assert.Equal(("", null), (card.Link, card.CpTexture));
        Assert.True(rt.Log.Contains("No host is set for the 'promotion' service"));
        Assert.True(rt.Log.Contains("Cross promotion card 'card0': picture not loaded"));
        Assert.False(Image(rt, 0)!.ActiveSelf);
        Assert.Equal(0, rt.ExceptionCount);
    }

    static GameObject? Image(Runtime rt, int i) => rt.Find("LoadCp_" + i)?.GetComponent<LoadCp>()?.YourRawImage?.GameObject;

    /// <summary>A small RGBA PNG.</summary>
    static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, 0 for unfiltered. At 4 × 3 pixels a row is 1
            // + 4 × 4 = 17 bytes, 51 in all.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) raw.Write([(byte)(x * 60), (byte)(y * 80), 200, 255]);
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes the end of
        // the zlib data; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The last three header
        // bytes stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The checksum covers the type and the data but not the length, so those two are joined
        // first. IEND has no data and comes to 12 bytes: length, type and checksum.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(typed);
        // This is the CRC-32 that PNG prescribes, worked out bit by bit: it starts with all bits
        // set and is inverted at the end. A decoder that verifies checksums would reject the
        // picture without either step.
        uint c = 0xFFFFFFFF;
        foreach (byte b in typed)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, c ^ 0xFFFFFFFF);
        s.Write(word);
    }
}
