using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Static ground from a <see cref="Rendering.Heightmap"/>: sample (i, j) at local (i·cell, h, j·cell), two triangles per
/// cell split along the same diagonal the drawn mesh uses, wound so their normals point up (Jitter2 needs that).
/// </summary>
public sealed class TerrainCollider : Collider
{
    Rendering.Heightmap? _heightmap;

    public Rendering.Heightmap? Heightmap { get => _heightmap; set { _heightmap = value; ShapeChanged(); } }

    /// <summary>
    /// The cells this collider covers: from cell (<c>I0</c>, <c>J0</c>), <c>Cells</c> cells each way (clipped to the
    /// map); null covers the whole map. A large terrain split into regions can switch on only the ground near what
    /// moves (<see cref="TerrainColliderChunks"/>).
    /// </summary>
    public (int I0, int J0, int Cells)? Region { get => _region; set { _region = value; ShapeChanged(); } }

    (int I0, int J0, int Cells)? _region;

    (int i0, int j0, int i1, int j1) Cells(Rendering.Heightmap hm)
    {
        int n = hm.Resolution;
        if (_region is not { } r) return (0, 0, n, n);
        int i0 = Math.Clamp(r.I0, 0, n), j0 = Math.Clamp(r.J0, 0, n);
        return (i0, j0, Math.Clamp(r.I0 + r.Cells, i0, n), Math.Clamp(r.J0 + r.Cells, j0, n));
    }

    /// <summary>
    /// Per-sample surfaces in place of the heightmap's own (<see cref="Rendering.Heightmap.Surfaces"/>): another look of the
    /// same shared ground, snowed over, say. Null: the heightmap's.
    /// </summary>
    public GroundSurface[]? Surfaces { get; set; }

    /// <summary>The surface at the sample nearest <paramref name="worldPoint"/> (<see cref="Surfaces"/>, else the heightmap's); <see cref="Collider.Surface"/> where neither names one.</summary>
    public override GroundSurface SurfaceAt(System.Numerics.Vector3 worldPoint)
    {
        if (_heightmap is null || (Surfaces ?? _heightmap.Surfaces) is not { } surfaces) return Surface;
        var local = Transform.InverseTransformPoint(worldPoint);
        var hm = _heightmap;
        int i = Math.Clamp((int)MathF.Round(local.X / hm.CellSize), 0, hm.Resolution);
        int j = Math.Clamp((int)MathF.Round(local.Z / hm.CellSize), 0, hm.Resolution);
        int k = j * hm.SamplesPerSide + i;
        return k < surfaces.Length ? surfaces[k] : Surface;
    }

    /// <summary>Call after editing the heights in place.</summary>
    public void Refresh() => ShapeChanged();

    public override Rendering.BoundingBox LocalBounds
    {
        get
        {
            if (_heightmap is null) return default;
            var hm = _heightmap;
            var (i0, j0, i1, j1) = Cells(hm);
            int side = hm.Resolution + 1;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float h = hm.Heights[j * side + i];
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            return new Rendering.BoundingBox(new(i0 * hm.CellSize, lo, j0 * hm.CellSize), new(i1 * hm.CellSize, hi, j1 * hm.CellSize));
        }
    }

    internal override void BuildShapes(ShapePose pose, bool dynamicBody, List<(RigidBodyShape, Collider)> into)
    {
        if (_heightmap is null) return;
        if (dynamicBody)
        {
            Log.Warning($"TerrainCollider on '{Name}' is under a moving rigidbody; terrain only collides as static ground.");
            return;
        }
        var shapes = TakePrepared(pose);
        if (shapes is null)
        {
            var mesh = BuildMesh(_heightmap, Cells(_heightmap), pose, heights: null);
            if (mesh is null) return;
            shapes = CreateShapes(mesh);
        }
        foreach (var t in shapes) into.Add((t, this));
    }

    // ---- ground made ahead ----
    // A region switched on while driving must not cost its step a mesh and a thousand new shapes: the streamer makes
    // them ahead (TerrainColliderChunks), from a copy of the region's heights. A region whose heights or placement
    // changed since is built afresh when it comes on.

    sealed class Ahead
    {
        public required ShapePose Pose;
        public required (int i0, int j0, int i1, int j1) Cells;
        public required float[] Heights;
        public TriangleMesh? Mesh;
        public TriangleShape[]? Shapes;
    }

    Ahead? _ahead;

