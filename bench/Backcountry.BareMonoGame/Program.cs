using System.Diagnostics;
using System.Globalization;
using Backcountry.Desktop.Graphics;

namespace Backcountry.BareMonoGame;

/// <summary>
/// The bare comparison for the renderer: a minimal MonoGame program that replays a frame dump written by the engine
/// (<c>Bench --windowed --dump FILE</c>) every frame — the same targets, clears, BasicEffect draws with the same
/// meshes, light and fog, and the same sprites — with no scene, culling, sorting or state tracking of its own.
/// <code>BareMonoGame --replay FILE[,FILE…] [--seconds S] [--screenshot PNG]</code> (several dumps are replayed in turn,
/// one per frame)
/// Prints the frame rate and mean frame time, ending with a line <c>result frame_ms=… fps=…</c>.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string? replay = Arg(args, "--replay");
        if (replay is null)
        {
            Console.Error.WriteLine("usage: BareMonoGame --replay FILE [--seconds S] [--screenshot PNG]");
            return 2;
        }
        float seconds = float.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        // Several dumps (FILE,FILE,…) are replayed in turn, one per frame.
        var files = replay.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var dumps = files.Select(FrameDump.Read).ToList();
        double draws = 0, triangles = 0, sprites = 0;
        foreach (var d in dumps)
        {
            draws += d.CountDraws(out int t);
            triangles += t;
            sprites += d.CountSprites();
        }
        int n = dumps.Count;
        var first = dumps[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay {Path.GetFileName(files[0])}{(n > 1 ? $" and {n - 1} more" : "")}: {first.Width}x{first.Height}, {draws / n:F1} draws, {triangles / n:F0} triangles, {sprites / n:F1} sprites a frame, {dumps.Sum(d => d.Meshes.Count)} meshes, {dumps.Sum(d => d.Textures.Count)} textures, {first.Targets.Count} targets"));

        using var game = new BareGame(dumps, seconds, Arg(args, "--screenshot"));
        game.Run();
        var times = game.FrameTimes;
        if (times.Count == 0) { Console.WriteLine("bare: no frames drawn"); return 1; }
        times.Sort();
        double mean = times.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {times.Count} frames, {1000 / mean:F0} fps, frame ms mean {mean:F2}, p50 {times[times.Count / 2]:F2}, p95 {times[(int)(times.Count * 0.95)]:F2}, max {times[^1]:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"result frame_ms={mean:F4} fps={1000 / mean:F1}"));
        return 0;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
