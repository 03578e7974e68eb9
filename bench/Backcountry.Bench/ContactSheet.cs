/*
 * Builds one RGB picture from many screenshots and writes it as a PNG. Run reads the arguments,
 * sizes the grid from the first picture that loads, then fills the sheet's byte array tile by
 * tile, drawing each tile's number after its pixels. The sheet holds three bytes a pixel, row by
 * row, while loaded pictures hold four. Png compresses the finished array and passes each section
 * to Chunk, which adds the length and checksum.
 */
using System.Globalization;
using System.IO.Compression;
using StbImageSharp;

namespace Backcountry.Bench;

/// <summary>
/// Tiles screenshots into one sheet, in the order given, <c>COLUMNS</c> to a row, each scaled to the first one's size
/// halved and numbered in its corner: by the number that ends its file name ("T1_07.png" shows 7), else by its place
/// in the list counted from <c>--first</c> (1 by default):
/// <code>Bench --contact-sheet OUT.png COLUMNS [--first N] A.png B.png …</code>
/// A missing or unreadable picture leaves its tile dark grey and is named on standard error.
/// </summary>
static class ContactSheet
{
    /// <summary>
    /// Returns 2 for bad arguments or an empty list and 1 when no picture loads. A sheet with some
    /// unreadable tiles still returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--contact-sheet");
        if (i + 2 >= args.Length || !int.TryParse(args[i + 2], CultureInfo.InvariantCulture, out int columns) || columns < 1)
        {
            Console.Error.WriteLine("usage: --contact-sheet OUT.png COLUMNS [--first N] A.png B.png …");
            return 2;
        }
        string output = args[i + 1];
        int first = 1;
        var files = new List<string>();
        for (int k = i + 3; k < args.Length; k++)
        {
            // The extra k++ steps over the number, which would otherwise be listed as a picture.
            if (args[k] == "--first" && k + 1 < args.Length && int.TryParse(args[k + 1], CultureInfo.InvariantCulture, out first)) { k++; continue; }
            files.Add(args[k]);
        }
        if (files.Count == 0) { Console.Error.WriteLine("--contact-sheet: no pictures"); return 2; }
        // Select is lazy, so loading stops at the first readable picture. Each file is loaded
        // again when its tile is drawn, which avoids holding them all in memory.
        ImageResult? sample = files.Select(Load).FirstOrDefault(x => x is not null);
        if (sample is null) { Console.Error.WriteLine("--contact-sheet: none of the pictures could be read"); return 1; }
        int tw = sample.Width / 2, th = sample.Height / 2, gap = 4;
        columns = Math.Min(columns, files.Count);
        // Rounds up so a part-filled last row gets its space: 7 pictures in 3 columns give (7 + 2)
        // / 3 = 3 rows.
        int rows = (files.Count + columns - 1) / columns;
        // The extra gap closes the right and bottom edges: 3 tiles 640 wide give 3 * 644 + 4 =
        // 1936 pixels.
        int w = columns * (tw + gap) + gap, h = rows * (th + gap) + gap;
        var sheet = new byte[w * h * 3];
        Array.Fill(sheet, (byte)24);
        for (int n = 0; n < files.Count; n++)
        {
            int ox = gap + n % columns * (tw + gap), oy = gap + n / columns * (th + gap);
            var image = Load(files[n]);
            if (image is null) Console.Error.WriteLine($"--contact-sheet: cannot read {files[n]}");
            for (int y = 0; y < th; y++)
                for (int x = 0; x < tw; x++)
                {
                    int d = ((oy + y) * w + ox + x) * 3;
                    if (image is null) { sheet[d] = sheet[d + 1] = sheet[d + 2] = 60; continue; }
                    // The mean of the source pixels this tile pixel covers.
                    int x0 = x * image.Width / tw, x1 = Math.Max(x0 + 1, (x + 1) * image.Width / tw);
                    // Bounds come from this picture's own size, so one of another shape is
                    // stretched to the tile. At half size, tile pixel 5 averages source pixels 10
                    // and 11. When the source is smaller than the tile, the range could be empty;
                    // Math.Max keeps one pixel in it, so count is never zero.
                    int y0 = y * image.Height / th, y1 = Math.Max(y0 + 1, (y + 1) * image.Height / th);
                    for (int c = 0; c < 3; c++)
                    {
                        int sum = 0, count = 0;
                        for (int sy = y0; sy < y1; sy++)
                            for (int sx = x0; sx < x1; sx++) { sum += image.Data[(sy * image.Width + sx) * 4 + c]; count++; }
                        sheet[d + c] = (byte)(sum / count);
                    }
                }
            string stem = Path.GetFileNameWithoutExtension(files[n]);
            string tail = new(stem.Reverse().TakeWhile(char.IsAsciiDigit).Reverse().ToArray());
            // Parsing drops leading zeros, so "07" shows 7. The fallback counts unreadable
            // pictures too: with --first 5, the third in the list shows 7.
            Number(sheet, w, ox + 4, oy + 4, tail.Length > 0 ? int.Parse(tail, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                : (first + n).ToString(CultureInfo.InvariantCulture));
        }
        File.WriteAllBytes(output, Png(sheet, w, h));
        Console.WriteLine($"{output}: {files.Count} pictures, {columns} a row, {w}x{h}");
        return 0;
    }

