using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Kits;

/// <summary>Small helpers the scene builders share.</summary>
public static class SceneKit
{
    /// <summary>Adds a mesh renderer drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static MeshRenderer AddMesh(this GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
