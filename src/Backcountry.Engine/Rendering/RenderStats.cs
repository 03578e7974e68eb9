namespace Backcountry.Engine.Rendering;

/// <summary>
/// What the backend drew in its last frame: draw calls and triangles of the 3D passes (shadow passes counted apart),
/// sprites of the 2D passes, and mesh and texture uploads. The backend rewrites it after every drawn frame; a headless
/// runtime leaves it at zero.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Indexed draw calls of the cameras' passes.</summary>
    public int Draws { get; set; }

    /// <summary>Triangles those draws submitted.</summary>
    public int Triangles { get; set; }

    /// <summary>Draw calls that went into shadow textures and onto shadow receivers.</summary>
    public int ShadowDraws { get; set; }

    /// <summary>Triangles of the shadow draws.</summary>
    public int ShadowTriangles { get; set; }

    /// <summary>Sprites (sky, UI images, glyphs) drawn.</summary>
    public int Sprites { get; set; }

    /// <summary>Meshes whose vertices or indices were sent to the GPU this frame (first use or changed).</summary>
    public int MeshUploads { get; set; }

    /// <summary>Textures sent to the GPU this frame.</summary>
    public int TextureUploads { get; set; }

    /// <summary>Frames drawn since the runtime started.</summary>
    public long Frames { get; set; }

    public void Clear()
    {
        Draws = Triangles = ShadowDraws = ShadowTriangles = Sprites = MeshUploads = TextureUploads = 0;
    }

    public override string ToString() =>
        $"{Draws} draws, {Triangles} triangles, {ShadowDraws} shadow draws, {ShadowTriangles} shadow triangles, {Sprites} sprites";
}
