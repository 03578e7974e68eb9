/*
 * Turns the drawing calls of one frame into a FrameDump by appending one step per call, so the
 * order of the calls is the order of the recorded steps. Steps refer to meshes, textures and
 * targets by number, given out the first time an object is seen and looked up by object identity
 * after that. Mesh data and target settings are copied at that first sight, while texture pixels
 * wait until Save, which therefore comes after the last drawing call.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineMesh = Backcountry.Engine.Rendering.Mesh;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// Writes down one frame's GPU work as a <see cref="FrameDump"/> while it is drawn: the renderers call it beside each
/// target switch, clear, draw and sprite. Texture pixels are read back when the dump is saved.
/// </summary>
sealed class FrameRecorder
{
    readonly FrameDump _dump;
    readonly Dictionary<Texture2D, int> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures in number order. Save walks this list, so entry i becomes Textures[i] in the dump,
    /// the number the steps already hold.
    /// </summary>
    readonly List<Texture2D> _textureList = new();
    readonly Dictionary<RenderTarget2D, int> _targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineMesh, int> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set by NextBatchCopiesFrame and used up by the next SpriteBegin, so it marks a single batch.
    /// </summary>
    bool _nextFrameCopy;

    public FrameRecorder(int width, int height) => _dump = new FrameDump { Width = width, Height = height };

    /// <summary>
    /// Its Textures list stays empty until Save fills it, although steps may already refer to
    /// textures by number.
    /// </summary>
    public FrameDump Dump => _dump;

    /// <summary>
    /// Stores the plain target index, with −1 for the back buffer. This is not the encoding of
    /// texture references, where target 0 is −2.
    /// </summary>
    public void Target(RenderTarget2D? target) => _dump.Steps.Add(new TargetStep { Target = target is null ? -1 : TargetIndex(target) });

    /// <summary>Drawing goes into <paramref name="target"/>, which holds the whole frame until it is copied to the back buffer.</summary>
    public void FrameTarget(RenderTarget2D target)
    {
        Target(target);
        // The call above has already registered the target, so this lookup finds the same entry
        // and marks it in place.
        _dump.Targets[TargetIndex(target)].Frame = true;
    }

    /// <summary>The next sprite batch copies the frame target to the back buffer.</summary>
    public void NextBatchCopiesFrame() => _nextFrameCopy = true;

    public void Viewport(Viewport viewport) => _dump.Steps.Add(new ViewportStep { Bounds = viewport.Bounds });

    public void Clear(ClearOptions options, Color color) => _dump.Steps.Add(new ClearStep { Options = options, Color = color });

    /// <summary>An indexed draw of <paramref name="mesh"/> with the effect's current settings and the device's states.</summary>
    public void Draw(EngineMesh mesh, BasicEffect fx, GraphicsDevice device, int firstIndex, int primitiveCount)
    {
        // A draw step has no switch for the sun, so a disabled light is recorded as zero direction
        // and zero colour.
        var light = fx.DirectionalLight0;
        // Values are copied out now because the effect and device can change before the next draw.
        // Sampler, blend and depth states must be entries of the DumpStates tables; Id throws
        // ArgumentException for others.
        _dump.Steps.Add(new DrawStep
        {
            Mesh = MeshIndex(mesh),
            FirstIndex = firstIndex,
            PrimitiveCount = primitiveCount,
            World = fx.World,
            View = fx.View,
            Projection = fx.Projection,
            Diffuse = fx.DiffuseColor,
            Alpha = fx.Alpha,
            Lighting = fx.LightingEnabled,
            VertexColor = fx.VertexColorEnabled,
            Texture = fx.TextureEnabled && fx.Texture is { } t ? TextureRef(t) : DumpStates.NoTexture,
            Sampler = DumpStates.Id(DumpStates.Samplers, device.SamplerStates[0]),
            Blend = DumpStates.Id(DumpStates.Blends, device.BlendState),
            Depth = DumpStates.Id(DumpStates.Depths, device.DepthStencilState),
            Rasterizer = DumpRasterizer.Of(device.RasterizerState),
            Ambient = fx.AmbientLightColor,
            SunDirection = light.Enabled ? light.Direction : Vector3.Zero,
            SunColor = light.Enabled ? light.DiffuseColor : Vector3.Zero,
            Fog = fx.FogEnabled,
            FogStart = fx.FogStart,
            FogEnd = fx.FogEnd,
            FogColor = fx.FogColor,
        });
    }

    public void SpriteBegin(BlendState blend, SamplerState sampler, DepthStencilState depth, RasterizerState rasterizer, Rectangle scissor)
    {
        _dump.Steps.Add(new SpriteBeginStep
        {
            Blend = DumpStates.Id(DumpStates.Blends, blend),
            Sampler = DumpStates.Id(DumpStates.Samplers, sampler),
            Depth = DumpStates.Id(DumpStates.Depths, depth),
            Rasterizer = DumpRasterizer.Of(rasterizer),
            Scissor = scissor,
            FrameCopy = _nextFrameCopy,
        });
        _nextFrameCopy = false;
    }

    /// <summary>
    /// A null source becomes an empty rectangle, whose zero width stands for the whole texture.
    /// </summary>
    public void Sprite(Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation, Vector2 origin, Vector2 scale, float layerDepth) =>
        _dump.Steps.Add(new SpriteStep
        {
            Texture = TextureRef(texture),
            Position = position,
            Source = source ?? Rectangle.Empty,
            Color = color,
            Rotation = rotation,
            Origin = origin,
            Scale = scale,
            LayerDepth = layerDepth,
        });

    public void SpriteEnd() => _dump.Steps.Add(new SpriteEndStep());

    /// <summary>Reads the textures' pixels back and writes the dump.</summary>
    public void Save(string path)
    {
        // Pixels are read as they are now, not as they were when drawn, so the textures must still
        // be alive here. Each call appends to the dump's list, so save a recorder once.
        foreach (var texture in _textureList)
        {
            // Room for the top mip level only: 64 × 32 gives 2048 colours, or 8192 bytes. Further
            // levels are recorded just as the Mipmaps flag.
            var pixels = new Color[texture.Width * texture.Height];
            texture.GetData(pixels);
            _dump.Textures.Add(new DumpTexture
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = texture.LevelCount > 1,
                Pixels = MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray(),
            });
        }
        // The full path gives a bare file name a folder too, namely the current directory.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _dump.Write(path);
    }

    int TextureRef(Texture2D texture)
    {
        // Render targets are handled first, which keeps them out of the texture list and so out of
        // the read-back in Save. Target 0 is returned as −2 and target 1 as −3.
        if (texture is RenderTarget2D target) return DumpStates.TargetRef(TargetIndex(target));
        if (_textures.TryGetValue(texture, out int i)) return i;
        i = _textureList.Count;
        _textureList.Add(texture);
        _textures.Add(texture, i);
        return i;
    }

    int TargetIndex(RenderTarget2D target)
    {
        if (_targets.TryGetValue(target, out int i)) return i;
        i = _dump.Targets.Count;
        _dump.Targets.Add(new DumpTarget
        {
            Width = target.Width, Height = target.Height, MultiSample = target.MultiSampleCount,
            Depth = target.DepthStencilFormat != DepthFormat.None, Preserve = target.RenderTargetUsage == RenderTargetUsage.PreserveContents,
        });
        _targets.Add(target, i);
        return i;
    }

    int MeshIndex(EngineMesh mesh)
    {
        // A mesh is copied at its first draw only; later changes to the same object do not reach
        // the dump.
        if (_meshes.TryGetValue(mesh, out int i)) return i;
        i = _dump.Meshes.Count;
        int n = mesh.VertexCount;
        var vertices = new VertexPositionColorNormalTexture[n];
        GpuResources.FillVertices(mesh, vertices);
        var indices = GpuResources.DrawingIndices(mesh);
        // Vertices are stored as raw bytes, so the struct's fields must lie as in
        // FrameDump.VertexLayout, 36 bytes each: 3 vertices make 108 bytes. Indices are kept as
        // ints whatever their size on the GPU, which SixteenBit records.
        _dump.Meshes.Add(new DumpMesh
        {
            Vertices = MemoryMarshal.AsBytes(vertices.AsSpan()).ToArray(),
            Indices = indices,
            SixteenBit = GpuResources.UsesShortIndices(mesh),
        });
        _meshes.Add(mesh, i);
        return i;
    }
}