    /// <summary>
    /// Null stands for a missing, forbidden or undecodable file; other exceptions pass through.
    /// Asking for RGBA fixes four bytes a pixel whatever the file holds, as the averaging in Run
    /// expects.
    /// </summary>
    static ImageResult? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Digits three by five, a bit a cell, rows from the top.</summary>
    static readonly int[] Digits = [0x7B6F, 0x2C97, 0x73E7, 0x73CF, 0x5BC9, 0x79CF, 0x79EF, 0x7249, 0x7BEF, 0x7BCF];

    /// <summary>Writes <paramref name="text"/> in white on a black box, four pixels a cell.</summary>
    static void Number(byte[] sheet, int w, int x, int y, string text)
    {
        const int scale = 4;
        int h = sheet.Length / 3 / w;
        for (int py = y - 2; py < y + 5 * scale + 2; py++)
            for (int px = x - 2; px < x + text.Length * 4 * scale + 2; px++)
                if (px >= 0 && py >= 0 && px < w && py < h) sheet[(py * w + px) * 3] = sheet[(py * w + px) * 3 + 1] = sheet[(py * w + px) * 3 + 2] = 0;
        for (int k = 0; k < text.Length; k++)
        {
            // The pattern is picked by distance from '0', so the text must be decimal digits only.
            int bits = Digits[text[k] - '0'];
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 3; c++)
                {
                    // Bit 14 is the top left cell and bit 0 the bottom right; row 1, column 2 is
                    // bit 14 - 3 - 2 = 9.
                    if ((bits >> (14 - r * 3 - c) & 1) == 0) continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                        {
                            int px = x + (k * 4 + c) * scale + sx, py = y + r * scale + sy;
                            if (px < w && py < h) sheet[(py * w + px) * 3] = sheet[(py * w + px) * 3 + 1] = sheet[(py * w + px) * 3 + 2] = 255;
                        }
                }
        }
    }

    /// <summary>An RGB picture as PNG: one zlib stream of filterless rows.</summary>
    static byte[] Png(byte[] rgb, int w, int h)
    {
        var raw = new MemoryStream();
        // Disposing the compressor writes the end of the stream, so raw is complete only after
        // this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, the standard filter method, no interlacing.
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data, hence the joined
    /// body.
    /// </summary>
    static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, data.Length);
        png.Write(length);
        var body = new byte[4 + data.Length];
        for (int k = 0; k < 4; k++) body[k] = (byte)type[k];
        data.CopyTo(body, 4);
        png.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc(body));
        png.Write(crc);
    }

    /// <summary>
    /// PNG stores integers highest byte first: 1936 becomes 0, 0, 7, 144.
    /// </summary>
    static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit, lowest bit first. The starting value
    /// and final inversion are part of the standard; readers reject chunks if either changes.
    /// </summary>
    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
