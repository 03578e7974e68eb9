using System.Globalization;

namespace Backcountry.BareJitter;

/// <summary>
/// The test track's physics world in Jitter2 alone, timed: the build (shapes and tree), the first step and the
/// steady step. The first build in the process runs cold (JIT included); the others show the warm cost. The bench
/// harness's <c>--physics-load</c> mode runs this side by side with the engine.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        int rounds = int.Parse(Arg(args, "--rounds") ?? "3", CultureInfo.InvariantCulture);
        int steps = int.Parse(Arg(args, "--steps") ?? "250", CultureInfo.InvariantCulture);
        var data = new TrackData();
        for (int r = 0; r < rounds; r++)
        {
            var f = BareTestTrack.Measure(data, steps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare jitter2 {(r == 0 ? "cold" : "warm")}: build {f.BuildMs:F1} ms, first step {f.FirstStepMs:F2} ms, steps 2-50 {f.EarlyStepMs:F3} ms, steady step {f.SteadyStepMs:F3} ms " +
                $"({f.Bodies} bodies, {f.Proxies} proxies, {f.Constraints} constraint ends)"));
        }
        return 0;
    }

    static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
