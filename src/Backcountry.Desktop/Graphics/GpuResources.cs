/*
 * Get returns the device copy of an engine mesh or texture: it makes an empty entry on first
 * sight, stamps it with the current frame number and runs the matching Upload when the stored
 * version differs. EndFrame advances that number and now and then disposes entries whose stamp has
 * grown old, so a copy lives only while it keeps being asked for. On the way to the device,
 * triangle winding is swapped, colours are premultiplied and mip levels are computed on the CPU.
 * Uploads share scratch arrays that only grow, so calls must not overlap.
 */
using Microsoft.Xna.Framework.Graphics;
using EngineMesh = Backcountry.Engine.Rendering.Mesh;
using EngineTexture = Backcountry.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and again whenever the engine object's
/// <c>Version</c> changes. Copies not used for a while (their scene was unloaded) are released.
/// </summary>
sealed class GpuResources : IDisposable
{
    /// <summary>Frames a copy may go unused before it is released.</summary>
    const int EvictAfterFrames = 600;

    internal sealed class GpuMesh
    {
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        /// <summary>
        /// Zero makes Get return null, so a caller never draws from an entry without an index
        /// buffer.
        /// </summary>
        public int PrimitiveCount;
        public int VertexCount;
        /// <summary>
        /// Differs from a mesh version of 0 or more, so the first Get uploads.
        /// </summary>
        public int Version = -1;
        public long LastUsed;
    }

    sealed class GpuTexture
    {
        public Texture2D? Texture;
        public int Version = -1;
        public long LastUsed;
    }

    readonly GraphicsDevice _device;
    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate buffers.
    /// </summary>
    readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys are gathered here first, so neither dictionary is changed while it is being enumerated;
    /// it serves both, hence the casts.
    /// </summary>
    readonly List<object> _evict = new();
    VertexPositionColorNormalTexture[] _vertexScratch = [];
    int[] _indexScratch = [];
    short[] _shortScratch = [];
    XnaColor[] _pixelScratch = [];
    long _frame;

    public GpuResources(GraphicsDevice device) => _device = device;

    /// <summary>
    /// Counts entries, including those of meshes without triangles.
    /// </summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Meshes uploaded since the counters were last reset.</summary>
    public int MeshUploads { get; private set; }

    /// <summary>Textures uploaded since the counters were last reset.</summary>
    public int TextureUploads { get; private set; }

    /// <summary>
    /// EndFrame leaves these counters alone, so they run on over many frames until this is called.
    /// </summary>
    public void ResetCounters() => MeshUploads = TextureUploads = 0;
    public int TextureCount => _textures.Count;

