using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Game;
using Backcountry.Game.Probing;

namespace Backcountry.Bench;

/// <summary>
/// The octree's triangle ray queries on a scene's drawn meshes against a brute-force pass testing every triangle of
/// every mesh, in interleaved rounds (hits counted in front of the ray within its reach, so both counts agree) on the same seeded rays: build time of the octree, queries per second of each,
/// and their ratio per round. <c>--octree [--scene NAME] [--rounds N] [--queries N]</c>.
/// </summary>
static class OctreeBench
{
    public static int Run(string[] args)
    {
        string scene = Program.Arg(args, "--scene") ?? "GamePlyN";
        int rounds = int.Parse(Program.Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        int queries = int.Parse(Program.Arg(args, "--queries") ?? "2000", CultureInfo.InvariantCulture);
        string data = Path.Combine(Path.GetTempPath(), "bc-bench-octree-" + System.Environment.ProcessId);
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = data, EchoLog = false });
        if (!rt.Scenes.IsRegistered(scene)) { Console.Error.WriteLine($"no scene '{scene}'"); return 2; }
        rt.Scenes.Load(scene);
        rt.RunFrames(3);

        var renderers = rt.FindObjectsOfType<MeshRenderer>();
        var bounds = renderers.Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        var meshes = renderers.Select(r => new TriMesh(r)).ToArray();
        int triangles = meshes.Sum(m => m.Triangles.Count);
        Console.WriteLine($"scene {scene}: {meshes.Length} meshes, {triangles} triangles, bounds {bounds.Size.X:F0} × {bounds.Size.Y:F0} × {bounds.Size.Z:F0} m");

        var random = new Random(11);
        float Lerp(float a, float b) => a + (b - a) * random.NextSingle();
        var rays = new Ray[queries];
        for (int i = 0; i < queries; i++)
            rays[i] = new Vector3(Lerp(bounds.Min.X, bounds.Max.X), bounds.Max.Y + 5, Lerp(bounds.Min.Z, bounds.Max.Z))
                .ToRay(new Vector3(Lerp(-0.3f, 0.3f), -1, Lerp(-0.3f, 0.3f)));
        const float maxDistance = 500;

        var ratios = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var build = Stopwatch.StartNew();
            var octree = OctreeRaycast.BuildOctree(rt, bounds);
            build.Stop();

            long octreeHits = 0, bruteHits = 0;
            var watch = Stopwatch.StartNew();
            foreach (var ray in rays)
                foreach (var h in OctreeRaycast.RaycastAll(octree, ray, maxDistance, ~0))
                    if (h.Distance is >= 0 and <= maxDistance) octreeHits++;
            double octreeSeconds = watch.Elapsed.TotalSeconds;

            watch.Restart();
            foreach (var ray in rays) bruteHits += BruteForce(meshes, ray, maxDistance);
            double bruteSeconds = watch.Elapsed.TotalSeconds;

            double octreeQps = queries / octreeSeconds, bruteQps = queries / bruteSeconds;
            ratios.Add(octreeQps / bruteQps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round + 1}: build {build.Elapsed.TotalMilliseconds:F1} ms; octree {octreeQps:F0} q/s ({octreeHits} hits), brute force {bruteQps:F0} q/s ({bruteHits} hits), ratio {octreeQps / bruteQps:F1}×"));
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"octree / brute force queries per second: median {ratios[ratios.Count / 2]:F1}× (min {ratios[0]:F1}×, max {ratios[^1]:F1}×) over {rounds} rounds of {queries} rays"));
        return 0;
    }

    /// <summary>Every triangle of every mesh, the way a query without the octree would go.</summary>
    static int BruteForce(TriMesh[] meshes, Ray ray, float maxDistance)
    {
        int hits = 0;
        foreach (var mesh in meshes)
            foreach (var t in mesh.Triangles)
                if (OctreeRaycast.TestIntersection(t, ray, out float d, out _, out _) && d >= 0 && d <= maxDistance) hits++;
        return hits;
    }
}
