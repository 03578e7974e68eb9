using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// Marks a drawn heightmap as ground that shadows fall on. It sits on the object whose origin is heightmap sample
/// (0, 0) — the parent of the terrain's chunk renderers — and tells the backend the heightmap and the detail step the
/// chunks were built with, so that shadows are laid on exactly the drawn surface.
/// <see cref="TerrainRenderers.Create"/> adds it.
/// </summary>
public sealed class TerrainSurface : Component
{
    internal int RegistryIndex = -1;

    public Heightmap? Heightmap { get; set; }

    /// <summary>Every n-th sample the drawn chunks keep (see <see cref="MeshBuilder.TerrainChunks"/>).</summary>
    public int DetailStep { get; set; } = 1;

    /// <summary>Whether shadows are drawn on it.</summary>
    public bool ReceivesShadows { get; set; } = true;

    protected internal override void OnEnable() => Runtime.Render.Add(this);
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