    /// <summary>Called once per drawn frame; releases copies that have not been used recently.</summary>
    public void EndFrame()
    {
        _frame++;
        // Scanning happens on every 120th frame only, so release comes somewhat later than the
        // limit: a copy last used at frame 119 goes at frame 720 (601 > 600), one last used at
        // frame 120 stays until 840.
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes) if (_frame - gpu.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var key in _evict)
        {
            var gpu = _meshes[(EngineMesh)key];
            gpu.Vertices?.Dispose();
            gpu.Indices?.Dispose();
            _meshes.Remove((EngineMesh)key);
        }
        _evict.Clear();
        foreach (var (texture, gpu) in _textures) if (_frame - gpu.LastUsed > EvictAfterFrames) _evict.Add(texture);
        foreach (var key in _evict)
        {
            _textures[(EngineTexture)key].Texture?.Dispose();
            _textures.Remove((EngineTexture)key);
        }
        // Emptied again so the list does not keep released engine objects reachable.
        _evict.Clear();
    }

    /// <summary>The uploaded mesh, or null when it has no triangles.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        // An empty mesh keeps its entry and version, so asking for it again does not repeat the
        // upload.
        return gpu.PrimitiveCount > 0 ? gpu : null;
    }

    /// <summary>
    /// The texture stays owned by this class. A later upload with another size or mip setting, or
    /// EndFrame, may dispose it, so callers should ask again for each draw rather than keep it.
    /// </summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            _textures.Add(texture, gpu);
        }
        gpu.LastUsed = _frame;
        if (gpu.Version != texture.Version || gpu.Texture is null) Upload(texture, gpu);
        return gpu.Texture!;
    }

    void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        MeshUploads++;
        gpu.Version = mesh.Version;
        int n = mesh.VertexCount;
        // A buffer's size is fixed at creation, so it is replaced only when the vertex count
        // changes; otherwise its contents are overwritten.
        if (gpu.Vertices is null || gpu.VertexCount != n)
        {
            gpu.Vertices?.Dispose();
            gpu.Vertices = n > 0 ? new VertexBuffer(_device, VertexPositionColorNormalTexture.Declaration, n, BufferUsage.WriteOnly) : null;
            gpu.VertexCount = n;
        }
        if (_vertexScratch.Length < n) _vertexScratch = new VertexPositionColorNormalTexture[n];
        FillVertices(mesh, _vertexScratch);
        // The scratch array may be longer than this mesh and hold another's leftovers, so only the
        // first n entries are sent.
        if (n > 0) gpu.Vertices!.SetData(_vertexScratch, 0, n);

        var src = mesh.Indices;
        gpu.PrimitiveCount = src.Length / 3;
        if (src.Length == 0)
        {
            gpu.Indices?.Dispose();
            gpu.Indices = null;
            return;
        }
        // With 65535 vertices the highest index is 65534, which fits 16 bits; from 65536 vertices
        // on, 32-bit indices are used.
        var size = UsesShortIndices(mesh) ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits;
        if (gpu.Indices is null || gpu.Indices.IndexCount != src.Length || gpu.Indices.IndexElementSize != size)
        {
            gpu.Indices?.Dispose();
            gpu.Indices = new IndexBuffer(_device, size, src.Length, BufferUsage.WriteOnly);
        }
        if (size == IndexElementSize.SixteenBits)
        {
            if (_shortScratch.Length < src.Length) _shortScratch = new short[src.Length];
            // The index count must be a multiple of three, since each step reads a whole triangle;
            // (0, 1, 2) goes out as (0, 2, 1).
            for (int t = 0; t < src.Length; t += 3)
            {
                // Indices above 32767 wrap to negative shorts but keep their bits: 40000 is stored
                // as -25536 and read by the device as 40000.
                _shortScratch[t] = (short)src[t];
                _shortScratch[t + 1] = (short)src[t + 2];
                _shortScratch[t + 2] = (short)src[t + 1];
            }
            gpu.Indices.SetData(_shortScratch, 0, src.Length);
        }
        else
        {
            if (_indexScratch.Length < src.Length) _indexScratch = new int[src.Length];
            FillDrawingIndices(src, _indexScratch);
            gpu.Indices.SetData(_indexScratch, 0, src.Length);
        }
    }

    /// <summary>The mesh's vertices in the uploaded layout (colours premultiplied, white where the mesh has none).</summary>
    public static void FillVertices(EngineMesh mesh, Span<VertexPositionColorNormalTexture> target)
    {
        // Target needs room for every position, and normals are read for each one; only colours
        // and UVs may be null.
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.UVs;
        for (int i = 0; i < positions.Length; i++)
        {
            ref var v = ref target[i];
            v.Position = positions[i];
            v.Normal = normals[i];
            v.Color = colors is null ? XnaColor.White : Premultiplied(colors[i]);
            v.TextureCoordinate = uvs is null ? default : uvs[i];
        }
    }

    /// <summary>16-bit indices reach every vertex of the mesh.</summary>
    public static bool UsesShortIndices(EngineMesh mesh) => mesh.VertexCount <= ushort.MaxValue;

    /// <summary>The mesh's indices in drawing winding (a new array).</summary>
    public static int[] DrawingIndices(EngineMesh mesh)
    {
        var result = new int[mesh.Indices.Length];
        FillDrawingIndices(mesh.Indices, result);
        return result;
    }

    // Engine meshes wind counter-clockwise seen from outside; the default cull mode keeps screen-clockwise
    // triangles, so two indices of every triangle swap places.
    static void FillDrawingIndices(int[] src, int[] target)
    {
        // Entries of target beyond src.Length are left as they were, so a caller with a larger
        // array must pass the length on.
        for (int t = 0; t < src.Length; t += 3)
        {
            target[t] = src[t];
            target[t + 1] = src[t + 2];
            target[t + 2] = src[t + 1];
        }
    }

    void Upload(EngineTexture texture, GpuTexture gpu)
    {
        TextureUploads++;
        gpu.Version = texture.Version;
        // Size and level count cannot change after creation, so a difference in either needs a new
        // texture.
        if (gpu.Texture is null || gpu.Texture.Width != texture.Width || gpu.Texture.Height != texture.Height
            || (gpu.Texture.LevelCount > 1) != texture.Mipmaps)
        {
            gpu.Texture?.Dispose();
            gpu.Texture = new Texture2D(_device, texture.Width, texture.Height, texture.Mipmaps, SurfaceFormat.Color);
        }
        int count = texture.Width * texture.Height;
        if (_pixelScratch.Length < count) _pixelScratch = new XnaColor[count];
        var px = texture.Pixels;
        for (int i = 0; i < count; i++)
        {
            // Blending expects premultiplied colour; engine textures are straight alpha.
            int a = px[i * 4 + 3];
            // Integer arithmetic on 0 to 255, rounding down: a channel of 200 at alpha 128 becomes
            // 25600 / 255 = 100.
            _pixelScratch[i] = new XnaColor(px[i * 4] * a / 255, px[i * 4 + 1] * a / 255, px[i * 4 + 2] * a / 255, a);
        }
        // Level 0 must be sent before the loop below, which overwrites the scratch array with
        // smaller levels.
        gpu.Texture.SetData(0, null, _pixelScratch, 0, count);
        int w = texture.Width, h = texture.Height;
        for (int level = 1; level < gpu.Texture.LevelCount; level++)
        {
            // Each level averages 2 × 2 texels of the one above, in place at the front of the scratch array.
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            // Working in place holds because a texel is written no further along than those it is
            // read from: from a level 8 wide, texel (1, 1) goes to index 5 and reads 18, 19, 26
            // and 27.
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    // Clamping matters once a side is down to 1: both columns or rows are then the
                    // same one, counted twice.
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1), y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                    XnaColor p00 = _pixelScratch[y0 * w + x0], p10 = _pixelScratch[y0 * w + x1], p01 = _pixelScratch[y1 * w + x0], p11 = _pixelScratch[y1 * w + x1];
                    // Adding 2 rounds to nearest: 10, 10, 11, 11 gives 44 / 4 = 11. Averaging
                    // premultiplied values keeps fully transparent texels from tinting the result.
                    _pixelScratch[y * nw + x] = new XnaColor(
                        (p00.R + p10.R + p01.R + p11.R + 2) / 4, (p00.G + p10.G + p01.G + p11.G + 2) / 4,
                        (p00.B + p10.B + p01.B + p11.B + 2) / 4, (p00.A + p10.A + p01.A + p11.A + 2) / 4);
                }
            }
            gpu.Texture.SetData(level, null, _pixelScratch, 0, nw * nh);
            // The next level reads with this level's width as its row stride.
            w = nw;
            h = nh;
        }
    }

    /// <summary>An engine colour as a premultiplied MonoGame colour.</summary>
    public static XnaColor Premultiplied(Engine.Rendering.Color c)
    {
        // Clamped before multiplying, so an alpha of 2 counts as 1; red 0.8 at alpha 0.5 becomes
        // 0.4.
        float a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// The device was passed in and is left alone; clearing the dictionaries makes a second call
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) { gpu.Vertices?.Dispose(); gpu.Indices?.Dispose(); }
        foreach (var gpu in _textures.Values) gpu.Texture?.Dispose();
        _meshes.Clear();
        _textures.Clear();
    }
}
