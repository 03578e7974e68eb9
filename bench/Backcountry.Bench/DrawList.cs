using System.Globalization;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;

namespace Backcountry.Bench;

/// <summary>
/// <c>--draw-list</c>: the main camera's draws for one frame of the loaded scene, headless (static batches settled first),
/// grouped by what they draw — a static batch, or a renderer's object name with its digits dropped — with the draws and
/// triangles of each group, largest first, so the groups worth merging or thinning can be found.
/// </summary>
static class DrawList
{
    public static int Report(Runtime rt)
    {
        rt.Screen.SetSize(1280, 720);
        for (int i = 0; i <= 2 * StaticBatcher.SettleFrames + 2; i++)
        {
            rt.Frame(1f / 60f);
            rt.Render.StaticBatches.Update(rt.Render.Renderers);
        }
        if (rt.Render.Main is not { } camera) { Console.WriteLine("draw list: no main camera"); return 1; }
        var queue = new RenderQueue();
        // Far stand-ins are built a few a frame as they are first drawn: build the queue until they all are.
        for (int i = 0; i < 1000; i++) queue.Build(camera, 1280f / 720f, rt.Render.Renderers, camera.DrawDistance, rt.Render.StaticBatches);
        var groups = new Dictionary<string, (int draws, long triangles)>();
        foreach (var item in queue.Opaque.Concat(queue.Transparent))
        {
            string name = item.Batch is not null ? "batch " + (item.Material?.Name ?? "?") : new string(item.Renderer.GameObject.Name.Where(c => !char.IsDigit(c)).ToArray());
            var (d, t) = groups.GetValueOrDefault(name);
            groups[name] = (d + 1, t + item.Mesh.Indices.Length / 3);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw list: {queue.Opaque.Count} opaque and {queue.Transparent.Count} transparent draws, {groups.Values.Sum(g => g.triangles)} triangles, {groups.Count} groups"));
        foreach (var (name, (draws, triangles)) in groups.OrderByDescending(g => g.Value.draws).Take(30))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {draws,4} draws {triangles,7} triangles  {name}"));
        return 0;
    }
}
