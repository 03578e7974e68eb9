using System.Globalization;
using StbImageSharp;

namespace Backcountry.Bench;

/// <summary>
/// Compares two screenshots of the same size: mean absolute difference per channel (0–255), the share of pixels whose
/// largest channel difference exceeds 8 and 32, and the bounding box of those over 32.
/// <c>--region X,Y,W,H</c> compares only that rectangle (a card, a panel: the part a change should leave alone).
/// <code>Bench --image-diff A.png B.png [--region X,Y,W,H]</code>
/// </summary>
static class ImageDiff
{
    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--image-diff");
        if (i + 2 >= args.Length) { Console.Error.WriteLine("usage: --image-diff A.png B.png"); return 2; }
        var a = Load(args[i + 1]);
        var b = Load(args[i + 2]);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
            return 1;
        }
        var (rx, ry, rw, rh) = (0, 0, a.Width, a.Height);
        if (Program.Arg(args, "--region") is { } region)
        {
            var v = region.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            if (v.Length != 4) { Console.Error.WriteLine("--region wants X,Y,W,H in pixels"); return 2; }
            rx = Math.Clamp(v[0], 0, a.Width); ry = Math.Clamp(v[1], 0, a.Height);
            rw = Math.Clamp(v[2], 0, a.Width - rx); rh = Math.Clamp(v[3], 0, a.Height - ry);
        }
        long sum = 0;
        int over8 = 0, over32 = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int p = 0; p < a.Width * a.Height; p++)
        {
            if (p % a.Width is var px && (px < rx || px >= rx + rw) || p / a.Width is var py && (py < ry || py >= ry + rh)) continue;
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(a.Data[p * 4 + c] - b.Data[p * 4 + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > 8) over8++;
            if (worst > 32)
            {
                over32++;
                int x = p % a.Width, y = p / a.Width;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        }
        double n = Math.Max(1, rw * (double)rh);
        string where = over32 > 0 ? $" in x {minX}-{maxX}, y {minY}-{maxY}" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean difference {sum / (n * 3):F3}, pixels over 8: {100 * over8 / n:F3}%, over 32: {100 * over32 / n:F3}%{where}"));
        return 0;
    }

    static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        // Forcing four channels keeps the stride of 4 valid for images stored without alpha.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
