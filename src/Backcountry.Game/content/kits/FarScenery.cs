using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Far stand-ins for merged scenery: the same pieces with each round unit shape (trunk, cone, crown, rock) swapped for
/// one with fewer sides. From a few dozen metres off a tree's silhouette does not show how many sides its crown has,
/// and the far stand-in draws about half the triangles.
/// </summary>
public static class FarScenery
{
    /// <summary>
    /// Metres from the camera to the nearest point of a merged scenery mesh's bounds beyond which its stand-in is drawn.
    /// </summary>
    public const float Distance = 60f;

    /// <summary>
    /// Metres beyond which the farthest stand-in is drawn: there a tree is a few dozen pixels tall and its shapes have
    /// fewer sides again.
    /// </summary>
    public const float FarthestDistance = 200f;

    /// <summary>
    /// Gives <paramref name="renderer"/> its far stand-in: <paramref name="parts"/> merged again with every unit shape that
    /// <paramref name="far"/> maps swapped for its lower-detail one (the rest as they are).
    /// </summary>
    /// With <paramref name="farthest"/>, a second stand-in past <see cref="FarthestDistance"/> with its shapes swapped again.
    // Built on the main thread, a few a frame: with the builds on worker threads the test host died of a segmentation
    // fault now and then (cause not found), so they stay where they were.
    public static void Attach(MeshRenderer renderer, IReadOnlyList<MeshPart> parts, IReadOnlyDictionary<Mesh, Mesh> far, string name,
        IReadOnlyDictionary<Mesh, Mesh>? farthest = null)
    {
        if (Swapped(parts, far) is { } swapped) renderer.SetFarMesh(() => MeshBuilder.Merge(swapped, name + " (far)"), Distance, inBackground: false);
        if (farthest is not null && Swapped(parts, farthest) is { } coarser)
            renderer.SetFarthestMesh(() => MeshBuilder.Merge(coarser, name + " (farthest)"), FarthestDistance, inBackground: false);
    }

    static MeshPart[]? Swapped(IReadOnlyList<MeshPart> parts, IReadOnlyDictionary<Mesh, Mesh> map)
    {
        var swapped = new MeshPart[parts.Count];
        bool any = false;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (map.TryGetValue(part.Mesh, out var low)) { part = part with { Mesh = low }; any = true; }
            swapped[i] = part;
        }
        return any ? swapped : null;
    }
}
