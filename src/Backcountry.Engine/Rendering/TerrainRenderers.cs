using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>Builds the drawn part of a terrain: one child object with a <see cref="MeshRenderer"/> per chunk.</summary>
public static class TerrainRenderers
{
    /// <summary>Colour-map texels per heightmap cell.</summary>
    public const int ColorMapTexelsPerCell = 8;

    /// <summary>
    /// Adds chunk objects named "<paramref name="name"/> i,j" under <paramref name="parent"/> (on its layer), all
    /// sharing <paramref name="material"/>, and a <see cref="TerrainSurface"/> on the parent so shadows fall on it.
    /// The chunks sit at the parent's origin, which is heightmap sample (0, 0). When the heightmap has colours they are
    /// drawn from a <see cref="TerrainColorMap"/> that becomes the material's texture (sampled per pixel, smooth where
    /// colours meet), not as vertex colours. A caller that keeps the colour map of an unchanging heightmap across loads
    /// passes it as <paramref name="colorMap"/> and it is used as it is.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Create(Transform parent, Heightmap map, Material material, int detailStep = 1, int chunkCells = 16, string name = "Terrain",
        Texture? colorMap = null)
    {
        var scene = parent.GameObject.Scene;
        var renderers = new List<MeshRenderer>();
        bool hasColors = colorMap is not null || (map.Colors is { } colors && colors.Length == map.Heights.Length);
        if (hasColors) material.Texture = colorMap ?? TerrainColorMap.Build(map, ColorMapTexelsPerCell, name + " colours");
        var surface = parent.GameObject.GetComponent<TerrainSurface>() ?? parent.GameObject.AddComponent<TerrainSurface>();
        surface.Heightmap = map;
        surface.DetailStep = Math.Clamp(detailStep, 1, map.Resolution);
        foreach (var mesh in MeshBuilder.TerrainChunks(map, chunkCells, detailStep, null, name, vertexColors: !hasColors))
        {
            var go = scene.Create(mesh.Name, parent);
            go.Layer = parent.GameObject.Layer;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
            renderers.Add(r);
        }
        return renderers;
    }
}