    /// <summary>Copies the region's heights and placement for a mesh made ahead.</summary>
    internal bool PrepareAhead(ShapePose pose)
    {
        _ahead = null;
        if (_heightmap is not { } hm) return false;
        var cells = Cells(hm);
        var (i0, j0, i1, j1) = cells;
        if (i1 <= i0 || j1 <= j0) return false;
        int side = hm.Resolution + 1, row = i1 - i0 + 1;
        var heights = new float[row * (j1 - j0 + 1)];
        for (int j = j0; j <= j1; j++) Array.Copy(hm.Heights, j * side + i0, heights, (j - j0) * row, row);
        _ahead = new Ahead { Pose = pose, Cells = cells, Heights = heights };
        return true;
    }

    /// <summary>Builds the mesh made ahead from the copied heights.</summary>
    internal void BuildAheadMesh()
    {
        if (_ahead is { } a && _heightmap is { } hm) a.Mesh = BuildMesh(hm, a.Cells, a.Pose, a.Heights);
    }

    /// <summary>Makes the shapes of the mesh made ahead, once it is built.</summary>
    internal void CreateAheadShapes()
    {
        if (_ahead is { Mesh: { } mesh, Shapes: null } a) a.Shapes = CreateShapes(mesh);
    }

    /// <summary>The shapes made ahead, once, if the region still stands where and as they were made.</summary>
    TriangleShape[]? TakePrepared(ShapePose pose)
    {
        var a = _ahead;
        _ahead = null;
        if (a is not { Mesh: { } mesh } || _heightmap is not { } hm || a.Pose != pose || a.Cells != Cells(hm)) return null;
        var (i0, j0, i1, j1) = a.Cells;
        int side = hm.Resolution + 1, row = i1 - i0 + 1;
        for (int j = j0; j <= j1; j++)
            if (!hm.Heights.AsSpan(j * side + i0, row).SequenceEqual(a.Heights.AsSpan((j - j0) * row, row))) return null;
        return a.Shapes ?? CreateShapes(mesh);
    }

    protected override void ShapeChangedHere() => _ahead = null;

    /// <summary>The cells this collider covers (two triangles each).</summary>
    internal int CellCount
    {
        get
        {
            if (_heightmap is null) return 0;
            var (i0, j0, i1, j1) = Cells(_heightmap);
            return Math.Max(0, i1 - i0) * Math.Max(0, j1 - j0);
        }
    }

    /// <summary>The number of triangle shapes made ahead (0 when none wait).</summary>
    internal int AheadShapeCount => _ahead?.Shapes?.Length ?? 0;

    static TriangleShape[] CreateShapes(TriangleMesh mesh)
    {
        var shapes = new TriangleShape[mesh.Indices.Length];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new TriangleShape(mesh, i);
        return shapes;
    }

    [ThreadStatic] static JVector[]? t_verts;
    [ThreadStatic] static int[]? t_indices;

    /// <summary>
    /// The mesh of the cells, placed at <paramref name="pose"/>; heights from the map, or from <paramref name="heights"/>
    /// (the cells' own rows, copied). The vertex and index arrays are scratch kept per thread: the mesh copies them.
    /// </summary>
    static TriangleMesh? BuildMesh(Rendering.Heightmap hm, (int i0, int j0, int i1, int j1) cells, ShapePose pose, float[]? heights)
    {
        var (i0, j0, i1, j1) = cells;
        int ci = i1 - i0, cj = j1 - j0;
        if (ci <= 0 || cj <= 0) return null;
        int side = hm.Resolution + 1, rowSide = ci + 1;
        int vertexCount = rowSide * (cj + 1), indexCount = ci * cj * 6;
        if (t_verts is null || t_verts.Length < vertexCount) t_verts = new JVector[vertexCount];
        if (t_indices is null || t_indices.Length < indexCount) t_indices = new int[indexCount];
        var verts = t_verts;
        var idx = t_indices;
        for (int j = 0; j <= cj; j++)
            for (int i = 0; i <= ci; i++)
            {
                int gi = i0 + i, gj = j0 + j;
                float h = heights is null ? hm.Heights[gj * side + gi] : heights[j * rowSide + i];
                verts[j * rowSide + i] = pose.TransformPoint(new System.Numerics.Vector3(gi * hm.CellSize, h, gj * hm.CellSize));
            }
        int k = 0;
        for (int j = 0; j < cj; j++)
            for (int i = 0; i < ci; i++)
            {
                int a = j * rowSide + i, b = a + 1, c = a + rowSide, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new TriangleMesh(verts.AsSpan(0, vertexCount), idx.AsSpan(0, indexCount), ignoreDegenerated: true);
    }
}
